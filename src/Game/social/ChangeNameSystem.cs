using Engine;

namespace Game.Social;

/// <summary>The name and biodata form.</summary>
public sealed partial class ChangeNameSystem : Component
{
    public static ChangeNameSystem? instance;

    /// <summary>Cleared when the form posts; set by the server's acceptance of the name.</summary>
    public static bool isNameComplete;

    /// <summary>The form's date parts: day, month, year.</summary>
    public static string[] dateFormat = new string[3];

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
