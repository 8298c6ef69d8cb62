using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>Copies the device's mouse and keyboard into the engine's input state once a frame.</summary>
internal static class InputMapper
{
    private static readonly (KeyboardKey Native, Key Key)[] Keys = BuildKeys();
    private static readonly List<int> FedFingers = new();
    private static readonly HashSet<int> Pressed = new();

    private static (KeyboardKey, Key)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Space, Key.Space),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.LeftShift, Key.LeftShift),
            (KeyboardKey.LeftControl, Key.LeftControl),
        };
        for (var i = 0; i < 26; i++)
        {
            list.Add(((KeyboardKey)((int)KeyboardKey.A + i), (Key)((int)Key.A + i)));
        }

        for (var i = 0; i < 10; i++)
        {
            list.Add(((KeyboardKey)((int)KeyboardKey.Zero + i), (Key)((int)Key.D0 + i)));
        }

        for (var i = 0; i < 12; i++)
        {
            list.Add(((KeyboardKey)((int)KeyboardKey.F1 + i), (Key)((int)Key.F1 + i)));
        }

        return list.ToArray();
    }

    /// <summary>
    /// Window pixels to engine screen pixels (they differ only when the drawable is scaled). True when
    /// the player did anything since the last frame: moved the pointer, held or pressed a button or a
    /// key, turned the wheel, typed or touched.
    /// </summary>
    public static bool Read(InputState input, float scaleX, float scaleY)
    {
        // a drag played by code keeps its pointer and its held button until it lets go
        var any = false;
        if (!input.PointerScripted)
        {
            var mouse = Raylib.GetMousePosition();
            var pointer = new System.Numerics.Vector2(mouse.X * scaleX, mouse.Y * scaleY);
            any = pointer != input.PointerPosition;
            input.SetPointer(pointer);
            any |= ReadButton(input, MouseButton.Left, Raylib_cs.MouseButton.Left);
        }

        any |= ReadButton(input, MouseButton.Right, Raylib_cs.MouseButton.Right);
        any |= ReadButton(input, MouseButton.Middle, Raylib_cs.MouseButton.Middle);
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0)
        {
            input.AddWheel(wheel);
            any = true;
        }

        any |= Raylib.GetTouchPointCount() > 0;
        ReadFingers(input, scaleX, scaleY);

        // keys pressed since the last frame, released ones too: a quick tap leaves no held state
        Pressed.Clear();
        int k;
        while ((k = Raylib.GetKeyPressed()) != 0)
        {
            Pressed.Add(k);
        }

        any |= Pressed.Count > 0;
        foreach (var (native, key) in Keys)
        {
            any |= ReadKey(input, key, native);
        }

        // Escape is the phone's back key
        any |= ReadKey(input, Key.Escape, KeyboardKey.Escape);
        ReadKey(input, Key.Back, KeyboardKey.Escape);

        // held editing keys repeat
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
        {
            input.TapKey(Key.Backspace);
        }

        int c;
        while ((c = Raylib.GetCharPressed()) != 0)
        {
            any = true;
            if (c >= 32 && c != 127)
            {
                input.Type(char.ConvertFromUtf32(c));
            }
        }

        return any;
    }

    // true when the button is held or was pressed since the last frame
    private static bool ReadButton(InputState input, MouseButton button, Raylib_cs.MouseButton native)
    {
        var down = Raylib.IsMouseButtonDown(native);
        var presses = ButtonPresses.Take((int)native);
        if (!down && !input.GetMouseButton(button) && presses > 0)
        {
            input.TapButton(button); // pressed and released since the last frame
        }
        else
        {
            input.SetButton(button, down);
        }

        return down || presses > 0;
    }

    // true when the key is held
    private static bool ReadKey(InputState input, Key key, KeyboardKey native)
    {
        var down = Raylib.IsKeyDown(native);
        if (!down && !input.GetKey(key) && Pressed.Contains((int)native))
        {
            input.TapKey(key);
        }
        else
        {
            input.SetKey(key, down);
        }

        return down;
    }

    // one finger already arrives as the left button; only a screen reporting two or more feeds fingers
    private static void ReadFingers(InputState input, float scaleX, float scaleY)
    {
        var count = Raylib.GetTouchPointCount();
        if (count < 2 && FedFingers.Count == 0)
        {
            return;
        }

        var seen = new List<int>(count);
        if (count >= 2)
        {
            for (var i = 0; i < count; i++)
            {
                var id = Raylib.GetTouchPointId(i);
                var p = Raylib.GetTouchPosition(i);
                input.SetFinger(id, new System.Numerics.Vector2(p.X * scaleX, p.Y * scaleY));
                seen.Add(id);
            }
        }

        foreach (var id in FedFingers)
        {
            if (!seen.Contains(id))
            {
                input.LiftFinger(id);
            }
        }

        FedFingers.Clear();
        FedFingers.AddRange(seen);
    }
}
