using System.Collections;
using System.Globalization;
using Engine;
using Game.Core;
using Game.Model;
using Game.Startup;

namespace Game.Net;

// The opponent search (2013) and revenge (3019), and taking an opponent into the enemy's world map.
public partial class PostManager
{
    public const int NoOpponentStatus = 201301;

    /// <summary>
    /// The opponent search: the answer becomes the attack flow's opponent and its maps the enemy's
    /// world map. No opponent (201301) is a notice, and the <paramref name="paidPrice"/> in coins the
    /// search was paid with comes back; any other answer lifts the curtain on the connection-problem
    /// screen, so the lock never stays taken behind it.
    /// </summary>
    public IEnumerator PostRequestDataPVP(int paidPrice = 0)
    {
        var ticket = new object();
        yield return TakeLock(ticket);
        var login = LoginData.InstanceLoginData;
        Body("2013", null, ("auth", login.username), ("email", login.useremail));
        var answer = new Answer<PVPData>();
        Send(answer);
        yield return Wait.Until(() => answer.status != 0);

        var context = GameManager._instance;
        switch (answer.status)
        {
            case 200 when answer.record.data is { Count: > 0 } && context?.attackManager is { } attack:
                attack.pvpData = answer.record;
                InputEnemyData(GameManager.GameState.isPVP, null);
                break;
            case NoOpponentStatus:
                var notices = SuperMessageManager.instance;
                notices?.DisplayMassage(Text("gs_pu_015"), notices.attackLogo);
                Village.Editor.ControllerManager.GiveBack(TypePurchase.Coin, paidPrice);
                break;
            default:
                Log.Warning($"The opponent search answered status {answer.status}.");
                ReleaseOwnLock(ticket);
                APIGlobalCall.Instance._InternetProblemDebug(Text("gs_pu_043"));
                yield break;
        }

        ReleaseOwnLock(ticket);
    }

    /// <summary>Revenge on the player who attacked: their village is taken in as a search's would be.</summary>
    public IEnumerator RequestRevenge(int iduser)
    {
        var ticket = new object();
        yield return TakeLock(ticket);
        Body("3019", null, ("iduser", iduser.ToString(CultureInfo.InvariantCulture)));
        var answer = new Answer<PVPDataRevenge>();
        Send(answer);
        yield return Wait.Until(() => answer.status != 0);

        var attack = GameManager._instance?.attackManager;
        if (answer.status != 200 || answer.record.data == null || attack == null)
        {
            // the lock is let go so that the curtain opens on the problem screen
            Log.Warning($"The revenge on player {iduser} answered status {answer.status}.");
            ReleaseOwnLock(ticket);
            APIGlobalCall.Instance._InternetProblemDebug(Text("gs_pu_043"));
            yield break;
        }

        attack.pvpData = new PVPData { data = new List<PVPDataList> { answer.record.data } };
        InputEnemyData(GameManager.GameState.isPVP, null);
        attack.tempIsSurrunder = false;
        ReleaseOwnLock(ticket);
    }

    /// <summary>
    /// Takes an opponent (or a replay's defender) into the enemy stores, marks the maps that hold
    /// structures, draws and shows the enemy's world map and spreads the loot over its storages.
    /// </summary>
    public void InputEnemyData(GameManager.GameState gameState, AttackAndDefenseLog? attackAndDefenseLogTemp)
    {
        var context = GameManager._instance;
        var attack = context?.attackManager;
        if (context == null || attack == null)
        {
            return;
        }

        context.gameState = gameState;
        context.mapState = GameManager.MapState.isMultipleMap;
        var enemies = context.enemyStructureListStore ??= new UserStructureStore();
        var stats = attack.enemyStatsDataStore ??= new UserStatsStore();
        if (gameState == GameManager.GameState.isPVP && attack.pvpData?.data is { Count: > 0 } list)
        {
            stats.userStatsData = list[0].userDataEnemy;
            enemies.userStructureBuilding = list[0].userStructurEnemy ?? new List<UserStructureInMap>();
            if (attack.attackUI != null)
            {
                attack.attackUI.idpvp = list[0].iduser_pvp;
            }
        }
        else if (gameState == GameManager.GameState.isReplay && attackAndDefenseLogTemp?.data_log is { } log)
        {
            stats.userStatsData = log.userStatsDataEnemyBefore;
            enemies.userStructureBuilding = log.userStructureBuilding ?? new List<UserStructureInMap>();
            if (attack.attackUI != null)
            {
                attack.attackUI.idpvp = attackAndDefenseLogTemp.iduser_pvp;
            }
        }

        var enemy = stats.userStatsData ??= new UserStatsData();
        var maps = enemies.userStructureBuilding ?? new List<UserStructureInMap>();
        if (enemy.mapPlayer == null || enemy.mapPlayer.Length < Village.Structures.InitialDataLoader.MapCount)
        {
            var marks = new bool[Village.Structures.InitialDataLoader.MapCount];
            enemy.mapPlayer?.CopyTo(marks, 0);
            enemy.mapPlayer = marks;
        }

        for (var i = 0; i < maps.Count && i < enemy.mapPlayer.Length; i++)
        {
            if (maps[i]?.userStructureMap is { Count: > 0 })
            {
                enemy.mapPlayer[i] = true;
            }
        }

        attack.ChangeColorMapIcon();
        if (attack.attackUI?.enemyNameWorldMap is { } title)
        {
            title.Text = (enemy.username ?? string.Empty) + "'s World Map";
        }

        attack.iconMapLockAndArrow?.SetActive(false);
        if (attack.worldMapPanel is { } panel)
        {
            if (context.uiManager is { } hud)
            {
                hud.ActivatePanelMainGame(panel);
            }
            else
            {
                panel.SetActive(true);
            }
        }

        attack.DistributeResource(-1);
    }
}
