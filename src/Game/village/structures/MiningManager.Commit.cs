using Game.Core;
using Game.Model;

namespace Game.Village.Structures;

// Moving mined amounts between the second counters, the mines' stores and the purse.
public sealed partial class MiningManager
{
    /// <summary>
    /// Commits a resource's mining seconds into the stores of its mines, except the given record:
    /// each store takes the whole part of its content, the fractions go to the carry, the counter restarts.
    /// Called before the set of mines or their rates change.
    /// </summary>
    public void SaveMiningProgressTemp(MiningScript.MiningType miningType, UserStructure? exceptUserStructure)
    {
        var context = GameManager._instance;
        var stats = MineResource.Stats;
        if (context == null || stats == null)
        {
            return;
        }

        ref var counter = ref MineResource.Counter(stats, miningType);
        ref var carry = ref MineResource.Carry(stats, miningType);
        foreach (var mine in MineResource.Mines(context, miningType))
        {
            var record = mine.structureInfo;
            if (record == null || ReferenceEquals(record, exceptUserStructure) || MineResource.Row(record) is not { } row)
            {
                continue;
            }

            ref var store = ref MineResource.Store(record, miningType);
            var v = MineResource.Content(MineResource.Rate(row, miningType) / 3600f, counter, store, MineResource.Capacity(row, miningType));
            store = (int)v;
            carry += v - store;
        }

        counter = 0;
    }

    /// <summary>Takes a collected amount out of the stores of a list of mines, in shares; never more than they hold.</summary>
    public void SeparatedCollectValue(int totalValueMining, List<UserStructures> miningStructure, MiningScript.MiningType miningType) =>
        TakeFromMines(totalValueMining, miningStructure, miningType);

    /// <summary>The mines of the list whose store of the resource is above 0.</summary>
    public int CheckAvailableStorage(List<UserStructures> miningStructure, MiningScript.MiningType miningType) =>
        Holding(miningStructure, miningType).Count;

    /// <summary>
    /// Equal shares over the mines that hold something, the remainder first one unit each in list
    /// order; a mine short of its share gives all it holds and the rest is shared again among the others.
    /// </summary>
    internal static void TakeFromMines(int total, List<UserStructures> mines, MiningScript.MiningType type)
    {
        ArgumentNullException.ThrowIfNull(mines);
        while (total > 0)
        {
            var holding = Holding(mines, type);
            if (holding.Count == 0)
            {
                return;
            }

            var share = total / holding.Count;
            var rest = total % holding.Count;
            TakeSingleUnits(mines, type, rest);
            total -= rest;

            var anyShort = false;
            foreach (var record in holding)
            {
                ref var store = ref MineResource.Store(record, type);
                if (store < share)
                {
                    // one emptied by the single units counts as short too, giving nothing more
                    total -= store;
                    store = 0;
                    anyShort = true;
                    break;
                }

                store -= share;
                total -= share;
            }

            if (!anyShort)
            {
                return;
            }
        }
    }

    private static List<UserStructure> Holding(List<UserStructures> mines, MiningScript.MiningType type)
    {
        var holding = new List<UserStructure>();
        foreach (var mine in mines)
        {
            if (mine.structureInfo is { } record && MineResource.Store(record, type) > 0)
            {
                holding.Add(record);
            }
        }

        return holding;
    }

    // fewer units than mines holding something, so one walk is enough; the loop only guards
    private static void TakeSingleUnits(List<UserStructures> mines, MiningScript.MiningType type, int units)
    {
        while (units > 0)
        {
            var took = false;
            foreach (var mine in mines)
            {
                if (units == 0)
                {
                    return;
                }

                if (mine.structureInfo is { } record && MineResource.Store(record, type) >= 1)
                {
                    MineResource.Store(record, type) -= 1;
                    units--;
                    took = true;
                }
            }

            if (!took)
            {
                return;
            }
        }
    }
}
