using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using DevServer.Master;
using Microsoft.Data.Sqlite;

namespace DevServer.Data;

/// <summary>
/// One achievement as the server judges a claim: its platform id (the client's <c>idGoogle</c>),
/// what it measures in the player's village, the amount that completes it, and its reward.
/// </summary>
internal sealed class Achievement
{
    public const string Workshops = "workshops";
    public const string CastleLevel = "castle_level";
    public const string Trophies = "trophies";
    public const string Friends = "friends";

    [JsonPropertyName("id")] public string Id { get; init; } = "";

    [JsonPropertyName("measure")] public string Measure { get; init; } = "";

    [JsonPropertyName("goal")] public int Goal { get; init; }

    [JsonPropertyName("crystal")] public int Crystal { get; init; }

    [JsonPropertyName("experience")] public int Experience { get; init; }
}

/// <summary>
/// The achievements (data/achievements/achievements.json, the same rewards as the client's reward
/// table), whether a player has reached one, and the rewards claimed, each once.
/// </summary>
internal static class Achievements
{
    private const string Resource = "DevServer.data.achievements.achievements.json";

    /// <summary>Structure kinds the measures count: the castle and the workshop.</summary>
    private const int CastleKind = 1;
    private const int WorkshopKind = 15;

    private static readonly Lazy<IReadOnlyList<Achievement>> Shipped = new(Read);

    public static IReadOnlyList<Achievement> All => Shipped.Value;

    public static Achievement? Find(string id) => All.FirstOrDefault(a => a.Id == id);

    /// <summary>What the player's village holds of the achievement's measure now.</summary>
    public static long Progress(SqliteConnection connection, long accountId, Achievement achievement) => achievement.Measure switch
    {
        Achievement.Workshops => Scalar(connection, "SELECT count(*) FROM player_structures WHERE account_id = $a AND map_index = 0 AND kind = " + WorkshopKind, accountId),
        Achievement.CastleLevel => Scalar(connection, "SELECT coalesce(max(level), 0) FROM player_structures WHERE account_id = $a AND map_index = 0 AND kind = " + CastleKind, accountId),
        Achievement.Trophies => Scalar(connection, "SELECT coalesce(max(trophy), 0) FROM players WHERE account_id = $a", accountId),
        Achievement.Friends => Scalar(connection, "SELECT count(*) FROM friends WHERE account_id = $a", accountId),
        _ => 0,
    };

    public static bool Reached(SqliteConnection connection, long accountId, Achievement achievement) =>
        Progress(connection, accountId, achievement) >= achievement.Goal;

    /// <summary>The ids of the achievements whose reward the player has claimed, in the order claimed.</summary>
    public static List<string> Claimed(SqliteConnection connection, long accountId)
    {
        var ids = new List<string>();
        using var reader = connection.Command("SELECT achievement FROM achievement_claims WHERE account_id = $a ORDER BY claimed, achievement", ("$a", accountId)).ExecuteReader();
        while (reader.Read())
        {
            ids.Add(reader.GetString(0));
        }

        return ids;
    }

    /// <summary>Records the claim; false when the player had claimed it before.</summary>
    public static bool RecordClaim(SqliteConnection connection, long accountId, Achievement achievement, DateTimeOffset now) =>
        connection.Command(
                """
                INSERT INTO achievement_claims (account_id, achievement, crystal, experience, claimed) VALUES ($a, $i, $c, $x, $t)
                ON CONFLICT (account_id, achievement) DO NOTHING
                """,
                ("$a", accountId), ("$i", achievement.Id), ("$c", achievement.Crystal), ("$x", achievement.Experience), ("$t", now.ToUnixTimeSeconds()))
            .ExecuteNonQuery() == 1;

    /// <summary>
    /// Credits a claimed achievement's reward: its crystals granted to the purse (the client adds them
    /// when it reads the answer) and its experience to the player, raising the level as the
    /// experience table says. The one place the claim's money moves.
    /// </summary>
    public static void CreditReward(SqliteConnection connection, long accountId, MasterData master, Achievement achievement)
    {
        Purses.Grant(connection, accountId, Purses.Crystal, achievement.Crystal);
        PlayerExperience.Credit(connection, accountId, master, achievement.Experience);
    }

    private static long Scalar(SqliteConnection connection, string sql, long accountId) =>
        Convert.ToInt64(connection.Command(sql, ("$a", accountId)).ExecuteScalar() ?? 0L, System.Globalization.CultureInfo.InvariantCulture);

    private sealed class Source
    {
        [JsonPropertyName("achievements")] public IReadOnlyList<Achievement> Achievements { get; init; } = [];
    }

    private static IReadOnlyList<Achievement> Read()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(Resource)
            ?? throw new InvalidOperationException($"The server was built without {Resource}.");
        return JsonSerializer.Deserialize<Source>(stream)?.Achievements ?? [];
    }
}
