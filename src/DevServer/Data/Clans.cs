using Microsoft.Data.Sqlite;

namespace DevServer.Data;

/// <summary>A clan as the server keeps it; <see cref="Icon"/> and <see cref="Type"/> are ids of the clan master.</summary>
internal sealed record ClanRow(
    long Id, string Name, string Description, int Icon, int Type, int MinTrophy, int MaxMembers, string Location,
    int TotalPoint, int WarsWon, int WarWinStreak, int WarFrequency);

/// <summary>
/// One player's place in a clan: <see cref="UserType"/> is the role + 1 (1 leader, 2 co-leader,
/// 3 elder, 4 member), <see cref="UserStatus"/> 1 a member and 2 an invitation not yet accepted.
/// </summary>
internal sealed record MembershipRow(
    long Id, long ClanId, long AccountId, int UserType, int UserStatus, long? InviterId, string InviterName, string UserName, int Level);

/// <summary>A membership with its clan and the clan's number of members.</summary>
internal sealed record ClanMembership(ClanRow Clan, MembershipRow Membership, int MemberCount);

internal static class Clans
{
    public const int Leader = 1;
    public const int Member = 4;
    public const int Joined = 1;
    public const int Invited = 2;

    private const string ClanColumns =
        "c.id, c.name, c.description, c.icon, c.type, c.min_trophy, c.max_members, c.location, c.total_point, c.wars_won, c.war_win_streak, c.war_frequency";

    // The player's name and level come from the village; a player who has none yet shows empty.
    private const string MembershipColumns =
        """
        m.id, m.clan_id, m.account_id, m.user_type, m.user_status, m.inviter_id,
        coalesce(inviter.username, ''), coalesce(p.username, ''), coalesce(p.level, 1)
        """;

    private const string MembershipJoins =
        """
        LEFT JOIN players p ON p.account_id = m.account_id
        LEFT JOIN players inviter ON inviter.account_id = m.inviter_id
        """;

    /// <summary>The player's memberships and invitations in the order they were made; <paramref name="status"/> keeps only one kind.</summary>
    public static List<ClanMembership> OfPlayer(SqliteConnection connection, long accountId, int? status = null)
    {
        var rows = new List<ClanMembership>();
        using var reader = connection.Command(
                $"""
                SELECT {ClanColumns}, {MembershipColumns},
                    (SELECT count(*) FROM clan_members n WHERE n.clan_id = c.id AND n.user_status = {Joined})
                FROM clan_members m JOIN clans c ON c.id = m.clan_id
                {MembershipJoins}
                WHERE m.account_id = $a AND ($s IS NULL OR m.user_status = $s)
                ORDER BY m.id
                """,
                ("$a", accountId), ("$s", status))
            .ExecuteReader();
        while (reader.Read())
        {
            rows.Add(new ClanMembership(ReadClan(reader), ReadMembership(reader, 12), reader.GetInt32(21)));
        }

        return rows;
    }

    public static ClanRow? Find(SqliteConnection connection, long clanId)
    {
        using var reader = connection.Command($"SELECT {ClanColumns} FROM clans c WHERE c.id = $c", ("$c", clanId)).ExecuteReader();
        return reader.Read() ? ReadClan(reader) : null;
    }

    /// <summary>The clan's members (not its invitations), leader first.</summary>
    public static List<MembershipRow> Members(SqliteConnection connection, long clanId)
    {
        var rows = new List<MembershipRow>();
        using var reader = connection.Command(
                $"""
                SELECT {MembershipColumns} FROM clan_members m
                {MembershipJoins}
                WHERE m.clan_id = $c AND m.user_status = {Joined}
                ORDER BY m.user_type, m.id
                """,
                ("$c", clanId))
            .ExecuteReader();
        while (reader.Read())
        {
            rows.Add(ReadMembership(reader, 0));
        }

        return rows;
    }

    /// <summary>Memberships and invitations matching <paramref name="where"/>, a condition written here in code, never from a request.</summary>
    public static List<MembershipRow> Memberships(SqliteConnection connection, string where, params (string Name, object? Value)[] parameters)
    {
        var rows = new List<MembershipRow>();
        using var reader = connection.Command($"SELECT {MembershipColumns} FROM clan_members m {MembershipJoins} WHERE {where} ORDER BY m.id", parameters).ExecuteReader();
        while (reader.Read())
        {
            rows.Add(ReadMembership(reader, 0));
        }

        return rows;
    }

    /// <summary>
    /// Clans with room, with their member counts: with <paramref name="name"/> those whose name holds it
    /// (any case, taken literally), else the newest; with <paramref name="type"/> only that type.
    /// </summary>
    public static List<(ClanRow Clan, int MemberCount)> Search(SqliteConnection connection, string? name, int? type, int limit)
    {
        var rows = new List<(ClanRow, int)>();
        var pattern = name == null ? null : "%" + name.Replace("\\", "\\\\").Replace("%", "\\%").Replace("_", "\\_") + "%";
        using var reader = connection.Command(
                $"""
                SELECT {ClanColumns}, (SELECT count(*) FROM clan_members n WHERE n.clan_id = c.id AND n.user_status = {Joined}) AS members
                FROM clans c
                WHERE ($p IS NULL OR c.name LIKE $p ESCAPE '\') AND ($t IS NULL OR c.type = $t)
                  AND (SELECT count(*) FROM clan_members n WHERE n.clan_id = c.id AND n.user_status = {Joined}) < c.max_members
                ORDER BY CASE WHEN $p IS NULL THEN -c.id ELSE 0 END, c.name, c.id
                LIMIT $l
                """,
                ("$p", pattern), ("$t", type), ("$l", limit))
            .ExecuteReader();
        while (reader.Read())
        {
            rows.Add((ReadClan(reader), reader.GetInt32(12)));
        }

        return rows;
    }

    public static long Create(SqliteConnection connection, string name, string description, int icon, int type, int minTrophy, int maxMembers, DateTimeOffset now) =>
        (long)connection.Command(
                """
                INSERT INTO clans (name, description, icon, type, min_trophy, max_members, location, total_point, wars_won, war_win_streak, war_frequency, created)
                VALUES ($n, $d, $i, $t, $m, $x, '', 0, 0, 0, 0, $c) RETURNING id
                """,
                ("$n", name), ("$d", description), ("$i", icon), ("$t", type), ("$m", minTrophy), ("$x", maxMembers), ("$c", now.ToUnixTimeSeconds()))
            .ExecuteScalar()!;

    public static long AddMember(SqliteConnection connection, long clanId, long accountId, int userType, int userStatus, long? inviterId, DateTimeOffset now) =>
        (long)connection.Command(
                """
                INSERT INTO clan_members (clan_id, account_id, user_type, user_status, inviter_id, created)
                VALUES ($c, $a, $t, $s, $i, $n) RETURNING id
                """,
                ("$c", clanId), ("$a", accountId), ("$t", userType), ("$s", userStatus), ("$i", inviterId), ("$n", now.ToUnixTimeSeconds()))
            .ExecuteScalar()!;

    private static ClanRow ReadClan(SqliteDataReader r) => new(
        r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetInt32(3), r.GetInt32(4), r.GetInt32(5), r.GetInt32(6), r.GetString(7),
        r.GetInt32(8), r.GetInt32(9), r.GetInt32(10), r.GetInt32(11));

    private static MembershipRow ReadMembership(SqliteDataReader r, int at) => new(
        r.GetInt64(at), r.GetInt64(at + 1), r.GetInt64(at + 2), r.GetInt32(at + 3), r.GetInt32(at + 4),
        r.IsDBNull(at + 5) ? null : r.GetInt64(at + 5), r.GetString(at + 6), r.GetString(at + 7), r.GetInt32(at + 8));
}
