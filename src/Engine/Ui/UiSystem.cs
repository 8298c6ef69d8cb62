using System.Numerics;

namespace Engine;

/// <summary>One graphic to draw, in drawing order, with its screen rect and the clip it is drawn inside.</summary>
public readonly record struct UiDrawItem(UiGraphic Graphic, UiBounds ScreenRect, UiBounds? Clip, UiCanvas Canvas, Vector2 PixelScale);

/// <summary>
/// Pointer and keyboard handling for every canvas, once a frame after the fixed steps and before
/// the updates, so game code can ask whether this frame's press went to the UI.
/// Drawing order is canvases by sort order, then depth first, later siblings on top; the pointer
/// hits the topmost raycast-target graphic and works the nearest widget above it.
/// </summary>
public sealed class UiSystem
{
    private readonly EngineRuntime _runtime;
    private readonly List<UiCanvas> _canvases = new();
    private readonly List<UiLayoutGroup> _layouts = new();
    private readonly List<UiScrollView> _scrollViews = new();

    // copies the frame works through, so a layout or a scroll view may come or go meanwhile
    private readonly List<UiScrollView> _scrollViewsNow = new();
    private UiLayoutGroup[] _layoutsNow = [];
    private int[] _layoutDepths = [];
    private readonly List<UiDrawItem> _drawList = new();
    private bool _canvasesSorted;

    private UiInteractable? _pressTarget;
    private UiScrollView? _dragTarget;
    private Vector2 _pressPosition;
    private Vector2 _lastPointer;
    private bool _pressCancelled;

    // the press target was told of the press going down, so it is owed the release
    private bool _pressDelivered;

    internal UiSystem(EngineRuntime runtime)
    {
        _runtime = runtime;
        runtime.EndOfFrame += () =>
        {
            // so the backend draws what this frame's code built, laid out
            if (_layouts.Count > 0 || _scrollViews.Count > 0)
            {
                RebuildLayouts();
            }
        };
    }

    /// <summary>The least size in canvas units of every canvas that sets none of its own (<see cref="UiCanvas.MinimumSize"/>); zero sets none.</summary>
    public Vector2 CanvasMinimumSize { get; set; }

    /// <summary>The pointer is over a raycast-target graphic.</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>The pointer went down over the UI this frame.</summary>
    public bool PressedThisFrame { get; private set; }

    /// <summary>The current press (or the one released this frame) began over the UI; the game should leave it alone.</summary>
    public bool PressStartedOverUi { get; private set; }

    /// <summary>The widget clicked this frame, if any.</summary>
    public UiInteractable? ClickedThisFrame { get; private set; }

    public UiInteractable? Hovered { get; private set; }

    /// <summary>The widget the held pointer went down on.</summary>
    public UiInteractable? Pressed => _pressTarget;

    /// <summary>The input field taking typed text.</summary>
    public UiInputField? Focused { get; private set; }

    /// <summary>Pixels the pointer may move before a press inside a scroll view becomes a drag.</summary>
    public float DragThreshold { get; set; } = 12f;

    /// <summary>Active canvases in drawing order.</summary>
    public IReadOnlyList<UiCanvas> Canvases
    {
        get
        {
            SortCanvases();
            return _canvases;
        }
    }

    // --- registration by the components ---

    internal void Register(UiCanvas c)
    {
        if (!_canvases.Contains(c))
        {
            _canvases.Add(c);
            _canvasesSorted = false;
        }
    }

    internal void Unregister(UiCanvas c) => _canvases.Remove(c);

    internal void Register(UiLayoutGroup g)
    {
        if (!_layouts.Contains(g))
        {
            _layouts.Add(g);
        }
    }

    internal void Unregister(UiLayoutGroup g) => _layouts.Remove(g);

    internal void Register(UiScrollView s)
    {
        if (!_scrollViews.Contains(s))
        {
            _scrollViews.Add(s);
        }
    }

    internal void Unregister(UiScrollView s)
    {
        _scrollViews.Remove(s);
        if (_dragTarget == s)
        {
            _dragTarget = null;
        }
    }

    // --- queries ---

    /// <summary>Every graphic to draw this frame, in order, with screen rects and clips.</summary>
    public IReadOnlyList<UiDrawItem> GetDrawList()
    {
        var list = new List<UiDrawItem>();
        CollectDrawList(list);
        return list;
    }

    public void CollectDrawList(List<UiDrawItem> list)
    {
        SortCanvases();
        foreach (var canvas in _canvases)
        {
            if (canvas.IsActiveAndEnabled)
            {
                Collect(canvas.Owner, canvas.RootFrame, null, canvas, list, isRoot: true);
            }
        }
    }

    /// <summary>The topmost raycast-target graphic at a screen point, honouring clipping.</summary>
    public UiGraphic? HitTest(Vector2 screenPos)
    {
        // its own list: a listener may ask while the frame's list is in use
        var list = new List<UiDrawItem>();
        CollectDrawList(list);
        return HitTestList(list, screenPos);
    }

    /// <summary>The widget a press at a screen point would work (it may not be interactable).</summary>
    public UiInteractable? InteractableAt(Vector2 screenPos) => InteractableAbove(HitTest(screenPos));

    /// <summary>A widget of an active canvas by its object's name.</summary>
    public T? FindWidget<T>(string objectName) where T : class
    {
        SortCanvases();
        foreach (var canvas in _canvases)
        {
            var found = FindIn<T>(canvas.Owner, objectName);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The centre of an object's rect on screen, where a player would tap it.</summary>
    public Vector2 ScreenCenterOf(SceneObject obj)
    {
        var rect = obj.GetComponent<UiRect>() ?? throw new ArgumentException($"'{obj.Name}' has no UI rect.", nameof(obj));
        return rect.GetScreenRect().Center;
    }

    /// <summary>Lays out every active layout group (inner ones first) and keeps scroll content in bounds.</summary>
    public void RebuildLayouts()
    {
        var count = _layouts.Count;
        if (count > 0)
        {
            if (_layoutsNow.Length < count)
            {
                _layoutsNow = new UiLayoutGroup[count * 2];
                _layoutDepths = new int[count * 2];
            }

            var groups = _layoutsNow;
            var depths = _layoutDepths;
            for (var i = 0; i < count; i++)
            {
                groups[i] = _layouts[i];
                depths[i] = -groups[i].Depth;
            }

            Array.Sort(depths, groups, 0, count);
            for (var i = 0; i < count; i++)
            {
                var g = groups[i];
                groups[i] = null!;
                if (g.IsActiveAndEnabled)
                {
                    g.Rebuild();
                }
            }
        }

        _scrollViewsNow.Clear();
        _scrollViewsNow.AddRange(_scrollViews);
        foreach (var s in _scrollViewsNow)
        {
            if (s.IsActiveAndEnabled && !s.IsDragging)
            {
                s.Clamp();
            }
        }

        _scrollViewsNow.Clear();
    }

    /// <summary>Moves the keyboard focus; the field that had it ends its edit.</summary>
    public void Focus(UiInputField? field)
    {
        if (Focused == field)
        {
            return;
        }

        var old = Focused;
        Focused = field;
        if (old != null)
        {
            Call(old, old.Unfocused);
        }

        if (field != null)
        {
            field.Focused();
        }
    }

    // --- the frame ---

    internal void ProcessInput()
    {
        PressedThisFrame = false;
        ClickedThisFrame = null;
        if (_canvases.Count == 0 && _pressTarget == null && Focused == null)
        {
            IsPointerOverUi = false;
            PressStartedOverUi = false;
            Hovered = null;
            return;
        }

        ProcessPointerAndKeys();
    }

    private void ProcessPointerAndKeys()
    {
        var input = _runtime.Input;
        RebuildLayouts();
        _drawList.Clear();
        CollectDrawList(_drawList);

        var pointer = input.PointerPosition;
        var hit = HitTestList(_drawList, pointer);
        var over = InteractableAbove(hit);
        IsPointerOverUi = hit != null;

        var down = input.GetMouseButtonDown(MouseButton.Left);
        var up = input.GetMouseButtonUp(MouseButton.Left);
        var held = input.GetMouseButton(MouseButton.Left);

        if (!held && !down && !up)
        {
            PressStartedOverUi = false;
        }

        if (down)
        {
            BeginPress(pointer, hit, over);
        }

        if (_pressTarget != null && !_pressTarget.IsActiveAndEnabled)
        {
            // the widget went away while held: its press ends here, with no click
            var gone = _pressTarget;
            gone.IsPressed = false;
            _pressTarget = null;
            if (_pressDelivered)
            {
                _pressDelivered = false;
                Call(gone, gone.PointerReleased);
            }
        }

        if (_pressTarget != null || _dragTarget != null)
        {
            if (held || down || up)
            {
                Drag(pointer);
            }
        }

        if (up)
        {
            EndPress(over);
        }

        if (input.WheelDelta != 0 && hit != null)
        {
            var scroll = hit.Owner.GetComponentInParent<UiScrollView>();
            if (scroll is { IsInteractive: true })
            {
                Wheel(scroll, input.WheelDelta);
            }
        }

        SetHovered(over);
        if (_pressTarget != null)
        {
            _pressTarget.IsPressed = !_pressCancelled && over == _pressTarget && held && !up;
            _pressTarget.RefreshTint();
        }

        TypeIntoFocused(input);
        _lastPointer = pointer;
    }

    private void BeginPress(Vector2 pointer, UiGraphic? hit, UiInteractable? over)
    {
        PressedThisFrame = hit != null;
        PressStartedOverUi = hit != null;
        _pressPosition = pointer;
        _lastPointer = pointer;
        _pressCancelled = false;
        _pressTarget = over;
        // a drag anywhere in a scroll view scrolls it, except on a slider, which takes its own drags
        _dragTarget = over is UiSlider ? null : hit?.Owner.GetComponentInParent<UiScrollView>();
        if (_dragTarget is { IsInteractive: false })
        {
            _dragTarget = null;
        }

        if (Focused != null && over != Focused)
        {
            Focus(null);
        }

        _pressDelivered = false;
        if (over is { IsInteractive: true })
        {
            _pressDelivered = true;
            Call(over, () => over.PointerDown(pointer));
        }
    }

    private void Drag(Vector2 pointer)
    {
        if (_pressTarget is { IsInteractive: true } target && !_pressCancelled)
        {
            Call(target, () => target.PointerHeld(pointer));
        }

        var scroll = _dragTarget;
        if (scroll == null || !scroll.IsInteractive)
        {
            return;
        }

        if (!scroll.IsDragging)
        {
            if (Vector2.Distance(pointer, _pressPosition) <= DragThreshold)
            {
                return;
            }

            // past the threshold the gesture belongs to the scroll view, not the button under it
            scroll.IsDragging = true;
            if (_pressTarget != scroll)
            {
                _pressCancelled = true;
            }

            Call(scroll, () => scroll.DragByPixels(pointer - _pressPosition));
        }
        else
        {
            Call(scroll, () => scroll.DragByPixels(pointer - _lastPointer));
        }
    }

    private void EndPress(UiInteractable? over)
    {
        var target = _pressTarget;
        var cancelled = _pressCancelled || target is UiScrollView { IsDragging: true };
        if (_dragTarget != null)
        {
            _dragTarget.IsDragging = false;
        }

        _pressTarget = null;
        _dragTarget = null;
        if (target == null)
        {
            return;
        }

        target.IsPressed = false;
        target.RefreshTint();
        if (_pressDelivered)
        {
            _pressDelivered = false;
            Call(target, target.PointerReleased);
        }

        if (!cancelled && over == target && target.IsInteractive)
        {
            ClickedThisFrame = target;
            Call(target, target.Click);
        }
    }

    // apart, so the frame's own method holds no closure (a closure's captures are made on entry)
    private void Wheel(UiScrollView scroll, float delta) => Call(scroll, () => scroll.Wheel(delta));

    private void SetHovered(UiInteractable? over)
    {
        // while a press is held only its own widget shows hover
        if (_pressTarget != null && over != _pressTarget)
        {
            over = null;
        }

        if (Hovered == over)
        {
            return;
        }

        if (Hovered != null)
        {
            Hovered.IsHovered = false;
            Hovered.RefreshTint();
        }

        Hovered = over;
        if (over != null)
        {
            over.IsHovered = true;
            over.RefreshTint();
        }
    }

    private void TypeIntoFocused(InputState input)
    {
        var field = Focused;
        if (field == null)
        {
            return;
        }

        if (!field.IsInteractive)
        {
            Focus(null);
            return;
        }

        // no closure: a focused field takes its input every frame
        bool enter;
        try
        {
            enter = field.TakeInput(input, _runtime.Time.UnscaledDeltaTime);
        }
        catch (Exception ex)
        {
            _runtime.ReportException(field.ToString(), ex);
            enter = false;
        }

        if (enter && Focused == field)
        {
            Focus(null);
        }
    }

    // --- traversal ---

    private void SortCanvases()
    {
        if (_canvasesSorted && IsSorted())
        {
            return;
        }

        _canvases.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Order.CompareTo(b.Order));
        _canvasesSorted = true;
    }

    private bool IsSorted()
    {
        for (var i = 1; i < _canvases.Count; i++)
        {
            if (_canvases[i - 1].SortOrder > _canvases[i].SortOrder)
            {
                return false;
            }
        }

        return true;
    }

    private static void Collect(SceneObject o, in UiFrame parent, UiBounds? clip, UiCanvas canvas, List<UiDrawItem> list, bool isRoot)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed)
        {
            return;
        }

        if (!isRoot && o.GetComponent<UiCanvas>() != null)
        {
            return; // a canvas inside another is drawn by itself, in its own order
        }

        var rect = o.GetComponent<UiRect>();
        var frame = isRoot ? canvas.RootFrame : rect != null ? rect.PlaceIn(parent) : parent;
        var screenRect = canvas.CanvasToScreen(frame.CanvasRect);
        if (rect != null || isRoot)
        {
            var pixelScale = frame.Scale * canvas.ScaleFactor;
            var components = o.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is UiGraphic g && g.IsActiveAndEnabled)
                {
                    list.Add(new UiDrawItem(g, screenRect, clip, canvas, pixelScale));
                }
            }
        }

        if (rect is { ClipsChildren: true })
        {
            clip = clip is { } outer ? outer.Intersect(screenRect) : screenRect;
        }

        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i], frame, clip, canvas, list, isRoot: false);
        }
    }

    private static UiGraphic? HitTestList(List<UiDrawItem> list, Vector2 p)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var item = list[i];
            if (item.Graphic.RaycastTarget && item.ScreenRect.Contains(p) && (item.Clip is not { } clip || clip.Contains(p)))
            {
                return item.Graphic;
            }
        }

        return null;
    }

    private static UiInteractable? InteractableAbove(UiGraphic? hit)
    {
        for (var o = hit?.Owner; o != null; o = o.Parent)
        {
            var components = o.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is UiInteractable w && w.IsActiveAndEnabled)
                {
                    return w;
                }
            }

            if (o.GetComponent<UiCanvas>() != null)
            {
                break;
            }
        }

        return null;
    }

    private static T? FindIn<T>(SceneObject o, string name) where T : class
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed)
        {
            return null;
        }

        if (o.Name == name && o.GetComponent<T>() is { } found)
        {
            return found;
        }

        foreach (var child in o.ChildList)
        {
            var f = FindIn<T>(child, name);
            if (f != null)
            {
                return f;
            }
        }

        return null;
    }

    private void Call(Component c, Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            _runtime.ReportException(c.ToString(), ex);
        }
    }
}
