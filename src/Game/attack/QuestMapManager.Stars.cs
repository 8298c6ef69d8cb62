using Game.Core;

namespace Game.Attack;

// A quest battle's stars: the level keeps its best, and a result at least as good as before is
// reported with the loot the level still holds.
public sealed partial class QuestMapManager
{
    /// <summary>Raised after the stars of a quest battle were taken in, so the quest map can redraw.</summary>
    public event Action? starsChanged;

    /// <summary>
    /// The end of a quest battle on its first map with <paramref name="stars"/> stars: when they are at
    /// least the level's best, they become its best and the reward request goes out. Returns whether it went.
    /// </summary>
    public bool OnQuestBattleEnded(int stars)
    {
        var gm = Context;
        var attack = gm?.attackManager;
        var levels = gm?.questStore?.questInsideData;
        var k = currentQuestMapId - 3;
        if (gm == null || attack == null || levels == null || gm.currentTutorial == 2 || gm.gameState != GameManager.GameState.isQuest
            || attack.indexMapTerserang != 0 || attack.urutanSerangan > 1 || k < 0 || k >= levels.Count || levels[k]?.rewardData is not { } level
            || stars < level.currentStar)
        {
            starsChanged?.Invoke();
            return false;
        }

        level.currentStar = Math.Clamp(stars, 0, 3);
        if (gm.postManager is { } post)
        {
            post.StartRoutine(post.PostRewardQuest());
        }

        UpdateAllStatusQuestLock();
        starsChanged?.Invoke();
        return true;
    }
}
