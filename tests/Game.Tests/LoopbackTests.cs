/*
 * Tests the transport without the post manager, building the request dictionaries by hand. A guest
 * signs in and the callback stores the key, id and address in the shared login data. A logout with
 * an altered key follows, whose refusal shows in the problem state and the log because the success
 * callback does not run.
 */
using Game.Net;
using Game.Startup;

namespace Game.Tests;

/// <summary>The transport against the real development server on a loopback port.</summary>
public sealed class LoopbackTests() : LoopbackGameTest(bootstrap: false, problemScreen: false)
{
    private GameTestRuntime _t => _g.T;

    [Fact]
    public void Guest_sign_in_stores_the_key_and_a_logout_with_a_wrong_key_is_refused()
    {
        var login = LoginData.InstanceLoginData;
        var api = APIGlobalCall.Instance;
        api.dataDictionary.Clear();
        api.dataDictionary2.Clear();
        api.dataDictionary2.Add("auth", login.accessToken);
        api.dataDictionary2.Add("email", string.Empty);
        api.dataDictionary2.Add("token_firebase", login.deviceToken);
        api.dataDictionary.Add("HeaderCode", "1001");
        // The second dictionary becomes the nested "data" value, so it must be filled before this
        // conversion.
        api.dataDictionary.Add("data", api.ConvertKeyValuePair(api.dataDictionary2));
        api.dataDictionary.Add("signature", login.signature);

        string? answer = null;
        api.POST(APIGlobalCall.timeOutTime12, APIGlobalCall.maxTimeOut3, login.ipServer, api.dataDictionary, () =>
        {
            answer = api.results;
            var row = GameJson.FromJson<CallBackAPIData>(api.results).data![0];
            login.apiKey = row.apikey;
            login.id_user = row.iduser;
            login.useremail = row.email!;
        });
        _g.StepUntil(() => answer != null, "the sign-in answer");
        Assert.Equal(64, login.apiKey!.Length);
        Assert.StartsWith("guest-", login.useremail, StringComparison.Ordinal);
        Assert.True(login.id_user > 0);

        // the server knows no such key: nothing answers for that, so the game stops on the problem screen
        var answered = false;
        api.dataDictionary.Clear();
        api.dataDictionary.Add("HeaderCode", "1008");
        // Converted while the dictionary holds nothing but the HeaderCode, so "data" merely
        // repeats the code. Moving this below the next lines would put the key and signature
        // inside it too.
        api.dataDictionary.Add("data", api.ConvertKeyValuePair(api.dataDictionary));
        // Replaces the first 4 characters and keeps the other 60, so the key still has its 64 and
        // is wrong by value, not by length.
        api.dataDictionary.Add("apikey", "0000" + login.apiKey[4..]);
        api.dataDictionary.Add("signature", login.signature);
        api.POST(12, 3, login.ipServer, api.dataDictionary, () => answered = true);
        // The callback's flag cannot end this wait, since a refusal leaves it false.
        _g.StepUntil(() => InternetProblem.setProblemState != InternetProblem.ProblemConnect.InternetStabil, "the logout answer", problemAllowed: true);
        Assert.False(answered);
        Assert.Equal(InternetProblem.ProblemConnect.DebugError, InternetProblem.setProblemState);
        Assert.Equal(APIGlobalCall.LanguageText("gs_pu_060"), InternetProblem.headerCodeStatus);
        Assert.Contains(_t.Memory.Entries, e => e.Text.StartsWith("Request 1008 answered status 401", StringComparison.Ordinal));
        // Looks for the real key from the sign-in, which was in that answer and must not have been
        // logged.
        Assert.DoesNotContain(_t.Memory.Entries, e => e.Text.Contains(login.apiKey, StringComparison.Ordinal));
    }
}
