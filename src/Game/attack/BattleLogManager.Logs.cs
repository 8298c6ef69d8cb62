using System.Globalization;
using Engine;
using Game.Core;
using Game.Model;
using Game.Village.Editor;

namespace Game.Attack;

/// <summary>One kind of troop on a log card: how many were put down and the level of the last one counted.</summary>
public sealed record LogTroop(bool isArmyNotHero, int armyId, int armyLevel, int armyQty);

/// <summary>What a log card shows, worked out from one entry of the attack or the defence log.</summary>
public sealed record LogCard(
    AttackAndDefenseLog entry,
    bool isDefense,
    string name,
    int level,
    int? percentage,
    int stars,
    bool won,
    string resultKey,
    int gold,
    int mana,
    int trophies,
    IReadOnlyList<LogTroop> troops)
{
    /// <summary>Only a defence card offers revenge on the attacker.</summary>
    public bool revenge => isDefense;
}

/// <summary>One row of the pop-up of defences since the last logout.</summary>
public sealed record DefenseRow(int level, string name, string howLongAgo);

// The attack and defence log cards, the recent-defence pop-up and revenge.
public sealed partial class BattleLogManager
{
    public const int MaxLogEntries = 20;

    /// <summary>The cards of the last refresh, in the logs' order.</summary>
    public List<LogCard> attackCards { get; } = new();

    public List<LogCard> defenseCards { get; } = new();

    /// <summary>The rows of the pop-up shown at start.</summary>
    public List<DefenseRow> listContentPopUpLogDefense { get; private set; } = new();

    public SceneObject? contentLogAttackParentGo;
    public SceneObject? contentLogDefenseParentGo;
    public SceneObject? panelPopUpDefenseLog;
    public SceneObject? parentContentPopUpLogDefense;

    /// <summary>Draws one card under its parent at its place in its list; the scene supplies the look.</summary>
    public Action<LogCard, SceneObject, int>? drawCard;

    /// <summary>Draws one pop-up row under its parent at its place in the list.</summary>
    public Action<DefenseRow, SceneObject, int>? drawPopUpRow;

    /// <summary>The stars of a destruction share: 1 from 50, 2 from 70, 3 at 100.</summary>
    public static int StarsOf(int percentage) => percentage < 50 ? 0 : percentage < 70 ? 1 : percentage < 100 ? 2 : 3;

    partial void OnPopulate()
    {
        Clear(contentLogAttackParentGo);
        Clear(contentLogDefenseParentGo);
        attackCards.Clear();
        defenseCards.Clear();
        var context = GameManager._instance;
        foreach (var (list, side) in new[] { (Entries(context?.logAttackSO), 0), (Entries(context?.logDefenseSO), 1) })
        {
            if (list.Count > MaxLogEntries)
            {
                list.RemoveRange(MaxLogEntries, list.Count - MaxLogEntries);
            }

            foreach (var e in list)
            {
                if (e == null)
                {
                    continue;
                }

                e.stars_collected = StarsOf(e.destroyed_percentage);
                e.attack_or_defense = side;
                var card = BuildCard(e);
                var cards = side == 0 ? attackCards : defenseCards;
                cards.Add(card);
                var parent = side == 0 ? contentLogAttackParentGo : contentLogDefenseParentGo;
                if (parent != null)
                {
                    // by place in the list: the cards of the last refresh may still be going
                    drawCard?.Invoke(card, parent, cards.Count - 1);
                }
            }
        }

        attackLogCount = attackCards.Count;
        defenseLogCount = defenseCards.Count;
        emptyAttackLog?.SetActive(attackLogCount == 0);
        emptyDefenseLog?.SetActive(defenseLogCount == 0);
    }

    /// <summary>A card of one entry; the entry is only read.</summary>
    public static LogCard BuildCard(AttackAndDefenseLog e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var defense = e.attack_or_defense != 0;
        var p = defense ? 100 - e.destroyed_percentage : e.destroyed_percentage;
        var won = p >= 50;
        var stars = p < 50 ? 0 : p < 70 ? 1 : p < 100 ? 2 : 3;
        var replays = e.data_log?.list_replay ?? new List<ListReplay>();
        var any = replays.Count > 0;
        var gold = 0;
        var mana = 0;
        var counted = new SortedDictionary<(int Kind, int Id), (int Level, int Qty)>();
        foreach (var r in replays)
        {
            gold += r?.coin_looted ?? 0;
            mana += r?.mana_looted ?? 0;
            foreach (var d in r?.list_spawned_army ?? new List<ListSpawnedArmy>())
            {
                var kind = (d.isArmyNotHero ? 0 : 1, d.army_id);
                counted[kind] = (d.army_level, counted.TryGetValue(kind, out var had) ? had.Qty + 1 : 1);
            }
        }

        var troops = counted.Select(kv => new LogTroop(kv.Key.Kind == 0, kv.Key.Id, kv.Value.Level, kv.Value.Qty)).ToList();
        var key = defense ? (won ? "news_007" : "news_006") : (won ? "log_002" : "log_003");
        var trophies = won ? Math.Abs(e.jumlah_menang) : -Math.Abs(e.jumlah_kalah);
        return new LogCard(e, defense, e.username ?? string.Empty, e.user_level, !defense && !any ? null : p, !defense && !any ? 0 : stars, won, key, gold, mana, trophies, troops);
    }

    /// <summary>Revenge on the attacker of a defence card.</summary>
    public static void Revenge(LogCard card)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (card.revenge)
        {
            GameManager._instance?.uiManager?.CloseAllPanelsMainGame();
            GameManager._instance?.attackManager?.ClickRevenge(card.entry.iduser);
        }
    }

    partial void OnShowPopUpLogDefense()
    {
        ClosePopUpLogDefense();
        var closing = Net.APIGlobalCall.LanguageText("time_009");
        foreach (var e in Entries(GameManager._instance?.logDefenseSO))
        {
            if (e == null || e.selisih_pvp > e.selisih_logout)
            {
                continue;
            }

            var ago = Army.TrainArmyManager.ConvertSecondsToDHMS((int)e.selisih_pvp, true) + " " + closing;
            var row = new DefenseRow(e.user_level, e.username ?? string.Empty, ago);
            listContentPopUpLogDefense.Add(row);
            if (parentContentPopUpLogDefense != null)
            {
                drawPopUpRow?.Invoke(row, parentContentPopUpLogDefense, listContentPopUpLogDefense.Count - 1);
            }
        }

        if (listContentPopUpLogDefense.Count > 0)
        {
            panelPopUpDefenseLog?.SetActive(true);
            NewCameraController.frezeCameraController = true;
            if (GameManager._instance?.controllerManager is { } controller)
            {
                controller.prohibitedToSelect = true;
            }
        }
    }

    /// <summary>Removes the pop-up's rows and hides it.</summary>
    public void ClosePopUpLogDefense()
    {
        Clear(parentContentPopUpLogDefense);
        listContentPopUpLogDefense = new List<DefenseRow>();
        panelPopUpDefenseLog?.SetActive(false);
    }

    /// <summary>The pop-up's OK: every main panel closes and the pop-up hides.</summary>
    public void OkPopUpLogDefense()
    {
        GameManager._instance?.uiManager?.CloseAllPanelsMainGame();
        panelPopUpDefenseLog?.SetActive(false);
        NewCameraController.frezeCameraController = false;
        if (GameManager._instance?.controllerManager is { } controller)
        {
            controller.prohibitedToSelect = false;
        }
    }

    private static List<AttackAndDefenseLog> Entries(AttackAndDefenseLogStore? store) =>
        store?.attackAndDefenseLogList?.attackAndDefenseLogList ?? new List<AttackAndDefenseLog>();

    private static void Clear(SceneObject? parent)
    {
        foreach (var child in parent?.Children.ToArray() ?? Array.Empty<SceneObject>())
        {
            child.Destroy();
        }
    }

    internal static string Plain(int n) => n.ToString(CultureInfo.InvariantCulture);
}

// Opening the board: the defence log is reloaded, then the cards are rebuilt.
public sealed partial class BattleLogManager
{
    /// <summary>Opens the board on its log tabs with the defence log fresh from the server.</summary>
    public void OpenLogs()
    {
        GameManager._instance?.uiManager?.ActivatePanelMainGame(Owner);
        InitialAnnouncementPanel();
        PopulateLogBattle();
        StartRoutine(ReloadDefenseLog());
    }

    private System.Collections.IEnumerator ReloadDefenseLog()
    {
        var post = GameManager._instance?.postManager;
        if (post == null)
        {
            yield break;
        }

        panelLoading?.SetActive(true);
        yield return post.LoadLogDefenseEnumerator();
        yield return Wait.Until(() => post.isDone);
        PopulateLogBattle();
        panelLoading?.SetActive(false);
    }
}
