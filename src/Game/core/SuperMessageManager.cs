using Engine;

namespace Game.Core;

/// <summary>The modal notice with a text, a category picture and an OK button.</summary>
public sealed partial class SuperMessageManager : Component
{
    // Values of one game run, kept on the runtime behind the static names.
    private sealed class PerRun
    {
        public SuperMessageManager? instance;
        public HashSet<SuperMessageManager> openNotices = new();
        public bool freezeHeldBeforeNotices;
    }

    private static PerRun ThisRun => EngineRuntime.Current.RunState<PerRun>();

    public static SuperMessageManager? instance { get => ThisRun.instance; set => ThisRun.instance = value; }

    /// <summary>The notice's default category picture.</summary>
    public Sprite? notifLogo;

    /// <summary>The latest notice shown, for checks and tests.</summary>
    public string? lastMassage { get; private set; }

    public int shownCount { get; private set; }

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Opens the notice with a text and a category picture.</summary>
    public void DisplayMassage(string _infoText, Sprite? _massage)
    {
        lastMassage = _infoText;
        shownCount++;
        Log.Info($"Notice: {_infoText}");
        OnDisplay(_infoText, _massage);
    }

    partial void OnDisplay(string text, Sprite? picture);
}
