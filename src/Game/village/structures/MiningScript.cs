using Engine;

namespace Game.Village.Structures;

/// <summary>Makes a structure produce one currency up to its capacity.</summary>
public sealed partial class MiningScript : Component
{
    public enum MiningType
    {
        gold = 0,
        mana = 1,
        darkMana = 2,
    }

    public MiningType setMiningType;
    public int maxValue;
    public float miningPerSecond;
}
