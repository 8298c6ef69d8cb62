using Game.Model;

namespace Game.Village.Structures;

public sealed partial class StructureData
{
    // The mine's content is taken now, not from its last frame: a mine spawned under construction
    // has had no frame yet, and its stored amount would be lost.
    partial void FreezeMine(MiningScript mine, UserStructure record)
    {
        mine.ReturnValue();
        if (MineResource.Stats is { } stats)
        {
            MineResource.Carry(stats, mine.setMiningType) += mine.miningPerSecond * mine.miningValueTemp;
        }

        MineResource.Store(record, mine.setMiningType) = mine.realMiningValue;
    }
}
