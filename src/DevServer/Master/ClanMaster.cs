using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace DevServer.Master;

/// <summary>clans.json: the clan types, icons and the options of a new clan's minimum trophies and maximum members.</summary>
internal sealed class ClanSource
{
    [JsonPropertyName("types")] public IReadOnlyList<ClanType> Types { get; init; } = [];

    [JsonPropertyName("icons")] public IReadOnlyList<ClanIcon> Icons { get; init; } = [];

    [JsonPropertyName("min_trophy")] public IReadOnlyList<ClanMinTrophy> MinTrophy { get; init; } = [];

    [JsonPropertyName("max_member")] public IReadOnlyList<ClanMaxMember> MaxMember { get; init; } = [];
}

internal sealed class ClanType
{
    [JsonPropertyName("idclan_m_type")] public int Id { get; init; }

    [JsonPropertyName("title_en")] public string? TitleEn { get; init; }

    [JsonPropertyName("title_id")] public string? TitleId { get; init; }

    [JsonIgnore] public LocalText Title => new(TitleEn ?? "", TitleId ?? "");
}

/// <summary>A clan icon; the client draws its own picture of icon N, so only the texts travel.</summary>
internal sealed class ClanIcon
{
    [JsonPropertyName("idclan_m_icon")] public int Id { get; init; }

    [JsonPropertyName("name")] public string? Name { get; init; }

    [JsonPropertyName("title_en")] public string? TitleEn { get; init; }

    [JsonPropertyName("title_id")] public string? TitleId { get; init; }

    [JsonPropertyName("description_en")] public string? DescriptionEn { get; init; }

    [JsonPropertyName("description_id")] public string? DescriptionId { get; init; }

    [JsonIgnore] public LocalText Title => new(TitleEn ?? "", TitleId ?? "");

    [JsonIgnore] public LocalText Description => new(DescriptionEn ?? "", DescriptionId ?? "");
}

internal sealed class ClanMinTrophy
{
    [JsonPropertyName("idclan_m_thropy")] public int Id { get; init; }

    [JsonPropertyName("jumlah")] public int Amount { get; init; }
}

internal sealed class ClanMaxMember
{
    [JsonPropertyName("idclan_m_member")] public int Id { get; init; }

    [JsonPropertyName("jumlah")] public int Amount { get; init; }
}

/// <summary>The clan master answers, in the client's record order.</summary>
internal static class ClanMasterAnswers
{
    /// <summary>2026: list of DataClanType.</summary>
    public static JsonArray Types(MasterData master, Language language) =>
        [.. master.Clans.Types.Select(t => (JsonNode)new JsonObject { ["idclan_m_type"] = t.Id, ["title"] = t.Title.In(language) })];

    /// <summary>2027: list of DataClanIcon; no picture address, the client has the pictures.</summary>
    public static JsonArray Icons(MasterData master, Language language) =>
        [.. master.Clans.Icons.Select(i => (JsonNode)new JsonObject
        {
            ["idclan_m_icon"] = i.Id,
            ["title"] = i.Title.In(language),
            ["description"] = i.Description.In(language),
            ["name"] = i.Name,
            ["url"] = "",
        })];

    /// <summary>2032: list of DataClanMinTrophy.</summary>
    public static JsonArray MinTrophy(MasterData master) =>
        [.. master.Clans.MinTrophy.Select(t => (JsonNode)new JsonObject { ["idclan_m_thropy"] = t.Id, ["jumlah"] = t.Amount })];

    /// <summary>2033: list of DataClanMaxMember.</summary>
    public static JsonArray MaxMember(MasterData master) =>
        [.. master.Clans.MaxMember.Select(m => (JsonNode)new JsonObject { ["idclan_m_member"] = m.Id, ["jumlah"] = m.Amount })];

    /// <summary>The title of a clan's icon, or empty for an id the master does not have.</summary>
    public static string IconTitle(MasterData master, int id, Language language) =>
        master.Clans.Icons.FirstOrDefault(i => i.Id == id)?.Title.In(language) ?? "";
}
