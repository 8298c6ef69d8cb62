using System.Text.Json.Nodes;
using DevServer.Data;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>The clan records in the client's shapes: <c>DataMyClan</c> and its <c>DataAnggotaClan</c> members.</summary>
internal static class ClanAnswers
{
    /// <summary>The rank badge of every player until trophies are ranked.</summary>
    public const string Unranked = "Unranked";

    /// <summary>A clan as one player sees it: the player's own membership fields, or zeros for a clan seen from outside.</summary>
    public static JsonObject MyClan(MasterData master, ClanRow clan, MembershipRow? me, int memberCount, JsonArray members) => new()
    {
        ["clan_name"] = clan.Name,
        ["user_name"] = me?.UserName ?? "",
        ["clan_title_icon"] = ClanMasterAnswers.IconTitle(master, clan.Icon, MasterAnswers.Language),
        ["description"] = clan.Description,
        ["clanLocation"] = clan.Location,
        ["shareString"] = "",
        ["inviter_name"] = me?.InviterName ?? "",
        ["totalPoint"] = clan.TotalPoint,
        ["idclan"] = clan.Id,
        ["iduser"] = me?.AccountId ?? 0,
        ["iduser_clan"] = me?.Id ?? 0,
        ["user_type"] = me?.UserType ?? 0,
        ["user_status"] = me?.UserStatus ?? 0,
        ["clan_idclan_m_icon"] = clan.Icon,
        ["clan_idclan_m_type"] = clan.Type,
        ["minimun_tropy"] = clan.MinTrophy,
        ["max_jumlah"] = clan.MaxMembers,
        ["jumlah_member"] = memberCount,
        ["warsWon"] = clan.WarsWon,
        ["warWinStreak"] = clan.WarWinStreak,
        ["warFrequency"] = clan.WarFrequency,
        ["sisa"] = Math.Max(0, clan.MaxMembers - memberCount),
        ["idinviter"] = me?.InviterId ?? 0,
        ["member"] = members,
    };

    /// <summary>The player's memberships or invitations, each without its member list (2031 brings that).</summary>
    public static JsonArray MyClans(MasterData master, IEnumerable<ClanMembership> rows) =>
        [.. rows.Select(r => (JsonNode)MyClan(master, r.Clan, r.Membership, r.MemberCount, []))];

    public static JsonArray Members(ClanRow clan, IEnumerable<MembershipRow> members) =>
        [.. members.Select(m => (JsonNode)new JsonObject
        {
            ["iduser"] = m.AccountId,
            ["iduser_clan"] = m.Id,
            ["user_type"] = m.UserType,
            ["user_status"] = m.UserStatus,
            ["level"] = m.Level,
            ["clan_name"] = clan.Name,
            ["user_name"] = m.UserName,
            ["trophy_rank"] = Unranked,
        })];
}
