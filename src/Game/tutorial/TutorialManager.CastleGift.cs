using Game.Model;

namespace Game.Tutorial;

// The coin for the castle upgrade that closes the first part.
public sealed partial class TutorialManager
{
    /// <summary>
    /// At the tap that starts the castle upgrade: a purse short of the castle's next level is raised to
    /// its coin price, so the part never ends on an upgrade the player cannot pay (the last quest's loot
    /// depends on how much of the enemy village the player took).
    /// </summary>
    public void CastleUpgradeGift()
    {
        var gm = Context;
        if (gm?.userStatsDataStore?.userStatsData is not { } stats
            || gm.structureListStore?.structureList.LevelRow(StructureKinds.Castle, stats.townhallLevel) is not { coin: > 0 } next)
        {
            return;
        }

        var price = Math.Min(next.coin, stats.maxCoin);
        if (stats.coin >= price)
        {
            return;
        }

        stats.coin = price;
        gm.uiManager?.InitialUIStatsPlayer();
        if (gm.postManager is { } post)
        {
            post.StartRoutine(post.PostAllUserCurrency());
        }
    }
}
