namespace Game.Core;

// STAND-IN members of the HUD that the village loader calls, until the HUD has them.
public sealed partial class UIManager
{
    /// <summary>Will recompute the storage totals and copy the purse into the HUD's figures without animation.</summary>
    public void SetUIStatsToUserStats()
    {
    }

    /// <summary>Will redraw the HUD from the player's stats (purse, maxima, builders, experience).</summary>
    public void InitialUIStatsPlayer()
    {
    }
}
