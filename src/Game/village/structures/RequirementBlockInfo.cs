using System.Globalization;
using Engine;
using Game.Core;
using Game.Model;

namespace Game.Village.Structures;

/// <summary>
/// One row of the info panel's requirement area: a structure to raise (tapping it goes to that
/// structure, or to the shop when none is placed), or one the next castle level unlocks.
/// </summary>
public sealed class RequirementBlockInfo : Component
{
    public UiImage? objPhoto;
    public UiImage? icon;
    public UiText? textInfo;
    public UiText? price;
    public UiButton? button;

    /// <summary>Zero-based type index of the requirement row's structure.</summary>
    public int idScriptableStructure;

    /// <summary>The structure the row's tap goes to, or none.</summary>
    public SceneObject? Target { get; private set; }

    /// <summary>A structure to raise to row index <paramref name="level"/> (the level to reach minus 1).</summary>
    public void DisplayInfoRequirement(int idScriptable, int idStructureGO, int level, SceneObject? structure)
    {
        idScriptableStructure = idScriptable;
        var detail = Detail(idScriptable);
        ShowPrice(detail, level);
        ShowPicture(detail, level);
        if (textInfo != null)
        {
            textInfo.Text = (detail?.structureName ?? string.Empty) + "\nLvl." + (level + 1).ToString(CultureInfo.InvariantCulture);
        }

        Target = structure;
        button?.OnClick.AddListener(() => SelectStructure(structure, idStructureGO));
    }

    /// <summary>A structure the next castle level makes available, new or in a larger number.</summary>
    public void DisplayInfoUnlock(int idScriptable, int quantity, bool isNew)
    {
        var detail = Detail(idScriptable);
        ShowPrice(detail, 0);
        ShowPicture(detail, 0);
        if (textInfo != null)
        {
            textInfo.Text = isNew ? "New!" : "Quantity: +" + quantity.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The row's tap: selects the structure and closes the panel, or opens the shop where none is placed.</summary>
    public void SelectStructure(SceneObject? structure, int id)
    {
        var gm = GameManager._instance;
        var hud = gm?.uiManager;
        if (id != 0)
        {
            if (structure is { IsDestroyed: false } && structure.ActiveInHierarchy && gm?.controllerManager is { } editor)
            {
                editor.UnselectStructure();
                editor.SelectStructure(structure);
            }
            else
            {
                // it stands on a village map not shown now
                Log.Info("The structure of this row is not on the map shown; nothing is selected.");
            }

            hud?.CloseAllPanelsMainGame();
            return;
        }

        var tab = Detail(idScriptableStructure)?.listInfoStructureData?.structuretype switch
        {
            StructureType.Resource => 0,
            StructureType.Defense => 1,
            StructureType.Army => 3,
            _ => 2,
        };
        hud?.InstantBuy(tab);
    }

    private static StructureDetail? Detail(int idScriptable) =>
        GameManager._instance?.structureListStore?.structureList is { } master && idScriptable >= 0 && idScriptable < master.Count ? master[idScriptable] : null;

    private void ShowPicture(StructureDetail? detail, int level)
    {
        if (objPhoto != null && detail?.structureSprites is { } sprites && level >= 0 && level < sprites.Length)
        {
            objPhoto.Sprite = sprites[level];
        }
    }

    // the first currency of the level row that costs at least 1, with its icon; none keeps the template's
    private void ShowPrice(StructureDetail? detail, int level)
    {
        var rows = detail?.listInfoStructureData?.infoStructureData;
        if (rows == null || level < 0 || level >= rows.Count)
        {
            return;
        }

        var row = rows[level];
        (int Amount, int Icon)? cost = row.coin >= 1 ? (row.coin, 2)
            : row.mana >= 1 ? (row.mana, 1)
            : row.dark_mana >= 1 ? (row.dark_mana, 3)
            : row.crystal >= 1 ? (row.crystal, 0)
            : null;
        if (cost is not { } c)
        {
            return;
        }

        if (price != null)
        {
            price.Text = c.Amount.ToString(CultureInfo.InvariantCulture);
        }

        var icons = StructureInfo.PurchaseIcons(Runtime);
        if (icon != null && c.Icon < icons.Length)
        {
            icon.Sprite = icons[c.Icon];
        }
    }
}
