using System.Collections;
using System.Globalization;
using Engine;
using Game.Core;
using Game.Model;
using Game.Net;
using Game.Platform;
using Game.Startup;

namespace Game.Army;

// The one research that runs: its start through the server, its countdown, its end and its finish for crystals.
public sealed partial class LaboratoryManager
{
    // a start or a crystal finish waiting for the server; a second press meanwhile sends nothing
    private bool _startWaiting;
    private bool _speedUpWaiting;

    public void UpdateMaxArmyAndPotCount()
    {
        if (Context is { } context && Stats is { } stats)
        {
            stats.maxArmyCount = TrainArmyManager.HousingCapacity(context.userStructureListStore, context.structureListStore?.structureList);
        }
    }

    /// <summary>Finds the type under research, armies first, and fills the research fields from it.</summary>
    public void ConvertIdResearchToOthers(int idChar)
    {
        var context = Context;
        if (idChar <= 0 || context == null)
        {
            return;
        }

        var id = Stats?.idArmyCurrentResearch ?? idChar;
        if (Locate(id, 0, context.trainArmyListStore, context.armyListStore, context.userArmyStore)
            || Locate(id, 1, context.trainPotionListStore, context.potionList, context.userPotionStore))
        {
            return;
        }

        // before the training panel has built its catalogues the master lists give the place
        var armies = context.armyListStore?.armyList?.FindIndex(a => a?.armyId == id) ?? -1;
        var potions = context.potionList?.armyList?.FindIndex(a => a?.armyId == id) ?? -1;
        if (armies >= 0)
        {
            SetResearch(0, 0, armies, armies, context.trainArmyListStore, context.armyListStore, context.userArmyStore);
        }
        else if (potions >= 0)
        {
            SetResearch(1, 0, potions, potions, context.trainPotionListStore, context.potionList, context.userPotionStore);
        }
    }

    private bool Locate(int id, int kind, TrainArmyListStore? catalogue, ArmyListStore? master, UserArmyStore? stock)
    {
        var tabs = catalogue?.listTrainArmyShopType;
        for (var i = 0; tabs != null && i < tabs.Count; i++)
        {
            var entries = tabs[i]?.listTrainArmyContent;
            for (var j = 0; entries != null && j < entries.Count; j++)
            {
                if (entries[j]?.id_character == id)
                {
                    SetResearch(kind, i, j, entries[j].no_urut - 1, catalogue, master, stock);
                    return true;
                }
            }
        }

        return false;
    }

    private void SetResearch(int kind, int tab, int position, int index, TrainArmyListStore? catalogue, ArmyListStore? master, UserArmyStore? stock)
    {
        research_isThisArmyOrPot = kind;
        research_trainList_i = tab;
        research_trainList_j = position;
        research_no_urut_minOne = index;
        research_trainArmyOrPotSO = catalogue;
        research_armyOrPotSO = master;
        research_userArmyOrPotSO = stock;
    }

    private (ArmyDetail Type, UserArmy Row)? ResearchPair() => Pair(research_armyOrPotSO, research_userArmyOrPotSO, research_no_urut_minOne);

    private static (ArmyDetail Type, UserArmy Row)? Pair(ArmyListStore? master, UserArmyStore? stock, int index) =>
        master?.armyList is { } types && stock?.userArmyList is { } rows && index >= 0 && index < types.Count && index < rows.Count
        && types[index] is { } type && rows[index] is { } row
            ? (type, row)
            : null;

    /// <summary>Shows the type under research by name and level in the progress view, the tabs and name line hidden.</summary>
    public void UpdateUIArmyResearch()
    {
        var ui = trainArmyUI;
        if (Stats is not { idArmyCurrentResearch: > 0 } || ui == null)
        {
            return;
        }

        ui.nameAndLevel?.Owner.Parent?.SetActive(false);
        ui.scene_button_armyUpgrade?.SetActive(false);
        ui.scene_button_potionUpgrade?.SetActive(false);
        if (ResearchPair() is var (type, row) && ui.nameAndLevelWhenResearching != null)
        {
            ui.nameAndLevelWhenResearching.Text = type.armyName + " (Level " + row.level.ToString(CultureInfo.InvariantCulture) + ")";
        }
    }

    /// <summary>The currency of a camp's research: mana, dark mana, or none for a camp that is no building.</summary>
    public static TypePurchase? ResearchCurrency(ArmyMasterCamp camp) => camp switch
    {
        ArmyMasterCamp.training_camp or ArmyMasterCamp.potion_lab => TypePurchase.Mana,
        ArmyMasterCamp.dark_training_camp or ArmyMasterCamp.dark_potion_lab => TypePurchase.DarkMana,
        _ => null,
    };

    /// <summary>The price of researching the next level: the row at index <c>level</c>, row 0 past the last one.</summary>
    public static int ResearchPrice(ArmyDetail type, UserArmy row)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(row);
        var levels = type.infoarmydata;
        if (levels is not { Count: > 0 })
        {
            return 0;
        }

        var next = levels[row.level >= 0 && row.level < levels.Count ? row.level : 0];
        return ResearchCurrency(type.master_camp) == TypePurchase.DarkMana ? next.dark_mana_research : next.mana_research;
    }

    private static int Held(TypePurchase currency) => currency == TypePurchase.DarkMana ? Stats?.dark_mana ?? 0 : Stats?.mana ?? 0;

    /// <summary>
    /// Starts a research of the clicked type through the server (request 3012) when none runs and the
    /// purse can pay its price. The price leaves the purse at the click, as a construction's does, so
    /// nothing spends it meanwhile; the research begins when the server accepts, and a refusal gives it back.
    /// </summary>
    public void DoResearch()
    {
        var stats = Stats;
        if (stats == null || stats.idArmyCurrentResearch > 0 || _startWaiting
            || Pair(item_armyOrPotListSO, item_userArmyOrPotSO, no_urut_clicked_minOne) is not var (type, row)
            || ResearchCurrency(type.master_camp) is not { } currency)
        {
            return;
        }

        var price = ResearchPrice(type, row);
        if (trainArmyUI != null)
        {
            trainArmyUI.manaResearchCostAfterClickInt = price;
        }

        if (Held(currency) < price)
        {
            Notice(currency == TypePurchase.DarkMana ? "gs_pu_004" : "gs_pu_001", n => n.notifLogo);
            return;
        }

        if (Context?.postManager is not { } post)
        {
            return;
        }

        var camp = currency == TypePurchase.Mana ? ArmyMasterCamp.training_camp : ArmyMasterCamp.dark_training_camp;
        var master = item_armyOrPotListSO;
        var stock = item_userArmyOrPotSO;
        var index = no_urut_clicked_minOne;
        if (currency == TypePurchase.Mana)
        {
            stats.mana -= price;
        }
        else
        {
            stats.dark_mana -= price;
        }

        _reserved = (currency, price);
        StartCounter(currency);
        _startWaiting = true;
        postResearchWaitResponseRoutine = StartRoutine(StartResearch(post, master!, stock!, type.armyId, row.iduser_character, index, camp));
    }

    private IEnumerator StartResearch(PostManager post, ArmyListStore master, UserArmyStore stock, int idCharacter, int idUserCharacter, int index, ArmyMasterCamp camp)
    {
        post.StartRoutine(post.PostResearchArmy(master, stock, idCharacter, idUserCharacter, index, camp, () => _startWaiting = false));
        yield return null;
    }

    // the price taken at the click, until the server's answer says whether it stays taken
    private (TypePurchase Currency, int Price)? _reserved;

    /// <summary>What the answer of request 3012 does when the server accepted: the research begins, and its price, taken at the click, is reported.</summary>
    internal void ResearchAccepted(ArmyListStore master, UserArmyStore stock, int idCharacter, int index, ArmyMasterCamp camp)
    {
        var stats = Stats;
        var ui = trainArmyUI;
        var paid = _reserved;
        _reserved = null;
        if (stats == null || Pair(master, stock, index) is not var (type, row))
        {
            GiveBackReserved(paid);
            return;
        }

        if (ui?.nameAndLevel != null)
        {
            ui.nameAndLevel.Text = APIGlobalCall.LanguageText("gs_pu_035");
        }

        var levels = type.infoarmydata!;
        stats.idArmyCurrentResearch = idCharacter;
        stats.researchingCurrentTime = levels[Math.Clamp(row.level, 0, levels.Count - 1)].research_time;
        if (ui != null)
        {
            ui.labPanelListParent?.SetActive(false);
            ui.labDetailInfoParent?.SetActive(false);
            ui.labProgressDetailInfoParent?.SetActive(true);
            if (ui.avatarWhenResearching != null)
            {
                ui.avatarWhenResearching.Sprite = ui.avatar?.Sprite;
            }
        }

        ConvertIdResearchToOthers(idCharacter);
        UpdateUIArmyResearch();
        PlatformServices.Analytics.LogEvent("train", "research", type.armyName);

        if (paid is { } taken && Context?.postManager is { } post)
        {
            post.StartRoutine(post.PostUserSpecificStats(taken.Currency));
        }
    }

    /// <summary>
    /// What the answer of request 3012 does when the server refused: nothing starts and the price taken at
    /// the click comes back. A notice says why when the answer is one the laboratory can explain
    /// (<paramref name="withNotice"/>): the top level, or a purse short of the price.
    /// </summary>
    internal void ResearchRefused(ArmyListStore master, UserArmyStore stock, int index, ArmyMasterCamp camp, int status = 0, bool withNotice = true)
    {
        if (postResearchWaitResponseRoutine != null)
        {
            StopRoutine(postResearchWaitResponseRoutine);
            postResearchWaitResponseRoutine = null;
        }

        var paid = _reserved;
        _reserved = null;
        GiveBackReserved(paid);
        if (!withNotice || Pair(master, stock, index) is not var (type, row))
        {
            return;
        }

        var price = trainArmyUI?.manaResearchCostAfterClickInt ?? ResearchPrice(type, row);
        if (row.level == row.max_level || status == TopLevelRefusedStatus)
        {
            Notice("lab_pu_004", n => n.labLogo);
        }
        else if (camp == ArmyMasterCamp.training_camp && ((Stats?.mana ?? 0) < price || status == PurseRefusedStatus))
        {
            Notice("gs_pu_001", n => n.notifLogo);
        }
        else if (camp == ArmyMasterCamp.dark_training_camp && ((Stats?.dark_mana ?? 0) < price || status == PurseRefusedStatus))
        {
            Notice("gs_pu_004", n => n.notifLogo);
        }
    }

    /// <summary>The server's refusal of a research of a type at its top level.</summary>
    public const int TopLevelRefusedStatus = 301203;

    /// <summary>The server's refusal of a research its purse cannot pay.</summary>
    public const int PurseRefusedStatus = 301205;

    // the reverse of the click's taking: the counter runs back up
    private static void GiveBackReserved((TypePurchase Currency, int Price)? paid)
    {
        if (paid is not { } taken || Stats is not { } stats)
        {
            return;
        }

        if (taken.Currency == TypePurchase.Mana)
        {
            stats.mana += taken.Price;
        }
        else
        {
            stats.dark_mana += taken.Price;
        }

        StartCounter(taken.Currency);
    }

    // ---- the countdown ----

    /// <summary>Counts the running research down by the fixed step and ends it at zero.</summary>
    public void UpdateResearchArmy()
    {
        if (Stats is not { idArmyCurrentResearch: > 0 } stats)
        {
            return;
        }

        ShowTimeLeft(stats);
        if (stats.researchingCurrentTime >= 0)
        {
            stats.researchingCurrentTime -= Time.FixedDeltaTime;
        }

        if (stats.researchingCurrentTime <= 0)
        {
            FinishResearch();
        }
    }

    private void ShowTimeLeft(UserStatsData stats)
    {
        if (trainArmyUI?.totalTimeTx is { } text)
        {
            text.Text = TrainArmyManager.ConvertSecondsToDHMS((int)stats.researchingCurrentTime, false);
        }
    }

    /// <summary>The crystal price of finishing now: of the time left rounded up, at least 1.</summary>
    public static int SpeedUpPrice(double secondsLeft) =>
        Math.Max(1, (int)MathF.Ceiling(TrainArmyManager.TimeToCrystalInt((int)Math.Ceiling(secondsLeft))));

    public void UpdateSpeedUpResearchCost()
    {
        if (Stats is not { idArmyCurrentResearch: > 0 } stats || trainArmyUI is not { } ui)
        {
            return;
        }

        var price = SpeedUpPrice(stats.researchingCurrentTime);
        if (price != ui.speedUpResearchInt || ui.speedUpResearchText?.Text.Length == 0)
        {
            ui.speedUpResearchInt = price;
            if (ui.speedUpResearchText != null)
            {
                ui.speedUpResearchText.Text = TrainArmyManager.Plain(price);
            }
        }
    }

    /// <summary>Ends the running research: the type gains its level, the panel goes back to its list, the stock is reported.</summary>
    public void FinishResearch()
    {
        var stats = Stats;
        if (stats == null)
        {
            return;
        }

        var researched = ResearchPair();
        if (researched is var (type, row))
        {
            row.level = Math.Clamp(row.level + 1, 0, type.infoarmydata?.Count ?? row.level + 1);
        }

        if (trainArmyUI is { } ui)
        {
            ui.labPanelListParent?.SetActive(true);
            ui.labDetailInfoParent?.SetActive(false);
            ui.labProgressDetailInfoParent?.SetActive(false);
        }

        stats.idArmyCurrentResearch = 0;
        stats.researchingCurrentTime = 0;
        no_urut_clicked_minOne = research_no_urut_minOne;

        // the next battle fires what the new level fires; potions have no battle template
        if (researched is var (unit, held) && research_isThisArmyOrPot == 0)
        {
            InitialMasterLoader.PickArmyProjectile(unit, held.level, Runtime.Assets);
        }

        no_urut_clicked_minOne = -1;
        MakeResearchDisplayCorrectly();

        // the training panel shows the new level at once
        Context?.trainArmyManager?.RefreshAvailability();
        if (Context?.postManager is { } post)
        {
            post.StartRoutine(post.PostUserArmyAndPotion());
        }
    }

    /// <summary>
    /// Finishes the running research for crystals: the crystals are taken at once and the server asked
    /// (request 3015); the research ends when it accepts, and a refusal gives the crystals back.
    /// </summary>
    public void SpeedUpResearch()
    {
        var stats = Stats;
        var context = Context;
        if (stats is not { idArmyCurrentResearch: > 0 } || context == null || _speedUpWaiting || ResearchPair() is not var (type, row))
        {
            return;
        }

        var price = SpeedUpPrice(stats.researchingCurrentTime);
        var crystals = int.TryParse(stats.crystal, NumberStyles.Integer, CultureInfo.InvariantCulture, out var c) ? c : 0;
        if (crystals < price)
        {
            Notice("gs_pu_006", n => n.notifLogo);
            context.uiManager?.CloseAllPanelsMainGame();
            context.uiManager?.ActiveButtonSelector(false);
            context.uiManager?.InstantBuy(4);
            return;
        }

        context.ConvertCrystal(price, false);
        StartCounter(TypePurchase.Crystal);
        if (context.postManager is not { } post)
        {
            return;
        }

        _speedUpWaiting = true;
        var researched = research_no_urut_minOne;
        post.StartRoutine(post.PostSpeedUpResearchArmy(row.iduser_character, accepted =>
        {
            _speedUpWaiting = false;
            if (!accepted)
            {
                // the crystals come back and the research goes on
                Context?.ConvertCrystal(price, true);
                StartCounter(TypePurchase.Crystal);
                return;
            }

            post.StartRoutine(post.PostUserSpecificStats(TypePurchase.Crystal));
            PlatformServices.Analytics.LogEvent("train", "speed_up", "research_" + type.master_camp);
            if (Stats is { idArmyCurrentResearch: > 0 } && research_no_urut_minOne == researched)
            {
                FinishResearch();
            }
        }));
    }

    private static void Notice(string key, Func<SuperMessageManager, Sprite?> logo)
    {
        if (SuperMessageManager.instance is { IsDestroyed: false } notices)
        {
            notices.DisplayMassage(APIGlobalCall.LanguageText(key), logo(notices));
        }
    }

    private static void StartCounter(TypePurchase currency)
    {
        if (Context?.uiManager is { IsDestroyed: false } hud && hud.Owner.ActiveInHierarchy)
        {
            hud.StartRoutine(hud.GradualSubstractResources(currency));
        }
    }
}
