using System.Collections;
using Game.Model;
using Game.Village.Structures;

namespace Game.Core;

// What the HUD reads of the scene context and the tutorial hooks it calls. The scene context and the
// tutorial fill these in; until then the hooks do nothing.
public sealed partial class GameManager
{
    /// <summary>The game mode; plain integers.</summary>
    public enum GameState
    {
        isWorldMap = 0,
        isPVP = 1,
        isQuest = 2,
        isVisitFriend = 3,
        isReplay = 4,
    }

    public GameState gameState = GameState.isWorldMap;

    /// <summary>Tutorial step: 0..10 part one, 11 between the parts, 12..34 part two, anything else done.</summary>
    public int currentTutorial;

    public StructureStorageManager? structureStorageManager;

    /// <summary>Made with the context, not by the scene.</summary>
    public ElementCalculater calculaterManager = new();

    public StructureListStore? structureListStore;

    public MaxEXPSO? maxEXPSO;

    /// <summary>Refreshes the unread markers once: the inbox and, with clans active, the clan invitations.</summary>
    public IEnumerator GetNotifInboxClanHouse()
    {
        OnNotifInboxClanHouse();
        yield return null;
    }

    /// <summary>Tutorial hook after a panel opened or closed.</summary>
    public void CheckTutorial(bool isShop) => OnCheckTutorial(isShop);

    /// <summary>Tutorial hook when the panels close.</summary>
    public void TutorialPanelShopClose() => OnTutorialPanelShopClose();

    /// <summary>Tutorial hook: the task-list button may be pressed or not.</summary>
    public void EnableTaskButton(bool enable) => OnEnableTaskButton(enable);

    partial void OnNotifInboxClanHouse();

    partial void OnCheckTutorial(bool isShop);

    partial void OnTutorialPanelShopClose();

    partial void OnEnableTaskButton(bool enable);
}
