/*
 * Drives the language manager through its two downloads on one loopback game. The list of
 * languages is asked for before anyone is signed in; the texts of the chosen language are asked
 * for next, with the guest sign-in and isLoginFinished following. Events carry the results: the
 * test's handlers read the list, fill the table and count the finish, while StepUntil runs frames
 * until they have fired.
 */
using System.Text.Json;
using DevServer;
using Engine;
using Game.Core;
using Game.Net;
using Game.Startup;

namespace Game.Tests;

/// <summary>The language manager against the real development server on a loopback port.</summary>
public sealed class LoopbackLanguageTests() : LoopbackGameTest(bootstrap: false, problemScreen: false)
{
    private GameTestRuntime _t => _g.T;

    private void StepUntil(Func<bool> condition) => _g.StepUntil(condition, "the answer", problemAllowed: true, seconds: 20);

    [Fact]
    public void The_list_comes_before_sign_in_and_the_Indonesian_texts_fill_the_table_after_it()
    {
        var m = new SceneObject("LanguageManager").AddComponent<LanguageManager>();
        var titles = new List<string>();
        var texts = 0;
        m.onFinishedLanguageOneEvent.Subscribe(this, () =>
            titles.AddRange(GameJson.FromJson<LanguageOptions>(APIGlobalCall.Instance.results).data!.Select(d => d.idlanguage_change + " " + d.title)));
        // The manager's own method does the filling here; without this subscription the test would
        // reach the table with nothing of its own having assigned the downloaded texts.
        m.onFinishedLanguageTwoEvent.Subscribe(this, m.AssignValueFromArrayToVariable);
        m.onFinishedLanguageThreeEvent.Subscribe(this, () => texts++);

        m.StartRoutine(m.GetLanguageList());
        StepUntil(() => titles.Count > 0);
        Assert.Equal(new[] { "1 Bahasa Indonesia", "2 English" }, titles);

        // 1 is the id in "1 Bahasa Indonesia" above, and the same number names the embedded
        // languages.1.json that the table is compared with.
        m.clickedLanguageInt = 1;
        m.StartRoutine(m.GetLanguageDatabase());
        _g.SignInAsGuest();
        m.isLoginFinished = true;
        StepUntil(() => texts > 0);

        using var stream = typeof(DevServerHost).Assembly.GetManifestResourceStream("DevServer.data.languages.1.json")!;
        var indonesian = JsonSerializer.Deserialize<Dictionary<string, string>>(stream)!;
        var table = m.Table;
        Assert.Equal("Mengunduh data permainan...", table.ls_001);
        // the maintenance window's two texts are the server's settings, not the stored texts
        Assert.All(ListLanguageVariableClass.Keys.Where(k => k is not ("mntnc_002" or "mntnc_003")), key => Assert.Equal(indonesian[key], table.Get(key)));
        // Compares references, so an equal copy of the table would fail.
        Assert.Same(table, LanguageMasterSO.For(_t.Runtime).languageMasterClass.listLanguageVariableClass);
        Assert.Equal(InternetProblem.ProblemConnect.InternetStabil, InternetProblem.setProblemState);
    }
}
