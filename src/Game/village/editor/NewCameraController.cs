using Engine;
using Game.Core;

namespace Game.Village.Editor;

/// <summary>The village camera: pans and zooms unless a panel, notice or dialog holds it.</summary>
public sealed partial class NewCameraController : Component
{
    // Values of one game run, kept on the runtime behind the static names.
    private sealed class PerRun
    {
        public bool frezeCameraController;
        public bool isHoldingBuilding;
        public bool isReceivedRaycast;
    }

    private static PerRun ThisRun => EngineRuntime.Current.RunState<PerRun>();

    /// <summary>While set the camera neither pans nor zooms and the editor ignores taps.</summary>
    public static bool frezeCameraController { get => ThisRun.frezeCameraController; set => ThisRun.frezeCameraController = value; }

    // the editor tells a pan from a tap by whether this frame's input moved the camera
    private static void ReportCameraMove(bool moved)
    {
        if (GameManager._instance?.controllerManager is { } editor)
        {
            editor.isCameraMove = moved;
        }
    }
}
