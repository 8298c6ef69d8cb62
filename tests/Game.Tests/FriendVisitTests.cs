using Engine;
using Game.Core;
using Game.Model;
using Game.Net;
using Game.Scenes;
using Game.Village.Structures;

namespace Game.Tests;

/// <summary>A visit to another player's village (3018) and the way home, against the real development server.</summary>
public sealed class FriendVisitTests : IAsyncLifetime
{
    private readonly LoopbackWorld _w = new();
    private (long Id, string Key, string Email) _friend;

    private WorldMapScene S => _w.Scene;

    public async Task InitializeAsync()
    {
        await _w.StartAsync();

        // the friend owns the first map and map 5, where its new land's builder hut stands
        _friend = await _w.NewPlayerAsync();
        Assert.Equal(200, (await _w.PostAsync(LoopbackWorld.Fields(_friend.Key, "3007", "\"idmap\" :\"6\""))).GetProperty("status").GetInt32());
        await _w.BefriendAsync(_friend.Key);
        _w.Open();
    }

    public async Task DisposeAsync() => await _w.DisposeAsync();

    private SceneObject Battle => S.Context.initialDataLoader!.parentBuildingBattle!.Owner;

    private List<int> Kinds(SceneObject parent) =>
        parent.Children.Select(c => c.GetComponent<StructureComponent>()?.userStructure?.idbuildings ?? 0).Where(k => k > 0).ToList();

    private bool CurtainGone => !S.Runtime.Scenes.IsLoaded(TransitionSceneScript.SceneName);

    private void Visit(long id)
    {
        S.Runtime.MakeCurrent();
        var post = S.Context.postManager!;
        post.StartRoutine(post.VisitSomeone((int)id));
        _w.StepUntil(() => post.isDone && CurtainGone && S.Runtime.Time.FrameCount > 0, "the visit");
        S.Runtime.StepFrames(2);
    }

    [Fact]
    public void A_visit_shows_the_friend_s_first_map_under_the_battle_parent_and_the_way_home_brings_the_own_map_back()
    {
        S.Runtime.MakeCurrent();
        var own = S.MapParent(0).Children.ToArray();
        Visit(_friend.Id);

        Assert.Equal(GameManager.GameState.isVisitFriend, S.Context.gameState);
        Assert.Equal(0, S.Context.indexMapVisit);
        Assert.False(S.MapParent(0).ActiveSelf);
        var served = S.Context.enemyStructureListStore!.userStructureBuilding!;
        Assert.Equal(served[0].userStructureMap!.Select(r => r.idbuildings), Kinds(Battle));
        Assert.Contains(1, Kinds(Battle)); // the friend's castle
        var body = _w.Wire.Of("3018").Single();
        Assert.Contains($"\"iduser\" :\"{_friend.Id}\"", body, StringComparison.Ordinal);

        // the friend's stats, the maps that hold structures marked, the battle HUD in its visit layout
        var stats = S.Context.attackManager!.enemyStatsDataStore!.userStatsData!;
        Assert.Equal(new[] { true, false, false, false, false, true, false, false, false }, stats.mapPlayer);
        var hud = S.Context.attackManager.attackUI!;
        Assert.True(S.Context.attackManager.battleUI!.ActiveSelf);
        Assert.False(S.Hud.panelMainGameGo!.ActiveSelf);
        Assert.Equal(stats.username, hud.enemyName!.Text);
        Assert.True(hud.returnHomeObj!.ActiveSelf && hud.worldMapFriends!.ActiveSelf);
        Assert.Equal(Game.Art.GameSounds.HomeBase, MusicManager.instance!.currentMusic);

        // the friend's world map offers the maps the friend owns; map 5 replaces map 0
        S.Click(hud.worldMapFriends);
        var friendMap = S.Panel(PanelSlot.FriendWorldMap);
        Assert.True(friendMap.ActiveSelf);
        Assert.Equal(new[] { "FriendMap0", "FriendMap5" }, S.Context.attackManager.friendMapIconsGo.Where(i => i!.ActiveSelf).Select(i => i!.Name));
        S.Click(friendMap.FindDescendant("FriendMap5")!);
        _w.StepUntil(() => CurtainGone && Kinds(Battle).SequenceEqual(served[5].userStructureMap!.Select(r => r.idbuildings)), "the friend's map 5");
        Assert.Equal(5, S.Context.indexMapVisit);
        Assert.False(friendMap.ActiveSelf);
        Assert.False(S.Hud.panelMainGameGo.ActiveSelf);

        // home again: the own map as it was, the friend's structures gone
        S.Click(hud.returnHomeObj);
        S.Runtime.StepFrames(2);
        Assert.Equal(GameManager.GameState.isWorldMap, S.Context.gameState);
        Assert.True(S.MapParent(0).ActiveSelf);
        Assert.Equal(own, S.MapParent(0).Children.ToArray());
        Assert.Equal(0, Battle.ChildCount);
        Assert.True(S.Hud.panelMainGameGo.ActiveSelf);
        Assert.False(S.Context.attackManager.battleUI.ActiveSelf);
    }

    [Fact]
    public void A_visit_the_server_refuses_says_so_frees_the_lock_and_opens_the_curtain_on_the_home_village()
    {
        Visit(987654);
        Assert.Equal(GameManager.GameState.isWorldMap, S.Context.gameState);
        Assert.True(S.MapParent(0).ActiveSelf);
        Assert.Equal(0, Battle.ChildCount);
        Assert.Equal(APIGlobalCall.LanguageText(PostManager.VisitRefusedTextKey), S.Context.superMessageManager!.lastMassage);
        Assert.True(S.Hud.panelMainGameGo!.ActiveSelf);
    }
}

/// <summary>How a visit's answer is taken in: upgrades shown finished and only maps with structures marked.</summary>
public sealed class VisitAnswerTests : IDisposable
{
    private readonly WorldMapScene _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void An_upgrade_to_the_top_level_shows_finished_a_level_beyond_it_the_top_and_the_answer_s_own_map_flags_are_ignored()
    {
        _s.Open();
        var rows = _s.Context.structureListStore!.structureList.Levels(2)!.Count;
        UserStructure Mine(int level, int x) => VillageStores.Row(2, level, 500 + x, x, x);
        var top = Mine(rows, 6);
        top.progress = 40f;
        var beyond = Mine(rows + 2, 12);
        var building = Mine(3, 18);
        building.progress = 40f;
        var maps = Enumerable.Range(0, 9).Select(i => new UserStructureInMap { userStructureMap = i == 0 ? [top, beyond, building] : new List<UserStructure>() }).ToList();
        var flags = new bool[9];
        flags[4] = true; // the answer says map 4, which holds nothing
        _s.Answers["3018"] = MasterLoaderFixture.Answer(200, new FriendDataBaseFull
        {
            userDataVisit = new UserStatsData { username = "Oren", levelplayer = 7, trophy = 321, mapPlayer = flags },
            userStructurVisit = maps,
        });

        var post = _s.Context.postManager!;
        post.StartRoutine(post.VisitSomeone(42));
        _s.Run(2f);

        var shown = _s.Context.enemyStructureListStore!.userStructureBuilding![0].userStructureMap!;
        Assert.Equal((rows, 100f), (shown[0].structure_level, shown[0].progress));
        Assert.Equal((rows, 100f), (shown[1].structure_level, shown[1].progress));
        // the visited upgrade keeps its level and the answer's progress; its scaffold clock has run since
        Assert.Equal(3, shown[2].structure_level);
        Assert.InRange(shown[2].progress, 40f, 41f);
        var stats = _s.Context.attackManager!.enemyStatsDataStore!.userStatsData!;
        Assert.Equal(new[] { true, false, false, false, false, false, false, false, false }, stats.mapPlayer);
        var hud = _s.Context.attackManager.attackUI!;
        Assert.Equal(("Oren", "7", "321"), (hud.enemyName!.Text, hud.enemyLevel!.Text, hud.thropyFriendObj!.GetChild(2).GetComponent<UiText>()!.Text));
    }
}
