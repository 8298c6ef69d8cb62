using System.Numerics;
using Engine;

namespace Game.Village.Editor;

// On the main camera of the village: one finger (or the left button) drags the ground, two fingers
// pan and pinch, the wheel zooms; while a structure is held four screen-edge zones pan.
public sealed partial class NewCameraController
{
    /// <summary>The layer of the edge-zone colliders, which a held structure's ray towards the camera looks for.</summary>
    public const int EdgeZoneLayer = 14;

    /// <summary>The tag of an edge zone.</summary>
    public const string EdgeZoneTag = "TriggerButton";

    /// <summary>Desktop: world point under the pointer when the button went down (the drag anchor).</summary>
    public Vector3 beginPos;

    /// <summary>Wheel zoom sensitivity: one wheel step changes the size by 5 times this.</summary>
    public float threshold = 5f;

    public int northMax = 4200;
    public int southMin = -4300;
    public int eastMax = 5200;
    public int westMin = -5200;

    /// <summary>The height the touch steps give the camera.</summary>
    public int posYModif = 400;

    /// <summary>Velocity state of the smoothing, carried from frame to frame.</summary>
    public Vector3 vel;

    /// <summary>Smoothing time in frames: the smoothing takes speed times the frame time.</summary>
    public float speed = 6f;

    /// <summary>Smallest orthographic size (closest zoom).</summary>
    public float maxZoomIn = 80f;

    /// <summary>Largest orthographic size (widest zoom).</summary>
    public float maxZoomOut = 350f;

    public float indexZoom;
    public float beginDistance;
    public float updateDistance;
    public bool isBeginZoom;

    /// <summary>The size the eased wheel zoom moves toward.</summary>
    public float tempZoom;

    public Vector2 mousePos;

    /// <summary>True while the editor holds a structure to move it; the edge zones pan only then.</summary>
    public static bool isHoldingBuilding { get => ThisRun.isHoldingBuilding; set => ThisRun.isHoldingBuilding = value; }

    /// <summary>An edge zone is active for panning.</summary>
    public bool holdButton;

    /// <summary>The held structure lies under an edge zone (kept up to date by the dragged structure).</summary>
    public static bool isReceivedRaycast { get => ThisRun.isReceivedRaycast; set => ThisRun.isReceivedRaycast = value; }

    /// <summary>The edge zone that is active.</summary>
    public partButton setButton;

    /// <summary>The container of the four edge zones; the editor brings it to the front while a structure is held.</summary>
    public SceneObject? triggerButtons;

    /// <summary>Tilt factor of the drag, computed once before the first frame.</summary>
    public float sinAngle;

    /// <summary>Entry 0: the one-finger anchor (a world point) or the first finger's screen point; entry 1: the second finger's.</summary>
    public Vector3?[] oldTouchPositions = new Vector3?[2];

    public Vector2 oldTouchVector;
    public float oldTouchDistance;

    /// <summary>Where the one-finger smoothing moves the camera.</summary>
    public Vector3 targetPos;

    public CameraMovement3D? cameraMovement3D;

    /// <summary>Mouse and wheel (the desktop); false reads the touch screen's fingers instead.</summary>
    public bool desktopInput = true;

    private Camera? _camera;
    private float _smoothDelta;
    private bool _warnedNoCamera;

    /// <summary>The edge zones, by the number they pass to <see cref="HoldBuildingCameraMove"/>.</summary>
    public enum partButton
    {
        Left = 1,
        Right = 2,
        Up = 3,
        Buttom = 4,
    }

    /// <summary>The camera on this object; null when there is none.</summary>
    public Camera? ViewCamera => _camera is { IsDestroyed: false } ? _camera : _camera = GetComponent<Camera>();

    /// <summary>The primary pointer is down: the left button, or on a touch screen the first finger.</summary>
    internal bool PrimaryHeld
    {
        get
        {
            if (Input.GetMouseButton(MouseButton.Left))
            {
                return true;
            }

            return Input.TouchCount > 0 && Input.GetTouch(0).Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
        }
    }

    /// <summary>The primary pointer in pixels: the first finger while there is one, else the mouse.</summary>
    internal Vector2 PrimaryPointer => Input.TouchCount > 0 ? Input.GetTouch(0).Position : Input.PointerPosition;

    protected override void OnCreate()
    {
        // a structure held in a scene that has gone must not keep this camera's edge pan waiting
        isHoldingBuilding = false;
        isReceivedRaycast = false;
    }

    protected override void OnStart()
    {
        var camera = ViewCamera;
        tempZoom = camera?.OrthographicSize ?? 0;
        var rotation = (Camera.MainOf(Runtime)?.Transform ?? Transform).Rotation;
        sinAngle = MathF.Sin(rotation.X * 57.29578f) / 1.5f;
        cameraMovement3D = AddComponent<CameraMovement3D>();
    }

    // after the updates, so the editor's update still sees the flag of the drag that was just released
    protected override void OnLateUpdate()
    {
        var dt = Time.DeltaTime;
        _smoothDelta = _smoothDelta <= 0 ? dt : _smoothDelta + ((dt - _smoothDelta) * 0.2f);
        if (frezeCameraController)
        {
            return;
        }

        if (ViewCamera == null)
        {
            if (!_warnedNoCamera)
            {
                _warnedNoCamera = true;
                Log.Error($"The village camera on '{Owner.Name}' has no camera to move.");
            }

            return;
        }

        if (desktopInput)
        {
            OldCamMoveAndroid();
        }
        else
        {
            NewMoveCam();
        }
    }

    private float Size
    {
        get => ViewCamera!.OrthographicSize;
        set => ViewCamera!.OrthographicSize = value;
    }

    /// <summary>Where the camera stands and how far it is zoomed out, to come back to.</summary>
    public (Vector3 Position, float Size) Pose => (Transform.Position, ViewCamera?.OrthographicSize ?? tempZoom);

    /// <summary>Stands the camera at a pose at once, with no easing of the zoom towards an older one.</summary>
    public void SetPose((Vector3 Position, float Size) pose)
    {
        Transform.Position = pose.Position;
        if (ViewCamera is { } camera)
        {
            camera.OrthographicSize = pose.Size;
        }

        tempZoom = pose.Size;
    }

    /// <summary>The pose at the working height that looks at a point of the ground from the screen's centre, zoomed to a size.</summary>
    public (Vector3 Position, float Size) PoseLookingAt(Vector3 groundPoint, float size)
    {
        var forward = Transform.Forward;
        var distance = forward.Y < 0 ? (posYModif - groundPoint.Y) / -forward.Y : 0;
        return (groundPoint - (forward * distance), Math.Clamp(size, maxZoomIn, maxZoomOut));
    }

    /// <summary>The point of the camera's own plane that a screen pixel shows.</summary>
    private Vector3 ScreenToWorld(Vector2 pixels)
    {
        var screen = Runtime.Screen;
        var centre = new Vector2(screen.Width / 2f, screen.Height / 2f);
        return Transform.Position + PixelsToWorld(pixels - centre, Size);
    }

    /// <summary>A pixel offset (y down) as a world offset along the camera's right and up axes.</summary>
    private Vector3 PixelsToWorld(Vector2 pixels, float size)
    {
        var perPixel = 2f * size / Math.Max(1, Runtime.Screen.Height);
        return Vector3.Transform(new Vector3(pixels.X * perPixel, -pixels.Y * perPixel, 0), Transform.Rotation);
    }

    private static float Clamp(float v, float a, float b) => v < a ? a : v > b ? b : v;
}
