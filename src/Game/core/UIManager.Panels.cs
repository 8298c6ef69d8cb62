/*
 * Keeps the full-screen panels in an array indexed by slot and moves the game between HUD, panel
 * and building menu. Opening goes through ActivatePanelMainGame, which hides every slot, shows the
 * one panel and freezes the camera; CloseAllPanelsMainGame undoes this, first restoring the look
 * of an open panel so that its opening animation can play again. The shop openers and the crystal
 * offer build on the same slots. The camera freeze is a static flag shared with other code, so
 * whatever path opens a panel relies on a closing path to release it.
 */
using System.Numerics;
using Engine;
using Game.Model;
using Game.Platform;
using Game.Startup;
using Game.Village.Editor;
using Game.Village.Structures;

namespace Game.Core;

// The full-screen panels: one open at a time, closed all together, the shop from anywhere and the
// crystal offer.
public sealed partial class UIManager
{
    // panels whose look is reset on closing, in the order they are looked for; only the first open one
    private static readonly int[] ResetOrder = [PanelSlot.Settings, PanelSlot.Shop, PanelSlot.Details, PanelSlot.MoreDetails, PanelSlot.ArmyTraining, PanelSlot.GrowingPanel];

    /// <summary>Puts a panel built elsewhere into a slot of <see cref="panelsMainGameGo"/>, hidden; a panel built here for the slot goes.</summary>
    public void SetPanel(int index, SceneObject panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        // A negative slot is refused with a warning, while one past the end is accepted and grows
        // the array.
        if (index < 0)
        {
            Log.Warning($"A panel cannot go into slot {index}.");
            return;
        }

        if (index >= panelsMainGameGo.Length)
        {
            // With 5 slots and index 8 the array becomes 9 long and slots 5 to 7 stay null, so
            // code walking it must expect empty slots. Resize also replaces the array, so a
            // reference kept from before would miss the new panel.
            Array.Resize(ref panelsMainGameGo, index + 1);
        }

        var old = panelsMainGameGo[index];
        // Only a panel marked by its HudPanelLook is destroyed; any other former occupant just
        // loses its slot and is left as it was. The comparison with panel lets the same object be
        // set twice without destroying it.
        if (old != null && old != panel && old.GetComponent<HudPanelLook>() is { isStandIn: true })
        {
            old.SetActive(false);
            old.Destroy();
        }

        panelsMainGameGo[index] = panel;
        panel.SetActive(false);
    }

    /// <summary>Opens one full-screen panel and hides every other.</summary>
    public void ActivatePanelMainGame(SceneObject g)
    {
        // The login instance is static, so it is used only when it is alive and belongs to the
        // same runtime as this HUD.
        if (LoginGPlayManager.instance is { IsDestroyed: false } login && login.Runtime == Runtime)
        {
            login.ShowHidePanelLogin(true);
        }

        // every panel opening refreshes the unread markers
        var context = GameManager._instance;
        // The routine runs on the game manager itself, so that object must be alive and active in
        // the hierarchy before it is started.
        if (context is { IsDestroyed: false } && context.Owner.ActiveInHierarchy)
        {
            context.StartRoutine(context.GetNotifInboxClanHouse());
        }

        // Hiding comes before showing because g is normally one of the slots and would otherwise
        // be hidden again at once.
        HideAllPanels();
        if (g == null)
        {
            Log.Warning("A panel was to open, but none was given.");
        }
        else
        {
            g.SetActive(true);
        }

        NewCameraController.frezeCameraController = true;
        if (Editor is { } editor)
        {
            editor.prohibitedToSelect = true;
        }

        switch (g?.Name)
        {
            case "EmpGo_Setting":
                PlatformServices.Analytics.SetCurrentScreen("setting_panel", "setting");
                break;
            case "EmpGo_Attack":
                PlatformServices.Analytics.SetCurrentScreen("attack_panel", "attack");
                break;
            // The world map panel is reported only while the game state is the world map, or when
            // there is no game manager to ask.
            case "EmpGo_WorldMap" when context == null || context.gameState == GameManager.GameState.isWorldMap:
                PlatformServices.Analytics.SetCurrentScreen("world_panel", "worldpanel");
                break;
            case "EmGo_Laboratory":
                PlatformServices.Analytics.SetCurrentScreen("laboratory_panel", "upgrade_army");
                break;
        }
    }

    /// <summary>
    /// Opens a panel with its <paramref name="targetScale"/> part growing in from 0.1; through the one-panel
    /// opening when <paramref name="isTriggerWholePanels"/>, else only shown.
    /// </summary>
    public void ActivatePanelMainGame(SceneObject g, SceneObject? targetScale, bool isTriggerWholePanels)
    {
        // Stays false while the panel grows and turns true in the tween's completion callback
        // below.
        isAnimationPanelComplete = false;
        if (targetScale != null)
        {
            // Running tweens are stopped before the small scale is set, since an earlier one would
            // go on writing its own scale over it.
            targetScale.Transform.KillTweens();
            SetScale(targetScale, PanelClosedScale);
        }

        // Without the trigger, g is shown over whatever is already open: no other panel is hidden,
        // the camera is not frozen and no screen is reported.
        if (isTriggerWholePanels)
        {
            ActivatePanelMainGame(g);
        }
        else
        {
            g?.SetActive(true);
        }

        targetScale?.Transform.ScaleTo(Vector3.One, PanelOpenSeconds).SetEase(EaseType.OutBack).OnComplete(() =>
        {
            isAnimationPanelComplete = true;
            // The manager is read again when the tween ends, because it may have changed or gone
            // since the panel opened. Tutorial steps 12 and 17 are left out of the check.
            var context = GameManager._instance;
            if (context != null && context.currentTutorial != 12 && context.currentTutorial != 17)
            {
                context.CheckTutorial(false);
            }
        });
    }

    /// <summary>Closes every panel and returns to the HUD, or to the building menu of a selected structure.</summary>
    public void CloseAllPanelsMainGame()
    {
        // Must run before HideAllPanels: it finds the open panel by its active state, which the
        // hiding clears.
        ResetFirstOpenPanel();
        HideAllPanels();
        panelMainGameGo?.SetActive(true);

        var selected = Editor?.selectedStructure;
        if (selected is { IsDestroyed: false } && Editor is { } controller)
        {
            // Shown after the hiding pass, so the menu is not taken away with the other panels.
            PanelAt(PanelSlot.BuildingMenu)?.SetActive(true);
            if (controller.selectedWalls.Count > 0)
            {
                ChooseConstructionButton((int)ButtonChoise.grupWall);
                ActiveButtonSelector(true);
            }
            else
            {
                // an obstacle carries its type in its obstacle record
                var typeId = selected.GetComponent<StructureComponent>()?.userStructure?.idbuildings is > 0 and var id
                    ? id
                    : selected.GetComponent<ObstacleData>()?.userObsDetailData?.idObstacle ?? 0;
                // The building id counts only when above 0; otherwise the obstacle id is taken,
                // and 0 when there is neither record.
                if (typeId == StructureKinds.Wall)
                {
                    controller.CheckNeighborWall();
                }

                // An id missing from the structure list is not an obstacle for KindOf, so an
                // unknown structure still gets its selector buttons.
                if (KindOf(typeId) != StructureType.Obstacle)
                {
                    controller.ChooseSelectorButton(selected.GetComponent<StructureData>());
                }
            }

            controller.isCameraMove = true;
        }

        NewCameraController.frezeCameraController = false;
        var context = GameManager._instance;
        context?.TutorialPanelShopClose();
        context?.EnableTaskButton(true);
    }

    /// <summary>Shows or hides the HUD root.</summary>
    public void SetActivePanelMainGameGo(bool b) => panelMainGameGo?.SetActive(b);

    /// <summary>Shows an object and holds the camera.</summary>
    public void SetActiveTrue(SceneObject g)
    {
        g?.SetActive(true);
        NewCameraController.frezeCameraController = true;
    }

    /// <summary>Hides an object and lets the camera go.</summary>
    public void SetActiveFalse(SceneObject g)
    {
        g?.SetActive(false);
        // The freeze is a flag and not a count: a single release frees the camera, however many
        // calls had set it.
        NewCameraController.frezeCameraController = false;
    }

    /// <summary>Opens the shop on a tab from anywhere.</summary>
    public void InstantBuy(int typeShopInt)
    {
        var shopPanel = ShopPanelObject;
        // Deselecting here means that closing the shop later leads to the HUD, since
        // CloseAllPanelsMainGame brings back the building menu for a selected structure.
        Editor?.UnselectStructure();
        if (shopPanel == null)
        {
            Log.Warning("The shop was to open, but the HUD has no shop panel.");
            return;
        }

        ActivatePanelMainGame(shopPanel);

        var sequence = Runtime.Tweens.Sequence();
        var backdrop = ImageOf(shopPanel, 0);
        var content = ChildOf(shopPanel, 1);
        var arrow = LastChildOf(content);
        // A transparent backdrop is how ResetFirstOpenPanel leaves a closed shop, so the opening
        // animation plays only from that state. A shop already showing its backdrop skips the fade
        // and slides.
        if (backdrop != null && IsTransparent(backdrop))
        {
            sequence.Append(FadeTo(backdrop, ShopBackdropAlpha, 0.3f));
            if (content != null)
            {
                // the tab arrow leads the tutorial's player to the tab it opens; a free shop shows none
                sequence.Append(MoveLocalXTo(content, 0f, 0.3f).SetEase(EaseType.OutBack).OnComplete(() => arrow?.SetActive(GameManager._instance is { isTutorial: true })));
            }

            if (arrow != null)
            {
                sequence.Append(MoveLocalXTo(arrow, ShopArrowXFor(typeShopInt), 0.3f).SetEase(EaseType.OutBack));
                // The slide above aims at the tab asked for when the sequence was built; this step
                // reads the shop's tab again at the end, so a tab changed meanwhile still gets the
                // arrow.
                sequence.AppendCallback(() => SetLocalX(arrow, ShopArrowXFor(Shop?.indexShopBuilding ?? typeShopInt)));
            }
        }

        var shop = Shop;
        if (shop != null)
        {
            // The arrow changes tab only when the index differs, and the new index is stored
            // first. The same sequence is passed on, so both movements share one timeline.
            if (typeShopInt != shop.indexShopBuilding)
            {
                shop.indexShopBuilding = typeShopInt;
                shop.ChangeShopArrowTab(sequence);
            }

            if (shop.Owner.ActiveInHierarchy)
            {
                shop.StartRoutine(shop.CouroutineToSpawn());
            }
        }

        // The HUD root is not one of the things ActivatePanelMainGame hides, so it is hidden here;
        // CloseAllPanelsMainGame shows it again.
        SetActivePanelMainGameGo(false);
    }

    /// <summary>Opens the shop on the treasure tab.</summary>
    public void InstantOpenShop()
    {
        var shopPanel = ShopPanelObject;
        if (shopPanel != null)
        {
            ActivatePanelMainGame(shopPanel);
        }

        Editor?.UnselectStructure();
        var shop = Shop;
        if (shop != null)
        {
            shop.indexShopBuilding = ShopManager.TreasureTab;
            shop.DisplayContent();
        }

        SetActivePanelMainGameGo(false);
    }

    /// <summary>The "+" beside a purse figure (0 coin, 1 mana, 2 dark mana): opens the shop unless that resource is full.</summary>
    public void ButtonPlusCoinMana(int tipeCurr)
    {
        var stats = Stats;
        // With coin 5000 and maxCoin 5000 the button does nothing; with 4999 it opens the shop.
        // Missing stats or another code count as not full, so the shop opens then too.
        var full = stats != null && tipeCurr switch
        {
            0 => stats.coin == stats.maxCoin,
            1 => stats.mana == stats.maxMana,
            2 => stats.dark_mana == stats.maxDarkMana,
            _ => false,
        };
        if (full)
        {
            return;
        }

        var shopPanel = ShopPanelObject;
        if (shopPanel != null)
        {
            ActivatePanelMainGame(shopPanel);
        }

        Shop?.DisplayContent();
        SetActivePanelMainGameGo(false);
    }

    /// <summary>Opens the crystal offer for a missing resource, a busy builder or a row of walls.</summary>
    public void OfferingPlayerToUseCrystal(OfferingPlayerUI.BuyStateCondition buyState, StructureData? obj, string type)
    {
        NewCameraController.frezeCameraController = true;
        var panel = PanelAt(PanelSlot.CrystalOffer);
        // Shown directly and not through ActivatePanelMainGame, so a panel already open stays open
        // beneath the offer.
        panel?.SetActive(true);
        var offer = panel?.GetComponent<OfferingPlayerUI>();
        if (offer == null)
        {
            Log.Warning("The crystal offer was to open, but the HUD has no offer panel.");
            return;
        }

        switch (buyState)
        {
            case OfferingPlayerUI.BuyStateCondition.isResourceNotEnough:
                var stats = Stats;
                // Stays null for a type outside these three names or without stats; needMoreValue
                // is then left as it was.
                int? have = type switch
                {
                    nameof(TypePurchase.Coin) => stats?.coin,
                    nameof(TypePurchase.Mana) => stats?.mana,
                    nameof(TypePurchase.DarkMana) => stats?.dark_mana,
                    _ => null,
                };
                if (have is { } owned)
                {
                    // The shortfall is price minus purse: a price of 1000 with 300 owned gives
                    // 700. It is set before Display is called.
                    offer.needMoreValue = (Editor?.priceItemBuy ?? 0) - owned;
                }

                offer.Display(buyState, obj, type);

                // the castle upgrade that closes the tutorial's first part pays its missing coin here
                GameManager._instance?.LastMekanismTutorial(OfferingPlayerUI.OkButtonName, Vector3.Zero, Vector3.Zero, Vector3.One, true, GameManager.arrowText.Length > 0 ? GameManager.arrowText[0] : null);
                break;
            case OfferingPlayerUI.BuyStateCondition.isBuilderBusy:
                offer.Display(buyState, obj);
                break;
            case OfferingPlayerUI.BuyStateCondition.isBuyGrupWalls:
                offer.Display(buyState, obj, type);
                break;
        }
    }

    private static ControllerManager? Editor => GameManager._instance?.controllerManager;

    /// <summary>
    /// A destroyed shop manager is turned into null, so callers need only a null check.
    /// </summary>
    private ShopManager? Shop => GameManager._instance?.shopManager is { IsDestroyed: false } s ? s : null;

    private void HideAllPanels()
    {
        foreach (var panel in panelsMainGameGo)
        {
            // Skips slots that were never filled as well as panels destroyed while still in the
            // array.
            if (panel is { IsDestroyed: false })
            {
                panel.SetActive(false);
            }
        }
    }

    // the first open panel of the reset order gets its look back for its next opening
    private void ResetFirstOpenPanel()
    {
        foreach (var index in ResetOrder)
        {
            var panel = PanelAt(index);
            if (panel is not { ActiveSelf: true })
            {
                continue;
            }

            switch (index)
            {
                case PanelSlot.Settings:
                    if (ImageOf(panel, -1) is { } own)
                    {
                        Runtime.Tweens.Kill(own.Owner);
                        // Sets the whole colour to transparent white, where ClearImage changes
                        // only the alpha and keeps the tint.
                        own.Color = new Color(1, 1, 1, 0);
                    }

                    ShrinkAway(ChildOf(panel, 0));
                    break;
                case PanelSlot.Shop:
                    var backdrop = ImageOf(panel, 0);
                    // An alpha of 0 means the shop is already in its closed look. The test matters
                    // because the arrow is moved relative to its present position below, and a
                    // second pass would shift it further.
                    if (backdrop != null && backdrop.Color.A != 0f)
                    {
                        var content = ChildOf(panel, 1);
                        var arrow = LastChildOf(content);
                        // The opening tweens may still be running; left alive, they would
                        // overwrite the closed values set next.
                        StopTweens(backdrop.Owner, content, arrow);
                        SetAlpha(backdrop, 0f);
                        SetLocalX(content, ShopContentClosedX);
                        if (arrow != null)
                        {
                            arrow.SetActive(false);
                            SetLocalX(arrow, GetLocalX(arrow) + ShopArrowClosedShift);
                        }
                    }

                    break;
                case PanelSlot.ArmyTraining:
                    ClearImage(ImageOf(panel, -1));
                    ShrinkAway(ChildOf(panel, 0));
                    break;
                case PanelSlot.GrowingPanel:
                    ClearImage(ImageOf(panel, 0));
                    // Here the panel itself is scaled to 0 and not a child, so showing it again is
                    // not enough: its scale has to be raised too.
                    ShrinkAway(panel);
                    break;
                default:
                    // Serves the slots of the reset order without a case of their own, Details and
                    // MoreDetails.
                    ClearImage(ImageOf(panel, 0));
                    ShrinkAway(ChildOf(panel, 1));
                    break;
            }

            return;
        }
    }

    private void StopTweens(params SceneObject?[] objects)
    {
        foreach (var o in objects)
        {
            // Nulls are accepted because the shop's content or arrow may be missing.
            if (o != null)
            {
                Runtime.Tweens.Kill(o);
            }
        }
    }

    private void ClearImage(UiImage? image)
    {
        if (image != null)
        {
            // Tweens are stopped by the image's owner object, so a fade in progress cannot bring
            // the alpha back.
            Runtime.Tweens.Kill(image.Owner);
            SetAlpha(image, 0f);
        }
    }

    private void ShrinkAway(SceneObject? o)
    {
        if (o != null)
        {
            o.Transform.KillTweens();
            // Scale 0 keeps the part invisible even if its panel is shown; the animated opening
            // sets its own starting scale before growing it.
            SetScale(o, 0f);
        }
    }

    // the type of a structure by its type id; one the structure list does not know counts as 7
    private static StructureType KindOf(int typeId)
    {
        var list = GameManager._instance?.structureListStore?.structureList;
        // Takes the first entry with this id, so a duplicate further down has no effect; null
        // entries are passed over.
        var entry = list?.FirstOrDefault(e => e?.listInfoStructureData?.structureId == typeId);
        return entry?.listInfoStructureData?.structuretype ?? StructureType.Army;
    }
}
