/*
 * Writes player records held in memory as JSON files under the runtime's data directory. Each
 * public method hands a folder, a file name and a record to Dump, which writes the file and
 * reports the outcome only in the log, so callers get no result.
 */
using Game.Model;
using Game.Net;

namespace Game.Core;

// Developer dumps of the player's stores; no game flow calls them.
public sealed partial class GameManager
{
    public const string StructureDumpFolder = "myDataFolder";
    public const string ObstacleDumpFolder = "UserDataObstacle";

    /// <summary>Writes the player's structures per map as "UserStructureJSON.json".</summary>
    public void SaveUserStructure() =>
        Dump(StructureDumpFolder, "UserStructureJSON.json", new UserStructureList { userStructures = userStructureListStore?.userStructureBuilding });

    /// <summary>Writes the player's stats as "UserDataJSON.json".</summary>
    public void SaveUserStatsData() => Dump(StructureDumpFolder, "UserDataJSON.json", userStatsDataStore?.userStatsData);

    /// <summary>Writes the player's obstacles as "UserObstacle.json".</summary>
    public void SaveUserDataObstacle() => Dump(ObstacleDumpFolder, "UserObstacle.json", userObsList);

    private void Dump(string folder, string file, object? record)
    {
        // A null record ends here before the disk is touched, so an earlier dump stays.
        if (record == null)
        {
            Log.Warning($"Nothing to write to {file}: the store is empty.");
            return;
        }

        try
        {
            var directory = Path.Combine(Runtime.DataDirectory, folder);
            Directory.CreateDirectory(directory);
            var path = Path.Combine(directory, file);
            // The text goes to "UserDataJSON.json.tmp", say, and takes the real name only once
            // fully written, so a failed write leaves the previous dump whole.
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, GameJson.ToJson(record));
            File.Move(temporary, path, overwrite: true);
            Log.Info($"Wrote {path}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Other exception types pass on to the caller.
            Log.Warning($"Could not write {file}: {ex.Message}");
        }
    }
}
