using Engine;
using Game.Core;
using Game.Model;

namespace Game.Village.Structures;

// The castle's gate on an upgrade, the castle's own requirement and unlock rows, the price and the build time.
public sealed partial class StructureInfo
{
    // these two always show their first level's time and price
    private static bool FirstLevelOnly(string name) => name is "Workshop" or "Altar";

    /// <summary>Time, price and the requirement rows: the castle level a structure waits for, or what the castle needs and unlocks.</summary>
    public void SpawnCastleRequirement(int _idStructure, int _level, bool isCastle)
    {
        var level = FirstLevelOnly(nameStructure) ? 0 : _level;
        SetActiveTimeToBuild(_idStructure, level);
        SetActiveButtonPrice(_idStructure, level);
        Clear(contentRequirementObj);

        // only an upgrade the castle holds back names a castle level
        SetText(prohibitText, string.Empty);
        var gm = Context;
        var castleLevel = InitialDataLoader.CastleLevel(gm);
        if (!isCastle)
        {
            if (AskIsAvailableToUpgrade(level, _idStructure))
            {
                SetPurchaseLook(1, true);
            }
            else
            {
                SetText(unlockedBuildingTxt, Word("info_build_009"));
                SetPurchaseLook(0, false);
                CheckAvilableCastleLevel(_idStructure + 1, castleLevel - 1, level);
                Row()?.DisplayInfoRequirement(0, -1, castleLevel, MapChild(0, 0));
            }

            buyButton?.SetActive(true);
            okayButton?.SetActive(false);
            return;
        }

        prohibitPanel?.SetActive(false);
        SetPurchaseLook(null, true);
        panelRequirementInfo?.SetActive(true);
        var needed = gm?.castleRequirementStore?.castelRequirementLists?.structureNeeded;
        if (needed is { Count: > 0 })
        {
            SetPurchaseLook(0, null);
            var i = 0;
            while (i < needed.Count)
            {
                var entry = needed[i];
                idScriptableRequired = entry.idbuildings - 1;
                levelRequired = entry.structureLevel;
                if (Met(gm, idScriptableRequired, levelRequired))
                {
                    // met on some map: it stays off the list until the castle's next level
                    needed.RemoveAt(i);
                    continue;
                }

                Row()?.DisplayInfoRequirement(idScriptableRequired, entry.idStructureGO, levelRequired - 1, RequirementTarget(idScriptableRequired, entry.idStructureGO, levelRequired));
                i++;
            }

            SetText(requiredBuildingTxt, Word("upg_build_002"));
            okayButton?.SetActive(true);
            buyButton?.SetActive(false);
        }

        if (needed is not { Count: > 0 })
        {
            SetPurchaseLook(1, null);
            SetText(requiredBuildingTxt, Word("upg_build_003"));
            buyButton?.SetActive(true);
            okayButton?.SetActive(false);
            foreach (var unlock in gm?.comparedStructureUnlockQuantity?.unlockStructuresList ?? new List<ComparedStructure>())
            {
                if (unlock.unlockStructure is { } u)
                {
                    Row()?.DisplayInfoUnlock(u.idbuildings - 1, u.quantity, unlock.isNew);
                }
            }
        }

        SetText(unlockedBuildingTxt, requiredBuildingTxt?.Text ?? string.Empty);
    }

    /// <summary>Whether the requirement set of the castle's current level asks for a higher level of this type than <paramref name="level"/>.</summary>
    public bool AskIsAvailableToUpgrade(int level, int idScriptable)
    {
        var lists = Context?.castelRequirementsMasterSO?.castelRequirementLists;
        var castleLevel = InitialDataLoader.CastleLevel(Context);
        if (lists == null || castleLevel < 1 || castleLevel > lists.Count)
        {
            return false;
        }

        var entry = lists[castleLevel - 1]?.structureNeeded?.FirstOrDefault(e => e.idbuildings == idScriptable + 1);
        return entry != null && entry.structureLevel > level;
    }

    /// <summary>Writes the castle level from which type <paramref name="idStructure"/> (one-based) may go past <paramref name="levelStructure"/>.</summary>
    public void CheckAvilableCastleLevel(int idStructure, int castleLevel, int levelStructure)
    {
        var lists = Context?.castelRequirementsMasterSO?.castelRequirementLists ?? new List<CastelRequirement>();
        var k = Math.Max(castleLevel, 0);
        var found = false;
        while (k < lists.Count && !found)
        {
            found = lists[k]?.structureNeeded?.Any(e => e.idbuildings == idStructure && e.structureLevel > levelStructure) ?? false;
            k++;
        }

        SetText(prohibitText, Word("info_build_012").Replace("*", Plain(k), StringComparison.Ordinal));
    }

    /// <summary>The next level's build time in days, hours, minutes and seconds; empty at the last level.</summary>
    public void SetActiveTimeToBuild(int idStructure, int level)
    {
        buildTimeInfo?.SetActive(true);
        SetText(timeText, string.Empty);
        if (FirstLevelOnly(nameStructure))
        {
            level = 0;
        }

        var (info, rows) = Levels(idStructure);
        if (info == null || rows == null || level < 0 || level >= info.max_upgrade || level >= rows.Count)
        {
            return;
        }

        var gm = Context;
        var calculator = gm?.calculaterManager ?? new ElementCalculater();
        calculator.TimeConverterFromSecond(out var days, out var hours, out var minutes, out var seconds, rows[level].time_to_build);
        var text = string.Empty;
        foreach (var (amount, unit) in new[] { (days, "time_004"), (hours, "time_003"), (minutes, "time_002"), (seconds, "time_001") })
        {
            if (amount > 0)
            {
                text += Plain(amount) + Word(unit) + " ";
            }
        }

        SetText(timeText, text);
    }

    /// <summary>The next level's price in its first currency, with the currency's icon, on both purchase buttons.</summary>
    public void SetActiveButtonPrice(int idStructure, int level)
    {
        level = Math.Max(level, 0);
        var (info, rows) = Levels(idStructure);
        if (info != null && rows != null && level < info.max_upgrade && level < rows.Count)
        {
            var row = rows[level];
            (int Amount, int Icon)? cost = row.coin >= 1 ? (row.coin, 2) : row.mana >= 1 ? (row.mana, 1) : row.dark_mana >= 1 ? (row.dark_mana, 3) : null;
            if (cost is { } c)
            {
                SetText(priceText, Plain(c.Amount));
                var icons = PurchaseIcons(Runtime);
                if (purchaseIcon?.GetComponent<UiImage>() is { } image && c.Icon < icons.Length)
                {
                    image.Sprite = icons[c.Icon];
                }
            }
        }

        SetText(priceNonCastle, priceText?.Text ?? string.Empty);
        if (purchaseNonCastle is { ChildCount: > 1 } && purchaseNonCastle.GetChild(1) is { ChildCount: > 1 } holder
            && holder.GetChild(1).GetComponent<UiImage>() is { } copy)
        {
            copy.Sprite = purchaseIcon?.GetComponent<UiImage>()?.Sprite;
        }
    }

    /// <summary>
    /// The structure a castle requirement row goes to: one of the type still below the level on the
    /// map shown, else the one the requirement points at among map 0's structures, where its index is counted.
    /// </summary>
    public SceneObject? RequirementTarget(int idScriptable, int idStructureGO, int level)
    {
        var gm = Context;
        var shown = gm?.indexMap ?? 0;
        if (shown != 0 && Parent(shown) is { } parent)
        {
            SceneObject? best = null;
            var bestLevel = -1;
            for (var i = 0; i < parent.ChildCount; i++)
            {
                var child = parent.GetChild(i);
                if (child.GetComponent<StructureComponent>()?.userStructure is { } record && record.idbuildings == idScriptable + 1
                    && record.structure_level < level && record.structure_level > bestLevel)
                {
                    (best, bestLevel) = (child, record.structure_level);
                }
            }

            if (best != null)
            {
                return best;
            }
        }

        return MapChild(0, idStructureGO);
    }

    // a requirement counts as met when an instance on any map has the level
    private static bool Met(GameManager? gm, int typeIndex, int level)
    {
        var counters = gm?.userStatsDataStore?.structureCounters;
        if (counters == null || typeIndex < 0 || typeIndex >= counters.Count || counters[typeIndex]?.structureDataLevelAndMap is not { } instances)
        {
            return false;
        }

        return instances.Take(counters[typeIndex].counter).Any(s => s.level >= level);
    }

    private static (ListInfoStructureData? Info, List<InfoStructureData>? Rows) Levels(int idStructure)
    {
        var master = Context?.structureListStore?.structureList;
        var info = master != null && idStructure >= 0 && idStructure < master.Count ? master[idStructure].listInfoStructureData : null;
        return (info, info?.infoStructureData);
    }

    private static SceneObject? Parent(int map) =>
        Context?.initialDataLoader?.parentBuildings is { } parents && map >= 0 && map < parents.Length ? parents[map]?.Owner : null;

    private static SceneObject? MapChild(int map, int index) =>
        Parent(map) is { } parent && index >= 0 && index < parent.ChildCount ? parent.GetChild(index) : null;

    private RequirementBlockInfo? Row()
    {
        if (requirementBlockInfo == null || contentRequirementObj == null)
        {
            return null;
        }

        var row = SceneObject.Instantiate(requirementBlockInfo, contentRequirementObj);
        row.SetActive(true);
        return row.GetComponent<RequirementBlockInfo>();
    }

    // look: null keeps it; pressable: null keeps it
    private void SetPurchaseLook(int? look, bool? pressable)
    {
        if (look is { } l && purchaseButton is { ChildCount: > 1 } && purchaseButton.GetChild(1).GetComponent<UiImage>() is { } image && l < buyButtonUpgrade.Length)
        {
            image.Sprite = buyButtonUpgrade[l];
        }

        if (pressable is { } p && purchaseButton?.GetComponent<UiButton>() is { } button)
        {
            button.Interactable = p;
        }
    }
}
