/*
 * Lets the player browse army and potion types and see what researching each would bring.
 * OpenPanel makes sure the training catalogues exist, then MakeResearchDisplayCorrectly recomputes
 * the flags and refreshes both sets of rows. AlterBetweenArmyOrPotion shows one set and selects
 * the three item_ stores that ClickItemInLab reads, so the right kind must be selected before a
 * row's index means anything. A click ends either in the detail view, left through
 * BackFromDetailInLab, or in a notice built by LockText. While a research runs, the progress view
 * takes the place of the list.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Model;
using Game.Net;

namespace Game.Army;

// The laboratory panel: a tab per kind, a row per type, the detail of one type and the progress of the research.
public sealed partial class LaboratoryManager
{
    /// <summary>Opens the panel over the village on the armies, or refreshes it when it is open.</summary>
    public void OpenPanel()
    {
        var context = Context;
        if (context?.uiManager is { } hud && empgo_laboratory is { ActiveSelf: false } root)
        {
            hud.ActivatePanelMainGame(root, panel, true);
        }

        // the rows follow the training catalogues, which the training panel builds
        if (context?.trainArmyManager is { } training && context.trainArmyListStore?.listTrainArmyShopType is not { Count: > 0 })
        {
            training.InstantiateTrainPotionSO();
            training.InstantiateTrainArmyStore();
        }

        // Rows are created from the catalogues, so those have to be filled by now. An empty
        // catalogue yields no rows, and the next call tries again.
        MakeResearchDisplayCorrectly();
        // With no research running, or no stats at all, the panel starts on the armies; a running
        // research leaves the selected kind as it is.
        if (context?.userStatsDataStore?.userStatsData is not { idArmyCurrentResearch: > 0 })
        {
            AlterBetweenArmyOrPotion(0);
        }
    }

    /// <summary>Rebuilds the flags and the rows and shows the list, or the progress while a research runs.</summary>
    public void MakeResearchDisplayCorrectly()
    {
        var context = Context;
        var ui = trainArmyUI;
        ui?.scene_button_armyUpgrade?.SetActive(true);
        ui?.scene_button_potionUpgrade?.SetActive(true);
        // The flags come first, because the rows refreshed below read them to choose between open
        // and locked.
        UpdateResearchAvailibility(context?.armyListStore, context?.userArmyStore);
        UpdateResearchAvailibility(context?.potionList, context?.userPotionStore);
        UpdateMaxArmyAndPotCount();
        InstantiateContentLab(ui?.btLabContentTemplate_army, 0, context?.armyListStore, context?.userArmyStore, context?.trainArmyListStore, ref listLabContent_Army_Go);
        InstantiateContentLab(ui?.btLabContentTemplate_potion, 1, context?.potionList, context?.userPotionStore, context?.trainPotionListStore, ref listLabContent_Potion_Go);
        var running = Stats is { idArmyCurrentResearch: > 0 };
        // The avatar changes only when the stored tab and entry indexes lie below the catalogue's
        // counts; otherwise the earlier picture stays.
        if (running && ui?.avatarWhenResearching != null
            && research_trainArmyOrPotSO?.listTrainArmyShopType is { } tabs && research_trainList_i < tabs.Count
            && tabs[research_trainList_i]?.listTrainArmyContent is { } entries && research_trainList_j < entries.Count)
        {
            ui.avatarWhenResearching.Sprite = entries[research_trainList_j].spriteLabAvatar;
        }

        ui?.nameAndLevel?.Owner.Parent?.SetActive(false);
        ui?.labPanelListParent?.SetActive(!running);
        ui?.labDetailInfoParent?.SetActive(false);
        ui?.labProgressDetailInfoParent?.SetActive(running);
        if (running)
        {
            UpdateUIArmyResearch();
        }
    }

    /// <summary>Creates the rows of a kind once, then refreshes their pictures, levels, prices and locks.</summary>
    public void InstantiateContentLab(SceneObject? template, int kind, ArmyListStore? master, UserArmyStore? stock, TrainArmyListStore? catalogue, ref List<SceneObject>? rows)
    {
        rows ??= new List<SceneObject>();
        var tabs = catalogue?.listTrainArmyShopType ?? new List<TrainArmyShop>();
        var parent = trainArmyUI?.labContent;
        // Rows are made tab after tab, entry after entry, and the refresh below walks the
        // catalogue the same way. Row n belongs to the nth entry only as long as the catalogue
        // keeps the order it had when the rows were made.
        if (rows.Count == 0 && template != null && parent != null)
        {
            for (var t = 0; t < tabs.Count; t++)
            {
                var entries = tabs[t]?.listTrainArmyContent ?? new List<TrainArmyContent>();
                for (var j = 0; j < entries.Count; j++)
                {
                    var entry = entries[j];
                    var row = SceneObject.Instantiate(template, parent);
                    row.Name = "Bt_Lab_" + entry.name;
                    row.SetActive(kind == item_isThisArmyOrPotion);
                    // Copies made inside the loop body, because the closures would share the for
                    // loops' t and j and a click would see their final values. no_urut counts from
                    // 1, so no_urut 4 opens index 3.
                    var (index, tab, position) = (entry.no_urut - 1, t, j);
                    row.GetComponent<UiButton>()?.OnClick.AddListener(() => ClickItemInLab(index, tab, position, kind));
                    rows.Add(row);
                }
            }

            PlaceRows(rows);
        }

        var hud = Context?.uiManager;
        var n = 0;
        for (var t = 0; t < tabs.Count; t++)
        {
            foreach (var entry in tabs[t]?.listTrainArmyContent ?? new List<TrainArmyContent>())
            {
                // A catalogue that has grown since the rows were made has entries without a row,
                // and the refresh ends at the first of them.
                if (n >= rows.Count)
                {
                    return;
                }

                // n moves on before the pair is checked, so an entry without one still uses up its
                // row and the later rows stay matched to their entries.
                var row = rows[n++];
                if (Pair(master, stock, entry.no_urut - 1) is not var (type, user))
                {
                    continue;
                }

                var picture = UIManager.ChildOf(row, 0)?.GetComponent<UiImage>();
                if (picture != null)
                {
                    picture.Sprite = entry.spritePreviewInLab;
                }

                var levelGroup = UIManager.ChildOf(row, 1);
                var priceGroup = UIManager.ChildOf(row, 2);
                var currency = ResearchCurrency(type.master_camp);
                if (UIManager.ChildOf(priceGroup, 1)?.GetComponent<UiImage>() is { } coin && currency != null)
                {
                    coin.Sprite = currency == TypePurchase.Mana ? trainArmyUI?.manaSprite : trainArmyUI?.darkManaSprite;
                }

                if (UIManager.ChildOf(levelGroup, 1)?.GetComponent<UiText>() is { } level)
                {
                    level.Text = user.level.ToString(CultureInfo.InvariantCulture);
                }

                // A row is open only when both the camp and the laboratory allow it. A locked one
                // loses its level and price groups and is drawn with the grey material.
                var open = user.isArmyResearchable && user.isArmyAvailableInShop;
                levelGroup?.SetActive(open);
                priceGroup?.SetActive(open);
                UIManager.ChildOf(priceGroup, 0)?.SetActive(open);
                UIManager.ChildOf(priceGroup, 1)?.SetActive(open);
                UIManager.ChildOf(priceGroup, 2)?.SetActive(!open);
                UIManager.ChildOf(row, 3)?.SetActive(false);
                hud?.SetMaterial(row.GetComponent<UiImage>(), open ? null : hud.greyScaleMat);
                hud?.SetMaterial(picture, open ? null : hud.greyScaleMat);
                if (priceGroup?.GetComponent<UiImage>() is { } priceBg)
                {
                    priceBg.Sprite = open ? trainArmyUI?.priceBGLabAktif : trainArmyUI?.priceBGLabPasif;
                }

                // Tab 0 is priced in mana and tab 1 in dark mana; further tabs get no price text
                // here.
                if (open && t <= 1 && UIManager.ChildOf(priceGroup, 0)?.GetComponent<UiText>() is { } price && type.infoarmydata is { Count: > 0 } levels)
                {
                    // Level rows are indexed from 0, so the user's level is also the index of the
                    // level to research: level 3 reads index 3, the row of level 4. A level
                    // outside the list falls back to index 0.
                    var next = levels[user.level < levels.Count && user.level >= 0 ? user.level : 0];
                    price.Text = (t == 0 ? next.mana_research : next.dark_mana_research).ToString(CultureInfo.InvariantCulture);
                }
            }
        }
    }

    // rows in a grid of five columns
    private static void PlaceRows(List<SceneObject> rows)
    {
        const int columns = 5;
        const float gap = 14;
        var size = new Vector2(200, 220);
        for (var i = 0; i < rows.Count; i++)
        {
            if (rows[i].GetComponent<UiRect>() is { } rect)
            {
                // Each step is the size plus the gap, 214 across and 234 down, with y going
                // negative downwards. Row 7 falls in column 2 of the second line, at 60 + 2 * 214
                // = 488 and -10 - 234 = -244.
                rect.Place(UiAnchor.UpperLeft, new Vector2(60 + (i % columns * (size.X + gap)), -10 - (i / columns * (size.Y + gap))), size);
            }
        }
    }

    /// <summary>Switches the shown kind: 0 armies, 1 potions (refused without a potion lab).</summary>
    public void AlterBetweenArmyOrPotion(int k)
    {
        var context = Context;
        var ui = trainArmyUI;
        item_isThisArmyOrPotion = k;
        if (k == 1)
        {
            var counters = context?.userStatsDataStore?.structureCounters;
            // Structure types count from 1, so a type's counter sits at its id minus one. A
            // missing or too short list counts as having no potion lab.
            var potionLab = counters != null && counters.Count >= StructureKinds.PotionLab ? counters[StructureKinds.PotionLab - 1] : null;
            if (potionLab is not { counter: > 0 })
            {
                Notice("gs_pu_054", n => n.trainArmyLogo);
                return;
            }

            (item_armyOrPotListSO, item_userArmyOrPotSO, item_trainArmyOrPotSO) = (context?.potionList, context?.userPotionStore, context?.trainPotionListStore);
        }
        else
        {
            (item_armyOrPotListSO, item_userArmyOrPotSO, item_trainArmyOrPotSO) = (context?.armyListStore, context?.userArmyStore, context?.trainArmyListStore);
        }

        // Both kinds live under the same parent and their grids start in the same corner, so the
        // rows of the other kind must be hidden or the two would overlap.
        foreach (var row in listLabContent_Army_Go ?? new List<SceneObject>())
        {
            row.SetActive(k == 0);
        }

        foreach (var row in listLabContent_Potion_Go ?? new List<SceneObject>())
        {
            row.SetActive(k == 1);
        }

        UIManager.ChildOf(ui?.scene_button_armyUpgrade, 1)?.SetActive(k == 0);
        UIManager.ChildOf(ui?.scene_button_potionUpgrade, 1)?.SetActive(k == 1);
        var button = k == 1 ? ui?.scene_button_potionUpgrade : ui?.scene_button_armyUpgrade;
        if (button != null)
        {
            var peak = k == 1 ? 1.05f : 1.1f;
            // a bounce cut short by the next one leaves both tabs at their rest scale
            foreach (var other in new[] { ui?.scene_button_armyUpgrade, ui?.scene_button_potionUpgrade })
            {
                other?.Transform.KillTweens();
            }

            ResetTabScales();
            var tab = button.Transform;
            // Grows for 0.1 seconds, then shrinks for as long; the second tween starts only when
            // the first completes, and the closing reset puts both tabs at exactly one.
            tab.ScaleTo(new Vector3(peak, peak, 1), 0.1f).SetEase(EaseType.OutSine).OnComplete(() =>
                tab.ScaleTo(Vector3.One, 0.1f).SetEase(EaseType.InSine).OnComplete(ResetTabScales));
        }
    }

    private void ResetTabScales()
    {
        foreach (var tab in new[] { trainArmyUI?.scene_button_armyUpgrade, trainArmyUI?.scene_button_potionUpgrade })
        {
            // This also runs as a tween's completion callback, so tabs that are missing or
            // destroyed by then are passed over.
            if (tab is { IsDestroyed: false })
            {
                tab.Transform.LocalScale = Vector3.One;
            }
        }
    }

    /// <summary>Opens the detail view of type <paramref name="i"/>, or explains why it is locked.</summary>
    public void ClickItemInLab(int i, int tab = 0, int position = 0, int kind = 0)
    {
        no_urut_clicked_minOne = i;
        var ui = trainArmyUI;
        // The index is looked up in the stores of the selected kind, since the same index stands
        // for one type among the armies and another among the potions.
        if (Pair(item_armyOrPotListSO, item_userArmyOrPotSO, i) is not var (type, row) || type.infoarmydata is not { Count: > 0 } levels || ui == null)
        {
            return;
        }

        // The current level's row is at level minus one and the next level's at the level itself:
        // level 3 compares index 2 with index 3. Clamping keeps level 0 on the first row and a top
        // level on the last.
        var c = levels[Math.Clamp(row.level - 1, 0, levels.Count - 1)];
        if (!(row.isArmyResearchable && row.isArmyAvailableInShop))
        {
            Notice(LockText(type, row, c), n => n.labLogo, raw: true);
            return;
        }

        var next = levels[Math.Clamp(row.level, 0, levels.Count - 1)];
        // The last level's values are the full length of the bars filled below, so before and
        // after show how far the type is towards its best.
        var last = levels[^1];
        ui.scene_button_armyUpgrade?.SetActive(false);
        ui.scene_button_potionUpgrade?.SetActive(false);
        ui.labDetailInfoParent?.SetActive(true);
        ui.nameAndLevel?.Owner.Parent?.SetActive(true);
        ui.labPanelListParent?.SetActive(false);
        ui.labProgressDetailInfoParent?.SetActive(false);
        Set(ui.nameAndLevel, type.armyName + " (Level " + Num(row.level) + ")");
        if (ui.avatar != null)
        {
            ui.avatar.Sprite = CatalogueEntry(i, type)?.spriteLabAvatar;
            var scale = item_isThisArmyOrPotion == 1 ? 0.7f : 1f;
            ui.avatar.Owner.Transform.LocalScale = new Vector3(scale, scale, 1);
        }

        Set(ui.damageTypeTx, type.master_attack.ToString());
        Set(ui.targetTypeTx, type.master_ability.ToString());
        Set(ui.housingSpaceTx, Num(type.population_cost));
        Set(ui.movementSpeedTx, Num(type.movement_speed));
        Set(ui.hitPointTx, Gain("rsc_arm_008", c.hit_points, next.hit_points));
        Set(ui.damageTx, Gain("rsc_arm_009", c.damage, next.damage));
        var dark = ResearchCurrency(type.master_camp) == TypePurchase.DarkMana;
        if (ResearchCurrency(type.master_camp) != null)
        {
            // This is the cost of training the type, now and after the research; the price of the
            // research itself is set further down from ResearchPrice.
            Set(ui.manaCostTx, dark ? Gain("rsc_arm_012", c.dark_mana_train, next.dark_mana_train) : Gain("rsc_arm_010", c.mana_train, next.mana_train));
            foreach (var coin in new[] { ui.uiManaOrDarkManaDetail, ui.uiManaOrDarkManaPrice })
            {
                if (coin != null)
                {
                    coin.Sprite = dark ? ui.darkManaSprite : ui.manaSprite;
                }
            }

            ui.manaResearchCostAfterClickInt = ResearchPrice(type, row);
            Set(ui.manaResearchCostAfterClickText, Num(ui.manaResearchCostAfterClickInt));
        }

        // The time belongs to the type and not to a level, so now and next are equal and the text
        // ends in "+ 0". The two time bars below are full whatever the level.
        Set(ui.trainingTimeTx, Gain("rsc_arm_011", type.time_to_build, type.time_to_build));
        Fill(ui.hitPointBefore, c.hit_points, last.hit_points);
        Fill(ui.hitPointAfter, next.hit_points, last.hit_points);
        Fill(ui.damageBefore, c.damage, last.damage);
        Fill(ui.damageAfter, next.damage, last.damage);
        Fill(ui.manaCostBefore, dark ? c.dark_mana_train : c.mana_train, dark ? last.dark_mana_train : last.mana_train);
        Fill(ui.manaCostAfter, dark ? next.dark_mana_train : next.mana_train, dark ? last.dark_mana_train : last.mana_train);
        Fill(ui.trainingTimeBefore, 1, 1);
        Fill(ui.trainingTimeAfter, 1, 1);
    }

    /// <summary>The notice of a locked type, its placeholders filled from the current level row.</summary>
    public static string LockText(ArmyDetail type, UserArmy row, InfoArmyData c)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(row);
        ArgumentNullException.ThrowIfNull(c);
        var (campKey, bothKey, building) = type.master_camp switch
        {
            ArmyMasterCamp.training_camp => ("lab_pu_001", "lab_pu_006", c.training_camp_level),
            ArmyMasterCamp.dark_training_camp => ("lab_pu_002", "lab_pu_005", c.dark_training_camp_level),
            ArmyMasterCamp.potion_lab => ("lab_pu_009", "lab_pu_008", c.potion_lab_level),
            ArmyMasterCamp.dark_potion_lab => ("lab_pu_010", "lab_pu_007", c.dark_potion_lab_level),
            _ => ((string?)null, (string?)null, 0),
        };
        // A camp outside the four cases has no keys and gives an empty text.
        string Text(string? key) => key == null ? string.Empty : APIGlobalCall.LanguageText(key);
        // The order of the tests tells what is missing. Researchable leaves only the camp to
        // blame, available leaves the top level or the laboratory, and neither flag gives the text
        // that names both buildings. The caller has already ruled out both flags being set.
        if (row.isArmyResearchable)
        {
            return Text(campKey).Replace("*", Num(building), StringComparison.Ordinal);
        }

        if (row.isArmyAvailableInShop)
        {
            return row.level == row.max_level ? Text("lab_pu_004") : Text("lab_pu_003").Replace("*", Num(c.lab_requirement), StringComparison.Ordinal);
        }

        // The double star must be replaced first. Replacing the single star first would hit both
        // halves of "**", so laboratory level 3 would print 33 where the camp level belongs.
        return Text(bothKey).Replace("**", Num(building), StringComparison.Ordinal).Replace("*", Num(c.lab_requirement), StringComparison.Ordinal);
    }

    /// <summary>Back from the detail view to the list.</summary>
    public void BackFromDetailInLab()
    {
        var ui = trainArmyUI;
        ui?.scene_button_armyUpgrade?.SetActive(true);
        ui?.scene_button_potionUpgrade?.SetActive(true);
        // Only the counts are brought up to date here; the rows come back as the last refresh left
        // them.
        UpdateMaxArmyAndPotCount();
        ui?.nameAndLevel?.Owner.Parent?.SetActive(false);
        ui?.labPanelListParent?.SetActive(true);
        ui?.labDetailInfoParent?.SetActive(false);
        ui?.labProgressDetailInfoParent?.SetActive(false);
    }

    /// <summary>
    /// Finds the catalogue entry of a type for its picture. isThisNormalOrDark is the index of the
    /// tab, and a value outside the tabs gives null.
    /// </summary>
    private TrainArmyContent? CatalogueEntry(int i, ArmyDetail type)
    {
        var tabs = item_trainArmyOrPotSO?.listTrainArmyShopType;
        if (tabs == null || type.isThisNormalOrDark < 0 || type.isThisNormalOrDark >= tabs.Count || tabs[type.isThisNormalOrDark]?.listTrainArmyContent is not { } entries)
        {
            return null;
        }

        var first = tabs[0]?.listTrainArmyContent?.Count ?? 0;
        // An index i runs on over the tabs, so past the first tab its length is taken off: with 10
        // entries in tab 0, index 12 becomes position 2. Otherwise the type's own number is used.
        // A position outside the tab falls back to a search by armyId, which may find nothing.
        var at = first < i ? i - first : type.no_urut - 1;
        return at >= 0 && at < entries.Count ? entries[at] : entries.FirstOrDefault(e => e.id_character == type.armyId);
    }

    private static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Shows the present value and the difference, not the new total: 100 now and 120 next read
    /// "100 + 20" after the label.
    /// </summary>
    private static string Gain(string key, int now, int next) => APIGlobalCall.LanguageText(key) + " " + Num(now) + " + " + Num(next - now);

    private static void Set(UiText? text, string value)
    {
        if (text != null)
        {
            text.Text = value;
        }
    }

    private static void Fill(UiImage? bar, int value, int most)
    {
        if (bar != null)
        {
            // The cast keeps the division from being a whole-number one: 50 of 200 fills 0.25. A
            // most of zero or less gives an empty bar instead of a division by zero.
            bar.FillAmount = most > 0 ? Math.Clamp(value / (float)most, 0f, 1f) : 0f;
        }
    }

    /// <summary>
    /// The logo comes as a function because it is read from the message manager, which is known to
    /// exist only after the check inside. Without a live manager the notice is dropped silently.
    /// </summary>
    private static void Notice(string text, Func<SuperMessageManager, Sprite?> logo, bool raw)
    {
        if (raw && SuperMessageManager.instance is { IsDestroyed: false } notices)
        {
            notices.DisplayMassage(text, logo(notices));
        }
    }
}
