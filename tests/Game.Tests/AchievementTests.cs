/*
 * Drives the achievement manager in an offline world scene and compares two results: what the
 * local games services recorded and what the reward table's rows hold. The helpers prepare the
 * ground: SignedIn installs a signed-in service as the global one, and Workshops writes the
 * structure counter the manager reads. A test sets game state first, then calls the manager, then
 * steps a few frames before it checks reported progress. A row that was never reported keeps
 * percentCompleted at -1, which differs from a reported 0.
 */
using Engine;
using Game.Model;
using Game.Platform;
using Game.Social;

namespace Game.Tests;

/// <summary>The achievements' reward table and the workshop achievement's progress on the games-services stand-in.</summary>
public sealed class AchievementTests : IDisposable
{
    private readonly WorldMapScene _s = new();

    public void Dispose() => _s.Dispose();

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 100)]
    [InlineData(4, 100)]
    [InlineData(5, 100)]
    public void The_workshop_achievement_reports_nothing_below_three_workshops_and_all_from_three(int workshops, double percent)
    {
        _s.Open();
        var services = SignedIn();
        var manager = _s.Context.achievementManager!;
        Workshops(workshops);

        manager.CekJumlahWorkshop();
        _s.Runtime.StepFrames(4);

        // Single requires an entry even when the expected value is 0, so two workshops are
        // reported as 0 percent, while three give 100 at once with no steps between.
        Assert.Equal(percent, services.Achievements.Single(a => a.Id == manager.workshopAchievementId).PercentCompleted);
        var row = manager.achievementSO.listAchDataReward.AchievementDataReward.Single(e => e.idGoogle == manager.workshopAchievementId);
        Assert.Equal(percent, row.percentCompleted);
        Assert.Equal(percent >= 100, row.isAchCompleted);
        Assert.Contains(_s.Log.Entries, e => e.Text == "jumlah Workshop " + workshops);

        // the other rows were never reported: still unknown
        Assert.All(manager.achievementSO.listAchDataReward.AchievementDataReward.Where(e => e.idGoogle != manager.workshopAchievementId), e => Assert.Equal(-1, e.percentCompleted));
    }

    [Fact]
    public void The_reward_table_comes_from_the_game_s_data_and_a_guest_reports_nothing()
    {
        _s.Open();
        var manager = _s.Context.achievementManager!;
        var table = manager.achievementSO.listAchDataReward.AchievementDataReward;
        // Ids must run 1, 2, 3 and so on without gaps, in table order, because rows are looked up
        // as child id - 1.
        Assert.Equal(Enumerable.Range(1, table.Count), table.Select(e => e.id));
        Assert.True(table.Count >= 4);
        Assert.All(table, e => Assert.True(e.crystal > 0 && e.xp > 0 && !string.IsNullOrEmpty(e.idGoogle) && e.percentCompleted == -1));

        // This service is neither initialised nor authenticated. Five workshops would give a
        // signed-in player 100 percent, yet here no entry appears and the row stays at -1.
        var guest = new LocalGamesServices(string.Empty, "secret");
        PlatformServices.GamesServices = guest;
        Workshops(5);
        manager.CekJumlahWorkshop();
        _s.Runtime.StepFrames(4);
        Assert.Empty(guest.Achievements);
        Assert.Equal(-1, table[0].percentCompleted);
    }

    [Fact]
    public void A_claim_disables_that_row_s_button_only()
    {
        _s.Open();
        var manager = _s.Context.achievementManager!;
        var table = manager.achievementSO.listAchDataReward.AchievementDataReward;
        // Completion is set before DrawRows so that every button starts enabled; otherwise a
        // disabled button would prove nothing about the claim.
        foreach (var e in table)
        {
            e.isAchCompleted = true;
        }

        manager.DrawRows();
        var buttons = manager.achievementParent!.Children.Select(c => c.GetComponent<AchievementBox>()!.buttonAchievement!).ToList();
        Assert.All(buttons, b => Assert.True(b.Interactable));
        // The claim takes the 1-based id, so 2 disables the button at index 1 and leaves index 0
        // enabled.
        manager.PostClaimAch(2);
        Assert.Equal(new[] { true, false }, buttons.Take(2).Select(b => b.Interactable));
    }

    // (what happened, the platform id it moves, the percent it reports)
    [Theory]
    [InlineData("a third workshop finished", "ach_workshop", 100)]
    [InlineData("the castle reached level 2", "ach_castle", 40)]
    [InlineData("a battle left 500 trophies", "ach_trophies", 50)]
    [InlineData("a friend was made", "ach_friend", 100)]
    public void Each_achievement_progresses_from_its_own_event_and_no_other(string what, string id, double percent)
    {
        _s.Open();
        var services = SignedIn();
        var manager = _s.Context.achievementManager!;
        switch (what)
        {
            case "a third workshop finished":
                Workshops(3);
                manager.StructureFinished(Model.StructureKinds.BuilderHut);
                break;
            case "the castle reached level 2":
                // The level is changed in the player's own structure record before the manager is
                // told, because StructureFinished receives only the kind of building, not its
                // level.
                _s.Context.userStructureListStore!.userStructureBuilding![0].userStructureMap!.Single(r => r.idbuildings == Model.StructureKinds.Castle).structure_level = 2;
                manager.StructureFinished(Model.StructureKinds.Castle);
                break;
            case "a battle left 500 trophies":
                _s.Stats.trophy = 500;
                manager.CekTrophies();
                break;
            default:
                manager.FriendMade();
                break;
        }

        _s.Runtime.StepFrames(4);
        // Assert.Single also proves that the event moved no second achievement on the platform;
        // the last check does the same for the table, where the other rows must still be at -1.
        Assert.Equal(percent, Assert.Single(services.Achievements).PercentCompleted);
        var table = manager.achievementSO.listAchDataReward.AchievementDataReward;
        Assert.Equal(percent, table.Single(e => e.idGoogle == id).percentCompleted);
        Assert.All(table.Where(e => e.idGoogle != id), e => Assert.Equal(-1, e.percentCompleted));
    }

    [Fact]
    public void An_achievement_the_platform_keeps_hidden_stays_hidden_in_the_list_until_it_is_completed()
    {
        _s.Open();
        var services = SignedIn();
        // The id is marked hidden before the rows are drawn and before any progress is reported.
        services.HiddenAchievements.Add("ach_castle");
        var manager = _s.Context.achievementManager!;
        manager.DrawRows();
        var castle = _s.Context.userStructureListStore!.userStructureBuilding![0].userStructureMap!.Single(r => r.idbuildings == Model.StructureKinds.Castle);
        var entry = manager.achievementSO.listAchDataReward.AchievementDataReward.Single(e => e.idGoogle == "ach_castle");
        var row = manager.achievementParent!.GetChild(entry.id - 1);

        // The levels run in this order on one castle: level 2 is only partial progress, so the row
        // stays inactive, and level 5 completes the achievement and reveals it.
        foreach (var (level, hidden) in new[] { (2, true), (5, false) })
        {
            castle.structure_level = level;
            manager.CekCastleLevel();
            _s.Runtime.StepFrames(4);
            Assert.Equal(hidden, entry.isAchHidden);
            Assert.Equal(!hidden, row.ActiveSelf);
        }
    }

    private LocalGamesServices SignedIn()
    {
        var services = new LocalGamesServices("builder@example.org", "secret");
        PlatformServices.GamesServices = services;
        services.Initialize();
        var done = false;
        // The callback's result is checked only after two frames, so a caller gets a service whose
        // sign-in has finished.
        services.Authenticate(ok => done = ok);
        _s.Runtime.StepFrames(2);
        Assert.True(done && services.IsSignedIn);
        return services;
    }

    private void Workshops(int count)
    {
        var store = _s.Context.userStatsDataStore!;
        store.structureCounters ??= new List<StructureCounter>();
        // Counters are found by structure id - 1, so the list is padded with blank ones until the
        // slot for BuilderHut exists.
        while (store.structureCounters.Count < Model.StructureKinds.BuilderHut)
        {
            store.structureCounters.Add(new StructureCounter());
        }

        // The count goes into the first of nine slots and the rest stay 0. The counter is replaced
        // whole, so a second call overwrites the earlier count instead of adding to it.
        store.structureCounters[Model.StructureKinds.BuilderHut - 1] = new StructureCounter
        {
            structureID = Model.StructureKinds.BuilderHut,
            totalStructureEveryMap = [count, 0, 0, 0, 0, 0, 0, 0, 0],
        };
    }
}
