using Game.Core;
using Game.Model;

namespace Game.Village.Structures;

// The purse of each resource spread over its storages on all maps: equal whole shares; a storage
// that cannot take its share is filled and the spread starts again among the others; what an equal
// share cannot place goes one unit at a time in list order. A total above all capacities fills every
// storage and the rest stays in the purse only.
public sealed partial class StructureStorageManager
{
    /// <summary>What the running spread still has to place.</summary>
    public int valueOfAttribute;

    /// <summary>Positions in the list being spread of the storages not full when the pass began.</summary>
    public List<int> availableStoragetoSave = new();

    /// <summary>
    /// Registers a structure as a storage of each resource its level row holds without producing it.
    /// <paramref name="idScriptable"/> is the type id - 1, <paramref name="level"/> the level - 1.
    /// </summary>
    public void AddUserStorage(int _indexMap, int idScriptable, int level, UserStructure userStructure)
    {
        ArgumentNullException.ThrowIfNull(userStructure);
        if (level < 0)
        {
            return;
        }

        if (MineResource.Row(idScriptable, level) is not { } row)
        {
            Log.Warning($"A structure of type {idScriptable + 1} at level {level + 1} has no master row; it holds nothing.");
            return;
        }

        foreach (var type in MineResource.All)
        {
            var list = StorageList(type);
            if (MineResource.Capacity(row, type) > 0 && MineResource.Rate(row, type) == 0 && !list.Exists(s => ReferenceEquals(s.structureInfo, userStructure)))
            {
                list.Add(new UserStructures { indexMap = _indexMap, structureInfo = userStructure });
            }
        }
    }

    /// <summary>Spreads the player's whole total of a resource over its storages anew.</summary>
    public void SetUserAttribute(MiningScript.MiningType miningType)
    {
        valueOfAttribute = 0;
        var stats = MineResource.Stats;
        if (stats == null)
        {
            return;
        }

        valueOfAttribute = miningType switch
        {
            MiningScript.MiningType.gold => stats.coin,
            MiningScript.MiningType.mana => stats.mana,
            _ => stats.dark_mana,
        };
        var type = StoreType(miningType);
        foreach (var storage in StorageList(miningType))
        {
            if (storage.structureInfo is { } record)
            {
                MineResource.Store(record, type) = 0;
            }
        }

        SeparatingUserAttributeToStorage(miningType);
    }

    /// <summary>One pass of the spread: the storages with room now, equal shares when there is enough for each, then single units.</summary>
    public void SeparatingUserAttributeToStorage(MiningScript.MiningType miningType)
    {
        var list = StorageList(miningType);
        availableStoragetoSave = new List<int>();
        for (var i = 0; i < list.Count; i++)
        {
            if (StoreOf(list[i], miningType) < CapacityOf(list[i], miningType))
            {
                availableStoragetoSave.Add(i);
            }
        }

        if (valueOfAttribute >= availableStoragetoSave.Count)
        {
            CollectMiningResult(miningType);
            if (valueOfAttribute <= 0)
            {
                return;
            }
        }

        CollectRemainingMining(miningType);
    }

    /// <summary>Equal shares over the storages with room; the first that would overflow is filled and the spread starts again.</summary>
    public void CollectMiningResult(MiningScript.MiningType miningType)
    {
        var list = StorageList(miningType);
        var type = StoreType(miningType);
        var positions = availableStoragetoSave;
        var share = positions.Count == 0 ? 0 : valueOfAttribute / positions.Count;
        foreach (var p in positions)
        {
            var record = list[p].structureInfo!;
            ref var store = ref MineResource.Store(record, type);
            var capacity = CapacityOf(list[p], miningType);
            if (store + share > capacity)
            {
                valueOfAttribute -= capacity - store;
                store = capacity;
                SeparatingUserAttributeToStorage(miningType);
                return;
            }

            store += share;
            valueOfAttribute -= share;
        }
    }

    /// <summary>Single units to every storage with room, in list order, until all is placed or nobody takes one.</summary>
    public void CollectRemainingMining(MiningScript.MiningType miningType)
    {
        var list = StorageList(miningType);
        var type = StoreType(miningType);
        while (valueOfAttribute > 0)
        {
            var took = false;
            for (var i = 0; i < list.Count && valueOfAttribute != 0; i++)
            {
                if (list[i].structureInfo is { } record && MineResource.Store(record, type) + 1 <= CapacityOf(list[i], miningType))
                {
                    MineResource.Store(record, type) += 1;
                    valueOfAttribute--;
                    took = true;
                }
            }

            if (!took)
            {
                // the rest fits nowhere
                valueOfAttribute = 0;
            }
        }
    }

    /// <summary>The storages of a resource: gold, mana, or (any other type) dark mana.</summary>
    public List<UserStructures> StorageList(MiningScript.MiningType miningType) => miningType switch
    {
        MiningScript.MiningType.gold => userGoldStorage,
        MiningScript.MiningType.mana => userManaStorage,
        _ => userDarkManaStorage,
    };

    private static MiningScript.MiningType StoreType(MiningScript.MiningType miningType) =>
        miningType is MiningScript.MiningType.gold or MiningScript.MiningType.mana ? miningType : MiningScript.MiningType.darkMana;

    private static int StoreOf(UserStructures storage, MiningScript.MiningType miningType) =>
        storage.structureInfo is { } record ? MineResource.Store(record, StoreType(miningType)) : 0;

    /// <summary>What a storage holds at most of a resource at its level; 0 without a master row.</summary>
    public static int CapacityOf(UserStructures storage, MiningScript.MiningType miningType) =>
        MineResource.Row(storage.structureInfo) is { } row ? MineResource.Capacity(row, StoreType(miningType)) : 0;
}
