using System.Collections;

namespace Game.Core;

// The HUD members the village requests and the resource arithmetic use. The two operations
// stand in until the HUD draws them: the menu is not shown and the experience figure does not move.
public sealed partial class UIManager
{
    /// <summary>Hourly production of all gold mines, shown on the HUD.</summary>
    public int totalCoinProductionRate;

    public int totalManaProductionRate;

    public int totalDarkmanaProductionRate;

    /// <summary>Shows (true) or hides the building menu of the selection.</summary>
    public void ActiveButtonSelector(bool b)
    {
    }

    /// <summary>Moves the shown experience toward the stored one and raises the level on the way.</summary>
    public IEnumerator GradualSubstractExp()
    {
        yield break;
    }
}
