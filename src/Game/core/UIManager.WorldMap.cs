using Game.Village.Editor;

namespace Game.Core;

public sealed partial class UIManager
{
    /// <summary>Prepares the world map for the home view (true) or for choosing an opponent (false).</summary>
    public void SetIfWorldMap(bool isWorldMap)
    {
        GameManager._instance?.controllerManager?.UnselectStructure();
        var context = GameManager._instance;
        if (isWorldMap && context != null && context.gameState != GameManager.GameState.isVisitFriend)
        {
            context.gameState = GameManager.GameState.isWorldMap;
        }

        OnSetIfWorldMap(isWorldMap);
    }

    partial void OnSetIfWorldMap(bool isWorldMap);
}
