namespace Game.Combat;

/// <summary>
/// The seeds of an attack's battles. An attack has one battle seed, given with the offer (or picked
/// by the client where there is none); the battle on each map of the attack draws from a seed of its
/// own, derived from the battle seed and the map, here and on the server alike.
/// </summary>
public static class BattleSeeds
{
    /// <summary>The largest battle seed: seeds run from 0 to this.</summary>
    public const int MaxBattleSeed = int.MaxValue;

    /// <summary>The random seed of the battle on map <paramref name="mapId"/> of an attack with the given battle seed.</summary>
    public static ulong ForMap(int battleSeed, int mapId)
    {
        // one SplitMix64 step over the pair: neighbouring seeds and maps give unrelated sequences
        var z = ((ulong)(uint)battleSeed << 32) | (uint)mapId;
        z += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
