using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Microsoft.Data.Sqlite;

namespace DevServer.Data;

/// <summary>One clan of data/clans/clans.json: open to anyone, so a new player has clans to join.</summary>
internal sealed class AuthoredClan
{
    [JsonPropertyName("key")] public string Key { get; init; } = "";

    [JsonPropertyName("name")] public string Name { get; init; } = "";

    [JsonPropertyName("description")] public string Description { get; init; } = "";

    [JsonPropertyName("icon")] public int Icon { get; init; } = 1;

    [JsonPropertyName("type")] public int Type { get; init; } = ClanChanges.OpenType;

    [JsonPropertyName("min_trophy")] public int MinTrophy { get; init; }

    [JsonPropertyName("max_members")] public int MaxMembers { get; init; } = 50;

    [JsonPropertyName("location")] public string Location { get; init; } = "";
}

/// <summary>
/// The clans the server ships, as it ships authored opponent villages: made in the database at
/// start when missing (by their key), and kept when their last member leaves.
/// </summary>
internal static class AuthoredClans
{
    private const string Resource = "DevServer.data.clans.clans.json";

    private static readonly Lazy<IReadOnlyList<AuthoredClan>> Shipped = new(Read);

    public static IReadOnlyList<AuthoredClan> All => Shipped.Value;

    /// <summary>Makes every shipped clan the database does not hold yet.</summary>
    public static void Ensure(SqliteConnection connection)
    {
        foreach (var clan in All)
        {
            if (connection.Command("SELECT 1 FROM authored_clans WHERE key = $k", ("$k", clan.Key)).ExecuteScalar() != null)
            {
                continue;
            }

            var id = Clans.Create(connection, clan.Name, clan.Description, clan.Icon, clan.Type, clan.MinTrophy, clan.MaxMembers, DateTimeOffset.UnixEpoch);
            connection.Command("UPDATE clans SET location = $l WHERE id = $c", ("$l", clan.Location), ("$c", id)).ExecuteNonQuery();
            connection.Command("INSERT INTO authored_clans (key, clan_id) VALUES ($k, $c)", ("$k", clan.Key), ("$c", id)).ExecuteNonQuery();
        }
    }

    public static bool IsAuthored(SqliteConnection connection, long clanId) =>
        connection.Command("SELECT 1 FROM authored_clans WHERE clan_id = $c", ("$c", clanId)).ExecuteScalar() != null;

    private sealed class Source
    {
        [JsonPropertyName("clans")] public IReadOnlyList<AuthoredClan> Clans { get; init; } = [];
    }

    private static IReadOnlyList<AuthoredClan> Read()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(Resource)
            ?? throw new InvalidOperationException($"The server was built without {Resource}.");
        return JsonSerializer.Deserialize<Source>(stream)?.Clans ?? [];
    }
}
