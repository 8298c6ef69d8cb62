using System.Globalization;
using Game.Core;
using Game.Model;
using Game.Village.Editor;

namespace Game.Village.Structures;

// The formulas of the economy. Nothing is kept here: each operation reads and writes the purse,
// the master rows and the HUD through the scene context.
public sealed partial class ElementCalculater
{
    /// <summary>Sets <c>maxCoin</c> to the summed coin capacity of the storages at their levels, all maps together.</summary>
    public void CalculateMaxGold(List<UserStructures> userGoldStorage, ref UserStatsData userData)
    {
        userData.maxCoin = 0;
        foreach (var storage in userGoldStorage)
        {
            userData.maxCoin += LevelRowOf(storage.structureInfo)?.coin_capacity ?? 0;
        }
    }

    public void CalculateMaxMana(List<UserStructures> userManaStorage, ref UserStatsData userData)
    {
        userData.maxMana = 0;
        foreach (var storage in userManaStorage)
        {
            userData.maxMana += LevelRowOf(storage.structureInfo)?.mana_capacity ?? 0;
        }
    }

    public void CalculateMaxDarkMana(List<UserStructures> userDarkManaStorage, ref UserStatsData userData)
    {
        userData.maxDarkMana = 0;
        foreach (var storage in userDarkManaStorage)
        {
            userData.maxDarkMana += LevelRowOf(storage.structureInfo)?.dark_mana_capacity ?? 0;
        }
    }

    /// <summary>Credits the whole part of <c>totalMining</c> of the editor as coin up to the maximum and keeps the fraction.</summary>
    public void CalculateUserCoin(UserStatsData userStatsData)
    {
        var whole = Credit(ref userStatsData.coin, userStatsData.maxCoin, ref userStatsData.remainingFloatCoin);
        OnSeparatedCollectValue(whole, Mines(c => c.userMiningGold), MiningScript.MiningType.gold);
        StartCounter(TypePurchase.Coin);
    }

    public void CalculateUserMana(UserStatsData userStatsData)
    {
        var whole = Credit(ref userStatsData.mana, userStatsData.maxMana, ref userStatsData.remainingFloatMana);
        OnSeparatedCollectValue(whole, Mines(c => c.userMiningMana), MiningScript.MiningType.mana);
        StartCounter(TypePurchase.Mana);
    }

    public void CalculateUserDarkMana(UserStatsData userStatsData)
    {
        var whole = Credit(ref userStatsData.dark_mana, userStatsData.maxDarkMana, ref userStatsData.remainingFloatDarkMana);
        OnSeparatedCollectValue(whole, Mines(c => c.userMiningDarkMana), MiningScript.MiningType.darkMana);
        StartCounter(TypePurchase.DarkMana);
    }

    /// <summary>Adds experience (no upper check) and lets the HUD count it up, raising the level on the way.</summary>
    public void CalculateUserExp(int newExp)
    {
        var context = GameManager._instance;
        if (context?.userStatsDataStore?.userStatsData is not { } stats)
        {
            return;
        }

        stats.experience += newExp;
        if (context.uiManager is { } hud)
        {
            hud.StartRoutine(hud.GradualSubstractExp());
        }
    }

    /// <summary>Adds an obstacle's crystal reward (decimal text) to the crystals and tells the player when there was one.</summary>
    public void CalculateUserCrystalFromObstacle(string hadiahFromObstacle)
    {
        var context = GameManager._instance;
        if (context?.userStatsDataStore?.userStatsData is not { } stats)
        {
            return;
        }

        var crystals = WholeNumber(stats.crystal, "crystal count");
        var reward = WholeNumber(hadiahFromObstacle, "obstacle reward");
        stats.crystal = (crystals + reward).ToString(CultureInfo.InvariantCulture);
        StartCounter(TypePurchase.Crystal);
        if (reward > 0)
        {
            context.messageManager?.ShowMessage("Kamu menemukan " + hadiahFromObstacle + " crystal");
        }
    }

    /// <summary>Splits a duration in seconds into days, hours, minutes and seconds.</summary>
    public void TimeConverterFromSecond(out int days, out int hours, out int minutes, out int seconds, int timeToBuild)
    {
        days = 0;
        hours = 0;
        minutes = 0;
        if (timeToBuild > 86399)
        {
            days = timeToBuild / 86400;
            timeToBuild %= 86400;
        }

        if (timeToBuild >= 3600)
        {
            hours = timeToBuild / 3600;
            timeToBuild %= 3600;
        }

        if (timeToBuild >= 60)
        {
            minutes = timeToBuild / 60;
            timeToBuild %= 60;
        }

        seconds = timeToBuild;
    }

    /// <summary>The crystal price of <paramref name="value"/> units of coin, mana or dark mana; 0 for anything else.</summary>
    public int ConvertCrystalToStats(TypePurchase typePurchase, int value)
    {
        switch (typePurchase)
        {
            case TypePurchase.Coin:
            case TypePurchase.Mana:
                if (value <= 100)
                {
                    return 1;
                }

                return value switch
                {
                    < 1_000 => Between(value, 100, 1, 1_000, 5),
                    < 10_000 => Between(value, 1_000, 5, 10_000, 25),
                    < 100_000 => Between(value, 10_000, 25, 100_000, 125),
                    < 1_000_000 => Between(value, 100_000, 125, 1_000_000, 600),
                    _ => Between(value, 1_000_000, 600, 10_000_000, 3_000),
                };
            case TypePurchase.DarkMana:
                if (value <= 1)
                {
                    return 1;
                }

                return value switch
                {
                    < 10 => Between(value, 1, 1, 10, 5),
                    < 100 => Between(value, 10, 5, 100, 25),
                    < 1_000 => Between(value, 100, 25, 1_000, 125),
                    < 10_000 => Between(value, 1_000, 125, 10_000, 600),
                    _ => Between(value, 10_000, 600, 100_000, 3_000),
                };
            default:
                return 0;
        }
    }

    // The per-hour total of one kind of mine over every instance of the type on every map,
    // at its current level (so a mine being upgraded counts at the level it has).
    partial void OnCalculateUserStorageProductionRate(int idStructureList)
    {
        var hud = GameManager._instance?.uiManager;
        var typeId = idStructureList + 1;
        if (hud == null || typeId is not (StructureKinds.CoinMine or StructureKinds.ManaMine or StructureKinds.DarkManaMine))
        {
            return;
        }

        var total = 0;
        foreach (var instance in Instances(idStructureList))
        {
            if (instance.level < 1 || LevelRow(typeId, instance.level) is not { } row)
            {
                continue;
            }

            total += typeId switch
            {
                StructureKinds.CoinMine => row.coin_production_rate,
                StructureKinds.ManaMine => row.mana_production_rate,
                _ => row.dark_mana_production_rate,
            };
        }

        switch (typeId)
        {
            case StructureKinds.CoinMine:
                hud.totalCoinProductionRate = total;
                break;
            case StructureKinds.ManaMine:
                hud.totalManaProductionRate = total;
                break;
            default:
                hud.totalDarkmanaProductionRate = total;
                break;
        }
    }

    // An amount cut off at the maximum is lost.
    partial void OnCalculateAllStorageValue(List<UserStructures> gold, List<UserStructures> mana, List<UserStructures> darkMana, UserStatsData userData)
    {
        CalculateMaxGold(gold, ref userData);
        userData.coin = Math.Min(userData.coin, userData.maxCoin);
        CalculateMaxMana(mana, ref userData);
        userData.mana = Math.Min(userData.mana, userData.maxMana);
        CalculateMaxDarkMana(darkMana, ref userData);
        userData.dark_mana = Math.Min(userData.dark_mana, userData.maxDarkMana);
    }

    /// <summary>The mining manager takes a credited amount out of the stores of the given mines.</summary>
    partial void OnSeparatedCollectValue(int totalValueMining, List<UserStructures> miningStructure, MiningScript.MiningType miningType);

    // Mine output per second of all gold mines; nothing calls it.
    private float CalculateTotalRateMining(MiningScript.MiningType miningType)
    {
        if (miningType != MiningScript.MiningType.gold)
        {
            return 0;
        }

        var total = 0f;
        foreach (var mine in Mines(c => c.userMiningGold))
        {
            total += (LevelRowOf(mine.structureInfo)?.coin_production_rate ?? 0) / 3600f;
        }

        return total;
    }

    // Hands a remainder back to the gold mines in proportion to their rates; nothing calls it.
    private void ReturnRemainingValueToMiningStructure(MiningScript.MiningType miningType, int remainingValue)
    {
        var sum = CalculateTotalRateMining(miningType);
        if (miningType != MiningScript.MiningType.gold || sum <= 0)
        {
            return;
        }

        foreach (var mine in Mines(c => c.userMiningGold))
        {
            if (mine.structureInfo is { } record)
            {
                var rate = (LevelRowOf(record)?.coin_production_rate ?? 0) / 3600f;
                record.internal_coin_store_capacity = (int)MathF.Round(remainingValue * (rate / sum));
            }
        }
    }

    // Step 3 of a collection for one resource: whole units up to the maximum, the fraction carried
    // (none when capped); answers what was credited, which is what leaves the mines.
    private static int Credit(ref int held, int maximum, ref float carry)
    {
        var gathered = GameManager._instance?.controllerManager?.totalMining ?? 0f;
        var whole = (int)gathered;
        carry = gathered - whole;
        if (held + whole > maximum)
        {
            carry = 0;
            whole = maximum - held;
            held = maximum;
        }
        else
        {
            held += whole;
        }

        return whole;
    }

    // A segment of the price line from (a0, c0) to (a1, c1) in single precision, rounded up.
    private static int Between(int value, int a0, int c0, int a1, int c1)
    {
        var price = c0 + ((float)value - a0) / ((float)(a1 - a0) / (c1 - c0));
        return (int)MathF.Ceiling(price);
    }

    private static void StartCounter(TypePurchase currency)
    {
        if (GameManager._instance?.uiManager is { } hud)
        {
            hud.StartRoutine(hud.GradualSubstractResources(currency));
        }
    }

    private static List<UserStructures> Mines(Func<GameManager, List<UserStructures>> list) =>
        GameManager._instance is { } context ? list(context) : new List<UserStructures>();

    private static List<StructureLevelNMap> Instances(int idStructureList)
    {
        var counters = GameManager._instance?.userStatsDataStore?.structureCounters;
        return counters != null && idStructureList >= 0 && idStructureList < counters.Count
            ? counters[idStructureList]?.structureDataLevelAndMap ?? new List<StructureLevelNMap>()
            : new List<StructureLevelNMap>();
    }

    private static InfoStructureData? LevelRowOf(UserStructure? record) =>
        record == null ? null : LevelRow(record.idbuildings, record.structure_level);

    // The master row of a type id at a level from 1; none when either lies outside the master.
    private static InfoStructureData? LevelRow(int idbuildings, int level) =>
        GameManager._instance?.structureListStore?.structureList.LevelRow(idbuildings, level - 1);

    private static int WholeNumber(string? text, string what)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }

        GameManager._instance?.Runtime.Log.Warning($"The {what} '{text}' is not a whole number; counting it as 0.");
        return 0;
    }
}
