using System.Text.Json.Nodes;
using DevServer.Api;
using DevServer.Data;

namespace DevServer.Handlers;

/// <summary>
/// 2020 language list: the languages whose texts 2021 serves, as {idlanguage_change, title}. The
/// client asks before anyone has signed in, so the signature is all it proves.
/// </summary>
[RequestCode("2020", Access = RequestAccess.SignatureOnly)]
internal sealed class LanguageListHandler(LanguageTexts languages) : IRequestHandler
{
    public Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var list = new JsonArray();
        foreach (var language in languages.Languages)
        {
            list.Add(new JsonObject { ["idlanguage_change"] = language.Id, ["title"] = language.Title });
        }

        return Task.FromResult(ApiAnswer.Ok(list));
    }
}
