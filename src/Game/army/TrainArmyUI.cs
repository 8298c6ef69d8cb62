using System.Numerics;
using Engine;
using Game.Core;

namespace Game.Army;

/// <summary>
/// The training panel's widgets, on the panel's root (HUD panel 1): its own image is the backdrop and
/// its child 0 the window. Holds the kind shown (armies or potions) and the layout that goes with it;
/// <see cref="UpdateUIUserResource"/> is the one way in, from the HUD's army button and from a camp's
/// building menu.
/// </summary>
public sealed partial class TrainArmyUI : Component
{
    /// <summary>The name of a tile's caption under its button.</summary>
    public const string TileCaption = "Caption";

    public const float OpenSeconds = 0.3f;

    // ---- queue buttons (their images get the grey material when disabled) ----
    public UiButton? addArmyButton;
    public UiButton? reduceArmyButton;

    /// <summary>Child 0 is its price text, child 1 its crystal icon.</summary>
    public UiButton? speedUpArmyButton;

    // ---- pictures shown with no selection ----
    public Sprite? emptySpriteForArmyPreview;
    public Sprite? emptySpriteForNamePreview;

    // ---- tile templates and their parents ----
    public SceneObject? trainArmyButtonTemplate;
    public SceneObject? parentForArmyContent;
    public SceneObject? assetTemplatePotion;
    public SceneObject? sceneParentContentPotion;

    // ---- backgrounds of army tiles ----
    public Sprite? uiArmyUnlocked;
    public Sprite? uiArmyLocked;

    // ---- detail pages ----
    public SceneObject? parentArmyInfo;
    public SceneObject? parentArmyMoreInfo;
    public UiImage? armyImagePreview;
    public UiImage? armyImageName;
    public UiImage? armyImageNameDetail;
    public UiText? armyTypeText;
    public UiText? armyTypeText1;
    public UiText? levelText;
    public UiText? descriptionText;

    /// <summary>The info button's label; its parent is the info button.</summary>
    public UiText? infoIconText;

    /// <summary>The type's name over its name picture, on the detail and the more-info page.</summary>
    public UiText? armyNameText;

    public UiText? armyNameText1;

    /// <summary>The description on the army detail page.</summary>
    public UiText? armyDescriptionText;

    // ---- price ----
    public UiText? speedUpValueText;
    public UiImage? trainingCostImage;
    public UiText? trainingManaCostText;
    public Sprite? manaSprite;
    public Sprite? darkManaSprite;

    // ---- purse, written by the HUD ----
    public UiText? userCoinText;
    public UiText? userManaText;
    public UiText? userDarkManaText;
    public UiText? userCrystalText;
    public UiImage? userCoinBar;
    public UiImage? userManaBar;
    public UiImage? userDarkManaBar;
    public UiImage? userCrystalBar;

    // ---- housing figures ----
    public UiText? maxArmyText;

    /// <summary>Child 1 of its parent is the in-training icon.</summary>
    public UiText? armyInProgressText;

    // ---- more-info stats; the grandparent of each text is its stat group ----
    public UiText? healthText;
    public UiImage? barHealth;
    public UiText? damageText;
    public UiImage? barDamage;
    public UiText? attackPerSecText;
    public UiImage? barAttackSpeed;
    public UiText? movementSpeedText;
    public UiImage? barMovement;
    public UiText? attackRangeText;
    public UiImage? barAttackRange;
    public UiText? healText;
    public UiImage? barHeal;

    // ---- tabs; child 1 of each is its highlight ----
    public SceneObject? tabArmyNormal;
    public SceneObject? tabDarkArmy;
    public SceneObject? tabPotionNormal;
    public SceneObject? tabDarkPotion;

    /// <summary>0 armies shown, 1 potions shown.</summary>
    public int isThisArmyOrPotion;

    // ---- the layout switched between the kinds ----
    public UiImage? sceneBgInfoRight;
    public Sprite? assetBgInfoArmy;
    public Sprite? assetBgInfoPotion;
    public UiImage? scene_iconPopulationArmyOrPot;
    public Sprite? asset_iconArmyPopulation;
    public Sprite? asset_iconPotionPopulation;
    public UiLayoutGroup? scene_layoutIconArmy;
    public float layoutTopArmy;
    public float layoutTopPotion;
    public SceneObject? scene_logoArmyName;
    public float nameLogoYArmy;
    public float nameLogoYPotion;
    public UiRect? scene_rectTransformMiddle;
    public float midWidthArmy;
    public float midWidthPotion;
    public SceneObject? scene_infoDetailPotNameIcon;
    public float armyNameY;
    public float potNameY;

    public SceneObject? sceneScrollViewLeftArmy;
    public SceneObject? scene_groupBottomInfoArmy;
    public SceneObject? scene_textTraining;
    public SceneObject? scene_infoDetailPotMele;
    public SceneObject? scene_infoDetailPotDesc;
    public SceneObject? sceneScrollViewLeftPotion;
    public SceneObject? scene_groupBottomInfoPotion;
    public SceneObject? scene_hargaPotionGroup;
    public UiText? scene_hargaPotionText;
    public UiImage? scene_iconCurrencyPotion;
    public UiImage? scene_IconPotionInfoDetail;
    public UiText? scene_descriptionPotion;

    /// <summary>The tile grid: columns, tile size and gap, in the layout's units.</summary>
    public int tileColumns = 4;

    public Vector2 tileSize = new(180, 210);

    public float tileGap = 16;

    public TrainArmyUI()
    {
        layoutTopPotion = 5f;
        nameLogoYArmy = -145f;
        nameLogoYPotion = -130f;
        midWidthArmy = 89.278f;
        midWidthPotion = 127.97f;
        armyNameY = -19f;
        potNameY = -19f;
    }

    private static GameManager? Context => GameManager._instance is { IsDestroyed: false } c ? c : null;

    /// <summary>Switches the layout: tabs 2 and 3 show the potions, 0 and 1 the armies.</summary>
    public void AlterInfoArmyOrPotion(int id)
    {
        var potions = id is 2 or 3;
        isThisArmyOrPotion = potions ? 1 : 0;
        if (sceneBgInfoRight != null)
        {
            sceneBgInfoRight.Sprite = potions ? assetBgInfoPotion : assetBgInfoArmy;
        }

        if (scene_iconPopulationArmyOrPot != null)
        {
            scene_iconPopulationArmyOrPot.Sprite = potions ? asset_iconPotionPopulation : asset_iconArmyPopulation;
        }

        if (scene_layoutIconArmy != null)
        {
            var padding = scene_layoutIconArmy.Padding;
            scene_layoutIconArmy.Padding = padding with { Top = potions ? layoutTopPotion : layoutTopArmy };
        }

        UIManager.SetLocalY(scene_logoArmyName, potions ? nameLogoYPotion : nameLogoYArmy);
        scene_rectTransformMiddle?.SetWidth(potions ? midWidthPotion : midWidthArmy);
        UIManager.SetLocalY(scene_infoDetailPotNameIcon, potions ? potNameY : armyNameY);

        foreach (var armyPart in new[] { sceneScrollViewLeftArmy, scene_groupBottomInfoArmy, scene_textTraining, scene_infoDetailPotMele, scene_infoDetailPotDesc, tabArmyNormal, tabDarkArmy })
        {
            armyPart?.SetActive(!potions);
        }

        foreach (var potionPart in new[] { sceneScrollViewLeftPotion, scene_groupBottomInfoPotion, scene_hargaPotionGroup, scene_IconPotionInfoDetail?.Owner, scene_descriptionPotion?.Owner, tabPotionNormal, tabDarkPotion })
        {
            potionPart?.SetActive(potions);
        }
    }

    /// <summary>
    /// Opens the training panel (HUD panel 1) over the village, or refreshes it when it is open: the
    /// backdrop fades in and the window grows in, the tiles scroll back to the top; the availability of
    /// every type is recomputed from the buildings and the tiles show it; the housing and the purse are
    /// redrawn. The HUD's army button and the building menu's train button of a camp or barrack call this.
    /// </summary>
    public void UpdateUIUserResource()
    {
        var context = Context;
        var hud = context?.uiManager;
        if (hud != null && !Owner.ActiveSelf)
        {
            hud.ActivatePanelMainGame(Owner);
            hud.SetActivePanelMainGameGo(false);
        }

        PlayOpening();

        var manager = context?.trainArmyManager;
        if (context?.laboratoryManager is { } lab)
        {
            lab.UpdateResearchAvailibility(context.armyListStore, context.userArmyStore);
            lab.UpdateResearchAvailibility(context.potionList, context.userPotionStore);
        }

        // the tiles show the availability just found, not the one they were built with
        manager?.RefreshAvailability();
        manager?.UpdateMaxArmyCount();
        manager?.UpdateOverallArmyAndPotionPlusUI();
        hud?.InitialUIStatsPlayer();
        context?.TutorialTrainArmy(false, 0);
    }

    // the backdrop to its shown colour and, as it starts, the window grows in; then the tiles go back to the top
    private void PlayOpening()
    {
        if (Owner.GetComponent<UiImage>() is { } backdrop)
        {
            Runtime.Tweens.Kill(backdrop.Owner);
            var shown = Owner.GetComponent<HudPanelLook>()?.backdropColor ?? new Color(0, 0, 0, 0.6f);
            Runtime.Tweens.To(() => backdrop.Color, c => backdrop.Color = c, shown, OpenSeconds).SetTarget(backdrop.Owner);
        }

        GrowWindow(UIManager.ChildOf(Owner, 0));
    }

    private void GrowWindow(SceneObject? window)
    {
        if (window == null)
        {
            return;
        }

        window.Transform.KillTweens();
        var content = isThisArmyOrPotion == 0 ? parentForArmyContent : sceneParentContentPotion;
        window.Transform.ScaleTo(Vector3.One, OpenSeconds).SetEase(EaseType.OutBack).OnComplete(() =>
        {
            if (content is { IsDestroyed: false })
            {
                Runtime.Tweens.To(() => UIManager.GetLocalY(content), y => UIManager.SetLocalY(content, y), 0f, OpenSeconds).SetTarget(content);
            }
        });
    }

    /// <summary>Puts a tile at its place in the grid of its tab.</summary>
    public void PlaceTile(SceneObject tile, int position)
    {
        ArgumentNullException.ThrowIfNull(tile);
        if (tile.GetComponent<UiRect>() is not { } rect)
        {
            return;
        }

        var column = position % Math.Max(1, tileColumns);
        var row = position / Math.Max(1, tileColumns);
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 1);
        rect.SizeDelta = tileSize;
        rect.AnchoredPosition = new Vector2(tileGap + (column * (tileSize.X + tileGap)), -tileGap - (row * (tileSize.Y + tileGap)));
    }

    /// <summary>Makes the scroll content of a kind as tall as its shown tiles.</summary>
    public void FitContent(int kind, int tiles)
    {
        var content = (kind == 0 ? parentForArmyContent : sceneParentContentPotion)?.GetComponent<UiRect>();
        if (content == null)
        {
            return;
        }

        var rows = (tiles + Math.Max(1, tileColumns) - 1) / Math.Max(1, tileColumns);
        content.SizeDelta = content.SizeDelta with { Y = tileGap + (rows * (tileSize.Y + tileGap)) };
    }
}

/// <summary>A troop tile of the player's profile: level, quantity and picture.</summary>
public sealed class TroopsUIBlock : Component
{
    public UiText? levelText;
    public UiText? quantityText;
    public UiImage? troopsPhoto;

    public void DisplayContent(int _level, int _quantity, Sprite? _troopsSprite)
    {
        if (levelText != null)
        {
            levelText.Text = _level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (quantityText != null)
        {
            quantityText.Text = _quantity.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (troopsPhoto != null)
        {
            troopsPhoto.Sprite = _troopsSprite;
        }
    }
}
