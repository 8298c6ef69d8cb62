using System.Collections;
using Engine;

namespace Game.Startup;

public sealed partial class InitialMasterLoader
{
    /// <summary>Raised when the chain and the tutorial check are done and the data loads may start.</summary>
    public event Action? ReadyToLoad;

    public bool IsReadyToLoad { get; private set; }

    private partial IEnumerator LoadSequence()
    {
        StartRoutine(CheckTutorial("1"));
        yield return Wait.Until(() => isLoadingFinished);
        IsReadyToLoad = true;
        Log.Info("Signed in and checked; ready to load the game data.");
        ReadyToLoad?.Invoke();
    }
}
