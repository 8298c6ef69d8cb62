using System.Text.Json;
using DevServer;
using Game.Model;
using Game.Net;
using Game.Startup;

namespace Game.Tests;

/// <summary>Constructions against the real development server on loopback: when one ends, and a crystal finish counted once.</summary>
public sealed class ConstructionLoopbackTests() : LoopbackGameTest(bootstrap: false, problemScreen: false)
{
    private readonly ServerClock _serverClock = new() { Now = new DateTimeOffset(2030, 5, 1, 12, 0, 0, TimeSpan.Zero) };
    private MainSceneFixture _scene = null!;

    protected override void ConfigureServer(DevServerOptions options) => options.TimeProvider = _serverClock;

    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        _scene = new MainSceneFixture(_g.Runtime);
        VillageStores.Install(_scene.Context);
        _g.SignInAsGuest();
        ServerVillageSeed.BuildCastleRequirements(_g.Server.ApiAddress, _serverClock);

        // the castle's upgrades and their speed-ups are paid; a few days of play would hold this much
        ServerPurse.Give(_g.Server, LoginData.InstanceLoginData.id_user, coin: 1000, crystals: 500);
    }

    private PostManager Post => _scene.Post;

    private void StepUntil(Func<bool> condition) => _g.StepUntil(condition, "the answer");

    // the shown map's castle as the server keeps it, after a reload
    private UserStructure Castle()
    {
        RequestBody.Fill("2006");
        List<UserStructureInMap>? maps = null;
        RequestBody.PostFilled(text => maps = GameJson.FromJson<CallBackAPIUserStructure>(text).data!.userStructureBuilding);
        StepUntil(() => maps != null);
        return maps![0].userStructureMap!.Single(s => s.idbuildings == StructureKinds.Castle);
    }

    private void Run(System.Collections.IEnumerator request)
    {
        var sent = _g.Sent().Count;
        Post.StartRoutine(request);
        StepUntil(() => Post.isDone && _g.Sent().Count > sent);
        StepUntil(() => Post.isDone);
    }

    // the castle's build time of a level, from the server's own master data
    private static int BuildTime(int level)
    {
        using var file = VillageTestScene.DataFile("structures");
        using var master = JsonDocument.Parse(file);
        var castle = master.RootElement.EnumerateArray().Single(s => s.GetProperty("structureId").GetInt32() == StructureKinds.Castle);
        return castle.GetProperty("infoStructureData")[level - 1].GetProperty("time_to_build").GetInt32();
    }

    [Fact]
    public void The_server_ends_a_construction_when_its_build_time_has_passed_as_the_shown_map_does()
    {
        var castle = Castle();
        var seconds = BuildTime(castle.structure_level + 1);
        Run(Post.PostUpgradeBuiliding(castle.iduser_buildings));

        _serverClock.Now += TimeSpan.FromSeconds(seconds - 1);
        var running = Castle();
        Assert.Equal(castle.structure_level, running.structure_level);
        Assert.Equal((seconds - 1) * 100f / seconds, running.progress, 0.01f);

        // the client's bar would stand at the same time: one second left
        Assert.Equal(seconds - 1, running.progress * seconds / 100f, 0.01f);

        _serverClock.Now += TimeSpan.FromSeconds(1); // equality ends it, as on the shown map
        var done = Castle();
        Assert.Equal((castle.structure_level + 1, 100f), (done.structure_level, done.progress));
    }

    [Fact]
    public void A_construction_finished_with_crystals_is_at_its_new_level_after_a_reload_and_a_second_finish_is_refused()
    {
        var castle = Castle();
        Run(Post.PostUpgradeBuiliding(castle.iduser_buildings));

        Run(Post.PostUpgradeSpeedUpBuilding(castle.iduser_buildings));
        Assert.Equal((castle.structure_level + 1, 100f), (Castle().structure_level, Castle().progress));

        // nothing runs any more: the finish is refused and shown as a problem
        var sent = _g.Sent().Count;
        Post.StartRoutine(Post.PostUpgradeSpeedUpBuilding(castle.iduser_buildings));
        _g.StepUntil(() => InternetProblem.setProblemState != InternetProblem.ProblemConnect.InternetStabil && _g.Sent().Count > sent, "the refusal", problemAllowed: true);
        InternetProblem.setProblemState = InternetProblem.ProblemConnect.InternetStabil; // as after the reload
        Assert.Equal(castle.structure_level + 1, Castle().structure_level);
    }
}
