using Game.Core;
using Game.Model;

namespace Game.Village.Structures;

/// <summary>
/// The fields one resource uses: its second counter and carry in the stats, a record's store, the
/// level row's rate and capacity, and its mine list. Gold, mana and dark mana are alike but for these.
/// </summary>
internal static class MineResource
{
    public static readonly MiningScript.MiningType[] All = [MiningScript.MiningType.gold, MiningScript.MiningType.mana, MiningScript.MiningType.darkMana];

    public static ref int Counter(UserStatsData stats, MiningScript.MiningType type) =>
        ref Of(type, ref stats.progressMiningCoinInSecond, ref stats.progressMiningManaInSecond, ref stats.progressMiningDarkManaInSecond);

    public static ref float Carry(UserStatsData stats, MiningScript.MiningType type) =>
        ref Of(type, ref stats.remainingFloatCoin, ref stats.remainingFloatMana, ref stats.remainingFloatDarkMana);

    /// <summary>What the record holds of the resource (despite the field names, not a capacity).</summary>
    public static ref int Store(UserStructure record, MiningScript.MiningType type) =>
        ref Of(type, ref record.internal_coin_store_capacity, ref record.internal_mana_store_capacity, ref record.internal_dark_mana_store_capacity);

    /// <summary>Units an hour.</summary>
    public static int Rate(InfoStructureData row, MiningScript.MiningType type) => type switch
    {
        MiningScript.MiningType.mana => row.mana_production_rate,
        MiningScript.MiningType.darkMana => row.dark_mana_production_rate,
        _ => row.coin_production_rate,
    };

    public static int Capacity(InfoStructureData row, MiningScript.MiningType type) => type switch
    {
        MiningScript.MiningType.mana => row.mana_capacity,
        MiningScript.MiningType.darkMana => row.dark_mana_capacity,
        _ => row.coin_capacity,
    };

    public static List<UserStructures> Mines(GameManager context, MiningScript.MiningType type) => type switch
    {
        MiningScript.MiningType.mana => context.userMiningMana,
        MiningScript.MiningType.darkMana => context.userMiningDarkMana,
        _ => context.userMiningGold,
    };

    public static TypePurchase Currency(MiningScript.MiningType type) => type switch
    {
        MiningScript.MiningType.mana => TypePurchase.Mana,
        MiningScript.MiningType.darkMana => TypePurchase.DarkMana,
        _ => TypePurchase.Coin,
    };

    /// <summary>The content a mine would hold: seconds x rate per second + store, within 0 and the capacity.</summary>
    public static float Content(float perSecond, int seconds, int store, int capacity)
    {
        var v = (perSecond * seconds) + store;
        return MathF.Max(0f, MathF.Min(v, capacity));
    }

    /// <summary>The master row of a type (0-based) at a row index (level - 1); none outside the master.</summary>
    public static InfoStructureData? Row(int idScriptable, int levelIndex) =>
        GameManager._instance?.structureListStore?.structureList.LevelRow(idScriptable + 1, levelIndex);

    /// <summary>The row of a record's current level.</summary>
    public static InfoStructureData? Row(UserStructure? record) =>
        record == null ? null : Row(record.idbuildings - 1, record.structure_level - 1);

    public static UserStatsData? Stats => GameManager._instance?.userStatsDataStore?.userStatsData;

    // gold is the fallback of every unknown type
    private static ref T Of<T>(MiningScript.MiningType type, ref T coin, ref T mana, ref T darkMana)
    {
        switch (type)
        {
            case MiningScript.MiningType.mana:
                return ref mana;
            case MiningScript.MiningType.darkMana:
                return ref darkMana;
            default:
                return ref coin;
        }
    }
}
