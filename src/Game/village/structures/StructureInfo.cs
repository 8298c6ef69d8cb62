/*
 * Fills and animates the panel for the selected structure, in an info view or an upgrade view.
 * Control enters through Open, which activates the panel, stores the view in isUpgrade and calls
 * DisplayInfo. That method takes the selection from the GameManager, hides and shows parts for the
 * view, asks for the requirement rows, writes the texts and picture, and ends by rebuilding the
 * attribute bars. The view must be set before DisplayInfo runs, since nearly every step reads
 * isUpgrade. UpgradeStructure and ClosePanel are the ways out, and both hand control back to the
 * HUD or the construction controller.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Model;

namespace Game.Village.Structures;

/// <summary>
/// The info and upgrade panel of the selected structure: in the info view its name, picture,
/// description and attribute bars; in the upgrade view what the next level adds, its price and
/// build time, whether the castle allows it, and the confirm. The castle also lists what must be
/// raised before its next level, or what that level unlocks.
/// </summary>
public sealed partial class StructureInfo : Component
{
    /// <summary>
    /// The numbers are not positions in spritesIcon; InitialBarInfo maps between the two.
    /// CoinProductionPerHour is 7 here, for instance, but uses icon 5.
    /// </summary>
    public enum TypeBar
    {
        Hitpoint = 0,
        MaxCoinStorage = 1,
        MaxManaStorage = 2,
        MaxDarkManaStorage = 3,
        MaxProductionCoin = 4,
        MaxProductionMana = 5,
        MaxProductionDarkMana = 6,
        CoinProductionPerHour = 7,
        ManaProductionPerHour = 8,
        DarkManaProductionPerHour = 9,
        DemagePerSecond = 10,
        TotalUnitCapacity = 11,
    }

    /// <summary>
    /// Shared by the backdrop fade and the content's growth in Animate, so both end together.
    /// </summary>
    public const float OpenSeconds = 0.3f;
    public const float BackdropAlpha = 0.75f;

    public UiText? nameObj;
    public UiText? description;
    public UiText? timeText;
    public UiText? requiredBuildingTxt;
    public UiText? unlockedBuildingTxt;
    public UiText? prohibitText;
    public UiText? priceText;
    public UiText? priceNonCastle;
    public UiImage? objPhoto;
    /// <summary>
    /// Indexed by InitialBarInfo with positions 0 to 8. A shorter table is allowed: a bar whose
    /// position is missing shows entry 0, and an empty table gives a null icon.
    /// </summary>
    public Sprite?[] spritesIcon = [];

    /// <summary>Looks of the purchase button: [0] upgrade not allowed, [1] allowed.</summary>
    public Sprite?[] buyButtonUpgrade = [];

    public SceneObject? barParent;
    public SceneObject? structureBlockInfo;
    public SceneObject? purchaseButton;
    public SceneObject? purchaseNonCastle;
    public SceneObject? buildTimeInfo;
    public SceneObject? objUpdate;
    public SceneObject? panelRequirementInfo;
    public SceneObject? purchaseIcon;
    public SceneObject? requirementBlockInfo;
    public SceneObject? contentRequirementObj;
    public SceneObject? rightPanel;
    public SceneObject? prohibitPanel;
    public SceneObject? noteCastle;
    public SceneObject? okayButton;
    public SceneObject? buyButton;
    public SceneObject? bgCastle;
    public SceneObject? bgNonCastle;
    public SceneObject? descriptionBox;
    public SceneObject? upgradeBangunanGO;
    public bool isUpgrade;
    public bool isShow;
    public string nameStructure = string.Empty;
    public int idScriptableRequired;
    public int levelRequired;
    /// <summary>
    /// Replaced by SetBuildingSpecification on each draw, so bars added from elsewhere are lost the
    /// next time DisplayInfo draws a structure with master data.
    /// </summary>
    public List<TypeBar> setTypeBar = new();

    /// <summary>
    /// Read anew at each use and possibly null, which is why callers go through it with null
    /// checks.
    /// </summary>
    private static GameManager? Context => GameManager._instance;

    /// <summary>Opens the panel in its HUD slot for the selected structure, in the upgrade view or the info view.</summary>
    public static void Open(UIManager hud, bool upgrade)
    {
        ArgumentNullException.ThrowIfNull(hud);
        // A slot with no panel and a panel without this component are treated alike: the player
        // gets the notice and nothing is opened.
        if (hud.PanelAt(PanelSlot.Details) is not { } panel || panel.GetComponent<StructureInfo>() is not { } info)
        {
            hud.ShowActionNotAvailable();
            return;
        }

        hud.ActivatePanelMainGame(panel);
        // Must come before DisplayInfo; changing the flag alone redraws nothing.
        info.SetIsUpgrade(upgrade);
        info.DisplayInfo();
    }

    /// <summary>Chooses the view of the next <see cref="DisplayInfo"/>: true the upgrade view.</summary>
    public void SetIsUpgrade(bool b) => isUpgrade = b;

    /// <summary>Fills the panel for the selected structure in the chosen view.</summary>
    public void DisplayInfo()
    {
        var gm = Context;
        // Needs both a selected component and its user record. Returning here happens before any
        // part is touched, so the panel keeps its earlier content.
        if (gm?.controllerManager?.selectedStructureComponent is not { userStructure: { } record } selected)
        {
            Log.Warning("The info panel was to show, but no structure is selected.");
            return;
        }

        Animate();
        // Hides the building menu while the panel is up; ClosePanel and the closing branch of
        // UpgradeStructure bring it back.
        gm.uiManager?.ActiveButtonSelector(false);
        var id = record.idbuildings;
        var level = record.structure_level;
        nameStructure = record.structureName ?? string.Empty;
        var header = nameStructure + " ( Level " + Plain(level) + " )";

        // The same scene objects serve every structure, so parts left on by the previous one are
        // switched off first. SetVisibility decides most of them again below.
        rightPanel?.SetActive(true);
        requiredBuildingTxt?.Owner.SetActive(false);
        unlockedBuildingTxt?.Owner.SetActive(false);
        nameObj?.Owner.Parent?.SetActive(false);
        upgradeBangunanGO?.SetActive(false);
        DrawPlain(purchaseButton);
        DrawPlain(purchaseNonCastle);
        unlockedBuildingTxt?.Owner.SetActive(isUpgrade);

        var castle = id == StructureKinds.Castle;
        var layout = rightPanel?.GetComponent<UiVerticalLayout>();
        if (castle)
        {
            SetText(noteCastle?.GetChild(0).GetComponent<UiText>(), Word("info_build_010") + "\n" + Word("info_build_011"));
            // The translated sentence carries ** where the number belongs: at level 4 it is
            // replaced by 5.
            SetText(objUpdate?.GetComponent<UiText>(), Word("info_build_020").Replace("**", Plain(level + 1), StringComparison.Ordinal));
            if (layout != null)
            {
                // Only the top padding changes; the other sides keep their values. Both branches
                // set padding and spacing because the layout object outlives one opening, and a
                // castle's values would otherwise remain for the next structure.
                layout.Padding = layout.Padding with { Top = 8 };
                layout.Spacing = -30;
            }
        }
        else
        {
            SetText(objUpdate?.GetComponent<UiText>(), Word("upg_build_004") + " " + Plain(level + 1));
            if (layout != null)
            {
                layout.Padding = layout.Padding with { Top = 20 };
                layout.Spacing = -20;
            }
        }

        SetVisibility(castle);
        // Other types pass their one-based id as a zero-based position, so id 5 goes in as 4; the
        // castle passes 0. The level is the current one, not the next.
        SpawnCastleRequirement(castle ? 0 : id - 1, level, castle);
        if (!isUpgrade)
        {
            // Done after SpawnCastleRequirement, so the next-level line and build time end up
            // hidden in the info view whatever that call left active.
            objUpdate?.SetActive(false);
            buildTimeInfo?.SetActive(false);
        }

        // the line of the next level and its time shares one row, which goes when neither shows; an
        // upgrade the castle already allows lists nothing, so no empty list and heading stand there
        if (buildTimeInfo?.Parent is { } timeRow && timeRow != rightPanel && objUpdate?.Parent == timeRow)
        {
            // Tests ActiveSelf, not the state in the hierarchy: if the row was hidden last time,
            // its children would count as inactive there and the row could not come back. The
            // check against rightPanel above keeps this from hiding the whole right side when the
            // two parts sit directly in it.
            timeRow.SetActive(objUpdate.ActiveSelf || buildTimeInfo.ActiveSelf);
        }

        // Rows ignores children awaiting destruction, so leftovers of the previous structure do
        // not keep an empty panel open.
        if (!castle && !Rows<RequirementBlockInfo>(contentRequirementObj).Any())
        {
            panelRequirementInfo?.SetActive(false);
        }

        if (nameObj != null)
        {
            nameObj.Alignment = isUpgrade ? UiAnchor.UpperCenter : UiAnchor.MiddleCenter;
            nameObj.Text = header;
        }

        // Relies on child order: child 0 takes the header, child 1 the next-level line.
        SetText(upgradeBangunanGO?.GetChild(0).GetComponent<UiText>(), header);
        SetText(upgradeBangunanGO?.GetChild(1).GetComponent<UiText>(), Word("upg_build_004") + " " + Plain(level + 1));

        var master = gm.structureListStore?.structureList;
        // Ids start at 1, so id 1 reads entry 0. An id outside the list leaves detail null: the
        // description is then only its heading, the picture stays as it was and no bars are drawn.
        var detail = master != null && id >= 1 && id <= master.Count ? master[id - 1] : null;
        SetText(description, Word("info_build_018") + ":\n" + (detail?.listInfoStructureData?.description ?? string.Empty));
        // Sprites are ordered by level from 1, so level 3 shows sprites[2]. A level beyond the
        // pictures leaves the current one in place.
        if (objPhoto != null && detail?.structureSprites is { } sprites && level >= 1 && level <= sprites.Length)
        {
            objPhoto.Sprite = sprites[level - 1];
        }

        DrawBars(detail, selected);
        var arrow = GameManager.arrowText.Length > 1 ? GameManager.arrowText[1] : null;
        gm.LastMekanismTutorial("ButtonUpgrade", new Vector3(-132, 32, 0), Vector3.Zero, Vector3.One, true, arrow);
    }

    /// <summary>The panel's confirm: the purchase goes to the construction confirm while it may, else the panel closes.</summary>
    public void UpgradeStructure()
    {
        var gm = Context;
        // Either button will do, but it must be visible in the hierarchy; one left on under a
        // hidden parent does not count. The child count is checked first because the second button
        // is child 1.
        if (buyButton is { ActiveInHierarchy: true } || purchaseNonCastle is { ChildCount: > 1 } && purchaseNonCastle.GetChild(1).ActiveInHierarchy)
        {
            gm?.controllerManager?.ConstructionOKButton();
        }
        else
        {
            gm?.uiManager?.CloseAllPanelsMainGame();
            gm?.uiManager?.ActiveButtonSelector(true);
        }

        var menuButtons = gm?.uiManager?.townManagementChildren;
        // Becomes null when the menu array is missing or too short. The arrow call below runs
        // after both branches, whether the purchase went on or the panel closed.
        var speedUp = menuButtons != null && menuButtons.Length > UIManager.SpeedUpButton ? menuButtons[UIManager.SpeedUpButton] : null;
        var arrow = GameManager.arrowText.Length > 3 ? GameManager.arrowText[3] : null;
        gm?.LastSpeedUpArrow(speedUp, new Vector3(-40, 30, 0), Vector3.Zero, arrow);
    }

    /// <summary>The panel's close control: the panels close and the selection's building menu comes back.</summary>
    public void ClosePanel()
    {
        var hud = Context?.uiManager;
        hud?.CloseAllPanelsMainGame();
        // The pattern also fails on null, so a structure that was deselected or destroyed while
        // the panel was open gets no menu.
        if (Context?.controllerManager?.selectedStructure is { IsDestroyed: false })
        {
            hud?.ActiveButtonSelector(true);
        }
    }

    /// <summary>The bars a structure type gets, in order.</summary>
    public void SetBuildingSpecification(StructureType structureType, int structureID)
    {
        // Starts from an empty list, so a structure type without a case below gets no bars at all.
        setTypeBar = new List<TypeBar>();
        switch (structureType)
        {
            case StructureType.Resource or StructureType.Army:
                setTypeBar.Add(TypeBar.Hitpoint);
                // Adds to the hitpoint bar by structure id: id 4 yields Hitpoint,
                // MaxProductionMana, ManaProductionPerHour. Id 1 lists dark mana only while its
                // HUD display is switched on, and an unlisted id such as 8 keeps hitpoints alone.
                setTypeBar.AddRange(structureID switch
                {
                    1 => GameManager.uiDarkMana is { ActiveSelf: true }
                        ? [TypeBar.MaxCoinStorage, TypeBar.MaxManaStorage, TypeBar.MaxDarkManaStorage]
                        : [TypeBar.MaxCoinStorage, TypeBar.MaxManaStorage],
                    2 => [TypeBar.MaxProductionCoin, TypeBar.CoinProductionPerHour],
                    3 => [TypeBar.MaxCoinStorage],
                    4 => [TypeBar.MaxProductionMana, TypeBar.ManaProductionPerHour],
                    5 => [TypeBar.MaxManaStorage],
                    6 => [TypeBar.MaxProductionDarkMana, TypeBar.DarkManaProductionPerHour],
                    7 => [TypeBar.MaxDarkManaStorage],
                    9 => [TypeBar.TotalUnitCapacity],
                    _ => Array.Empty<TypeBar>(),
                });
                break;
            case StructureType.Defense:
                setTypeBar.Add(TypeBar.Hitpoint);
                setTypeBar.Add(TypeBar.DemagePerSecond);
                break;
        }
    }

    /// <summary>The icon of a bar from <see cref="spritesIcon"/>; a value past the table leaves it as it is.</summary>
    public void InitialBarInfo(TypeBar currentType, ref Sprite? icon)
    {
        // Storage and production maximums of one resource share an icon, while hourly rates have
        // their own. A new TypeBar member needs an arm here, or it falls to -1 and keeps the
        // caller's icon.
        var index = currentType switch
        {
            TypeBar.Hitpoint => 0,
            TypeBar.MaxCoinStorage or TypeBar.MaxProductionCoin => 1,
            TypeBar.MaxManaStorage or TypeBar.MaxProductionMana => 2,
            TypeBar.MaxDarkManaStorage or TypeBar.MaxProductionDarkMana => 3,
            TypeBar.ManaProductionPerHour => 4,
            TypeBar.CoinProductionPerHour => 5,
            TypeBar.DemagePerSecond => 6,
            TypeBar.TotalUnitCapacity => 7,
            TypeBar.DarkManaProductionPerHour => 8,
            _ => -1,
        };
        if (index >= 0 && index < spritesIcon.Length)
        {
            icon = spritesIcon[index];
        }
    }

    /// <summary>The rows of the bars drawn now, in order.</summary>
    public IEnumerable<StructureBlockInfo> Bars() => Rows<StructureBlockInfo>(barParent);

    /// <summary>The requirement and unlock rows drawn now, in order.</summary>
    public IEnumerable<RequirementBlockInfo> RequirementRows() => Rows<RequirementBlockInfo>(contentRequirementObj);

    /// <summary>The shop's purchase icons: 0 crystal, 1 mana, 2 coin, 3 dark mana.</summary>
    public static Sprite?[] PurchaseIcons(EngineRuntime runtime) =>
        Context?.shopManager?.iconPurchase is { Length: >= 4 } own ? own : ShopManager.PurchaseIcons(runtime.Assets);

    private void DrawBars(StructureDetail? detail, StructureComponent selected)
    {
        // Clears before the checks, so a structure without master data shows no bars rather than
        // those of the previous one.
        Clear(barParent);
        if (detail?.listInfoStructureData is not { } info || barParent == null || structureBlockInfo == null)
        {
            return;
        }

        SetBuildingSpecification(info.structuretype, info.structureId);
        foreach (var type in setTypeBar)
        {
            // structureBlockInfo serves as the template; each copy is switched on explicitly, so
            // the template itself may stay inactive in the scene.
            var row = SceneObject.Instantiate(structureBlockInfo, barParent);
            row.SetActive(true);
            // Entry 0 is the fallback. With a table of four icons, DemagePerSecond asks for
            // position 6, finds none and keeps entry 0.
            var icon = spritesIcon.Length > 0 ? spritesIcon[0] : null;
            InitialBarInfo(type, ref icon);
            row.GetComponent<StructureBlockInfo>()?.Display(icon, type, selected, isUpgrade);
        }
    }

    // the backdrop fades in while the content grows in with a slight overshoot
    private void Animate()
    {
        // Depends on child order: child 0 is the backdrop, child 1 the content. A missing child or
        // image skips only its own animation.
        if (Owner.ChildCount > 0 && Owner.GetChild(0).GetComponent<UiImage>() is { } backdrop)
        {
            // Stops a fade still running from an earlier opening, so two tweens do not drive the
            // same backdrop; the content's tweens are stopped below for the same reason.
            Runtime.Tweens.Kill(backdrop.Owner);
            UIManager.FadeTo(backdrop, BackdropAlpha, OpenSeconds);
        }

        if (Owner.ChildCount > 1)
        {
            var content = Owner.GetChild(1).Transform;
            content.KillTweens();
            content.ScaleTo(Vector3.One, OpenSeconds).SetEase(EaseType.OutBack);
        }
    }

    /// <summary>
    /// Two pairs are exact opposites, so one of each is always chosen: the name header against
    /// upgradeBangunanGO, and bgCastle against bgNonCastle. Despite its name, bgCastle also backs
    /// the upgrade view of other structures: there upgradeBangunanGO, the requirements, build time
    /// and purchaseButton show, while the name header and description are hidden.
    /// </summary>
    private void SetVisibility(bool castle)
    {
        var other = !castle;
        nameObj?.Owner.Parent?.SetActive(castle || !isUpgrade);
        upgradeBangunanGO?.SetActive(other && isUpgrade);
        descriptionBox?.SetActive(other && !isUpgrade);
        noteCastle?.SetActive(castle && !isUpgrade);
        panelRequirementInfo?.SetActive(castle || isUpgrade);
        bgCastle?.SetActive(castle || isUpgrade);
        bgNonCastle?.SetActive(other && !isUpgrade);
        requiredBuildingTxt?.Owner.SetActive(castle && !isUpgrade);
        unlockedBuildingTxt?.Owner.SetActive(isUpgrade);
        objUpdate?.SetActive(castle && isUpgrade);
        buildTimeInfo?.SetActive(isUpgrade);
        purchaseButton?.SetActive(isUpgrade);
        purchaseNonCastle?.SetActive(false);
    }

    /// <summary>
    /// Acts on the image of the button's first child, and does nothing when the button, child or
    /// image is missing.
    /// </summary>
    private static void DrawPlain(SceneObject? button)
    {
        if (button is { ChildCount: > 0 } && button.GetChild(0).GetComponent<UiImage>() is { } image)
        {
            image.ImageType = UiImageType.Simple;
        }
    }

    /// <summary>
    /// Evaluated lazily against the live child list, so copy the result before adding or removing
    /// children while looping. Children being destroyed are skipped, which keeps rows removed by
    /// Clear out of the result.
    /// </summary>
    private static IEnumerable<T> Rows<T>(SceneObject? parent)
        where T : Component
    {
        if (parent == null)
        {
            yield break;
        }

        for (var i = 0; i < parent.ChildCount; i++)
        {
            if (parent.GetChild(i) is { IsDestroyed: false, IsDestroyPending: false } child && child.GetComponent<T>() is { } row)
            {
                yield return row;
            }
        }
    }

    private static void Clear(SceneObject? parent)
    {
        if (parent == null)
        {
            return;
        }

        // Goes backwards so that a child leaving the list does not shift those still to be
        // visited. Each is deactivated first because destruction can stay pending, and a cleared
        // row should vanish at once.
        for (var i = parent.ChildCount - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i);
            child.SetActive(false);
            child.Destroy();
        }
    }

    /// <summary>
    /// Accepts null so that callers can pass the end of a ?. chain directly.
    /// </summary>
    private static void SetText(UiText? text, string value)
    {
        if (text != null)
        {
            text.Text = value;
        }
    }

    /// <summary>
    /// Fetches the table on every call instead of keeping it, so each DisplayInfo uses the one
    /// current at that moment.
    /// </summary>
    private string Word(string key) => LanguageManager.CurrentTable(Runtime).Get(key);

    /// <summary>
    /// Formats with the invariant culture, so level numbers do not vary with the machine's regional
    /// settings.
    /// </summary>
    private static string Plain(int value) => value.ToString(CultureInfo.InvariantCulture);
}
