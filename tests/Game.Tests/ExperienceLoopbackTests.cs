using System.Globalization;
using DevServer;
using Engine;
using Game.Core;
using Game.Model;
using Game.Net;
using Game.Startup;
using Game.Village.Structures;

namespace Game.Tests;

/// <summary>The experience a player earns is the server's too: after a quit and a new start, level and experience are as they were.</summary>
public sealed class ExperienceLoopbackTests : LoopbackGameTest
{
    private readonly ServerClock _serverClock = new() { Now = DateTimeOffset.UtcNow };

    protected override void ConfigureServer(DevServerOptions options) => options.TimeProvider = _serverClock;

    private static GameManager Context => GameManager._instance!;

    private static UserStatsData Stats => Context.userStatsDataStore!.userStatsData!;

    private void Press(string name)
    {
        UiTestInput.Press(Rt, name);
        Rt.StepFrames(10);
    }

    private void Settle() => _g.StepUntil(() => Context.postManager!.isDone, "the requests");

    // level and experience of the player's stats, as the server answers them
    private (int Level, int Experience) ServerStats()
    {
        RequestBody.Fill("2008", null);
        (int, int)? read = null;
        RequestBody.PostFilled(text =>
        {
            var data = GameJson.FromJson<CallBackAPIUserStats>(text).data!;
            read = (data.levelplayer, data.experience);
        });
        _g.StepUntil(() => read != null, "the stats");
        return read!.Value;
    }

    [Fact]
    public void Experience_from_a_new_structure_and_a_cleared_obstacle_is_the_same_on_the_hud_and_in_the_stats_at_the_next_start()
    {
        // a player past the tutorial, whose village shows its obstacles
        _g.WalkNewPlayerIntoVillage();
        _g.Server.Database.Run(c =>
        {
            var me = LoginData.InstanceLoginData.id_user;
            DevServer.Data.Tutorials.Set(c, me, EconomyFixture.FinishedTutorial);

            // its birth date given, so no form opens over the village
            return DevServer.Data.SqliteExtensions.Command(c, "INSERT OR REPLACE INTO player_biodata (account_id, bod, gender) VALUES ($a, '2000-01-01', 1)", ("$a", me)).ExecuteNonQuery();
        });
        _g.StartAgainIntoVillage();
        Assert.Equal((1, 0), (Stats.levelplayer, Stats.experience));

        // a mana collector bought in the shop, placed where the editor puts it and finished at once with crystals
        Press("Bt_Shop");
        Press("TabResources");
        Rt.StepFrames(20);
        var cards = Context.shopManager!.contentParent!.Children.Where(c => !c.IsDestroyPending && c.ActiveSelf).Select(c => c.GetComponent<ShopBlock>()).ToList();
        var card = cards.FirstOrDefault(b => b is { isAvailableToBuy: true } && b.nameObjText?.Text == "Mana Collector");
        Assert.True(card != null, $"no Mana Collector card to buy among {string.Join(", ", cards.Select(b => $"{b?.nameObjText?.Text} ({b?.isAvailableToBuy})"))}");
        UiTestInput.Press(card.GetComponent<UiButton>()!);
        Rt.StepFrames(10);
        Press("Bt_Build");
        Settle();
        Press("Bt_SpeedUp");
        Settle();
        var built = Context.structureListStore!.structureList.LevelRow(StructureKinds.ManaMine, 0)!.xp_award;
        _g.StepUntil(() => Stats.experience == built, "the new structure's experience");
        var tap = new VillageTap(Rt, LoopbackGame.LongestFrame / 2);

        // an obstacle cleared by its clock; the server's clock passes as the game's does
        var obstacles = Rt.Scenes.FindAll<ObstacleData>().ToList();
        var obstacle = obstacles.FirstOrDefault(o => o.userObsDetailData is { } r && !o.IsRemoved && Affordable(r) && OnScreen(tap.PointOn(o.Owner)));
        Assert.True(obstacle != null, $"no obstacle to clear among {obstacles.Count}: {string.Join(", ", obstacles.Select(o => $"{o.userObsDetailData?.idObsList}/{o.IsRemoved}"))}; coin {Stats.coin}, mana {Stats.mana}");
        var seconds = Context.structureListStore.structureList.LevelRow(obstacle.userObsDetailData!.idObstacle, 0)!.time_to_build;
        var experience = built + obstacle.userObsDetailData.xpReward;
        tap.On(obstacle!.Owner);
        Rt.StepFrames(10);
        Assert.Same(obstacle.Owner, Context.controllerManager!.selectedStructure);
        Press("Bt_RemoveObstacle");
        Settle();
        _serverClock.Now += TimeSpan.FromSeconds(seconds);
        _g.StepUntil(() => obstacle.IsRemoved, "the obstacle's removal", seconds: seconds + 30);
        Settle();
        _g.StepUntil(() => Stats.experience == experience, "the obstacle's experience");
        var shown = (Stats.levelplayer, Stats.experience);
        var hud = (Context.uiManager!.levelText!.Text, Context.uiManager.expText!.Text);
        Assert.Equal((Plain(shown.levelplayer), Plain(shown.experience)), hud);

        // quit, start again: the HUD and the stats show the same
        _g.RestartGame();
        Rt.Scenes.LoadNow(GameBootstrap.FirstScene);
        _g.StepIntoVillageWithoutTutorial();
        _g.StepUntil(() => Context.uiManager?.expText?.Text == Plain(shown.experience), "the experience on the HUD");
        Assert.Equal(shown, (Stats.levelplayer, Stats.experience));
        Assert.Equal(hud, (Context.uiManager!.levelText!.Text, Context.uiManager.expText!.Text));
        Assert.Equal(shown, ServerStats());
    }

    private static bool Affordable(UserObstacleDetailData record)
    {
        var kind = Context.obsList!.obstacleList!.obstacleDataDetail![record.idObsList];
        return (kind.typeRemoveCostObstacle == TypeRemoveCostObstacle.Mana ? Stats.mana : Stats.coin) >= kind.cost;
    }

    // a point a player can tap: inside the window, clear of the HUD's edges
    private bool OnScreen(System.Numerics.Vector2 point) =>
        point.X > 150 && point.Y > 150 && point.X < Rt.Screen.Width - 150 && point.Y < Rt.Screen.Height - 150;

    private static string Plain(int n) => n.ToString(CultureInfo.InvariantCulture);
}
