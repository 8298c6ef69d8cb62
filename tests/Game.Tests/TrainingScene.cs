using System.Numerics;
using Engine;
using Game.Army;
using Game.Core;
using Game.Model;
using Game.Net;
using Game.Scenes;
using Game.Startup;

namespace Game.Tests;

/// <summary>
/// The main scene as the game builds it, headless, with a small army and potion catalogue, the
/// player's stock and a village of camps, and every request answered with an empty success; the
/// fixed step lasts a quarter second so that training times add up exactly.
/// </summary>
public sealed class TrainingScene : IDisposable
{
    public const float Step = 0.25f;
    public const int Swordsman = 0, Giant = 1, Healer = 2, Imp = 3, Spark = 4;
    public const int Blaze = 0, Gloom = 1;

    private const string Empty = "{\"status\":200,\"message\":\"\",\"errorMessage\":\"\",\"data\":[]}";

    private readonly ScriptedWeb _web = new();
    private int _answered;

    public TrainingScene()
    {
        APIGlobalCall.Http = Http;
        PostManager.Web = _web;
        LoginData.InstanceLoginData.apiKey = "KEY-1";
        GameBootstrap.Register(Runtime);
        Runtime.Time.FixedDeltaTime = Step;
    }

    public GameTestRuntime T { get; } = new();

    public EngineRuntime Runtime => T.Runtime;

    public ScriptedHttp Http { get; } = new();

    /// <summary>Answers by request code; a code not given gets an empty success.</summary>
    public Dictionary<string, string> Answers { get; } = new();

    public GameManager Context => GameManager._instance!;

    public TrainArmyManager Manager => Context.trainArmyManager!;

    public TrainArmyUI Panel => Manager.trainArmyUI!;

    public UserStatsData Stats => Context.userStatsDataStore!.userStatsData!;

    public List<UserArmy> Armies => Context.userArmyStore!.userArmyList!;

    public List<UserArmy> Potions => Context.userPotionStore!.userArmyList!;

    /// <summary>Army types: swordsman (1 place, 20 s, 25 mana), giant (3, 60 s, 100), healer (2, 30 s), imp (dark, 2, 40 s, 30 dark mana), spark (only a projectile).</summary>
    public static List<ArmyDetail> ArmyMaster() =>
    [
        Type(1, 1, "Swordsman", ArmyMasterCamp.training_camp, 1, 20, [Level(1, 25, 0, 100, 8), Level(2, 40, 0, 150, 10), Level(3, 60, 0, 200, 12)]),
        Type(2, 2, "Giant", ArmyMasterCamp.training_camp, 3, 60, [Level(1, 100, 0, 500, 20)]),
        Type(3, 3, "Healer", ArmyMasterCamp.training_camp, 2, 30, [Level(1, 60, 0, 80, -15), Level(2, 80, 0, 90, -20)]),
        Type(4, 4, "Imp", ArmyMasterCamp.dark_training_camp, 2, 40, [Level(1, 0, 30, 60, 9)]),
        Type(5, 5, "Spark", ArmyMasterCamp.dark_training_camp, 1, 1, [Level(1, 0, 5, 10, 3, projectile: true)]),
    ];

    /// <summary>Potions: blaze (1 place, 45 s, 50 mana) and gloom (dark, 1 place, 45 s, 20 dark mana).</summary>
    public static List<ArmyDetail> PotionMaster() =>
    [
        Type(101, 1, "Blaze", ArmyMasterCamp.potion_lab, 1, 45, [Level(1, 50, 0, 0, 30)]),
        Type(102, 2, "Gloom", ArmyMasterCamp.dark_potion_lab, 1, 45, [Level(1, 0, 20, 0, 10)]),
    ];

    public static ArmyDetail Type(int id, int order, string name, ArmyMasterCamp camp, int population, int seconds, List<InfoArmyData> levels) => new()
    {
        armyId = id,
        no_urut = order,
        armyName = name,
        description = name + " of the tests",
        master_camp = camp,
        isThisNormalOrDark = camp is ArmyMasterCamp.dark_training_camp or ArmyMasterCamp.dark_potion_lab ? 1 : 0,
        population_cost = population,
        time_to_build = seconds,
        attack_speed = 1,
        movement_speed = 20,
        infoarmydata = levels,
    };

    public static InfoArmyData Level(int level, int mana, int darkMana, int hitPoints, int damage, bool projectile = false) => new()
    {
        level = level,
        mana_train = mana,
        dark_mana_train = darkMana,
        hit_points = hitPoints,
        damage = damage,
        training_camp_level = 1,
        dark_training_camp_level = 1,
        potion_lab_level = 1,
        dark_potion_lab_level = 1,
        isthisprojectile = projectile,
    };

    /// <summary>
    /// A village of map 0 with the castle (level 3), a barrack of the given level (it houses 20 at level
    /// 1, 30 at 2, 35 at 3 in the shipped data), a training camp, a dark training camp, a potion lab and
    /// a dark-mana storage; more structures may be added.
    /// </summary>
    public static UserStructureStore Village(int barrackLevel = 1, bool darkCamp = true, bool potionLab = true, params UserStructure[] more)
    {
        var home = new List<UserStructure>
        {
            VillageStores.Row(1, 3, 1, 18, 18),
            VillageStores.Row(9, barrackLevel, 2, 10, 10),
            VillageStores.Row(10, 1, 3, 25, 10),
            VillageStores.Row(7, 5, 5, 10, 25),
        };
        if (potionLab)
        {
            home.Add(VillageStores.Row(13, 1, 4, 25, 25));
        }

        if (darkCamp)
        {
            home.Add(VillageStores.Row(11, 1, 6, 30, 18));
        }

        home.AddRange(more);
        return VillageStores.Village([.. home]);
    }

    /// <summary>Fills the stores the loading scene would have filled and opens the main scene, its first requests answered.</summary>
    public void Open(UserStructureStore? village = null, Action<UserStatsData, List<UserArmy>, List<UserArmy>>? arrange = null, int tutorialStep = 40, List<ArmyDetail>? armyMaster = null)
    {
        var assets = Runtime.Assets;
        MasterDataFiles.Load(VillageTestScene.DataFile);
        assets.Store<UserStructureStore>(StorePaths.UserStructureStore).userStructureBuilding = (village ?? Village()).userStructureBuilding;
        var armies = armyMaster ?? ArmyMaster();
        var potions = PotionMaster();
        assets.Store<ArmyListStore>(StorePaths.ArmyListStore).armyList = armies;
        assets.Store<ArmyListStore>(StorePaths.PotionListStore).armyList = potions;
        var armyRows = armies.Select((a, i) => Row(a, 1 + i)).ToList();
        var potionRows = potions.Select((a, i) => Row(a, 11 + i)).ToList();
        var stats = new UserStatsData { mana = 2000, dark_mana = 300, coin = 100, crystal = "100", levelplayer = 1, max_experience = 10 };
        arrange?.Invoke(stats, armyRows, potionRows);
        assets.Store<UserArmyStore>(StorePaths.UserArmyStore).userArmyList = armyRows;
        assets.Store<UserArmyStore>(StorePaths.UserPotionStore).userArmyList = potionRows;
        assets.Store<UserStatsStore>(StorePaths.UserStatsStore).userStatsData = stats;
        LoginData.tutorialCheckpoint = tutorialStep;
        Runtime.Scenes.LoadNow(MainScene.SceneName);
        Frames(60);

        // the settings panel reads the language table, which puts its own texts behind the transport's;
        // the notices of these tests are told apart by their keys
        APIGlobalCall.LanguageText = key => "text of " + key;
    }

    private static UserArmy Row(ArmyDetail type, int id) => new()
    {
        iduser_character = id,
        idcharacter = type.armyId,
        no_urut = type.no_urut,
        character_name = type.armyName,
        level = 1,
        isArmyAvailableInShop = true,
    };

    /// <summary>Steps frames of one fixed step each, answering every request as it comes.</summary>
    public void Frames(int count, float seconds = Step)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.Step(seconds);
            AnswerAll();
        }
    }

    public void AnswerAll()
    {
        while (_answered < Http.Posts.Count)
        {
            var code = Code(Http.BodyText(_answered));
            Http.Answer(_answered++, Answers.TryGetValue(code, out var text) ? text : Empty);
        }

        if (_web.Reads.Count > 0 && !_web.Reads[0].Download.IsDone)
        {
            _web.Answer(0, "[{\"id\":1,\"title\":\"Welcome\"}]");
        }
    }

    public static string Code(string body) => body.Substring(body.IndexOf("\"HeaderCode\":\"", StringComparison.Ordinal) + 14, 4);

    /// <summary>The request codes sent so far.</summary>
    public List<string> Sent() => Enumerable.Range(0, Http.Posts.Count).Select(i => Code(Http.BodyText(i))).ToList();

    /// <summary>A click on a widget by name, as a player taps it; then the frames it takes the panel to settle.</summary>
    public void Click(string name)
    {
        UiTestInput.ClickWidget(Runtime, name);
        AnswerAll();
    }

    /// <summary>Opens the training panel from the HUD's army button and lets it grow in.</summary>
    public void OpenPanel()
    {
        Click(TrainingPanel.ArmyButtonName);
        Frames(2);
    }

    /// <summary>Opens the training panel and selects a type by its tile.</summary>
    public void OpenAndSelect(string typeName)
    {
        OpenPanel();
        Click("Bt_Train_" + typeName);
    }

    /// <summary>A tap on the plus button: shorter than the hold delay, so it acts once, on release.</summary>
    public void Plus(int times = 1)
    {
        for (var i = 0; i < times; i++)
        {
            Click("Bt_Plus");
        }
    }

    public void Minus(int times = 1)
    {
        for (var i = 0; i < times; i++)
        {
            Click("Bt_Minus");
        }
    }

    public Vector2 CentreOf(string name) =>
        Runtime.Ui.ScreenCenterOf(Runtime.Ui.FindWidget<UiInteractable>(name)?.Owner ?? throw new InvalidOperationException($"No widget '{name}' shows."));

    /// <summary>The notices shown, by their texts.</summary>
    public List<string> Notices() =>
        T.Memory.Entries.Select(e => e.Text).Where(t => t.StartsWith("Notice: ", StringComparison.Ordinal)).Select(t => t["Notice: ".Length..]).ToList();

    /// <summary>Closes a notice that shows, with its OK, once it has grown in.</summary>
    public void CloseNotice()
    {
        Frames(2);
        if (SuperMessageManager.instance?.bt_ok is { IsInteractive: true } ok)
        {
            UiTestInput.Click(ok);
            Frames(2);
        }
    }

    public void Dispose()
    {
        PostManager.Web = new HttpWebReader();
        T.Dispose();
    }
}
