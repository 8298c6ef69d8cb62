using Engine;
using Game.Army;
using Game.Core;
using Game.Model;
using Game.Net;
using Game.Scenes;
using Game.Startup;

namespace Game.Tests;

/// <summary>
/// The laboratory against the real development server: starting a research, its countdown, the
/// catch-up and the crystal finish. The server keeps a file, so that the test can give the village a
/// laboratory its castle could not have yet.
/// </summary>
public sealed class LaboratoryLoopbackTests() : FileDatabaseLoopbackTest("lab-")
{
    private const int SwordsmanPrice = 20000, SwordsmanSeconds = 3600;

    private readonly ServerClock _serverClock = new() { Now = new DateTimeOffset(2030, 5, 1, 12, 0, 0, TimeSpan.Zero) };

    protected override void ConfigureServer(DevServer.DevServerOptions options) => options.TimeProvider = _serverClock;

    private GameManager Context => GameManager._instance!;

    private UserStatsData Stats => Context.userStatsDataStore!.userStatsData!;

    private LaboratoryManager Lab => Context.laboratoryManager!;

    private UserArmy Swordsman => Context.userArmyStore!.userArmyList![0];

    // a new player with a training camp and a laboratory built on the server's clock, in the village again
    private void VillageWithLaboratory()
    {
        _g.WalkNewPlayerIntoVillage();

        Assert.Equal(200, _g.PlaceTrainingCamp());

        // a finished laboratory of level 1 on the home map
        Assert.Equal(1, ServerExecute($"""
            INSERT INTO player_structures (account_id, map_index, slot, kind, level, x, z, progress, coin, mana, dark_mana, unit_capacity, hit_points)
            SELECT max(account_id), 0, max(slot) + 1, {StructureKinds.Laboratory}, 1, 28, 12, 100, 0, 0, 0, 0, 500
            FROM player_structures WHERE map_index = 0
            """));

        _serverClock.Now += TimeSpan.FromHours(1);
        _g.StartAgainIntoVillage();
    }

    // the server's purse and the client's agree on this much mana, as play would have left them
    private void Mana(int amount)
    {
        // a running counter redraws the purse, which caps it at what the storages hold: let it end first
        Rt.StepFrames(180);
        Stats.mana = amount;
        ServerPurse.Give(_g.Server, LoginData.InstanceLoginData.id_user, mana: amount);
        Context.postManager!.StartRoutine(Context.postManager.PostUserSpecificStats(TypePurchase.Mana));
        _g.StepUntil(() => Context.postManager!.isDone, "the mana report");
        Rt.StepFrames(2);
    }

    private void Click(string name)
    {
        UiTestInput.ClickWidget(Rt, name);
        Rt.StepFrames(20);
    }

    private List<string> Notices() =>
        _g.T.Memory.Entries.Select(e => e.Text).Where(t => t.StartsWith("Notice: ", StringComparison.Ordinal)).Select(t => t["Notice: ".Length..]).ToList();

    // a notice holds the screen until its OK is pressed
    private void CloseNotice()
    {
        Rt.StepFrames(20);
        Assert.True(SuperMessageManager.instance?.bt_ok is { IsInteractive: true });
        UiTestInput.Click(SuperMessageManager.instance!.bt_ok!);
        Rt.StepFrames(20);
    }

    private void OpenLab()
    {
        Lab.OpenPanel();
        Rt.StepFrames(20);
    }

    private void OpenSwordsman()
    {
        OpenLab();
        Click("Bt_Lab_Swordsman");
        Assert.True(Lab.trainArmyUI!.labDetailInfoParent!.ActiveSelf);
        Assert.Equal(SwordsmanPrice, Lab.trainArmyUI.manaResearchCostAfterClickInt);
    }

    private void StartResearch()
    {
        var sent = _g.SentCodes().Count;
        Click(LaboratoryPanel.ResearchButtonName);
        _g.StepUntil(() => Context.postManager!.isDone && _g.SentCodes().Skip(sent).Contains("3012"), "the research start");
        Rt.StepFrames(5);
    }

    [Fact]
    public void A_research_the_purse_cannot_pay_is_not_started_and_one_it_can_is_paid_once_when_the_server_accepts()
    {
        VillageWithLaboratory();
        Mana(SwordsmanPrice - 1);
        OpenSwordsman();

        // each fact stands under its caption in the player's language
        var detail = Lab.trainArmyUI!.labDetailInfoParent!;
        foreach (var key in new[] { "rsc_arm_005", "rsc_arm_006", "rsc_arm_007", "train_012" })
        {
            Assert.Equal(APIGlobalCall.LanguageText(key), detail.FindChild(key)?.GetComponent<UiText>()?.Text);
        }

        Assert.Equal(("Mele", "Normal", "1", "24"), (Lab.trainArmyUI.damageTypeTx!.Text, Lab.trainArmyUI.targetTypeTx!.Text, Lab.trainArmyUI.housingSpaceTx!.Text, Lab.trainArmyUI.movementSpeedTx!.Text));
        var sent = _g.SentCodes().Count;
        Click(LaboratoryPanel.ResearchButtonName);
        Rt.StepFrames(30);
        Assert.DoesNotContain("3012", _g.SentCodes().Skip(sent));
        Assert.Equal((0, SwordsmanPrice - 1), (Stats.idArmyCurrentResearch, Stats.mana));
        Assert.Equal(APIGlobalCall.LanguageText("gs_pu_001"), Notices().Last());
        CloseNotice();

        // enough here, but the server holds less: it refuses, nothing starts, the price taken at the click comes back and a notice says why
        Stats.mana = SwordsmanPrice + 500;
        StartResearch();

        // (this purse is above what the storages hold, so the counter's redraw caps what came back)
        Assert.Equal((0, Math.Min(SwordsmanPrice + 500, Stats.maxMana)), (Stats.idArmyCurrentResearch, Stats.mana));
        Assert.False(Lab.trainArmyUI!.labProgressDetailInfoParent!.ActiveSelf);
        Assert.Equal(APIGlobalCall.LanguageText("gs_pu_001"), Notices().Last());
        CloseNotice();

        // both agree: it starts, shows its progress and is paid once
        Mana(SwordsmanPrice + 500);
        sent = _g.SentCodes().Count;
        StartResearch();
        Assert.Equal(1, Stats.idArmyCurrentResearch);
        Assert.Equal(500, Stats.mana);
        Assert.True(Lab.trainArmyUI.labProgressDetailInfoParent.ActiveSelf);
        Assert.Equal("Swordsman (Level 1)", Lab.trainArmyUI.nameAndLevelWhenResearching!.Text);
        _g.StepUntil(() => Context.postManager!.isDone && _g.SentCodes().Skip(sent).Contains("3002"), "the mana report");
        Assert.Equal(new[] { "3012", "3002" }, _g.SentCodes().Skip(sent).Where(c => c is "3012" or "3002"));

        // a second press while it runs sends nothing
        sent = _g.SentCodes().Count;
        Lab.DoResearch();
        Rt.StepFrames(10);
        Assert.DoesNotContain("3012", _g.SentCodes().Skip(sent));

        // the server's purse was charged once: the next start of the game shows the same mana
        _g.StartAgainIntoVillage();
        Assert.Equal(500, Stats.mana);
        Assert.Equal(1, Stats.idArmyCurrentResearch);
        Assert.InRange(Stats.researchingCurrentTime, SwordsmanSeconds - 60, SwordsmanSeconds);
    }

    [Fact]
    public void A_research_takes_its_price_at_the_click_and_the_server_s_yes_keeps_it_taken_once()
    {
        VillageWithLaboratory();
        Mana(SwordsmanPrice + 500);
        OpenSwordsman();

        // the server is slow to answer: the price is gone from the purse already, so nothing else can spend it
        _g.Wire.SlowCodes.Add("3012");
        _g.Wire.Delay = TimeSpan.FromSeconds(1);
        var sent = _g.SentCodes().Count;
        Click(LaboratoryPanel.ResearchButtonName);
        Assert.Contains("3012", _g.SentCodes().Skip(sent));
        Assert.Equal((0, 500), (Stats.idArmyCurrentResearch, Stats.mana));

        _g.StepUntil(() => Stats.idArmyCurrentResearch == 1 && Context.postManager!.isDone && _g.SentCodes().Skip(sent).Contains("3002"), "the accepted research");
        Assert.Equal(500, Stats.mana);
        Assert.Equal(new[] { "3012", "3002" }, _g.SentCodes().Skip(sent).Where(c => c is "3012" or "3002"));

        _g.StartAgainIntoVillage();
        Assert.Equal((1, 500), (Stats.idArmyCurrentResearch, Stats.mana));
    }

    [Fact]
    public void A_research_counts_down_on_the_fixed_step_catches_up_after_time_away_and_ends_with_the_new_level_in_the_training_panel()
    {
        VillageWithLaboratory();
        Mana(SwordsmanPrice);
        OpenSwordsman();
        StartResearch();
        var left = Stats.researchingCurrentTime;
        Assert.InRange(left, SwordsmanSeconds - 1, SwordsmanSeconds);

        Rt.StepFrames(120);
        Assert.InRange(left - Stats.researchingCurrentTime, 1.9, 2.1);
        Assert.Equal(TrainArmyManager.ConvertSecondsToDHMS((int)Stats.researchingCurrentTime, false), Lab.trainArmyUI!.totalTimeTx!.Text);

        // away for 20 minutes: taken off once, although both resume callbacks arrive
        left = Stats.researchingCurrentTime;
        Rt.GoToBackground();
        _g.T.Clock.Now += TimeSpan.FromMinutes(20);
        Rt.ReturnFromBackground();
        Rt.StepFrames(3);
        Assert.InRange(left - Stats.researchingCurrentTime, 1199, 1201);
        Assert.Equal(1, Stats.idArmyCurrentResearch);

        // away past its end: it ends on return, the stock is reported, the level is the next
        var sent = _g.SentCodes().Count;
        Rt.GoToBackground();
        _g.T.Clock.Now += TimeSpan.FromHours(1);
        Rt.ReturnFromBackground();
        // the going-away save is one 3006; the research's end sends another once the sign-in on coming back is in
        _g.StepUntil(() => _g.SentCodes().Skip(sent).Count(c => c == "3006") >= 2 && Context.postManager!.IsLockFree, "the stock report");
        Assert.Equal((0, 2), (Stats.idArmyCurrentResearch, Swordsman.level));
        Assert.True(Lab.trainArmyUI.labPanelListParent!.ActiveSelf);

        Click("Bt_Close");
        Click(TrainingPanel.ArmyButtonName);
        Click("Bt_Train_Swordsman");
        Assert.Equal("2", Context.trainArmyManager!.trainArmyUI!.levelText!.Text);
    }

    [Fact]
    public void A_crystal_finish_the_server_refuses_gives_the_crystals_back_and_the_research_goes_on()
    {
        VillageWithLaboratory();
        Mana(SwordsmanPrice);
        OpenSwordsman();
        StartResearch();
        var crystals = Stats.crystal;

        // the server holds a single crystal, so it refuses the finish the client thinks it can pay
        var me = LoginData.InstanceLoginData.id_user;
        ServerPurse.Give(_g.Server, me, crystals: 1);
        var sent = _g.SentCodes().Count;
        Click(LaboratoryPanel.SpeedUpButtonName);
        _g.StepUntil(() => _g.SentCodes().Skip(sent).Contains("3015") && InternetProblem.setProblemState != InternetProblem.ProblemConnect.InternetStabil, "the refused finish", problemAllowed: true);
        Rt.StepFrames(5);
        Assert.Equal(crystals, Stats.crystal);
        Assert.Equal(1, Stats.idArmyCurrentResearch);
        Assert.True(Stats.researchingCurrentTime > SwordsmanSeconds - 60);
        Assert.Equal(1, Swordsman.level);
        Assert.DoesNotContain("3002", _g.SentCodes().Skip(sent));
        Assert.Equal(APIGlobalCall.LanguageText("gs_pu_090"), InternetProblem.headerCodeStatus);
        Assert.DoesNotContain(APIGlobalCall.LanguageText("gs_pu_014"), Notices());

        // the screen's reload takes the server's state again: the research still runs there
        Rt.StepFrames(30);
        UiTestInput.Press(Rt.Scenes.FindFirst<InternetProblem>()!.internetProblemObj!.FindChild("Button")!.GetComponent<UiButton>()!);
        _g.StepUntil(() => !Rt.Scenes.Loaded.Any(s => s.Name == MainScene.SceneName), "the loading scene", problemAllowed: true);
        _g.StepIntoVillageWithoutTutorial();
        Assert.Equal(1, Stats.idArmyCurrentResearch);
        OpenLab();
        Assert.True(Lab.trainArmyUI!.labProgressDetailInfoParent!.ActiveSelf);

        // accepted: paid once and over at once (the reload showed the server's single crystal; both hold the old figure again)
        ServerPurse.Give(_g.Server, me, crystals: int.Parse(crystals!, System.Globalization.CultureInfo.InvariantCulture));
        Stats.crystal = crystals;
        var price = LaboratoryManager.SpeedUpPrice(Stats.researchingCurrentTime);
        sent = _g.SentCodes().Count;
        Click(LaboratoryPanel.SpeedUpButtonName);
        _g.StepUntil(() => _g.SentCodes().Skip(sent).Contains("3006") && Context.postManager!.isDone, "the finish and the stock report");
        Assert.Equal((0, 2), (Stats.idArmyCurrentResearch, Swordsman.level));
        Assert.Equal(APIGlobalCall.LanguageText("gs_pu_014"), Notices().Last());
        Assert.Equal(int.Parse(crystals!, System.Globalization.CultureInfo.InvariantCulture) - price, int.Parse(Stats.crystal!, System.Globalization.CultureInfo.InvariantCulture));
    }
}
