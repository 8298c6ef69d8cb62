using Game.Core;
using Game.Model;

namespace Game.Village.Structures;

// The economy's part of the start-up: every built storage and mine of every map is registered,
// and each purse total is spread over the storages.
public sealed partial class InitialDataLoader
{
    /// <summary>
    /// Registers a structure as a mine of the first resource its level row produces (coin, mana,
    /// then dark mana); <paramref name="idScriptable"/> is the type id - 1, <paramref name="level"/> the level - 1.
    /// </summary>
    public void SeparatedUserMining(int indexMap, int idScriptable, int level, UserStructure _userMiningStructure)
    {
        ArgumentNullException.ThrowIfNull(_userMiningStructure);
        var context = GameManager._instance;
        if (level < 0 || context == null)
        {
            return;
        }

        if (MineResource.Row(idScriptable, level) is not { } row)
        {
            Log.Warning($"A structure of type {idScriptable + 1} at level {level + 1} has no master row; it mines nothing.");
            return;
        }

        var list = row.coin_production_rate > 0 ? context.userMiningGold
            : row.mana_production_rate > 0 ? context.userMiningMana
            : row.dark_mana_production_rate > 0 ? context.userMiningDarkMana
            : null;
        if (list != null && !list.Exists(m => ReferenceEquals(m.structureInfo, _userMiningStructure)))
        {
            list.Add(new UserStructures { indexMap = indexMap, structureInfo = _userMiningStructure });
        }
    }

    partial void RegisterStorageAndMine(int indexMap, int idStructureList, int levelIndex, UserStructure record)
    {
        var storages = GameManager._instance?.structureStorageManager;
        if (storages == null)
        {
            Log.Warning("No storage manager: the storages do not count, and the purse maxima stay as loaded.");
        }

        storages?.AddUserStorage(indexMap, idStructureList, levelIndex, record);
        SeparatedUserMining(indexMap, idStructureList, levelIndex, record);
    }

    partial void SpreadPurseOverStorages()
    {
        var storages = GameManager._instance?.structureStorageManager;
        storages?.SetUserAttribute(MiningScript.MiningType.gold);
        storages?.SetUserAttribute(MiningScript.MiningType.mana);
        storages?.SetUserAttribute(MiningScript.MiningType.darkMana);
    }
}
