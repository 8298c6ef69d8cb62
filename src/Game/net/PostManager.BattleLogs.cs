using System.Collections;
using System.Globalization;
using Engine;
using Game.Core;
using Game.Model;

namespace Game.Net;

// The battle logs kept in step with the server: the report of an attack just fought (3008) and the
// reload of the defence log (2016), which lights the inbox badge once per newest defence.
public partial class PostManager
{
    public const int AttackLogRefusedStatus = 300801;
    public const int AttackLogOwnVillageStatus = 300802;
    public const string LastDateDefenseLogKey = "LastDateDefenseLog";

    /// <summary>Reports the newest attack log; the answer's trophies become the player's.</summary>
    public IEnumerator PostLogAttack()
    {
        var ticket = new object();
        yield return TakeLock(ticket);
        yield return null;
        var log = GameManager._instance?.logAttackSO?.attackAndDefenseLogList?.attackAndDefenseLogList is { Count: > 0 } logs ? logs[0] : null;
        if (log == null)
        {
            ReleaseOwnLock(ticket);
            yield break;
        }

        Body("3008", GameJson.ToJson(log));
        Send(new Answer<PVPClass>(), answer =>
        {
            switch (answer.status)
            {
                case AttackLogRefusedStatus:
                    APIGlobalCall.Instance._InternetProblemDebug(Text("gs_pu_078"));
                    return;
                case AttackLogOwnVillageStatus:
                    APIGlobalCall.Instance._InternetProblemDebug(Text("gs_pu_079"));
                    return;
            }

            // only an accepted report moves the trophies
            var context = GameManager._instance;
            if (answer.status == 200 && answer.record.data is { } standing && context?.userStatsDataStore?.userStatsData is { } stats)
            {
                stats.trophy = standing.trophy;
                stats.trophy_rank = standing.trophy_rank;
                stats.trophy_tier = standing.trophy_tier;
                var text = standing.trophy.ToString(CultureInfo.InvariantCulture);
                if (context.uiManager?.trophyText is { } hudTrophy)
                {
                    hudTrophy.Text = text;
                }

                if (context.attackManager?.attackUI?.uiTrophyUserInAttackPanel is { } panelTrophy)
                {
                    panelTrophy.Text = text;
                }
            }

            ReleaseOwnLock(ticket);
        });
    }

    /// <summary>
    /// Reloads the defence log: a list answered with 200 replaces the board's; a newest defence not yet
    /// announced lights the inbox badge, outside the tutorial.
    /// </summary>
    public IEnumerator LoadLogDefenseEnumerator()
    {
        var ticket = new object();
        yield return TakeLock(ticket);
        Body("2016", null, ("attack_or_defence", "1"));
        Send(new Answer<AttackAndDefenseLogListTemp>(), answer =>
        {
            // only a list the server gave replaces the board's logs; an answer without one keeps them
            var context = GameManager._instance;
            var logs = answer.status == 200 ? answer.record.data : null;
            if (context != null && logs != null)
            {
                (context.logDefenseSO ??= new AttackAndDefenseLogStore()).attackAndDefenseLogList = new AttackAndDefenseLogList { attackAndDefenseLogList = logs };
            }

            if (logs is { Count: > 0 } && logs[0]?.data_log is { } newest)
            {
                var prefs = Runtime.Prefs;
                if (!prefs.HasKey(LastDateDefenseLogKey))
                {
                    prefs.SetString(LastDateDefenseLogKey, string.Empty);
                }

                if (context is { isTutorial: false } && !string.Equals(newest.date ?? string.Empty, prefs.GetString(LastDateDefenseLogKey), StringComparison.Ordinal))
                {
                    prefs.SetString(LastDateDefenseLogKey, newest.date ?? string.Empty);
                    context.notifInbox?.SetActive(true);
                }
            }

            ReleaseOwnLock(ticket);
        });
    }
}
