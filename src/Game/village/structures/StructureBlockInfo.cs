/*
 * Turns a structure's record and its type's level rows into the text and bar fills of one panel
 * row. Display stores the structure, the attribute and the view, then hands over to
 * SetValueBarInfo or SetValueBarUpgradeInfo, which read those fields, so it has to run first. Both
 * take their level rows from Rows, write a label through SetLabel, append values to it and set bar
 * fills as a fraction of a cap or of the last level's value. After that, OnUpdate redraws the row
 * only for a mine's uncollected amount in the info view.
 */
using System.Globalization;
using Engine;
using Game.Core;
using Game.Model;

namespace Game.Village.Structures;

/// <summary>
/// One attribute row of the info and upgrade panel: an icon, a label with its value, the fill of the
/// current value and, in the upgrade view, a second fill for the next level.
/// </summary>
public sealed class StructureBlockInfo : Component
{
    public UiText? barInfo;
    public UiImage? icon;
    public UiImage? bar;
    public UiImage? yellowBar;
    public bool isUpgrade;
    public StructureInfo.TypeBar typeBar;

    /// <summary>Zero-based structure type index.</summary>
    public int idStructure;

    /// <summary>The structure's current level (one-based).</summary>
    public int levelStructure;

    /// <summary>
    /// Kept after Display because the info view reads the record and the MiningScript through it
    /// again at each redraw. The level is not reread: levelStructure is a copy, so a level gained
    /// while the row is shown needs another Display call.
    /// </summary>
    public StructureComponent? selectedInfo;

    /// <summary>Draws the row for the structure in the info view or the upgrade view.</summary>
    public void Display(Sprite? _icon, StructureInfo.TypeBar _typeBar, StructureComponent? _selectedObj, bool _isUpgrade)
    {
        // the generated icons are drawn large: the row keeps its icon's size
        if (icon != null)
        {
            icon.Sprite = _icon;
        }

        // These fields are set before either view method is called, since both take their input
        // from them and not from parameters.
        isUpgrade = _isUpgrade;
        selectedInfo = _selectedObj;
        var record = _selectedObj?.userStructure;
        // Records number the types from one, so type 3 gives index 2. Without a record the index
        // becomes -1 and the level 0.
        idStructure = (record?.idbuildings ?? 0) - 1;
        levelStructure = record?.structure_level ?? 0;
        typeBar = _typeBar;
        // Switched in both directions, so a row that last showed an upgrade loses its second fill
        // when it is drawn again for the info view.
        yellowBar?.Owner.SetActive(isUpgrade);
        if (isUpgrade)
        {
            SetValueBarUpgradeInfo();
        }
        else
        {
            SetValueBarInfo();
        }
    }

    /// <summary>
    /// Redrawing each frame is possible because SetLabel assigns the text anew before a value is
    /// appended; otherwise the line would keep growing.
    /// </summary>
    protected override void OnUpdate()
    {
        // a mine's uncollected amount counts up while the panel is open
        if (!isUpgrade && typeBar is StructureInfo.TypeBar.MaxProductionCoin or StructureInfo.TypeBar.MaxProductionMana or StructureInfo.TypeBar.MaxProductionDarkMana)
        {
            SetValueBarInfo();
        }
    }

    /// <summary>The info view: the live value over its cap, or the level's value against the last level's.</summary>
    public void SetValueBarInfo()
    {
        // The comparison relies on the enum's order: kinds declared after TotalUnitCapacity have
        // no text here. For those, or when no level rows are found, the text and the fill stay as
        // they were.
        if (typeBar > StructureInfo.TypeBar.TotalUnitCapacity || Rows() is not { } rows)
        {
            return;
        }

        var (current, last) = (rows.Current, rows.Last);
        var record = selectedInfo?.userStructure;
        // A mine's amount comes from its running MiningScript and not from the record, which is
        // what makes it count up between frames. A structure without that script counts as 0.
        var mined = selectedInfo?.GetComponent<MiningScript>()?.realMiningValue ?? 0;
        switch (typeBar)
        {
            case StructureInfo.TypeBar.Hitpoint:
                OverCap("info_build_004", record?.internal_unit_hit_points ?? 0, current.hit_points);
                break;
            case StructureInfo.TypeBar.MaxCoinStorage:
                OverCap("info_build_006", record?.internal_coin_store_capacity ?? 0, current.coin_capacity);
                break;
            case StructureInfo.TypeBar.MaxManaStorage:
                OverCap("info_build_006", record?.internal_mana_store_capacity ?? 0, current.mana_capacity);
                break;
            case StructureInfo.TypeBar.MaxDarkManaStorage:
                OverCap("info_build_006", record?.internal_dark_mana_store_capacity ?? 0, current.dark_mana_capacity);
                break;
            case StructureInfo.TypeBar.MaxProductionCoin:
                OverCap("info_build_007", mined, current.coin_capacity);
                break;
            case StructureInfo.TypeBar.MaxProductionMana:
                OverCap("info_build_007", mined, current.mana_capacity);
                break;
            case StructureInfo.TypeBar.MaxProductionDarkMana:
                OverCap("info_build_007", mined, current.dark_mana_capacity);
                break;
            case StructureInfo.TypeBar.CoinProductionPerHour:
                Rate("info_build_008", Plain(current.coin_production_rate), "info_build_014", current.coin_production_rate, last.coin_production_rate);
                break;
            case StructureInfo.TypeBar.ManaProductionPerHour:
                Rate("info_build_008", Plain(current.mana_production_rate), "info_build_015", current.mana_production_rate, last.mana_production_rate);
                break;
            case StructureInfo.TypeBar.DarkManaProductionPerHour:
                Rate("info_build_008", Plain(current.dark_mana_production_rate), "info_build_016", current.dark_mana_production_rate, last.dark_mana_production_rate);
                break;
            case StructureInfo.TypeBar.DemagePerSecond:
                // Damage is a float, so it is formatted here with up to seven significant digits;
                // this is why Rate takes its value as ready text.
                Rate("info_build_005", current.damage.ToString("G7", CultureInfo.InvariantCulture), "info_build_017", current.damage, last.damage);
                break;
            case StructureInfo.TypeBar.TotalUnitCapacity:
                OverCap("info_build_013", record?.internal_unit_capacity ?? 0, current.army_capacity);
                break;
        }
    }

    /// <summary>The upgrade view: the current level's value, what the next adds, and both fills against the last level.</summary>
    public void SetValueBarUpgradeInfo()
    {
        if (typeBar > StructureInfo.TypeBar.TotalUnitCapacity || Rows() is not { } rows)
        {
            return;
        }

        var (current, next, last) = (rows.Current, rows.Next, rows.Last);
        // One selector is applied to the current, next and last rows, so the text and both fills
        // measure the same attribute. Mines and storages share the capacity fields. Damage is cut
        // to a whole number: 12.7 counts as 12. The default arm stands for TotalUnitCapacity, as
        // later kinds have already returned; a new kind declared before it would also land there
        // unless given its own arm.
        Func<InfoStructureData, int> field = typeBar switch
        {
            StructureInfo.TypeBar.Hitpoint => r => r.hit_points,
            StructureInfo.TypeBar.MaxCoinStorage or StructureInfo.TypeBar.MaxProductionCoin => r => r.coin_capacity,
            StructureInfo.TypeBar.MaxManaStorage or StructureInfo.TypeBar.MaxProductionMana => r => r.mana_capacity,
            StructureInfo.TypeBar.MaxDarkManaStorage or StructureInfo.TypeBar.MaxProductionDarkMana => r => r.dark_mana_capacity,
            StructureInfo.TypeBar.CoinProductionPerHour => r => r.coin_production_rate,
            StructureInfo.TypeBar.ManaProductionPerHour => r => r.mana_production_rate,
            StructureInfo.TypeBar.DarkManaProductionPerHour => r => r.dark_mana_production_rate,
            StructureInfo.TypeBar.DemagePerSecond => r => (int)r.damage,
            _ => r => r.army_capacity,
        };
        var label = typeBar switch
        {
            StructureInfo.TypeBar.Hitpoint => "info_build_004",
            StructureInfo.TypeBar.MaxCoinStorage or StructureInfo.TypeBar.MaxManaStorage or StructureInfo.TypeBar.MaxDarkManaStorage => "info_build_006",
            StructureInfo.TypeBar.MaxProductionCoin or StructureInfo.TypeBar.MaxProductionMana or StructureInfo.TypeBar.MaxProductionDarkMana => "info_build_007",
            StructureInfo.TypeBar.CoinProductionPerHour or StructureInfo.TypeBar.ManaProductionPerHour or StructureInfo.TypeBar.DarkManaProductionPerHour => "info_build_008",
            StructureInfo.TypeBar.DemagePerSecond => "info_build_005",
            _ => "info_build_013",
        };
        // Only the hourly rates get a unit; null leaves the text ending after the gain.
        var unit = typeBar switch
        {
            StructureInfo.TypeBar.CoinProductionPerHour => "info_build_014",
            StructureInfo.TypeBar.ManaProductionPerHour => "info_build_015",
            StructureInfo.TypeBar.DarkManaProductionPerHour => "info_build_016",
            _ => null,
        };
        // The order builds the line: the label replaces the old text, then the value with its gain
        // and finally the unit are appended.
        SetLabel(label);
        ShowDifferenceAttribute(field(current), field(next), field(last));
        if (unit != null && barInfo != null)
        {
            barInfo.Text += " " + Word(unit);
        }
    }

    /// <summary>Appends the current value and its gain, and sets the two fills against the last level's value.</summary>
    public void ShowDifferenceAttribute(int currentAttibuteLevel, int nextAttributeLevel, int maxAttributeLevel)
    {
        // With 100 now, 120 next and 400 at the last level, the text gains "100+20" and the fills
        // become 0.25 and 0.3. At the last level next equals current, so the gain reads "+0" and
        // both fills match.
        if (barInfo != null)
        {
            barInfo.Text += Plain(currentAttibuteLevel) + "+" + Plain(nextAttributeLevel - currentAttibuteLevel);
        }

        Fill(bar, currentAttibuteLevel, maxAttributeLevel);
        Fill(yellowBar, nextAttributeLevel, maxAttributeLevel);
    }

    // current, next and last level rows of the type; the next is the current at the last level
    private (InfoStructureData Current, InfoStructureData Next, InfoStructureData Last)? Rows()
    {
        var master = GameManager._instance?.structureListStore?.structureList;
        var rows = master.Levels(idStructure + 1);
        if (rows is not { Count: > 0 })
        {
            return null;
        }

        // A positive max_upgrade decides which level counts as the last; without one, the number
        // of rows does. The clamp in the return keeps a maximum larger than the list on its final
        // row.
        var max = master![idStructure].listInfoStructureData?.max_upgrade is > 0 and var m ? m : rows.Count;
        // The level is one-based and the list zero-based, so level 3 reads rows[2] as current and
        // rows[3] as next. Level 0 is clamped to the first row, which then serves as both.
        var current = rows[Math.Clamp(levelStructure - 1, 0, rows.Count - 1)];
        var next = levelStructure >= 0 && levelStructure < rows.Count ? rows[levelStructure] : current;
        return (current, next, rows[Math.Clamp(max - 1, 0, rows.Count - 1)]);
    }

    /// <summary>
    /// Writes "label : value/cap" and fills the bar by the same ratio, so 50 of 200 reads "50/200"
    /// at a fill of 0.25.
    /// </summary>
    private void OverCap(string label, int value, int cap)
    {
        SetLabel(label);
        if (barInfo != null)
        {
            barInfo.Text += Plain(value) + "/" + Plain(cap);
        }

        Fill(bar, value, cap);
    }

    /// <summary>
    /// The fill compares this level with the last one, so the bar is full when the structure has
    /// reached its last level.
    /// </summary>
    private void Rate(string label, string value, string unit, float current, float last)
    {
        SetLabel(label);
        if (barInfo != null)
        {
            barInfo.Text += value + " " + Word(unit);
        }

        Fill(bar, current, last);
    }

    /// <summary>
    /// Assigns instead of appending, which clears the previous text; it must therefore come before
    /// anything that adds to the line.
    /// </summary>
    private void SetLabel(string key)
    {
        if (barInfo != null)
        {
            barInfo.Text = Word(key) + " : ";
        }
    }

    // a row with nothing to measure against shows an empty bar
    private static void Fill(UiImage? image, float value, float of)
    {
        // The float parameters keep the fraction that dividing two ints would lose. The zero test
        // avoids a division by zero, for example when a level row has no capacity for the
        // resource. The ratio is not limited here, so a value above its cap gives more than 1.
        if (image != null)
        {
            image.FillAmount = of == 0f ? 0f : value / of;
        }
    }

    /// <summary>
    /// The table is looked up on each call, so a redraw uses whichever language table is current
    /// then.
    /// </summary>
    private string Word(string key) => LanguageManager.CurrentTable(Runtime).Get(key);

    /// <summary>
    /// The invariant culture gives plain digits without group separators, so 12500 stays "12500"
    /// whatever the device's region.
    /// </summary>
    private static string Plain(int value) => value.ToString(CultureInfo.InvariantCulture);
}
