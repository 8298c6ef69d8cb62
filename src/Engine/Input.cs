using System.Numerics;

namespace Engine;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

public struct Touch
{
    public int FingerId;
    public Vector2 Position;
    public Vector2 DeltaPosition;
    public TouchPhase Phase;
}

public enum MouseButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}

public enum Key
{
    None = 0,
    Back,
    Escape,
    Enter,
    Backspace,
    Delete,
    Tab,
    Space,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    LeftShift,
    LeftControl,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>
/// Input of the current frame, filled by the backend or by a test before a frame is stepped.
/// Edge states (down, up, began, ended) last one frame.
/// </summary>
public sealed class InputState
{
    private const int ButtonCount = 3;
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _held = new bool[ButtonCount];
    private readonly bool[] _down = new bool[ButtonCount];
    private readonly bool[] _up = new bool[ButtonCount];
    private readonly bool[] _keyHeld = new bool[KeyCount];
    private readonly bool[] _keyDown = new bool[KeyCount];
    private readonly bool[] _keyUp = new bool[KeyCount];
    private readonly List<Touch> _touches = new();
    private readonly List<Finger> _fingers = new();
    private readonly System.Text.StringBuilder _typed = new();
    private Vector2 _lastPointer;

    /// <summary>
    /// The pointer is driven by code (a scripted drag) rather than by the device: a backend leaves
    /// the pointer's position and the left button alone while it is set.
    /// </summary>
    public bool PointerScripted { get; set; }

    /// <summary>Pointer position in window pixels, origin top left.</summary>
    public Vector2 PointerPosition { get; private set; }

    public Vector2 PointerDelta { get; private set; }

    /// <summary>Wheel movement this frame; positive is away from the user (zoom in).</summary>
    public float WheelDelta { get; private set; }

    public IReadOnlyList<Touch> Touches => _touches;

    public int TouchCount => _touches.Count;

    /// <summary>Characters typed this frame.</summary>
    public string TypedText => _typed.ToString();

    public bool GetMouseButton(MouseButton b) => _held[(int)b];

    public bool GetMouseButtonDown(MouseButton b) => _down[(int)b];

    public bool GetMouseButtonUp(MouseButton b) => _up[(int)b];

    public bool GetKey(Key k) => _keyHeld[(int)k];

    public bool GetKeyDown(Key k) => _keyDown[(int)k];

    public bool GetKeyUp(Key k) => _keyUp[(int)k];

    public Touch GetTouch(int index) => _touches[index];

    // --- feeding, by the backend or a test ---

    public void SetPointer(Vector2 position)
    {
        PointerPosition = position;
    }

    public void SetButton(MouseButton b, bool held)
    {
        var i = (int)b;
        if (held && !_held[i])
        {
            _down[i] = true;
        }
        else if (!held && _held[i])
        {
            _up[i] = true;
        }

        _held[i] = held;
    }

    public void SetKey(Key k, bool held)
    {
        var i = (int)k;
        if (held && !_keyHeld[i])
        {
            _keyDown[i] = true;
        }
        else if (!held && _keyHeld[i])
        {
            _keyUp[i] = true;
        }

        _keyHeld[i] = held;
    }

    /// <summary>A key pressed and released within one frame.</summary>
    public void TapKey(Key k)
    {
        _keyDown[(int)k] = true;
        _keyUp[(int)k] = true;
    }

    /// <summary>A button pressed and released within one frame (a quick click of a fast mouse or a pointer tool).</summary>
    public void TapButton(MouseButton b)
    {
        _down[(int)b] = true;
        _up[(int)b] = true;
    }

    /// <summary>A left click at a position within one frame.</summary>
    public void Click(Vector2 position)
    {
        SetPointer(position);
        TapButton(MouseButton.Left);
    }

    public void AddWheel(float delta) => WheelDelta += delta;

    public void Type(string text) => _typed.Append(text);

    public void Type(char c) => _typed.Append(c);

    /// <summary>Press the left button (the first touch) at a position.</summary>
    public void PointerDown(Vector2 position)
    {
        SetPointer(position);
        SetButton(MouseButton.Left, true);
    }

    public void PointerUp(Vector2 position)
    {
        SetPointer(position);
        SetButton(MouseButton.Left, false);
    }

    /// <summary>
    /// Puts a finger down, or moves one that is down (a touch screen, or a test). While any finger
    /// is fed, the touch list holds the fingers, in the order they went down, and not the left button.
    /// </summary>
    public void SetFinger(int fingerId, Vector2 position)
    {
        var i = _fingers.FindIndex(f => f.Id == fingerId && !f.Up);
        if (i < 0)
        {
            _fingers.Add(new Finger(fingerId, position, position, Down: true, Up: false));
            return;
        }

        _fingers[i] = _fingers[i] with { Position = position };
    }

    /// <summary>Lifts a fed finger: it ends this frame and is gone the next.</summary>
    public void LiftFinger(int fingerId)
    {
        var i = _fingers.FindIndex(f => f.Id == fingerId && !f.Up);
        if (i >= 0)
        {
            _fingers[i] = _fingers[i] with { Up = true };
        }
    }

    /// <summary>Called by the loop at the start of a frame: derives the touch list from the fed fingers or the left button.</summary>
    internal void BeginFrame()
    {
        PointerDelta = PointerPosition - _lastPointer;
        _touches.Clear();
        if (_fingers.Count > 0)
        {
            foreach (var f in _fingers)
            {
                var delta = f.Position - f.Last;
                var phase = f.Up ? TouchPhase.Ended
                    : f.Down ? TouchPhase.Began
                    : delta.LengthSquared() > 0 ? TouchPhase.Moved : TouchPhase.Stationary;
                _touches.Add(new Touch { FingerId = f.Id, Position = f.Position, DeltaPosition = f.Down ? Vector2.Zero : delta, Phase = phase });
            }
        }
        else if (_down[0] || _held[0] || _up[0])
        {
            TouchPhase phase;
            if (_down[0] && _up[0])
            {
                phase = TouchPhase.Ended; // a tap within one frame still ends
            }
            else if (_down[0])
            {
                phase = TouchPhase.Began;
            }
            else if (_up[0])
            {
                phase = TouchPhase.Ended;
            }
            else
            {
                phase = PointerDelta.LengthSquared() > 0 ? TouchPhase.Moved : TouchPhase.Stationary;
            }

            _touches.Add(new Touch { FingerId = 0, Position = PointerPosition, DeltaPosition = PointerDelta, Phase = phase });
        }
    }

    /// <summary>Called by the loop at the end of a frame: clears the one-frame edges.</summary>
    internal void EndFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        Array.Clear(_keyDown);
        Array.Clear(_keyUp);
        WheelDelta = 0;
        _typed.Clear();
        _lastPointer = PointerPosition;
        _fingers.RemoveAll(static f => f.Up);
        for (var i = 0; i < _fingers.Count; i++)
        {
            _fingers[i] = _fingers[i] with { Last = _fingers[i].Position, Down = false };
        }
    }

    private readonly record struct Finger(int Id, Vector2 Position, Vector2 Last, bool Down, bool Up);
}

/// <summary>The window's drawable size in pixels (1280x720 when headless).</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    public Vector2 Size => new(Width, Height);
}
