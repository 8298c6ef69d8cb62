using Engine;
using Game.Core;
using Game.Model;
using Game.Net;
using Game.Platform;
using Game.Scenes;
using Game.Startup;
using Game.Village.Editor;
using Game.Village.Structures;

namespace Game.Tests;

/// <summary>
/// The main scene as the game builds it, on the development server's structure master data, for a
/// player who owns the first map and map 5 (a castle and a hut at home, a hut and a mine on map 5),
/// with a scripted server that answers every request with success unless told otherwise.
/// </summary>
public sealed class WorldMapScene : IDisposable
{
    public const string Ok = "{\"status\":200,\"message\":\"\",\"errorMessage\":\"\",\"data\":[]}";
    public static readonly int[] Prices = [0, 0, 300, 800, 1500, 0, 300, 800, 1500];

    private readonly MasterLoaderFixture _loading;
    private readonly ScriptedWeb _web = new();

    /// <param name="dataDir">The data folder of an earlier run, for a next start on the same device.</param>
    public WorldMapScene(int tutorialStep = 40, string? dataDir = null)
    {
        _loading = new MasterLoaderFixture(dataDir);
        MasterDataFiles.Load(_loading.Loader, VillageTestScene.DataFile);
        GameBootstrap.Register(Runtime);
        PostManager.Web = _web;
        PlatformServices.Analytics = Analytics;

        var maps = Enumerable.Range(0, 9).Select(_ => new UserStructureInMap { userStructureMap = new List<UserStructure>() }).ToList();
        maps[0].userStructureMap!.AddRange([VillageStores.Row(1, 1, 101, 18, 18), VillageStores.Row(15, 1, 102, 10, 10)]);
        maps[5].userStructureMap!.AddRange([VillageStores.Row(15, 1, 103, 12, 12), VillageStores.Row(2, 1, 104, 20, 20)]);
        foreach (var map in maps)
        {
            for (var i = 0; i < map.userStructureMap!.Count; i++)
            {
                map.userStructureMap[i].userStuctureGlobalId = i;
            }
        }

        Assets.Store<UserStructureStore>(StorePaths.UserStructureStore).userStructureBuilding = maps;
        var owned = new bool[9];
        owned[0] = owned[5] = true;
        Assets.Store<UserStatsStore>(StorePaths.UserStatsStore).userStatsData = new UserStatsData
        {
            username = "Tamsin", levelplayer = 3, crystal = "500", coin = 750, maxCoin = 5000, mana = 750, maxMana = 5000, mapPlayer = owned,
        };
        Assets.Store<MapCostStore>(StorePaths.MapCostStore).mapCostList =
            Prices.Select((p, i) => new MapCost { title = i.ToString(System.Globalization.CultureInfo.InvariantCulture), idmap = i == 0 ? 10 : i + 1, crystal_cost = p }).ToList();
        LoginData.InstanceLoginData.apiKey = "KEY-1";
        LoginData.tutorialCheckpoint = tutorialStep;
    }

    public EngineRuntime Runtime => _loading.Runtime;

    public AssetRegistry Assets => Runtime.Assets;

    public ScriptedHttp Http => _loading.Http;

    public DevLog.Memory Log => _loading.T.Memory;

    public string DataDir => _loading.T.DataDir;

    public RecordingAnalytics Analytics { get; } = new();

    public RecordingProblemScreen Problems => _loading.T.Problems;

    /// <summary>Answers by request code; a code not here gets <see cref="Ok"/>.</summary>
    public Dictionary<string, string> Answers { get; } = new();

    public GameManager Context => GameManager._instance!;

    public UIManager Hud => Context.uiManager!;

    public UserStatsData Stats => Context.userStatsDataStore!.userStatsData!;

    public SceneObject MapParent(int map) => Context.initialDataLoader!.parentBuildings[map]!.Owner;

    public SceneObject Panel(int slot) => Hud.panelsMainGameGo[slot]!;

    public IEnumerable<int> OpenPanels() =>
        Enumerable.Range(0, Hud.panelsMainGameGo.Length).Where(i => Hud.panelsMainGameGo[i] is { ActiveSelf: true });

    public void Open()
    {
        Runtime.Scenes.LoadNow(MainScene.SceneName);
        Run(1f);
    }

    /// <summary>Steps the frames of that much game time, answering every request as it comes.</summary>
    public void Run(float seconds)
    {
        for (var t = 0f; t < seconds; t += 1 / 60f)
        {
            Runtime.Step(1 / 60f);
            AnswerAll();
        }
    }

    /// <summary>What the news page reads (the list and every other address on it).</summary>
    public string NewsPage { get; set; } = "[{\"id\":1,\"title\":\"The harvest fair\"}]";

    /// <summary>Request codes left unanswered until the test answers them.</summary>
    public HashSet<string> Held { get; } = new();

    public void AnswerAll()
    {
        for (var i = 0; i < Http.Posts.Count; i++)
        {
            var code = Code(i);
            if (!_done.Contains(i) && !Held.Contains(code))
            {
                _done.Add(i);
                Http.Answer(i, Answers.TryGetValue(code, out var text) ? text : Ok);
            }
        }

        // the news page: one article, unless told otherwise
        foreach (var (_, download) in _web.Reads)
        {
            if (!download.IsDone)
            {
                download.Complete(System.Text.Encoding.UTF8.GetBytes(NewsPage), null);
            }
        }
    }

    private readonly HashSet<int> _done = new();

    public string Code(int i) => System.Text.Json.JsonDocument.Parse(Http.BodyText(i)).RootElement.GetProperty("HeaderCode").GetString()!;

    public List<string> Codes() => Enumerable.Range(0, Http.Posts.Count).Select(Code).ToList();

    /// <summary>A click of one frame on a shown widget, as the window's mouse gives it.</summary>
    public void Click(SceneObject widget)
    {
        Assert.True(widget.ActiveInHierarchy, $"{widget.Name} is not shown");
        UiTestInput.QuickClick(Runtime, widget);
        AnswerAll();
    }

    public SceneObject Find(SceneObject root, string name) => root.FindDescendant(name) ?? throw new InvalidOperationException($"no {name} under {root.Name}");

    public void Dispose()
    {
        Runtime.MakeCurrent();
        Runtime.Time.TimeScale = 1f;
        PostManager.Web = new HttpWebReader();
        PlatformServices.UseLocal();
        _loading.Dispose();
    }
}
