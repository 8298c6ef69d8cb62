using Engine;

namespace Game.Core;

// The HUD, the request routines and the panels come together here once they exist.
public sealed partial class GameManager
{
    private partial SceneObject? FindDarkManaCounter() => null;

    private partial void StartProfileCheck()
    {
    }

    private partial void WirePanels()
    {
    }

    private partial void StartInboxRefresh()
    {
    }

    private partial void StartNewsRefresh()
    {
    }
}
