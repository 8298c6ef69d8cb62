using DevServer;
using Game.Core;
using Game.Scenes;
using Game.Village.Structures;

namespace Game.Tests;

/// <summary>A new guest's purse and a collection in the main scene the game builds, against the real development server.</summary>
public sealed class CollectLoopbackTests : LoopbackGameTest
{
    private readonly ServerClock _serverClock = new() { Now = DateTimeOffset.UtcNow };

    protected override void ConfigureServer(DevServerOptions options) => options.TimeProvider = _serverClock;

    private void ToMainScene()
    {
        _g.WalkNewPlayerIntoVillage(() => _g.SceneIs(MainScene.SceneName) && GameManager._instance?.initialDataLoader?.isSpawnUserStructureData == true);
    }

    [Fact]
    public void A_new_guest_sees_the_starting_purse_and_collects_the_coin_mine_by_tapping_its_bubble()
    {
        ToMainScene();
        var context = GameManager._instance!;
        var stats = context.userStatsDataStore!.userStatsData!;
        var hud = context.uiManager!;
        _g.StepUntil(() => context.postManager!.isDone, "the scene's first requests");

        // the castle holds the starting purse
        Assert.True(stats.maxCoin > 0 && stats.maxMana > 0);
        Assert.True(stats.coin > 0 && stats.coin <= stats.maxCoin);
        Assert.Equal(stats.coin.ToString(System.Globalization.CultureInfo.InvariantCulture), hud.goldText!.Text);
        Assert.Equal(stats.mana.ToString(System.Globalization.CultureInfo.InvariantCulture), hud.manaText!.Text);
        Assert.Equal(stats.coin, context.structureStorageManager!.userGoldStorage.Sum(s => s.structureInfo!.internal_coin_store_capacity));

        // a long time of mining fills the coin mine past its threshold
        var mine = Assert.Single(context.userMiningGold).structureInfo!;
        var mineObject = context.initialDataLoader!.parentBuildings[0]!.Owner.Children.Single(c => ReferenceEquals(c.GetComponent<StructureComponent>()?.userStructure, mine));
        // three hours pass on both clocks, as if the game had been away that long
        stats.progressMiningCoinInSecond = 3600 * 3;
        _serverClock.Now += TimeSpan.FromHours(3);
        var bubble = mineObject.GetChild(0).GetChild(0);
        _g.StepUntil(() => bubble.ActiveSelf, "the collect bubble");
        var content = mineObject.GetComponent<MiningScript>()!.realMiningValue;
        var before = stats.coin;
        var sentBefore = _g.SentCodes().Count;

        // inside the first lessons the editor lets only the tutorial's own structure be selected
        context.currentTutorial = EconomyFixture.FinishedTutorial;
        new VillageTap(Rt).OnBubble(mineObject);

        // the castle alone holds the starting purse: a collection beyond its room stops at its capacity
        Assert.InRange(stats.coin, Math.Min(stats.maxCoin, before + content), Math.Min(stats.maxCoin, before + content + 1));
        _g.StepUntil(() => context.postManager!.isDone && _g.SentCodes().Skip(sentBefore).Contains("3010"), "the collection's reports");
        Assert.Equal(new[] { "3002", "3010" }, _g.SentCodes().Skip(sentBefore).Where(c => c is "3002" or "3010"));
        Assert.Equal(0, stats.progressMiningCoinInSecond);
        _g.StepUntil(() => hud.goldText.Text == stats.coin.ToString(System.Globalization.CultureInfo.InvariantCulture), "the counter rolling up");
    }
}
