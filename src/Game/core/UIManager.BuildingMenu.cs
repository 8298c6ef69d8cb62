using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Model;
using Game.Village.Editor;
using Game.Village.Structures;

namespace Game.Core;

// The building menu: panel 7 with the selection's name as its title, and the button holder whose
// buttons are chosen by set, priced, and kept unpressable while a new structure waits for its id.
public sealed partial class UIManager
{
    /// <summary>The set of buttons of the building menu (no values 1 and 2).</summary>
    public enum ButtonChoise
    {
        buildStructure = 0,
        normalStructure = 3,
        speedUpStucture = 4,
        maxLevelNormalStructure = 5,
        grupWall = 6,
        obstacle = 7,
    }

    // the buttons by their index in the holder
    public const int InfoButton = 0;
    public const int UpgradeButton = 1;
    public const int BuildButton = 2;
    public const int CancelBuildButton = 3;
    public const int ResearchButton = 4;
    public const int SpeedUpButton = 5;
    public const int CollectButton = 7;
    public const int WallRowButton = 8;
    public const int RotateRowButton = 9;
    public const int GroupUpgradeButton = 10;
    public const int PotionButton = 11;
    public const int ClanHouseButton = 13;
    public const int RemoveObstacleButton = 14;

    /// <summary>Width the holder takes for each button of a set, in menu units.</summary>
    public const float HolderWidthPerButton = 55f;

    /// <summary>HUD units to a menu unit: the menu's buttons are drawn three times as large as its measures.</summary>
    public const float MenuUnit = 3f;

    public const float MenuOpenSeconds = 0.3f;
    public const float MenuCloseSeconds = 0.2f;

    /// <summary>The collect button's icon is this much smaller than its picture.</summary>
    public const float CollectIconDivisor = 2.5f;

    // the buttons a structure without its server id may not use yet
    private static readonly int[] IdDependentButtons = [UpgradeButton, SpeedUpButton, BuildButton, WallRowButton];

    private const int LaboratoryTypeId = 12;
    private const int ClanHouseTypeId = 8;
    private const int BuilderHutTypeId = 15;

    /// <summary>The building menu's button holder.</summary>
    public SceneObject? townManagement;

    /// <summary>The buttons, by index.</summary>
    public SceneObject?[] townManagementChildren = [];

    /// <summary>The set of buttons shown now.</summary>
    public ButtonChoise buttonAppear;

    /// <summary>The holder's width in menu units: <see cref="HolderWidthPerButton"/> for each button of the set.</summary>
    public float HolderWidth => townManagement?.GetComponent<UiRect>() is { } holder ? holder.Size.X / MenuUnit : 0f;

    /// <summary>The buttons of the current set, in the set's order.</summary>
    public List<int> activeObject = new();

    /// <summary>The running close animation of the menu.</summary>
    public Sequence? animationActiveButton;

    /// <summary>The running wait for a new structure's server id, or none.</summary>
    public Routine? WaitingIDBuilding;

    private static ControllerManager? Selection => GameManager._instance?.controllerManager;

    /// <summary>Shows the button holder with a set of buttons, laid out.</summary>
    public void ChooseConstructionButton(int enumButtonAppear)
    {
        townManagement?.SetActive(true);
        buttonAppear = (ButtonChoise)enumButtonAppear;
        SpesificButton(out activeObject);
        SetChooseButton();

        // an open menu's title follows the selection as its buttons do, a level just reached included
        if (PanelAt(PanelSlot.BuildingMenu) is { ActiveSelf: true } panel && ChildOf(panel, 0)?.GetComponent<UiText>() is { } title)
        {
            title.Text = MenuTitle();
        }
    }

    /// <summary>The indices of the buttons of <see cref="buttonAppear"/>, in order.</summary>
    public void SpesificButton(out List<int> obj)
    {
        obj = new List<int>();
        var editor = Selection;
        var record = editor?.selectedStructureComponent?.userStructure;
        var type = record?.idbuildings ?? 0;
        switch (buttonAppear)
        {
            case ButtonChoise.buildStructure:
                obj.Add(BuildButton);
                obj.Add(CancelBuildButton);
                break;
            case ButtonChoise.normalStructure:
                obj.Add(InfoButton);
                obj.Add(UpgradeButton);
                AddWallRow(obj, editor, type);
                AddPotion(obj, type);
                AddClanHouse(obj, type);
                break;
            case ButtonChoise.speedUpStucture:
                if (record is { structure_level: > 0 })
                {
                    obj.Add(InfoButton);
                }

                obj.Add(SpeedUpButton);
                break;
            case ButtonChoise.maxLevelNormalStructure:
                obj.Add(InfoButton);
                AddPotion(obj, type);
                AddClanHouse(obj, type);
                AddWallRow(obj, editor, type);
                break;
            case ButtonChoise.grupWall:
                obj.Add(RotateRowButton);
                obj.Add(GroupUpgradeButton);
                break;
            case ButtonChoise.obstacle:
                obj.Add(RemoveObstacleButton);
                break;
        }

        if (editor?.selectedStructure is { } selected && !selected.CompareTag(Village.VillageLayers.ObstacleTag))
        {
            if (selected.GetComponent<MiningScript>() != null && editor.selectedData?.setState != StructureData.State.underConstruction)
            {
                obj.Add(CollectButton);
            }

            if (type == LaboratoryTypeId && record is { progress: 100f })
            {
                obj.Add(ResearchButton);
            }
        }
    }

    private static void AddWallRow(List<int> obj, ControllerManager? editor, int type)
    {
        if (editor != null && type == StructureKinds.Wall && editor.isHasNeighbor)
        {
            obj.Add(WallRowButton);
            editor.isHasNeighbor = false;
        }
    }

    private static void AddPotion(List<int> obj, int type)
    {
        if (type is 13 or 14)
        {
            obj.Add(PotionButton);
        }
    }

    private static void AddClanHouse(List<int> obj, int type)
    {
        if (type == ClanHouseTypeId && GameManager._instance?.uiPanelClan is { isClanActive: true })
        {
            obj.Add(ClanHouseButton);
        }
    }

    /// <summary>Shows the buttons of <see cref="activeObject"/> with their prices, sizes the holder and starts the id wait.</summary>
    public void SetChooseButton()
    {
        if (townManagement != null)
        {
            for (var i = 0; i < townManagement.ChildCount; i++)
            {
                townManagement.GetChild(i).SetActive(false);
            }
        }

        if (WaitingIDBuilding != null)
        {
            StopRoutine(WaitingIDBuilding);
            WaitingIDBuilding = null;
        }

        var editor = Selection;
        if (editor?.selectedData is { } data)
        {
            if (data.isOwnBuilding)
            {
                var wait = StartRoutine(CheckIdBuildingStillNull(editor.selectedStructureComponent));
                WaitingIDBuilding = wait.IsFinished ? null : wait;
            }
            else
            {
                SetPressable(IdDependentButtons, true);
            }
        }

        foreach (var index in activeObject)
        {
            if (MenuButton(index) is not { } button)
            {
                continue;
            }

            var show = true;
            switch (button.Name)
            {
                case "Bt_Upgrade":
                    ChangePurchaseIconOnActiveBuilding();
                    break;
                case "Bt_Collect":
                    ChangeCollectIcon();
                    break;
                case "Bt_SpeedUp":
                    // only a running construction can be sped up
                    show = Selection?.selectedData?.ConstructionBar != null;
                    SetSpeedUpPriceUpdate();
                    break;
                case "Bt_GroupUpgrade":
                    show = SetGroupUpgradePrice(button);
                    break;
            }

            button.SetActive(show);
        }

        if (townManagement?.GetComponent<UiRect>() is { } holder)
        {
            holder.SetWidth(HolderWidthPerButton * activeObject.Count * MenuUnit);
        }
    }

    /// <summary>Opens (true) or closes (false) the building menu, growing in or shrinking away.</summary>
    public void ActiveButtonSelector(bool b)
    {
        var panel = PanelAt(PanelSlot.BuildingMenu);

        // a close still running would hide the menu just opened, or shut it twice
        animationActiveButton?.Kill();
        animationActiveButton = null;
        if (b)
        {
            MethodAfterActiveButton(true);
            if (panel != null)
            {
                panel.Transform.KillTweens();
                panel.Transform.ScaleTo(Vector3.One, MenuOpenSeconds).SetEase(EaseType.OutBack);
            }

            return;
        }

        if (panel == null)
        {
            MethodAfterActiveButton(false);
            return;
        }

        panel.Transform.KillTweens();
        animationActiveButton = Runtime.Tweens.Sequence()
            .Append(panel.Transform.ScaleTo(Vector3.Zero, MenuCloseSeconds).SetEase(EaseType.InBack))
            .AppendCallback(() => MethodAfterActiveButton(false))
            .SetTarget(panel.Transform);
    }

    /// <summary>Shows or hides panel 7 and the holder, and writes the selection's name as the title.</summary>
    public void MethodAfterActiveButton(bool b)
    {
        var panel = PanelAt(PanelSlot.BuildingMenu);
        panel?.SetActive(b);
        if (ChildOf(panel, 0)?.GetComponent<UiText>() is { } title)
        {
            title.Text = MenuTitle();
        }

        townManagement?.SetActive(b);
    }

    private static string MenuTitle()
    {
        var editor = Selection;
        var record = editor?.selectedStructureComponent?.userStructure;
        var type = record?.idbuildings is > 0 and var id ? id : editor?.selectedStructure?.GetComponent<ObstacleData>()?.userObsDetailData?.idObstacle ?? 0;
        var master = GameManager._instance?.structureListStore?.structureList;
        var name = master != null && type >= 1 && type <= master.Count ? master[type - 1]?.structureName ?? string.Empty : string.Empty;
        if (editor?.selectedData is { isOwnBuilding: true } && record is { structure_level: > 0 } && type != BuilderHutTypeId)
        {
            name += " (Level " + record.structure_level.ToString(CultureInfo.InvariantCulture) + ") ";
        }

        return name;
    }

    /// <summary>Keeps the id-dependent buttons unpressable until the structure's server row id has arrived.</summary>
    public IEnumerator CheckIdBuildingStillNull(StructureComponent? currentCheck)
    {
        SetPressable(IdDependentButtons, false);
        while (currentCheck?.userStructure is not { iduser_buildings: not 0 })
        {
            yield return null;
        }

        SetPressable(IdDependentButtons, true);
        if (WaitingIDBuilding != null)
        {
            StopRoutine(WaitingIDBuilding);
            WaitingIDBuilding = null;
        }
    }

    /// <summary>Whether the castle of the first map lets a wall of type index <paramref name="idScriptable"/> at <paramref name="level"/> be upgraded.</summary>
    public bool AskIsAvailableToUpgrade(int level, int idScriptable)
    {
        var context = GameManager._instance;
        var castle = context?.userStructureListStore?.userStructureBuilding is { Count: > 0 } maps && maps[0].userStructureMap is { Count: > 0 } first ? first[0] : null;
        var requirements = context?.castelRequirementsMasterSO?.castelRequirementLists;
        if (castle == null || requirements == null || castle.structure_level < 1 || castle.structure_level > requirements.Count)
        {
            return false;
        }

        var row = requirements[castle.structure_level - 1]?.structureNeeded?.FirstOrDefault(r => r.idbuildings == idScriptable + 1);
        return row != null && level < row.structureLevel;
    }

    /// <summary>The upgrade button's currency icon and price, for the next level of the selection.</summary>
    public void ChangePurchaseIconOnActiveBuilding()
    {
        if (Selection?.selectedStructureComponent?.userStructure is { } record)
        {
            ChangePurchaseValueOnActiveBuilding(record.idbuildings - 1, record.structure_level);
        }
    }

    /// <summary>The first currency the row of level <paramref name="level"/> + 1 costs: its icon and price on the upgrade button, and as the pending purchase.</summary>
    public void ChangePurchaseValueOnActiveBuilding(int idScriptable, int level)
    {
        var row = GameManager._instance?.structureListStore?.structureList.LevelRow(idScriptable + 1, level);
        if (row == null || FirstCost(row, 1) is not { } cost || ChildOf(MenuButton(UpgradeButton), 1) is not { } icon)
        {
            return;
        }

        SetIcon(icon, cost.Currency);
        if (Selection is { } editor)
        {
            editor.currencyCostItem = cost.Currency;
            editor.priceItemBuy = cost.Amount;
        }

        SetText(ChildOf(icon, 0), cost.Amount);
    }

    /// <summary>The collect button shows the selected mine's resource.</summary>
    public void ChangeCollectIcon()
    {
        var mine = Selection?.selectedStructure?.GetComponent<MiningScript>();
        if (mine == null || MenuButton(CollectButton)?.GetComponent<UiImage>() is not { } image)
        {
            return;
        }

        TypePurchase? currency = mine.setMiningType switch
        {
            MiningScript.MiningType.gold => TypePurchase.Coin,
            MiningScript.MiningType.mana => TypePurchase.Mana,
            MiningScript.MiningType.darkMana => TypePurchase.DarkMana,
            _ => null,
        };
        if (currency is not { } c)
        {
            return;
        }

        image.Sprite = PurchaseIcon(c);
        image.SetNativeSize();
        image.Rect.SetSize(image.Rect.Size / CollectIconDivisor);
    }

    /// <summary>The speed-up price of the selection, kept as the pending speed-up and shown on its button.</summary>
    public void SetSpeedUpPriceUpdate()
    {
        if (Selection is not { } editor)
        {
            return;
        }

        editor.totalCrystalSpeedup = editor.SetSpeedupPrice(editor.selectedStructure?.Transform);
        SetText(ChildOf(MenuButton(SpeedUpButton), 0), editor.totalCrystalSpeedup);
    }

    /// <summary>The removal price and currency of an obstacle kind on the removal button.</summary>
    public void ShowPriceObstacle(int idObstacleList)
    {
        var kinds = GameManager._instance?.obsList?.obstacleList?.obstacleDataDetail;
        var button = MenuButton(RemoveObstacleButton);
        if (kinds == null || idObstacleList < 0 || idObstacleList >= kinds.Count || button == null)
        {
            return;
        }

        var kind = kinds[idObstacleList];
        SetText(ChildOf(button, 1), kind.cost);
        TypePurchase? currency = kind.typeRemoveCostObstacle switch
        {
            TypeRemoveCostObstacle.Coin => TypePurchase.Coin,
            TypeRemoveCostObstacle.Mana => TypePurchase.Mana,
            _ => null,
        };
        if (currency is { } c && ChildOf(button, 2)?.GetComponent<UiImage>() is { } icon)
        {
            icon.Sprite = PurchaseIcon(c);
        }
    }

    /// <summary>Tells the player that this action is not there yet.</summary>
    public void ShowActionNotAvailable()
    {
        var notices = GameManager._instance?.superMessageManager ?? SuperMessageManager.instance;
        if (notices == null)
        {
            Log.Warning("An action not available yet was asked for, and there is no notice to say so.");
            return;
        }

        var text = LanguageManager.CurrentTable(Runtime).setting_017;
        Log.Info($"An action that is not available here was asked for; the notice says '{text}'.");
        notices.DisplayMassage(text, notices.notifLogo);
    }

    // the row's upgrade: the currency of the first wall's first level, the walls the castle allows
    // and the total in that currency; false when no wall of the row can be upgraded
    private bool SetGroupUpgradePrice(SceneObject button)
    {
        var editor = Selection;
        var master = GameManager._instance?.structureListStore?.structureList;
        if (editor == null || editor.selectedWalls.Count == 0)
        {
            return false;
        }

        var type = editor.selectedWalls[0].GetComponent<StructureComponent>()?.userStructure?.idbuildings ?? 0;
        if (master.LevelRow(type, 0) is { } first && FirstCost(first, 1) is { } cost)
        {
            if (ChildOf(button, 1) is { } icon)
            {
                SetIcon(icon, cost.Currency);
            }

            editor.currencyCostItem = cost.Currency;
        }

        editor.priceItemBuy = 0;
        editor.availableWalltoUpdate.Clear();
        var rows = master.Levels(type);
        var sprites = master != null && type >= 1 && type <= master.Count ? master[type - 1]?.structureSprites : null;
        foreach (var wall in editor.selectedWalls)
        {
            var level = wall.GetComponent<StructureComponent>()?.userStructure?.structure_level ?? 0;
            if (rows == null || rows.Count - 1 < level || (sprites?.Length ?? 0) - 1 < level || !AskIsAvailableToUpgrade(level, type - 1))
            {
                continue;
            }

            editor.priceItemBuy += CostIn(rows[level], editor.currencyCostItem);
            editor.availableWalltoUpdate.Add(wall);
        }

        SetText(ChildOf(ChildOf(button, 1), 0), editor.priceItemBuy);
        return editor.availableWalltoUpdate.Count > 0;
    }

    // the first of coin, mana, dark mana and crystal that costs at least the least amount
    private static (TypePurchase Currency, int Amount)? FirstCost(InfoStructureData row, int least) =>
        row.coin >= least ? (TypePurchase.Coin, row.coin)
        : row.mana >= least ? (TypePurchase.Mana, row.mana)
        : row.dark_mana >= least ? (TypePurchase.DarkMana, row.dark_mana)
        : row.crystal >= least ? (TypePurchase.Crystal, row.crystal)
        : null;

    /// <summary>A level row's price in one currency; 0 for no row.</summary>
    internal static int CostIn(InfoStructureData? row, TypePurchase currency) => row == null ? 0 : currency switch
    {
        TypePurchase.Coin => row.coin,
        TypePurchase.Mana => row.mana,
        TypePurchase.DarkMana => row.dark_mana,
        TypePurchase.Crystal => row.crystal,
        _ => 0,
    };

    private SceneObject? MenuButton(int index) => index >= 0 && index < townManagementChildren.Length ? townManagementChildren[index] : null;

    private void SetPressable(int[] indices, bool pressable)
    {
        foreach (var index in indices)
        {
            if (MenuButton(index)?.GetComponent<UiButton>() is { } button)
            {
                button.Interactable = pressable;
            }
        }
    }

    // the shop's purchase icons: 0 crystal, 1 mana, 2 coin, 3 dark mana
    private Sprite? PurchaseIcon(TypePurchase currency)
    {
        var index = currency switch
        {
            TypePurchase.Crystal => 0,
            TypePurchase.Mana => 1,
            TypePurchase.Coin => 2,
            TypePurchase.DarkMana => 3,
            _ => -1,
        };
        var icons = GameManager._instance?.shopManager?.iconPurchase ?? ShopManager.PurchaseIcons(Runtime.Assets);
        return index >= 0 && index < icons.Length ? icons[index] : null;
    }

    // an icon at its picture's own size
    private void SetIcon(SceneObject icon, TypePurchase currency)
    {
        if (icon.GetComponent<UiImage>() is { } image)
        {
            image.Sprite = PurchaseIcon(currency);
            image.SetNativeSize();
        }
    }

    private static void SetText(SceneObject? o, int value)
    {
        if (o?.GetComponent<UiText>() is { } text)
        {
            text.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
