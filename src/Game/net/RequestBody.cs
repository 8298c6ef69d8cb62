using Game.Startup;

namespace Game.Net;

/// <summary>Fills the transport's shared dictionaries for one request, in the body order its shape gives.</summary>
public static class RequestBody
{
    /// <summary>
    /// Clears both shared dictionaries and fills <see cref="APIGlobalCall.dataDictionary"/> (and the second one for field data):
    /// echo fields, "HeaderCode", "data", then the credentials in the code's order. For echo data the
    /// fields are the echo fields; for field data they go into "data"; record data takes <paramref name="recordJson"/>.
    /// </summary>
    public static Dictionary<string, string> Fill(APIGlobalCall api, LoginData login, string code, string? recordJson = null, params (string Key, string Value)[] fields)
    {
        api.dataDictionary2.Clear();
        var shape = RequestCatalog.For(code);
        var body = api.dataDictionary;
        body.Clear();
        switch (shape.Form)
        {
            case DataForm.Echo:
                foreach (var (key, value) in fields)
                {
                    body.Add(key, value);
                }

                body.Add("HeaderCode", code);
                body.Add("data", api.ConvertKeyValuePair(body));
                break;
            case DataForm.Field:
                foreach (var (key, value) in fields)
                {
                    api.dataDictionary2.Add(key, value);
                }

                body.Add("HeaderCode", code);
                body.Add("data", api.ConvertKeyValuePair(api.dataDictionary2));
                break;
            case DataForm.Record:
                body.Add("HeaderCode", code);
                body.Add("data", recordJson ?? "null");
                break;
            case DataForm.None:
                body.Add("HeaderCode", code);
                break;
        }

        switch (shape.Credentials)
        {
            case CredentialOrder.ApiKeyThenSignature:
                body.Add("apikey", login.apiKey ?? string.Empty);
                body.Add("signature", login.signature);
                break;
            case CredentialOrder.SignatureThenApiKey:
                body.Add("signature", login.signature);
                body.Add("apikey", login.apiKey ?? string.Empty);
                break;
            case CredentialOrder.SignatureOnly:
                body.Add("signature", login.signature);
                break;
        }

        return body;
    }

    /// <summary>Fills the shared dictionaries of the one transport for the signed-in player.</summary>
    public static Dictionary<string, string> Fill(string code, string? recordJson = null, params (string Key, string Value)[] fields) =>
        Fill(APIGlobalCall.Instance, LoginData.InstanceLoginData, code, recordJson, fields);

    /// <summary>Posts what the shared body holds to the login record's server, with the standard wait and restarts.</summary>
    public static APIGlobalCall.PendingExchange PostFilled(Action<string> completion)
    {
        var api = APIGlobalCall.Instance;
        return api.POST(APIGlobalCall.timeOutTime12, APIGlobalCall.maxTimeOut3, LoginData.InstanceLoginData.ipServer, api.dataDictionary, completion);
    }
}
