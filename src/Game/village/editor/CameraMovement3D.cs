using System.Numerics;
using Engine;
using Game.Core;
using Game.Platform;

namespace Game.Village.Editor;

/// <summary>
/// Gestures to camera moves: a three-finger twist turns the village, a two-finger pinch zooms within
/// [80, 350], a drag moves the camera within a fixed box; <see cref="KeAtas"/> and <see cref="KeBawah"/>
/// turn the village by 30 degrees. Nothing drives <see cref="CameraMove3D"/> on its own: a scene
/// control calls it once a frame where it wants these gestures.
/// </summary>
public sealed class CameraMovement3D : Component
{
    public const string NoCameraError = "Failed to find camera. Either tag your camera as MainCamera, or set one in this component.";

    /// <summary>The camera on the same object, taken at creation.</summary>
    public Camera? Camera;

    /// <summary>Which fingers the gesture step reads: all but those that went down on the UI.</summary>
    public GestureFilter Use = new() { IgnoreStartedOverGui = true };

    /// <summary>The twist axis in the turned object's own axes.</summary>
    public Vector3 Axis = new(0, -1, 0);

    /// <summary>Pitch and roll (x, z) the 30-degree turns give; y holds the last yaw set.</summary>
    public Vector3 newRot;

    public Quaternion rot = new(0, 0, 0, 0);

    public float sudutPutar = 30f;

    public float sudutJadi;

    /// <summary>Smoothing of the drag; below 0 each drag applies at once.</summary>
    public float Dampening = -1f;

    public Vector3 remainingTranslation;

    public Vector3 oldPosition;

    /// <summary>The gesture step: twist with exactly three fingers, pinch with exactly two, drag with any.</summary>
    public void CameraMove3D()
    {
        oldPosition = Transform.LocalPosition;
        var fingers = Use.GetFingers(Runtime);
        var gestures = TouchGestures.For(Runtime);
        var twist = TouchGestures.GetTwistDegrees(fingers);
        var pinch = gestures.GetPinchScale(fingers, 0);
        var delta = TouchGestures.GetScreenDelta(fingers);

        if (twist != 0 && fingers.Count == 3)
        {
            TwistTouch(twist);
        }

        if (pinch != 0 && fingers.Count == 2)
        {
            PinchTouch(pinch);
        }

        if (delta.Length() >= 0.00001f)
        {
            DragTranslate(delta);
        }
    }

    /// <summary>Turns the village by +30 degrees about the vertical; pitch and roll go back to those of newRot.</summary>
    public void KeAtas() => TurnScene(sudutPutar);

    /// <summary>Turns the village by -30 degrees about the vertical.</summary>
    public void KeBawah() => TurnScene(-sudutPutar);

    protected override void OnCreate() => Camera = GetComponent<Camera>();

    protected override void OnStart() => Axis.Y = 1;

    private static Transform? SceneContext => GameManager._instance is { IsDestroyed: false } context ? context.Transform : null;

    private void TurnScene(float degrees)
    {
        var context = SceneContext;
        if (context == null)
        {
            return;
        }

        var y = context.EulerAngles.Y + degrees;
        sudutJadi = y;
        newRot.Y = y;
        rot = Transform.FromEuler(new Vector3(newRot.X, y, newRot.Z));
        context.Rotation = rot;
    }

    private void TwistTouch(float _twistDegrees)
    {
        var context = SceneContext;
        if (context == null || Axis.LengthSquared() < 1e-12f)
        {
            return;
        }

        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Axis), _twistDegrees * (MathF.PI / 180f));
        context.LocalRotation *= turn;
    }

    private void PinchTouch(float _pinchScale)
    {
        if (_pinchScale == 1f || Camera == null)
        {
            return;
        }

        var size = Camera.OrthographicSize / _pinchScale;
        Camera.OrthographicSize = size < 80f ? 80f : size > 350f ? 350f : size;
    }

    private void DragTranslate(Vector2 _screenDelta)
    {
        if (_screenDelta != Vector2.Zero)
        {
            if (GetComponent<UiRect>() != null)
            {
                TranslateUI(_screenDelta);
            }
            else
            {
                // against the finger, so the view follows it
                Translate(-_screenDelta);
            }
        }

        remainingTranslation += Transform.LocalPosition - oldPosition;
        var f = Dampening < 0 ? 1f : 1f - MathF.Exp(-Dampening * Time.DeltaTime);
        var rest = remainingTranslation * (1f - f);
        var p = oldPosition + remainingTranslation - rest;
        Transform.LocalPosition = new Vector3(Math.Clamp(p.X, -500f, -100f), Math.Clamp(p.Y, 300f, 600f), Math.Clamp(p.Z, -500f, -100f));
        remainingTranslation = rest;
    }

    private void TranslateUI(Vector2 screenDelta)
    {
        var rect = GetComponent<UiRect>();
        var canvas = rect?.Canvas;
        if (rect == null || canvas == null || Owner.Parent?.GetComponent<UiRect>() == null)
        {
            return;
        }

        // canvas units have y up
        var scale = canvas.ScaleFactor;
        rect.AnchoredPosition += new Vector2(screenDelta.X, -screenDelta.Y) / (scale > 0 ? scale : 1f);
    }

    private void Translate(Vector2 screenDelta)
    {
        var camera = Camera ?? GetComponent<Camera>() ?? Camera.MainOf(Runtime);
        if (camera == null)
        {
            Log.Error(NoCameraError);
            return;
        }

        var screen = camera.WorldToScreenPoint(Transform.Position);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y) + screenDelta);
        var along = Vector3.Dot(ray.Direction, camera.Transform.Forward);
        if (MathF.Abs(along) < 1e-6f)
        {
            return;
        }

        // the point of that ray at the same depth in front of the camera
        var fromNear = (screen.Z - camera.NearClip) / along;
        Transform.Position = ray.Origin + (ray.Direction * fromNear);
    }
}
