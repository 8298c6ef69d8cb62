/*
 * Builds the army and potion catalogues of the training panel, makes a clickable tile for each
 * entry, and switches between tabs, the detail page and the more-info page. An instantiate call
 * points the controller at one kind, rebuilds that catalogue from its master list, then the tiles
 * from the catalogue, and shows the normal tab. A tile's click goes through DisplayInfo, which
 * stores the selected index and opens the detail page; InfoButton flips between the two pages.
 * PointAt decides which master list, stock and catalogue the lookups read, so it must match the
 * tiles on show. Entries carry a number counted from one, while tiles, selection and stock lookups
 * use that number minus one.
 */
using System.Globalization;
using Engine;
using Game.Art;
using Game.Core;
using Game.Model;
using Game.Platform;

namespace Game.Army;

// The catalogues and the panel's tiles, tabs and detail pages.
public sealed partial class TrainArmyManager
{
    /// <summary>
    /// The caption names where the info button leads: this one stands while the detail page is
    /// open, BackLabel while the more-info page is.
    /// </summary>
    public const string InfoLabel = "Info>>";
    public const string BackLabel = "<<Back";

    /// <summary>
    /// Indexed by the panel index of DisplayContent, so the order must stay normal army, dark army,
    /// potion, dark potion.
    /// </summary>
    private static readonly string[] TabScreens = ["infantry_army", "dark_army", "potion", "dark_potion"];

    /// <summary>Points the controller at the armies, rebuilds their catalogue and tiles and shows the normal army tab.</summary>
    public void InstantiateTrainArmyStore()
    {
        var context = Context;
        if (context == null)
        {
            return;
        }

        // The order matters: the tiles are made from the catalogue, and DisplayContent can only
        // show tiles that already exist.
        PointAt(0);
        BuildCatalogue(context.trainArmyListStore, context.armyListStore, context.userArmyStore, isPotion: false);
        BuildTiles(listTrainArmyContent, context.trainArmyListStore, isPotion: false);
        DisplayContent(0, listTrainArmyContent);
        UnViewContentDetail();
        UpdateQuantityArmyVoid();
    }

    /// <summary>Points the controller at the potions, rebuilds their catalogue and tiles and shows the potion tab.</summary>
    public void InstantiateTrainPotionSO()
    {
        var context = Context;
        if (context == null)
        {
            return;
        }

        PointAt(1);
        BuildCatalogue(context.trainPotionListStore, context.potionList, context.userPotionStore, isPotion: true);
        BuildTiles(listTrainPotionContent, context.trainPotionListStore, isPotion: true);
        // Panel 2 is the normal potion tab, which has no building condition, so this call is not
        // turned away.
        DisplayContent(2, listTrainPotionContent);
        UnViewContentDetail();
        context.potionManager?.UpdateQuantityPotionVoid();
    }

    /// <summary>A tab button: 0 normal army, 1 dark army, 2 potion, 3 dark potion; other values do nothing.</summary>
    public void DisplayContentPublic(int panelIndex)
    {
        switch (panelIndex)
        {
            case 0 or 1:
                DisplayContent(panelIndex, listTrainArmyContent);
                break;
            case 2 or 3:
                DisplayContent(panelIndex, listTrainPotionContent);
                break;
        }
    }

    /// <summary>Shows one tab's tiles; the dark tabs need their building first.</summary>
    public void DisplayContent(int panelIndex, List<ListSceneObject> _listListContent)
    {
        // Panel indexes 0 to 3 are expected, because the index is used on TabScreens at the end;
        // DisplayContentPublic filters out other values beforehand.
        ArgumentNullException.ThrowIfNull(_listListContent);
        // Both building checks come before any state is touched, so a refused dark tab leaves the
        // present tab, selection and stores as they were.
        if (panelIndex == 1 && StructuresOfType(StructureKinds.DarkTrainingCamp) == 0)
        {
            Notice("train_005", n => n.trainArmyLogo);
            return;
        }

        if (panelIndex == 3 && StructuresOfType(StructureKinds.DarkPotionLab) == 0)
        {
            Notice("gs_pu_055", n => n.trainArmyLogo);
            return;
        }

        // Splits the panel index into a kind (0 armies, 1 potions) and a tab within it (0 normal,
        // 1 dark). Panel 3 gives kind 1 and tab 3 - 2 = 1, the dark potions; panel 1 gives kind 0
        // and tab 1.
        var kind = panelIndex >= 2 ? 1 : 0;
        trainArmyUI?.AlterInfoArmyOrPotion(panelIndex);
        PointAt(kind);

        var tab = panelIndex - (2 * kind);
        var (normal, dark) = kind == 0 ? (trainArmyUI?.tabArmyNormal, trainArmyUI?.tabDarkArmy) : (trainArmyUI?.tabPotionNormal, trainArmyUI?.tabDarkPotion);
        // Child 1 of a tab button is switched on for the chosen tab and off for its neighbour of
        // the same kind.
        UIManager.ChildOf(normal, 1)?.SetActive(tab == 0);
        UIManager.ChildOf(dark, 1)?.SetActive(tab == 1);
        for (var t = 0; t < _listListContent.Count; t++)
        {
            foreach (var tile in _listListContent[t].listSceneObject ?? new List<SceneObject>())
            {
                // The lists keep references to tiles, so one that has been destroyed meanwhile is
                // passed over.
                if (!tile.IsDestroyed)
                {
                    tile.SetActive(t == tab);
                }
            }
        }

        // The content is sized by the number of tiles in the chosen tab, or 0 when that tab has no
        // list.
        trainArmyUI?.FitContent(kind, _listListContent.Count > tab ? _listListContent[tab].listSceneObject?.Count ?? 0 : 0);
        indexPanelGlobal = tab;
        // A selection is an index into the stores PointAt has just set, so one made under another
        // tab must not survive the switch.
        UnViewContentDetail();
        PlatformServices.Analytics.SetCurrentScreen(TabScreens[panelIndex], kind == 0 ? "train_army" : "train_potion");
    }

    /// <summary>A tile's click: selects its type, or clears the selection when it is the selected one.</summary>
    public void DisplayInfo(int no_urut, int idPanel, int idShop)
    {
        // The index counts from zero; a second click on the selected tile works as a toggle.
        if (no_urut == selectedContentInt)
        {
            UnViewContentDetail();
            return;
        }

        if (PairAt(armyOrPotionListSO, userArmyOrPotionSO, no_urut) is not var (type, row))
        {
            return;
        }

        selectedContentInt = no_urut;
        // All queue buttons are enabled first, then greyed again below, except the add button,
        // when nothing is queued: an empty queue can be added to, but offers the others nothing to
        // act on.
        SetQueueButtonsGrey(false, includeAdd: true);
        armyDetail_BuatInfo = type;
        // The level row is picked from the type by the player's stock row, so it changes with the
        // level reached.
        infoArmyData_BuatInfo = LevelRowOf(type, row);
        ViewArmyDetail(no_urut, idPanel, idShop);
        if (row.army_qty_in_progress <= 0)
        {
            SetQueueButtonsGrey(true, includeAdd: false);
        }

        Tutorial(false, 0);
    }

    /// <summary>The detail page of a type: its pictures, kind, level, price and description.</summary>
    public void ViewArmyDetail(int no_urut, int idShopPanel, int idIndexShop)
    {
        var ui = trainArmyUI;
        if (ui == null)
        {
            return;
        }

        ui.parentArmyInfo?.SetActive(true);
        ui.parentArmyMoreInfo?.SetActive(false);
        SetText(ui.infoIconText, InfoLabel);

        // The old highlight must go before the remembered position is overwritten, since Highlight
        // finds its tile through those fields. Swapping the steps would leave the former tile lit.
        Highlight(false);
        no_urut_temp = no_urut;
        idShopPanelTemp = idShopPanel;
        idIndexShopTemp = idIndexShop;
        Highlight(true);
        var armies = ShowsArmies;
        // The button to the more-info page is offered for armies and hidden for potions.
        ui.infoIconText?.Owner.Parent?.SetActive(armies);

        // Two different keys are used here: the index finds the type and its stock row, while tab
        // and position find the catalogue entry holding the pictures.
        var pair = PairAt(armyOrPotionListSO, userArmyOrPotionSO, no_urut);
        var entry = EntryAt(userTrainArmyOrTrainPotionSO, idShopPanel, idIndexShop);
        if (pair is not var (type, row))
        {
            return;
        }

        var level = LevelRowOf(type, row);
        SetText(ui.armyTypeText, type.master_attack.ToString());
        // Without a level row the level of the stock row is shown instead.
        SetText(ui.levelText, Plain(level?.level ?? row.level));
        SetText(ui.armyNameText, type.armyName ?? string.Empty);
        SetSprite(ui.armyImagePreview, entry?.spritePreviewInShop);
        SetSprite(ui.scene_IconPotionInfoDetail, entry?.spritePreviewInShop);
        SetSprite(ui.armyImageName, entry?.spriteNameInShop);

        // A type without a price hides the cost group; the cost texts and icons are then left
        // untouched.
        var price = TrainPrice(type, level);
        ui.trainingManaCostText?.Owner.Parent?.SetActive(price != null);
        if (price is var (cost, currency))
        {
            var icon = currency == TypePurchase.Mana ? ui.manaSprite : ui.darkManaSprite;
            // The cost is written to both the army and the potion layout; the potion group is
            // shown further down, only for potions that have a price.
            SetText(ui.trainingManaCostText, Plain(cost));
            SetSprite(ui.trainingCostImage, icon);
            SetText(ui.scene_hargaPotionText, Plain(cost));
            SetSprite(ui.scene_iconCurrencyPotion, icon);
        }

        SetText(ui.scene_descriptionPotion, type.description ?? string.Empty);
        SetText(ui.armyDescriptionText, type.description ?? string.Empty);
        ui.scene_hargaPotionGroup?.SetActive(!armies && price != null);
        if (armies)
        {
            PlatformServices.Analytics.LogEvent("train", type.master_camp.ToString(), type.armyName);
        }
    }

    /// <summary>The more-info page of a type: its stats with bars against the top level's.</summary>
    public void ViewArmyDetailMoreInfo(int no_urut)
    {
        var ui = trainArmyUI;
        if (ui == null || PairAt(armyOrPotionListSO, userArmyOrPotionSO, no_urut) is not var (type, row))
        {
            return;
        }

        ui.parentArmyInfo?.SetActive(false);
        ui.parentArmyMoreInfo?.SetActive(true);
        SetText(ui.infoIconText, BackLabel);
        if (ui.armyImageNameDetail != null)
        {
            // The name picture and the kind text are copied from the detail page, so
            // ViewArmyDetail must have filled that page for the same type before.
            ui.armyImageNameDetail.Sprite = ui.armyImageName?.Sprite;
        }

        SetText(ui.armyTypeText1, ui.armyTypeText?.Text ?? string.Empty);
        SetText(ui.armyNameText1, type.armyName ?? string.Empty);
        SetText(ui.descriptionText, type.description ?? string.Empty);

        var level = LevelRowOf(type, row);
        // The last level row serves as the top level, so the bars rely on the rows being in
        // ascending order of level.
        var top = type.infoarmydata is { Count: > 0 } rows ? rows[^1] : null;
        var hp = level?.hit_points ?? 0;
        // Hit points of 0 show a dash and an empty bar. Otherwise the bar is the share of the top
        // level: 300 of 1200 fills a quarter.
        Stat(ui.healthText, ui.barHealth, hp, hp != 0 ? Share(hp, top?.hit_points ?? 0) : 0f, hp != 0);

        var damage = level?.damage ?? 0;
        // Negative damage marks a healer. Its amount is shown without the sign, and both sides of
        // the bar are made positive: -20 against a top of -80 shows 20 and fills 0.25.
        var healer = damage < 0;
        StatGroup(ui.healText)?.SetActive(healer);
        StatGroup(ui.damageText)?.SetActive(!healer);
        if (healer)
        {
            Stat(ui.healText, ui.barHeal, Math.Abs(damage), Share(Math.Abs(damage), Math.Abs(top?.damage ?? 0)), true);
        }
        else
        {
            Stat(ui.damageText, ui.barDamage, damage, Share(damage, top?.damage ?? 0), true);
        }

        // These three values belong to the type and not to a level, so there is no top level to
        // compare with: the bar is full for any value but 0, and 0 shows a dash.
        Stat(ui.attackPerSecText, ui.barAttackSpeed, type.attack_speed, 1f, type.attack_speed != 0);
        Stat(ui.movementSpeedText, ui.barMovement, type.movement_speed, 1f, type.movement_speed != 0);
        Stat(ui.attackRangeText, ui.barAttackRange, type.attack_range, 1f, type.attack_range != 0);
    }

    /// <summary>The info button: from the detail page to the more-info page and back.</summary>
    public void InfoButton()
    {
        // The page that is open decides the direction. The way back uses the remembered index, tab
        // and position, because the detail page needs the tile's place as well as its index.
        if (trainArmyUI?.parentArmyInfo is { ActiveSelf: true })
        {
            ViewArmyDetailMoreInfo(selectedContentInt);
        }
        else
        {
            ViewArmyDetail(no_urut_temp, idShopPanelTemp, idIndexShopTemp);
        }
    }

    /// <summary>Clears the selection: no detail page, the queue buttons grey, empty pictures.</summary>
    public void UnViewContentDetail()
    {
        var ui = trainArmyUI;
        ui?.parentArmyInfo?.SetActive(false);
        ui?.parentArmyMoreInfo?.SetActive(false);
        ui?.infoIconText?.Owner.Parent?.SetActive(false);
        // Runs on the remembered position, which is kept after the selection is cleared.
        Highlight(false);
        // Minus one lies outside the zero-based indexes and stands for no selection.
        selectedContentInt = -1;
        // Done before the check for a missing panel, so the selection and the buttons are reset in
        // either case.
        SetQueueButtonsGrey(true, includeAdd: true);
        if (ui == null)
        {
            return;
        }

        SetText(ui.armyTypeText, "-");
        SetText(ui.levelText, "-");
        SetText(ui.descriptionText, string.Empty);
        SetSprite(ui.armyImagePreview, ui.emptySpriteForArmyPreview);
        SetSprite(ui.armyImageName, ui.emptySpriteForNamePreview);
        ui.scene_hargaPotionGroup?.SetActive(false);
    }

    /// <summary>The look of a tile whose type has a stock row: open, or locked until its camp or lab is high enough.</summary>
    public void SetAvailability(int isArmyOrPotion, List<ListSceneObject> tiles, int no_urut, int idPanel, int idShop)
    {
        ArgumentNullException.ThrowIfNull(tiles);
        var context = Context;
        // The stock is taken from the given kind and not from the store the controller points at,
        // so tiles of the kind not on show can be redrawn too.
        var stock = isArmyOrPotion == 0 ? context?.userArmyStore : context?.userPotionStore;
        var rows = stock?.userArmyList;
        var tile = TileAt(tiles, idPanel, idShop);
        // The index comes from a catalogue number minus one and may lie outside the stock; such a
        // tile keeps the look it has.
        if (tile == null || rows == null || no_urut < 0 || no_urut >= rows.Count || rows[no_urut] == null)
        {
            return;
        }

        var open = rows[no_urut].isArmyAvailableInShop;
        var button = UIManager.ChildOf(tile, 0);
        if (button?.GetComponent<UiImage>() is { } background)
        {
            background.Sprite = open ? trainArmyUI?.uiArmyUnlocked : trainArmyUI?.uiArmyLocked;
        }

        // An open tile has its material cleared to null, a locked one gets the grey-scale
        // material.
        context?.uiManager?.SetMaterial(TilePart(tile, 1)?.GetComponent<UiImage>(), open ? null : context.uiManager.greyScaleMat);
        if (button?.GetComponent<UiButton>() is { } press)
        {
            press.Interactable = open;
        }

        UIManager.ChildOf(tile, 1)?.SetActive(!open);
        TilePart(tile, 2)?.SetActive(open);
        TilePart(tile, 3)?.SetActive(open);
        if (!open)
        {
            // Part 4 is only ever switched off here; opening a tile does not switch it on.
            TilePart(tile, 4)?.SetActive(false);
        }
    }

    /// <summary>Redraws the open or locked look of every tile, after the availability was recomputed.</summary>
    public void RefreshAvailability()
    {
        foreach (var (kind, catalogue, tiles) in new[] { (0, Context?.trainArmyListStore, listTrainArmyContent), (1, Context?.trainPotionListStore, listTrainPotionContent) })
        {
            var tabs = catalogue?.listTrainArmyShopType;
            for (var t = 0; tabs != null && t < tabs.Count; t++)
            {
                var entries = tabs[t]?.listTrainArmyContent ?? new List<TrainArmyContent>();
                for (var i = 0; i < entries.Count; i++)
                {
                    // Tab and entry position double as the tile's position, which holds because
                    // BuildTiles makes the tiles in catalogue order. A catalogue reordered without
                    // rebuilding its tiles would redraw the wrong ones.
                    SetAvailability(kind, tiles, entries[i].no_urut - 1, t, i);
                }
            }
        }
    }

    // ---- building ----

    private void PointAt(int kind)
    {
        // The panel learns the kind even without a context, while the three stores then stay as
        // they were.
        var context = Context;
        if (trainArmyUI != null)
        {
            trainArmyUI.isThisArmyOrPotion = kind;
        }

        if (context == null)
        {
            return;
        }

        armyOrPotionListSO = kind == 0 ? context.armyListStore : context.potionList;
        userArmyOrPotionSO = kind == 0 ? context.userArmyStore : context.userPotionStore;
        userTrainArmyOrTrainPotionSO = kind == 0 ? context.trainArmyListStore : context.trainPotionListStore;
    }

    // Shows a kind's normal tab without rebuilding it.
    private void ShowKind(int kind) => DisplayContent(2 * kind, kind == 0 ? listTrainArmyContent : listTrainPotionContent);

    /// <summary>
    /// Rebuilds a catalogue from its master list: two tabs (normal, dark), an entry per type that is not
    /// only a projectile at its level, with its pictures; each tab in catalogue order.
    /// </summary>
    public static void BuildCatalogue(TrainArmyListStore? store, ArmyListStore? master, UserArmyStore? stock, bool isPotion)
    {
        if (store == null)
        {
            return;
        }

        // Tab 0 is normal and tab 1 dark, the same numbering DisplayContent uses.
        var tabs = new List<TrainArmyShop> { new() { listTrainArmyContent = new() }, new() { listTrainArmyContent = new() } };
        store.listTrainArmyShopType = tabs;
        var types = master?.armyList ?? new List<ArmyDetail>();
        var rows = stock?.userArmyList;
        var assets = EngineRuntime.Current.Assets;
        for (var p = 0; p < types.Count; p++)
        {
            var type = types[p];
            if (type == null)
            {
                continue;
            }

            // Stock rows pair with types by position; a stock list shorter than the master list
            // gives no row, and the entry then starts at level 1.
            var row = rows != null && p < rows.Count ? rows[p] : null;
            if (LevelRowOf(type, row) is { isthisprojectile: true })
            {
                continue;
            }

            // Registering yields the paths that the loads below need, so it has to come first.
            var paths = UnitPictures.Register(assets, type, isPotion);
            // Armies are numbered by their place in the master list, the fifth (p = 4) getting 5;
            // potions bring their own number. The number less one is later the index into the
            // stock, so it must not be renumbered after types are skipped.
            var order = isPotion ? type.no_urut : p + 1;
            var entry = new TrainArmyContent
            {
                id_character = type.armyId,
                no_urut = order,
                idShop = order,
                name = type.armyName,
                level = row == null || row.level < 1 ? 1 : row.level,
                spriteArmyInShop = assets.Load<Sprite>(paths.Tile),
                spriteNameInShop = assets.Load<Sprite>(paths.Name),
                spritePreviewInShop = assets.Load<Sprite>(paths.Preview),
                spritePreviewInLab = assets.Load<Sprite>(paths.Lab),
                spriteLabAvatar = assets.Load<Sprite>(paths.Avatar),
            };
            // Only the two dark buildings lead to the dark tab; any other camp falls into the
            // normal one.
            var dark = type.master_camp is ArmyMasterCamp.dark_training_camp or ArmyMasterCamp.dark_potion_lab;
            tabs[dark ? 1 : 0].listTrainArmyContent!.Add(entry);
        }

        foreach (var tab in tabs)
        {
            // a stable sort: entries of equal order keep the master list's order
            var sorted = tab.listTrainArmyContent!.OrderBy(e => e.idShop).ToList();
            tab.listTrainArmyContent = sorted;
        }
    }

    /// <summary>
    /// Replaces the tiles in the list it is given. That list is emptied and refilled, not
    /// exchanged, so the controller's field goes on pointing to it.
    /// </summary>
    private void BuildTiles(List<ListSceneObject> tiles, TrainArmyListStore? catalogue, bool isPotion)
    {
        foreach (var list in tiles)
        {
            foreach (var old in list.listSceneObject ?? new List<SceneObject>())
            {
                old.SetActive(false);
                old.Destroy();
            }
        }

        tiles.Clear();
        var ui = trainArmyUI;
        var template = isPotion ? ui?.assetTemplatePotion : ui?.trainArmyButtonTemplate;
        var parent = isPotion ? ui?.sceneParentContentPotion : ui?.parentForArmyContent;
        var tabs = catalogue?.listTrainArmyShopType ?? new List<TrainArmyShop>();
        for (var t = 0; t < tabs.Count; t++)
        {
            var list = new ListSceneObject { listSceneObject = new List<SceneObject>() };
            // The tab's list joins the tiles before it is filled, because SetAvailability below
            // looks the new tile up by tab and position.
            tiles.Add(list);
            var entries = tabs[t]?.listTrainArmyContent ?? new List<TrainArmyContent>();
            for (var i = 0; i < entries.Count && template != null && parent != null; i++)
            {
                var entry = entries[i];
                var tile = SceneObject.Instantiate(template, parent);
                tile.Name = template.Name + "_" + entry.name;
                if (UIManager.ChildOf(tile, 0) is { } face)
                {
                    face.Name = "Bt_Train_" + entry.name;
                }

                tile.SetActive(true);
                list.listSceneObject.Add(tile);
                SetSprite(TilePart(tile, 1)?.GetComponent<UiImage>(), entry.spriteArmyInShop);
                if (UIManager.ChildOf(tile, 0)?.FindChild(TrainArmyUI.TileCaption)?.GetComponent<UiText>() is { } caption)
                {
                    caption.Text = entry.name ?? string.Empty;
                }

                // From here idShop holds the position in the tab and no longer the sort order;
                // no_urut keeps the number that leads to the stock row.
                entry.idShop = i;
                ui!.PlaceTile(tile, i);
                // Copies for the click handler: a for loop's variables are shared by the lambdas
                // made in it, so without copies every tile would report the final t and i.
                var (n, tab, position) = (entry.no_urut - 1, t, i);
                UIManager.ChildOf(tile, 0)?.GetComponent<UiButton>()?.OnClick.AddListener(() => DisplayInfo(n, tab, position));
                SetAvailability(isPotion ? 1 : 0, tiles, n, t, i);
            }
        }
    }

    // the selection highlight (child 0 of the tile's button) of the remembered tile, in both tile lists
    private void Highlight(bool on)
    {
        if (on)
        {
            TilePart(TileAt(ShownTiles, idShopPanelTemp, idIndexShopTemp), 0)?.SetActive(true);
            return;
        }

        // Both lists are cleared because the remembered position does not say which kind it
        // belongs to, and on a tab switch PointAt has already moved on to the new kind.
        TilePart(TileAt(listTrainArmyContent, idShopPanelTemp, idIndexShopTemp), 0)?.SetActive(false);
        TilePart(TileAt(listTrainPotionContent, idShopPanelTemp, idIndexShopTemp), 0)?.SetActive(false);
    }

    /// <summary>
    /// Answers null for a missing catalogue, tab or position, so callers need no range checks of
    /// their own.
    /// </summary>
    private static TrainArmyContent? EntryAt(TrainArmyListStore? catalogue, int tab, int position) =>
        catalogue?.listTrainArmyShopType is { } tabs && tab >= 0 && tab < tabs.Count && tabs[tab]?.listTrainArmyContent is { } entries && position >= 0 && position < entries.Count
            ? entries[position]
            : null;

    private static int StructuresOfType(int typeId)
    {
        // Type ids count from one and the counters from zero: id 5 reads counters[4]. An id out of
        // range or a missing counter counts as no building, which keeps a dark tab shut.
        var counters = Context?.userStatsDataStore?.structureCounters;
        return counters != null && typeId >= 1 && typeId <= counters.Count ? counters[typeId - 1]?.counter ?? 0 : 0;
    }

    // the group of a stat is the grandparent of its text
    private static SceneObject? StatGroup(UiText? text) => text?.Owner.Parent?.Parent;

    private static void Stat(UiText? text, UiImage? bar, int value, float fill, bool shown)
    {
        // The group is switched on even when the value is a dash; callers hide a stat by its
        // group, as the heal and damage pair does.
        StatGroup(text)?.SetActive(true);
        SetText(text, shown ? value.ToString(CultureInfo.InvariantCulture) : "-");
        if (bar != null)
        {
            bar.FillAmount = shown ? fill : 0f;
        }
    }

    /// <summary>
    /// The cast keeps the division from being a whole-number one, which would turn 30 of 120 into 0
    /// instead of 0.25. A whole of 0 gives an empty bar, and a part above the whole stops at 1.
    /// </summary>
    private static float Share(int part, int whole) => whole != 0 ? Math.Clamp(part / (float)whole, 0f, 1f) : 0f;

    /// <summary>
    /// A null sprite is assigned as it is and so clears the picture; only a missing image is
    /// skipped.
    /// </summary>
    private static void SetSprite(UiImage? image, Sprite? sprite)
    {
        if (image != null)
        {
            image.Sprite = sprite;
        }
    }
}
