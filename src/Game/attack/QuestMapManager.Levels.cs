using Engine;
using Game.Core;
using Game.Model;

namespace Game.Attack;

// The quest map's level buttons and their locks, and the start of a level: the level is dressed as an
// opponent so the battle flow runs on it unchanged.
public sealed partial class QuestMapManager
{
    /// <summary>Levels from this position on never open.</summary>
    public const int FirstAlwaysLocked = 15;

    /// <summary>The first ten levels are fought on one map at once.</summary>
    public const int SingleMapLevels = 10;

    /// <summary>The level buttons; child i is level i's button, and that button's child 2 its lock icon.</summary>
    public Transform? parentButtonQuest;

    private static GameManager? Context => GameManager._instance;

    /// <summary>A level opens when the one before it has a star; level 0 always, and none from position 15 on.</summary>
    public static bool IsLevelOpen(IReadOnlyList<QuestInsideData?> levels, int index)
    {
        ArgumentNullException.ThrowIfNull(levels);
        if (index < 0 || index >= levels.Count || index >= FirstAlwaysLocked)
        {
            return false;
        }

        return index == 0 || (levels[index - 1]?.rewardData?.currentStar ?? 0) > 0;
    }

    /// <summary>Redraws every level button: an open one can be pressed and hides its lock, a locked one shows it.</summary>
    public void UpdateAllStatusQuestLock()
    {
        var levels = Context?.questStore?.questInsideData;
        if (levels == null || parentButtonQuest == null)
        {
            return;
        }

        var buttons = parentButtonQuest.Owner;
        for (var i = 0; i < levels.Count && i < buttons.ChildCount; i++)
        {
            var button = buttons.GetChild(i);
            var open = IsLevelOpen(levels, i);
            if (button.GetComponent<UiButton>() is { } press)
            {
                press.Enabled = open;
            }

            UIManager.ChildOf(button, 2)?.SetActive(!open);
        }
    }

    /// <summary>A level button: starts quest level <paramref name="index"/> when the army and the tutorial allow it.</summary>
    public void QuestButtonMatch(int index)
    {
        var gm = Context;
        var attack = gm?.attackManager;
        var levels = gm?.questStore?.questInsideData;
        if (gm == null || attack == null || levels == null)
        {
            return;
        }

        attack.urutanSerangan = 0;
        attack.indexMapTerserang = 0;
        if ((gm.trainArmyManager?.currentOnlyArmyCount ?? 0) <= 0)
        {
            SuperMessageManager.instance?.DisplayMassage(Net.APIGlobalCall.LanguageText("attack_007"), SuperMessageManager.instance?.trainArmyLogo);
            return;
        }

        if (gm.isTutorial)
        {
            var refused = gm.currentTutorial switch
            {
                22 => index != 10,
                8 => index != 1,
                3 or 4 => index != 0,
                _ => false,
            };
            if (refused)
            {
                return;
            }

            if (gm.currentTutorial == 22)
            {
                gm.CheckTutorial(false);
            }
        }

        if (index < 0 || index >= levels.Count || levels[index]?.rewardData is not { } reward)
        {
            return;
        }

        currentQuestMapId = reward.idquest;
        indexLevelQuest = index;
        if (index < SingleMapLevels)
        {
            GetMatch(index, multi: false);
            return;
        }

        GetMatch(index, multi: true);
        gm.gameState = GameManager.GameState.isQuest;
        if (attack.worldMapPanel != null)
        {
            gm.uiManager?.ActivatePanelMainGame(attack.worldMapPanel);
        }

        attack.ChangeColorMapIcon();
    }

    /// <summary>Dresses level <paramref name="index"/> as the opponent and starts its battle, or its world map for a multi-map level.</summary>
    public void GetMatch(int index, bool multi)
    {
        var gm = Context;
        var attack = gm?.attackManager;
        var level = gm?.questStore?.questInsideData is { } levels && index >= 0 && index < levels.Count ? levels[index] : null;
        if (gm == null || attack == null || level?.rewardData is not { } reward)
        {
            return;
        }

        gm.gameState = GameManager.GameState.isQuest;

        // every battle is fought on a fresh copy: the quest's own village stays whole for the next one
        var village = FreshVillage(level.userStructures, gm.structureListStore?.structureList);
        var enemy = new UserStatsData
        {
            coin = reward.coin_reward,
            mana = reward.mana_reward,
            dark_mana = reward.dark_mana_reward,
            username = "Quest Level " + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        attack.pvpData = new PVPData
        {
            data = [new PVPDataList { iduser_pvp = -1, userDataEnemy = enemy, userStructurEnemy = village }],
        };
        (attack.enemyStatsDataStore ??= new UserStatsStore()).userStatsData = enemy;
        (gm.enemyStructureListStore ??= new UserStructureStore()).userStructureBuilding = village;
        for (var m = 0; m < village.Count && m < enemy.mapPlayer.Length; m++)
        {
            enemy.mapPlayer[m] = village[m].userStructureMap is { Count: > 0 };
        }

        attack.DistributeResource(index);
        if (multi)
        {
            gm.mapState = GameManager.MapState.isMultipleMap;
            attack.ChangeColorMapIcon();
            AttackUI.SetText(attack.attackUI?.enemyNameWorldMap, enemy.username + "'s World Map");
            attack.iconMapLockAndArrow?.SetActive(false);
            gm.uiManager?.SetActivePanelMainGameGo(false);
            return;
        }

        gm.mapState = GameManager.MapState.isSingleMap;
        attack.ClickMap(0);
    }

    /// <summary>
    /// A copy of a quest village for one battle: nine maps, every structure a new record at its
    /// level's full hit points, so no battle starts on the ruins of the one before.
    /// </summary>
    public static List<UserStructureInMap> FreshVillage(IReadOnlyList<UserStructureInMap?>? maps, IReadOnlyList<StructureDetail>? master)
    {
        var copy = new List<UserStructureInMap>();
        for (var m = 0; m < Village.Structures.InitialDataLoader.MapCount; m++)
        {
            var source = maps != null && m < maps.Count ? maps[m]?.userStructureMap : null;
            var list = new List<UserStructure>();
            foreach (var s in source ?? [])
            {
                if (s == null)
                {
                    continue;
                }

                list.Add(new UserStructure
                {
                    structureName = s.structureName,
                    idmap = m,
                    idbuildings = s.idbuildings,
                    structure_level = s.structure_level,
                    posisi_grid = [.. s.posisi_grid],
                    progress = 100f,
                    internal_unit_hit_points = master.LevelRow(s.idbuildings, s.structure_level - 1)?.hit_points ?? s.internal_unit_hit_points,
                });
            }

            copy.Add(new UserStructureInMap { userStructureMap = list });
        }

        return copy;
    }
}
