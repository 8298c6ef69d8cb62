using Engine;
using Game.Model;

namespace Game.Core;

// Drawing the purse, experience, level, name and builders from the shown figures and the stats.
public sealed partial class UIManager
{
    /// <summary>Redraws the whole HUD and its copies in other panels from the shown figures and the stats.</summary>
    public void InitialUIStatsPlayer()
    {
        var stats = Stats;
        if (stats == null)
        {
            return;
        }

        SetMaterial(ButtonPlusCoin?.GetComponent<UiImage>(), stats.coin == stats.maxCoin ? greyScaleMat : null);
        SetMaterial(ButtonPlusMana?.GetComponent<UiImage>(), stats.mana == stats.maxMana ? greyScaleMat : null);
        SetMaterial(buttonPlusDarkMana?.GetComponent<UiImage>(), stats.dark_mana == stats.maxDarkMana ? greyScaleMat : null);

        RecomputeStorageCapacities(stats);

        SetNumber(goldText, coinUIUser);
        SetNumber(manaText, manaUIUser);
        SetNumber(darkManaText, darkManaUIUser);
        SetNumber(expText, expUIUser);
        SetText(cristalText, crystalUIUser ?? string.Empty);
        SetText(builderText, BuildersText(stats.occupiedBuilderHut, stats.maxBuiderHut));
        SetText(profileText, stats.username ?? string.Empty);
        SetNumber(levelText, stats.levelplayer);

        SetFill(barBuilderHut, Share(stats.occupiedBuilderHut, stats.maxBuiderHut));
        SetFill(barGold, Share(coinUIUser, stats.maxCoin));
        SetFill(barMana, Share(manaUIUser, stats.maxMana));
        SetFill(barDarkMana, Share(darkManaUIUser, stats.maxDarkMana));
        SetFill(barProfile, Share(expUIUser, stats.max_experience));

        SetFill(barGoldShops, barGold?.FillAmount ?? Share(coinUIUser, stats.maxCoin));
        SetFill(barManaShops, barMana?.FillAmount ?? Share(manaUIUser, stats.maxMana));
        SetFill(barDarkmanaShops, barDarkMana?.FillAmount ?? Share(darkManaUIUser, stats.maxDarkMana));
        SetNumber(goldTextShops, coinUIUser);
        SetNumber(manaTextShops, manaUIUser);
        SetNumber(darkmanaTextShops, darkManaUIUser);
        SetText(crystalTextShops, crystalUIUser ?? string.Empty);

        RedrawPanelCopies();
    }

    // the builders' "busy/all" text, made again only when either figure changes: the HUD is redrawn every
    // frame while a figure counts up
    private (int Busy, int All) _buildersShown = (-1, -1);
    private string? _buildersText;

    private string BuildersText(int busy, int all)
    {
        if (_buildersText == null || _buildersShown != (busy, all))
        {
            _buildersText = Plain(busy) + "/" + Plain(all);
            _buildersShown = (busy, all);
        }

        return _buildersText;
    }

    private static void SetNumber(UiText? text, long value) => text?.SetNumber(value);

    /// <summary>Sets the shown figures to the stats at once, after the capacities are recomputed; draws nothing.</summary>
    public void SetUIStatsToUserStats()
    {
        var stats = Stats;
        if (stats == null)
        {
            return;
        }

        RecomputeStorageCapacities(stats);
        coinUIUser = stats.coin;
        manaUIUser = stats.mana;
        darkManaUIUser = stats.dark_mana;
        crystalUIUser = stats.crystal;
        throphyUIUser = stats.trophy;
        expUIUser = stats.experience;
    }

    // Without the storages the maxima would become 0 and cap the purse to nothing, so they stay as loaded.
    private void RecomputeStorageCapacities(UserStatsData stats)
    {
        var context = GameManager._instance;
        var storages = context?.structureStorageManager;
        if (context == null || storages == null)
        {
            return;
        }

        context.calculaterManager.CalculateAllStorageValue(storages.userGoldStorage, storages.userManaStorage, storages.userDarkManaStorage, ref stats);
    }

    /// <summary>The purse copies of the army-training and attack panels, which those panels fill in.</summary>
    partial void RedrawPanelCopies();
}
