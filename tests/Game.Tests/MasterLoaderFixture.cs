using System.Collections;
using Engine;
using Game.Model;
using Game.Net;
using Game.Startup;

namespace Game.Tests;

/// <summary>A loading-scene loader with the game's assets registered and a scripted server.</summary>
public sealed class MasterLoaderFixture : IDisposable
{
    /// <param name="dataDir">The data folder of an earlier run, for a next start on the same device.</param>
    public MasterLoaderFixture(string? dataDir = null)
    {
        T = new GameTestRuntime(dataDir);
        APIGlobalCall.Http = Http;

        // the start-up chain waits at its first step, so only the requests under test are sent
        Game.Platform.PlatformServices.UseLocal();
        Game.Platform.PlatformServices.AppPlatform = new Game.Platform.LocalAppPlatform { CheckResult = null };
        var login = LoginData.InstanceLoginData;
        login.apiKey = "KEY-1";
        login.signature = "SIG-1";
        GameAssets.Register(Runtime);
        var root = new SceneObject(Runtime, "InitialMasterLoader");
        Loader = root.AddComponent<InitialMasterLoader>();
        Bar = new SceneObject(Runtime, "BarLoadingBlue", root).AddComponent<UiImage>();
        Bar.FillAmount = 0f;
        Loader.barLoadingBlue = Bar;
    }

    public GameTestRuntime T { get; }


    public ScriptedHttp Http { get; } = new();

    public InitialMasterLoader Loader { get; }

    public UiImage Bar { get; }

    public EngineRuntime Runtime => T.Runtime;

    public AssetRegistry Assets => Runtime.Assets;

    /// <summary>The request routine of a master request code.</summary>
    public IEnumerator Routine(string code) => code switch
    {
        "2002" => Loader.LoadAllMasterBuilding(),
        "2001" => Loader.LoadAllMasterArmy(),
        "2025" => Loader.LoadAllMasterPotion(),
        "2022" => Loader.LoadAllMasterHeroes(),
        "2005" => Loader.LoadListShop(),
        "2015" => Loader.LoadIAPShop(),
        "2011" => Loader.LoadCastleRequirement(),
        "2012" => Loader.LoadUnlockStructureMaster(),
        "1006" => Loader.LoadMapCost(),
        "2017" => Loader.MaxEXPData(),
        "2003" => Loader.LoadListQuestMap(),
        "2010" => Loader.GetDataPantheon(),
        _ => throw new ArgumentException(code),
    };

    /// <summary>Starts the request, answers it with <paramref name="answer"/> and lets the transport hand it over; the body sent.</summary>
    public string Run(string code, string answer)
    {
        Loader.StartRoutine(Routine(code));
        return AnswerLast(answer);
    }

    /// <summary>Answers the latest post, which must be the only unanswered one.</summary>
    public string AnswerLast(string answer)
    {
        var i = Http.Posts.Count - 1;
        Assert.True(i >= 0, "nothing was posted");
        Http.Answer(i, answer);
        Runtime.StepFrames(4);
        return Http.BodyText(i);
    }

    /// <summary>An answer envelope around records written by the game's JSON writer.</summary>
    public static string Answer(int status, object? data) =>
        "{\"status\":" + status + ",\"message\":\"\",\"errorMessage\":\"\",\"data\":" + (data == null ? "null" : GameJson.ToJson(data)) + "}";

    /// <summary>A structure type with one row per level; hit points are id × 100 + level.</summary>
    public static ListInfoStructureData Type(int id, StructureType type, int levels, string? name = null) => new()
    {
        structureId = id,
        structureName = name ?? InitialMasterLoader.ConvertIDToCurrentName(id),
        structuretype = type,
        infoStructureData = Enumerable.Range(1, levels).Select(l => new InfoStructureData { level = l, hit_points = (id * 100) + l }).ToList(),
    };

    /// <summary>The stored master of ids 1 to <paramref name="count"/>, as a finished structure load leaves it.</summary>
    public void MasterOf(int count, int levels = 3)
    {
        Loader.SaveDataMasterStructureToEvoSO(Enumerable.Range(1, count)
            .Select(id => Type(id, id <= GameAssets.FixedTypeCount ? GameAssets.CategoryOf(id) : StructureType.Resource, levels))
            .ToList());
    }

    public void Dispose() => T.Dispose();
}
