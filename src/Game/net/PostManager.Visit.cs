using System.Collections;
using System.Globalization;
using Engine;
using Game.Core;
using Game.Model;
using Game.Scenes;

namespace Game.Net;

public partial class PostManager
{
    /// <summary>The language key of the notice when a village cannot be visited; the curtain then opens on the home village.</summary>
    public const string VisitRefusedTextKey = "gs_pu_103";

    /// <summary>The server's refusal of a visit: no such player, or the player's own village.</summary>
    public const int VisitRefusedStatus = 301801;

    /// <summary>
    /// A visit to another player's village (3018): behind the closed curtain the friend's stats and
    /// maps go into the enemy stores, the friend's first map is built under the battle parent and
    /// the battle HUD takes its visit layout. A refused visit frees the lock with a notice.
    /// </summary>
    public IEnumerator VisitSomeone(int iduserSomeone)
    {
        var ticket = new object();
        yield return TakeLock(ticket);
        var context = GameManager._instance;
        if (context != null)
        {
            if (TransitionSceneScript.Instance is { } last)
            {
                last.animDone = false;
            }

            context.StartRoutine(context.TranslationAnimationWithBoolFlag());
        }

        Body("3018", null, ("iduser", iduserSomeone.ToString(CultureInfo.InvariantCulture)));
        var answer = new Answer<CallBackVisitSomeone>();
        Send(answer);
        yield return Wait.Until(() => answer.status != 0);

        var friend = answer.record.data;
        if (answer.status != 200 || context == null || friend?.userDataVisit is not { } stats || friend.userStructurVisit is not { } maps)
        {
            Log.Info($"The visit to player {iduserSomeone} did not start (status {answer.status}).");
            ReleaseOwnLock(ticket);
            var notices = SuperMessageManager.instance;
            notices?.DisplayMassage(Text(VisitRefusedTextKey), notices.notifLogo);
            yield break;
        }

        ShowFinishedUpgrades(maps, context.structureListStore?.structureList);
        stats.mapPlayer = new bool[Village.Structures.InitialDataLoader.MapCount];
        (context.enemyStructureListStore ??= new UserStructureStore()).userStructureBuilding = maps;
        var attack = context.attackManager;
        if (attack != null)
        {
            (attack.enemyStatsDataStore ??= new UserStatsStore()).userStatsData = stats;
        }

        for (var i = 0; i < maps.Count && i < stats.mapPlayer.Length; i++)
        {
            if (maps[i]?.userStructureMap is { Count: > 0 })
            {
                stats.mapPlayer[i] = true;
            }
        }

        var battleHud = attack?.attackUI;
        if (battleHud != null)
        {
            SetText(battleHud.enemyName, stats.username ?? string.Empty);
            SetText(battleHud.enemyLevel, stats.levelplayer.ToString(CultureInfo.InvariantCulture));
            SetText(battleHud.thropyFriendObj is { ChildCount: > 2 } t ? t.GetChild(2).GetComponent<UiText>() : null, stats.trophy.ToString(CultureInfo.InvariantCulture));
            battleHud.SetVisitFriendUI(true);
        }

        context.gameState = GameManager.GameState.isVisitFriend;
        var parents = context.initialDataLoader?.parentBuildings;
        if (parents != null && context.indexMap >= 0 && context.indexMap < parents.Length)
        {
            parents[context.indexMap]?.Owner.SetActive(false);
        }

        context.indexMapVisit = 0;
        context.initialDataLoader?.SpawnUserStructureData(0, context.enemyStructureListStore);
        ReleaseOwnLock(ticket);

        yield return Wait.Until(() => TransitionSceneScript.Instance is { animDone: true });
        context.uiManager?.CloseAllPanelsMainGame();
        attack?.battleUI?.SetActive(true);
        context.uiManager?.SetActivePanelMainGameGo(false);
    }

    // an upgrade to the top level shows finished, and a level beyond the rows shows as the top one
    private static void ShowFinishedUpgrades(List<UserStructureInMap> maps, IReadOnlyList<StructureDetail>? master)
    {
        foreach (var map in maps)
        {
            foreach (var s in map?.userStructureMap ?? new List<UserStructure>())
            {
                var rows = master.Levels(s.idbuildings)?.Count ?? 0;
                if (s.progress != 100f && s.structure_level == rows)
                {
                    s.progress = 100f;
                }
                else if (s.progress == 100f && s.structure_level > rows)
                {
                    s.structure_level = rows;
                }
            }
        }
    }

    private static void SetText(UiText? text, string value)
    {
        if (text != null)
        {
            text.Text = value;
        }
    }
}
