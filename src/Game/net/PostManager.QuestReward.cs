/*
 * Settles a quest battle's loot locally and reports it to the server. PostRewardQuest runs at the
 * call itself: it lowers the stored level's remaining loot, builds the JSON and hands it to
 * SendRewardQuest, whose steps run only when the returned routine is driven. That routine takes
 * the request lock, sends the body and leaves the rest to Answered, which updates the crystal line
 * and row of the attack UI and frees the lock on both of its paths.
 */
using System.Collections;
using System.Globalization;
using Game.Core;
using Game.Model;

namespace Game.Net;

// The quest reward (3005): the stars of a quest battle and the loot its level still holds; the
// server grants crystals for stars above the best so far.
public partial class PostManager
{
    public const int QuestRewardRefusedStatus = 30051;

    /// <summary>
    /// Shrinks the played level's loot pool by what this battle took and reports its stars. The body
    /// is made now, from this battle's totals; it is sent once the lock is free.
    /// </summary>
    public IEnumerator PostRewardQuest()
    {
        var gm = GameManager._instance;
        var quest = gm?.questMapManager;
        var ui = gm?.attackManager?.attackUI;
        var levels = gm?.questStore?.questInsideData;
        // Quest map ids start at 3 in this list, so id 3 reads entry 0; a missing quest gives -3
        // and fails the range check below.
        var k = (quest?.currentQuestMapId ?? 0) - 3;
        if (levels == null || quest == null || k < 0 || k >= levels.Count || levels[k]?.rewardData is not { } level)
        {
            // An empty routine lets the caller run the result as usual; nothing is sent and no
            // lock is taken.
            return Enumerable.Empty<object?>().GetEnumerator();
        }

        // Each call subtracts again, so call this once per battle. The floor is zero: 500 left and
        // 620 collected stores 0, not -120.
        level.coin_reward = Math.Max(0, level.coin_reward - (ui?.collectedCoinResult ?? 0));
        level.mana_reward = Math.Max(0, level.mana_reward - (ui?.collectedManaResult ?? 0));
        level.dark_mana_reward = Math.Max(0, level.dark_mana_reward - (ui?.collectedDarkManaResult ?? 0));
        var body = new QuestDataRewardPost
        {
            QuestInsideData =
            [
                new QuestPostDataStar
                {
                    rewardData = new RewardPos
                    {
                        idquest = quest.currentQuestMapId,
                        sisa_mana_reward = level.mana_reward,
                        sisa_coin_reward = level.coin_reward,
                        sisa_dark_mana_reward = level.dark_mana_reward,
                        sisa_crystal_reward = 0,
                        currentStar = level.currentStar,
                    },
                },
            ],
        };
        return SendRewardQuest(GameJson.ToJson(body));
    }

    private IEnumerator SendRewardQuest(string json)
    {
        var ticket = new object();
        yield return TakeLock(ticket);
        Body("3005", json);
        Send(new Answer<CallBackPostReward>(), Answered);

        void Answered(Answer<CallBackPostReward> answer)
        {
            // Looked up afresh, since the scene may have changed while the request waited.
            var gm = GameManager._instance;
            var line = gm?.attackManager?.attackUI?.crystalSeizedTx;
            var row = gm?.attackManager?.attackUI?.crystalSeizedRow;
            if (answer.status == QuestRewardRefusedStatus)
            {
                line?.Owner.SetActive(false);
                row?.SetActive(false);
                APIGlobalCall.Instance._InternetProblemDebug(APIGlobalCall.LanguageText("gs_pu_070"));
                ReleaseOwnLock(ticket);
                return;
            }

            var crystals = answer.record.data?.jumlah_crystal ?? 0;
            // Crystals are shown and credited only if all four conditions still hold when the
            // answer arrives; otherwise the line and row are hidden, as for an answer without
            // data.
            if (crystals > 0 && gm != null && (gm.questMapManager?.indexLevelQuest ?? 0) >= 2
                && gm.gameState == GameManager.GameState.isQuest && gm.attackManager?.indexMapTerserang == 0)
            {
                if (line != null)
                {
                    line.Text = crystals.ToString(CultureInfo.InvariantCulture);
                    line.Owner.SetActive(true);
                }

                row?.SetActive(true);

                gm.ConvertCrystal(crystals, true);
                if (gm.uiManager is { } hud)
                {
                    hud.StartRoutine(hud.GradualSubstractResources(TypePurchase.Crystal));
                }
            }
            else
            {
                line?.Owner.SetActive(false);
                row?.SetActive(false);
            }

            ReleaseOwnLock(ticket);
        }
    }
}
