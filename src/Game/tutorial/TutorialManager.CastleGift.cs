using Game.Model;

namespace Game.Tutorial;

// The coin for the castle upgrade that closes the first part.
public sealed partial class TutorialManager
{
    /// <summary>
    /// At the tap that starts the castle upgrade: a purse short of the castle's next level pays the rest
    /// through the crystal offer, as any short purchase does. Only when the player's crystals cannot buy
    /// what is missing is the purse raised to the price, so the part never ends on an upgrade the player
    /// cannot pay (the last quest's loot depends on how much of the enemy village the player took).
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
        if (stats.coin >= price || OfferCovers(price - stats.coin))
        {
            return;
        }

        stats.coin = price;

        // the purse's figures follow the stats only when told: shown at once, as a gift is
        gm.uiManager?.SetUIStatsToUserStats();
        gm.uiManager?.InitialUIStatsPlayer();
        if (gm.postManager is { } post)
        {
            post.StartRoutine(post.PostUserSpecificStats(TypePurchase.Coin));
        }
    }

    /// <summary>Whether the player's crystals buy <paramref name="missingCoin"/> in the crystal offer.</summary>
    public bool OfferCovers(int missingCoin)
    {
        var gm = Context;
        if (gm?.userStatsDataStore?.userStatsData is not { } stats || gm.calculaterManager is not { } calculater)
        {
            return false;
        }

        var crystals = int.TryParse(stats.crystal, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var c) ? c : 0;
        return crystals >= calculater.ConvertCrystalToStats(TypePurchase.Coin, missingCoin);
    }
}
