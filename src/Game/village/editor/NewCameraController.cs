using Engine;

namespace Game.Village.Editor;

/// <summary>The village camera: pans and zooms unless a panel, notice or dialog holds it.</summary>
public sealed partial class NewCameraController : Component
{
    /// <summary>While set the camera neither pans nor zooms and the editor ignores taps.</summary>
    public static bool frezeCameraController;
}
