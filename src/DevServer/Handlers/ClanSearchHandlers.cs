using System.Text.Json.Nodes;
using DevServer.Api;
using DevServer.Data;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>The clans of the suggestion and search lists in the client's <c>DataSearchClanList</c> shape.</summary>
internal static class ClanSearchAnswers
{
    public const int Limit = 30;

    public static JsonArray List(MasterData master, IEnumerable<(ClanRow Clan, int MemberCount)> rows) =>
        [.. rows.Select(r => (JsonNode)new JsonObject
        {
            ["idclan"] = r.Clan.Id,
            ["idclan_m_type"] = r.Clan.Type,
            ["title_type"] = master.Clans.Types.FirstOrDefault(t => t.Id == r.Clan.Type)?.Title.In(MasterAnswers.Language) ?? "",
            ["idclan_m_icon"] = r.Clan.Icon,
            ["title_icon"] = ClanMasterAnswers.IconTitle(master, r.Clan.Icon, MasterAnswers.Language),
            ["name"] = r.Clan.Name,
            ["description"] = r.Clan.Description,
            ["minimun_tropy"] = r.Clan.MinTrophy,
            ["max_jumlah"] = r.Clan.MaxMembers,
            ["sisa"] = Math.Max(0, r.Clan.MaxMembers - r.MemberCount),
        })];
}

/// <summary>2028 suggested clans, field data without fields: the newest clans anybody may join that have room, as <c>DataSearchClanList</c>.</summary>
[RequestCode("2028")]
internal sealed class ClanSuggestionHandler(Database database, MasterData master) : IRequestHandler
{
    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var rows = await database.RunAsync(c => Clans.Search(c, null, ClanChanges.OpenType, ClanSearchAnswers.Limit), cancel);
        return ApiAnswer.Ok(ClanSearchAnswers.List(master, rows));
    }

    public ApiAnswer Refuse(int status, string reason) => ApiAnswer.Refusal(status, reason, new JsonArray());
}

/// <summary>
/// 3024 clan search, field data {<c>idclan_m_type</c>, <c>name</c>}: the clans of that type with room
/// whose name holds the text in any case, by name; an empty text finds none. Refused with 302401 and
/// an empty list for a type that is not a number.
/// </summary>
[RequestCode("3024")]
internal sealed class ClanSearchHandler(Database database, MasterData master) : IRequestHandler
{
    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var type = ClanFields.Number(request, "idclan_m_type", request.RefusalStatus);
        var name = request.RequiredField("name", ClanCreateHandler.NameLength).Trim();
        if (name.Length == 0)
        {
            return ApiAnswer.Ok(new JsonArray());
        }

        var rows = await database.RunAsync(c => Clans.Search(c, name, type, ClanSearchAnswers.Limit), cancel);
        return ApiAnswer.Ok(ClanSearchAnswers.List(master, rows));
    }

    public ApiAnswer Refuse(int status, string reason) => ApiAnswer.Refusal(status, reason, new JsonArray());
}
