using Engine;

namespace Game.Social;

/// <summary>The name and biodata form.</summary>
public sealed partial class ChangeNameSystem : Component
{
    // Values of one game run, kept on the runtime behind the static names.
    private sealed class PerRun
    {
        public ChangeNameSystem? instance;
        public bool isNameComplete;
        public string[] dateFormat = new string[3];
    }

    private static PerRun ThisRun => EngineRuntime.Current.RunState<PerRun>();

    public static ChangeNameSystem? instance { get => ThisRun.instance; set => ThisRun.instance = value; }

    /// <summary>Cleared when the form posts; set by the server's acceptance of the name.</summary>
    public static bool isNameComplete { get => ThisRun.isNameComplete; set => ThisRun.isNameComplete = value; }

    /// <summary>The form's date parts: day, month, year.</summary>
    public static string[] dateFormat { get => ThisRun.dateFormat; set => ThisRun.dateFormat = value; }

    /// <summary>True asks for birth date and gender too, false for the name only.</summary>
    public bool isBiodata;

    public int idGender;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
