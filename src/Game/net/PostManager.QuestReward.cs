using System.Collections;
using System.Globalization;
using Engine;
using Game.Core;
using Game.Model;

namespace Game.Net;

// The stars of a quest level just fought (3005): the level keeps only the loot still in it, and the
// crystals of stars above the best so far are shown on the result screen.
public partial class PostManager
{
    public const int QuestRewardRefusedStatus = 30051;

    /// <summary>Reports the quest level being fought with its new stars and the loot left in it.</summary>
    public IEnumerator PostRewardQuest()
    {
        var ticket = new object();
        yield return TakeLock(ticket);
        var context = GameManager._instance;
        var id = context?.questMapManager?.currentQuestMapId ?? 0;
        var levels = context?.questStore?.questInsideData;
        var level = levels != null && id - 3 >= 0 && id - 3 < levels.Count ? levels[id - 3]?.rewardData : null;
        var ui = context?.attackManager?.attackUI;
        if (level == null)
        {
            ReleaseOwnLock(ticket);
            yield break;
        }

        level.coin_reward -= ui?.collectedCoinResult ?? 0;
        level.mana_reward -= ui?.collectedManaResult ?? 0;
        level.dark_mana_reward -= ui?.collectedDarkManaResult ?? 0;
        var body = new QuestDataRewardPost
        {
            QuestInsideData = new List<QuestPostDataStar>
            {
                new()
                {
                    rewardData = new RewardPos
                    {
                        idquest = id,
                        sisa_mana_reward = level.mana_reward,
                        sisa_coin_reward = level.coin_reward,
                        sisa_dark_mana_reward = level.dark_mana_reward,
                        sisa_crystal_reward = 0,
                        currentStar = level.currentStar,
                    },
                },
            },
        };
        Body("3005", GameJson.ToJson(body));
        Send(new Answer<CallBackPostReward>(), answer =>
        {
            if (answer.status == QuestRewardRefusedStatus)
            {
                APIGlobalCall.Instance._InternetProblemDebug(Text("gs_pu_070"));
            }
            else
            {
                var crystals = answer.record.data?.jumlah_crystal ?? 0;
                var gm = GameManager._instance;
                var line = gm?.attackManager?.attackUI?.crystalSeizedTx;
                var shown = crystals > 0 && (gm?.questMapManager?.indexLevelQuest ?? 0) >= 2
                    && gm?.gameState == GameManager.GameState.isQuest && gm.attackManager?.indexMapTerserang == 0;
                if (shown && gm != null)
                {
                    if (line != null)
                    {
                        line.Text = crystals.ToString(CultureInfo.InvariantCulture);
                    }

                    gm.ConvertCrystal(crystals, true);
                    gm.uiManager?.InitialUIStatsPlayer();
                }

                line?.Owner.SetActive(shown);
                gm?.attackManager?.attackUI?.crystalSeizedRow?.SetActive(shown);
            }

            ReleaseOwnLock(ticket);
        });
    }
}
