using System.Collections;
using Engine;
using Game.Village.Editor;
using Game.Village.Structures;

namespace Game.Core;

// The orderly quit: save, log out, and a watchdog that ends the app when the server does not answer.
public sealed partial class UIManager
{
    /// <summary>Seconds of game time the watchdog gives the save and logout requests.</summary>
    public const float QuitWatchdogSeconds = 15f;

    /// <summary>Set when the player has confirmed quitting; it stays set.</summary>
    public bool applicationIsQuiting;

    /// <summary>The quit confirmation's yes: saves, logs out and quits.</summary>
    public void ApplicationClose()
    {
        if (applicationIsQuiting)
        {
            return;
        }

        applicationIsQuiting = true;
        NewCameraController.frezeCameraController = true;
        ControllerManager.prohibitedToSelect = true;
        StartRoutine(QuitRoutine());
    }

    /// <summary>The quit confirmation's no: a new structure being placed gets its building menu back.</summary>
    public void ClickNoWhenAppClose()
    {
        if (applicationIsQuiting)
        {
            return;
        }

        if (ControllerManager.selectedStructure?.GetComponent<StructureData>() is { isOwnBuilding: false })
        {
            ActiveButtonSelector(true);
        }
    }

    /// <summary>The army and potion report at the end of the frame; nothing in the game starts it.</summary>
    public IEnumerator SaveDataPlayer()
    {
        yield return Wait.EndOfFrame;
        var post = GameManager._instance?.postManager;
        post?.StartRoutine(post.PostUserArmyAndPotion());
    }

    private IEnumerator QuitRoutine()
    {
        yield return Wait.EndOfFrame;
        if (ControllerManager.selectedStructure != null)
        {
            ControllerManager.UnselectStructure();
        }

        yield return Wait.EndOfFrame;
        var post = GameManager._instance?.postManager;
        StartRoutine(QuitWatchdog(post));
        if (post == null)
        {
            Runtime.RequestQuit();
            yield break;
        }

        var army = post.StartRoutine(post.PostUserArmyAndPotion());
        var purse = post.StartRoutine(post.PostAllUserCurrency());

        // both have sent under the lock and let it go; a request of the moment may still hold it first
        yield return Wait.Until(() => army.IsDone && purse.IsDone && post.isDone);
        post.StartRoutine(post.Logout());
    }

    private IEnumerator QuitWatchdog(Net.PostManager? post)
    {
        var waited = 0f;
        while (waited < QuitWatchdogSeconds)
        {
            yield return null;
            waited += Runtime.Time.DeltaTime;
        }

        post?.ReleaseLock();
        Runtime.RequestQuit();
        Log.Info("Forced to Quit");
    }
}
