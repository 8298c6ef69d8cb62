using System.Collections;
using System.Numerics;
using Engine;
using Game.Art;
using Game.Model;
using Game.Platform;
using Game.Startup;
using Game.Village.Structures;

namespace Game.Core;

public sealed partial class GameManager
{
    public const string MusicManagerTemplate = "Prefabs/MusicManager";

    /// <summary>Creation step of the main scene, in the order the managers rely on.</summary>
    protected override void OnCreate()
    {
        ResetSceneStatics();
        uiDarkMana = FindDarkManaCounter();
        _instance = this;
        Brimvasse.AppPlatformManager.CheckForSceneContext((a, f, au) =>
        {
            app = a;
            func = f;
            auth = au;
        });

        mapCreator?.InitialStart();
        shopManager?.InitialData();
        if (MusicManager.instance is not { IsDestroyed: false } && Runtime.Assets.Contains(MusicManagerTemplate) && Runtime.Assets.Load<SceneObject>(MusicManagerTemplate) is { } music)
        {
            SceneObject.Instantiate(music);
        }

        InitialTutorial();
        ListenToClanRequests(true);
        StartProfileCheck();
        BuildUserHeroes();
        WirePanels();
        uiPanelChat?.SetChatActive(false, uiManager);

        superMessageManager?.Prepare();
        if (superMessageManager?.bg is { } bg)
        {
            bg.Color = new Color(1, 1, 1, 0);
        }
    }

    // a main scene loaded again (after a reload from the problem screen) starts from a free camera
    // and no half-done switch, battle exit or tutorial arrow of the scene before
    private static void ResetSceneStatics()
    {
        Village.Editor.NewCameraController.frezeCameraController = false;
        SuperMessageManager.ResetOpenNotices();
        isTransitionLoaded = false;
        isEndBattle = false;
        arrowTutorialObj = null;
        closeShopButton = null;
    }

    /// <summary>Before the first frame, after every object's creation step.</summary>
    protected override void OnStart()
    {
        battleLogManager?.PopulateLogBattle();
        battleLogManager?.ShowPopUpLogDefense();
        userInfoUI?.UpdateLogUserProfile();
        CheckUIDarkManaShow();
        notifInbox = SceneObject.Find("Bt_Announce") is { ChildCount: > 0 } announce ? announce.GetChild(0) : notifInbox;
        StartRoutine(GetNotifInboxClanHouse());
        StartRoutine(GetNotifInboxWebEvents());
        if (!isTutorial)
        {
            StartRoutine(SpawnObstacle(0));
        }

        PlatformServices.Analytics.SetCurrentScreen("home_base", "baseScreen");
        PlatformServices.Analytics.LogEvent(AnalyticsEvents.Login);
    }

    /// <summary>Takes the tutorial step from the login record and sets the tutorial up: inside a part its object, between the parts the start of part two.</summary>
    public void InitialTutorial()
    {
        currentTutorial = LoginData.tutorialCheckpoint;
        OnInitialTutorial();
        if (!isTutorial)
        {
            PopUpLogin();
            TriggerBigMapTutorial();
        }
    }

    partial void OnInitialTutorial();

    private partial SceneObject? FindDarkManaCounter();

    private partial void StartProfileCheck();

    private partial void WirePanels();

    /// <summary>The owned-hero record: one entry per hero of the catalogue, the pantheon's hero owned.</summary>
    internal void BuildUserHeroes()
    {
        userHeroSO ??= new UserHeroStore();
        var hero = new UserHero { character = new List<UserHeroesCharacterData>() };
        userHeroSO.userHeroList = hero;
        indexUserHero = ConvertIdPantheonToHeroId(userStatsDataStore?.userStatsData?.idpantheon ?? 0);
        hero.idpantheon = indexUserHero;
        var heroes = heroListSO?.heroList;
        if (heroes == null)
        {
            return;
        }

        for (var i = 0; i < heroes.Count; i++)
        {
            hero.character.Add(new UserHeroesCharacterData
            {
                idcharacter = i + 1,
                charactername = heroes[i].herodetail?.armyName,
                qty = i + 1 == indexUserHero ? 1 : 0,
            });
        }
    }

    /// <summary>Shows the dark-mana counters only when the first map has a dark-mana mine or storage.</summary>
    public void CheckUIDarkManaShow()
    {
        var firstMap = userStructureListStore?.userStructureBuilding is { Count: > 0 } maps ? maps[0].userStructureMap : null;
        var count = firstMap?.Count(s => s.idbuildings is StructureKinds.DarkManaMine or StructureKinds.DarkManaStorage) ?? 0;
        var show = count > 0;
        uiDarkMana?.SetActive(show);
        uiDarkManaShop?.SetActive(show);
        if (show && uiDarkMana != null)
        {
            var t = uiDarkMana.Transform;
            Runtime.Tweens.Sequence()
                .Append(t.ScaleTo(1.1f, 0.5f))
                .Append(t.ScaleTo(1f, 0.5f));
        }
    }

    /// <summary>
    /// Prepares a producing structure for a level row: a hidden collect bubble over its look, then
    /// a mining component for the first resource the row produces (coin, mana, dark mana).
    /// A row that produces nothing gets no mining component.
    /// </summary>
    public void SetMainingBuilding(InfoStructureData infoStructure, SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(infoStructure);
        ArgumentNullException.ThrowIfNull(obj);
        SceneObject? bubble = null;
        if (obj.ChildCount > 0 && obj.GetChild(0) is { ChildCount: 0 } look)
        {
            // the look's scale is its picture's size: the bubble floats just over the picture
            bubble = new SceneObject(obj.Runtime, "Bubble", look);
            bubble.Transform.LocalPosition = new Vector3(0, 0.95f, 0);
            bubble.Transform.LocalRotation = Quaternion.Identity;
            bubble.Transform.LocalScale = new Vector3(0.3f);
            var renderer = bubble.AddComponent<SpriteRenderer>();
            renderer.Size = Vector2.One;
            renderer.SortingOrder = (look.GetComponent<SpriteRenderer>()?.SortingOrder ?? 0) + 1;
            bubble.SetActive(false);
        }

        (MiningScript.MiningType Type, int Capacity, int Rate, GameIcon Icon)? production =
            infoStructure.coin_production_rate > 0 ? (MiningScript.MiningType.gold, infoStructure.coin_capacity, infoStructure.coin_production_rate, GameIcon.Gold)
            : infoStructure.mana_production_rate > 0 ? (MiningScript.MiningType.mana, infoStructure.mana_capacity, infoStructure.mana_production_rate, GameIcon.Mana)
            : infoStructure.dark_mana_production_rate > 0 ? (MiningScript.MiningType.darkMana, infoStructure.dark_mana_capacity, infoStructure.dark_mana_production_rate, GameIcon.DarkMana)
            : null;
        if (production is not { } p)
        {
            return;
        }

        var mine = obj.GetComponent<MiningScript>() ?? obj.AddComponent<MiningScript>();
        mine.setMiningType = p.Type;
        mine.maxValue = p.Capacity;
        mine.miningPerSecond = p.Rate / 3600f;
        if (bubble?.GetComponent<SpriteRenderer>() is { } picture)
        {
            picture.Sprite = obj.Runtime.Assets.Load<Sprite>(GameArt.IconPath(p.Icon));
        }
    }

    /// <summary>Scrolls a list so that row <paramref name="index"/> is at the start, on the named axis.</summary>
    public void SetScrollPositionRank(string koordinat, int index, float size, int minRank, int maxRank, int maxScroll, Transform scroll)
    {
        var offset = index * (float)(int)size;
        scroll.LocalPosition = koordinat switch
        {
            "x" => new Vector3(offset, 0, 0),
            "y" => new Vector3(0, offset, 0),
            "z" => new Vector3(0, 0, offset),
            _ => Vector3.Zero,
        };
    }

    /// <summary>Refreshes the inbox marker once, and the clan invitations when clans are on.</summary>
    public IEnumerator GetNotifInboxClanHouse()
    {
        StartInboxRefresh();
        yield return null;
    }

    /// <summary>Refreshes the news once.</summary>
    public IEnumerator GetNotifInboxWebEvents()
    {
        StartNewsRefresh();
        yield return null;
    }

    private partial void StartInboxRefresh();

    private partial void StartNewsRefresh();

    /// <summary>Restores the map's stored obstacles and, when allowed, adds up to four new ones.</summary>
    public IEnumerator SpawnObstacle(int idMap)
    {
        obsList = Runtime.Assets.Store<ObstacleListSO>(StorePaths.ObstacleList);
        userObsList = Runtime.Assets.Store<UserObstacle>(StorePaths.UserObstacle);
        var newCount = Runtime.Random.Range(0, 5);
        yield return Wait.Until(() => initialDataLoader == null || initialDataLoader.isSpawnUserStructureData);

        var parent = initialDataLoader != null && idMap >= 0 && idMap < initialDataLoader.parentBuildings.Length
            ? initialDataLoader.parentBuildings[idMap]?.Owner
            : null;
        var stored = userObsList.userObstacleMap is { } maps && idMap >= 0 && idMap < maps.Count
            ? maps[idMap].userObstacleList ?? new List<UserObstacleDetailData>()
            : new List<UserObstacleDetailData>();
        var kinds = structureListStore?.structureList;
        for (var k = 0; k < stored.Count; k++)
        {
            var entry = stored[k];
            var template = kinds != null && entry.idObstacle >= 1 && entry.idObstacle <= kinds.Count ? kinds[entry.idObstacle - 1].structureObject : null;
            if (template == null)
            {
                Log.Warning($"No structure template for the stored obstacle of type {entry.idObstacle}; it is not shown.");
                continue;
            }

            var placed = SceneObject.Instantiate(template, parent);
            var obstacle = placed.GetComponent<ObstacleData>() ?? placed.AddComponent<ObstacleData>();
            entry.indexMapObs = idMap;
            entry.indexUserObstacleList = k;
            obstacle.isPlaced = true;
            obstacle.userObsDetailData = entry;
        }

        var catalogue = obsList.obstacleList?.obstacleDataDetail;
        if (obsList.isObstacleCanBespawned && catalogue is { Count: > 0 })
        {
            for (var i = 0; i < newCount; i++)
            {
                var j = Runtime.Random.Range(0, catalogue.Count);
                var kind = catalogue[j];
                if (kind.ObstacleGO == null)
                {
                    Log.Warning($"No template for the obstacle kind {kind.id}; no new obstacle of it.");
                    continue;
                }

                var spawned = SceneObject.Instantiate(kind.ObstacleGO, parent);
                var obstacle = spawned.GetComponent<ObstacleData>() ?? spawned.AddComponent<ObstacleData>();
                obstacle.isPlaced = false;
                obstacle.userObsDetailData = new UserObstacleDetailData
                {
                    indexMapObs = idMap,
                    idObstacle = kind.id,
                    idObsList = j,
                    indexUserObstacleList = i + stored.Count,
                };
            }
        }
    }
}
