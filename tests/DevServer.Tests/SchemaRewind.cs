using Microsoft.Data.Sqlite;

namespace DevServer.Tests;

/// <summary>
/// Takes a database file back to what an older server left: the newest steps first, each undoing
/// the migration that reached its version. The migrations written IF NOT EXISTS have no step, since
/// a rewound file keeps their tables.
/// </summary>
internal static class SchemaRewind
{
    private static readonly (int Version, string Undo)[] Steps =
    [
        (15, "ALTER TABLE accounts DROP COLUMN last_logout;"),
        (13, "DROP TABLE feedback; DROP TABLE email_referrals;"),
        (12, "DROP TABLE player_shields;"),
        (11, "DROP TABLE quest_stars;"),
        (10, "ALTER TABLE player_armies DROP COLUMN research_ends;"),
        (9, "DROP INDEX accounts_email_hash; ALTER TABLE accounts DROP COLUMN email_hash;"),
        (8, "DROP TABLE mining_clocks;"),
        (7, """
            DROP INDEX player_structures_slot;
            ALTER TABLE player_structures DROP COLUMN slot;
            ALTER TABLE player_structures DROP COLUMN build_started;
            ALTER TABLE player_obstacles DROP COLUMN removal_started;
            """),
    ];

    /// <summary>
    /// Leaves the file at <paramref name="version"/>; below 9 the guest's e-mail stands in the clear
    /// again, as the servers before the hashing kept it.
    /// </summary>
    public static async Task ToAsync(string databaseFile, int version, SignedIn guest)
    {
        await using var connection = new SqliteConnection($"Data Source={databaseFile};Pooling=False");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        var undo = Steps.Where(s => s.Version > version).Select(s => s.Undo);
        var clear = version < 9 ? "UPDATE accounts SET email = $email WHERE id = $id;" : string.Empty;
        command.CommandText = string.Join('\n', undo) + '\n' + clear + $"\nUPDATE schema_version SET version = {version};";
        command.Parameters.AddWithValue("$email", guest.Email);
        command.Parameters.AddWithValue("$id", guest.Id);
        await command.ExecuteNonQueryAsync();
    }
}
