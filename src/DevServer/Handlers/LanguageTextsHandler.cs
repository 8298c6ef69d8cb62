using System.Globalization;
using System.Text.Json.Nodes;
using DevServer.Api;
using DevServer.Data;

namespace DevServer.Handlers;

/// <summary>
/// 2021 texts of one language: field data <c>idlanguage_change</c> (the id as text) answers one
/// record {idlanguage, idlanguage_variable, title_variable, title} per key of the client's table,
/// in table order. An id that is not a number of an offered language is refused with 202101.
/// </summary>
[RequestCode("2021")]
internal sealed class LanguageTextsHandler(LanguageTexts languages) : IRequestHandler
{
    private const int MaxIdLength = 10;

    public Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var text = request.RequiredField("idlanguage_change", MaxIdLength);
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var id) || !languages.TryGet(id, out var language))
        {
            throw new RequestRefusedException(request.RefusalStatus, "idlanguage_change is not an offered language");
        }

        var records = new JsonArray();
        var position = 0;
        foreach (var (key, title) in language.Texts)
        {
            records.Add(new JsonObject
            {
                ["idlanguage"] = language.Id,
                ["idlanguage_variable"] = ++position,
                ["title_variable"] = key,
                ["title"] = title,
            });
        }

        return Task.FromResult(ApiAnswer.Ok(records));
    }
}
