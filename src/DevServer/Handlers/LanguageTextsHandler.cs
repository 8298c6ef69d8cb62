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
internal sealed class LanguageTextsHandler(LanguageTexts languages, DevServerOptions options) : IRequestHandler
{
    private const int MaxIdLength = 10;

    public Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var text = request.RequiredField("idlanguage_change", MaxIdLength);
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var id) || !languages.TryGet(id, out var language))
        {
            throw new RequestRefusedException(request.RefusalStatus, "idlanguage_change is not an offered language");
        }

        // the maintenance window's start and end are the server's settings, in the fixed time form
        var (start, end) = options.MaintenanceWindowTexts();
        var records = new JsonArray();
        var position = 0;
        foreach (var (key, stored) in language.Texts)
        {
            var title = key switch
            {
                "mntnc_002" => start,
                "mntnc_003" => end,
                _ => stored,
            };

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
