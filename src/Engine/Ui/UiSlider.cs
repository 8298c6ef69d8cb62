/*
 * Turns a press or drag along a rect into a number in a range, and shows that number by moving the
 * anchors of a fill and a handle. Pointer positions become a fraction along the direction, then a
 * value; value, bound and rounding changes all end in Set, which limits the value, updates the
 * visuals and may raise the event. UiSystem delivers the pointer calls and starts no scroll drag
 * from a slider.
 */
using System.Numerics;

namespace Engine;

public enum UiSliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>A value between a minimum and a maximum, set by pressing or dragging along the slider's rect.</summary>
public sealed class UiSlider : UiInteractable
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>
    /// Assigning this moves nothing by itself; the anchors follow at the next Set or when the
    /// component is enabled.
    /// </summary>
    public UiSliderDirection Direction { get; set; } = UiSliderDirection.LeftToRight;

    /// <summary>Stretched from the start to the value; anchors are set by the slider.</summary>
    public UiRect? FillRect { get; set; }

    /// <summary>Anchored at the value along the slider.</summary>
    public UiRect? HandleRect { get; set; }

    public float MinValue
    {
        get => _min;
        set
        {
            // The stored value is refitted at once, so the order of bound changes shows: from the
            // defaults, min 10 lifts the value to 1, then max 20 lifts it to 10, with two events.
            _min = value;
            Set(_value, notify: true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Set(_value, notify: true);
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction from min to max.</summary>
    public float NormalizedValue
    {
        // Equal bounds would divide zero by zero, so they read as 0.
        get => _max == _min ? 0f : (_value - _min) / (_max - _min);
        set => Value = _min + ((_max - _min) * Math.Clamp(value, 0f, 1f));
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    internal override void PointerDown(Vector2 screenPos) => SetFromScreen(screenPos);

    internal override void PointerHeld(Vector2 screenPos) => SetFromScreen(screenPos);

    private void SetFromScreen(Vector2 p)
    {
        // Screen y grows downward, so bottom-to-top measures from YMax: with Y 100 and height 200,
        // a pointer at 150 gives 0.75.
        var r = Rect.GetScreenRect();
        float t = Direction switch
        {
            UiSliderDirection.LeftToRight => r.Width > 0 ? (p.X - r.X) / r.Width : 0,
            UiSliderDirection.RightToLeft => r.Width > 0 ? (r.XMax - p.X) / r.Width : 0,
            UiSliderDirection.BottomToTop => r.Height > 0 ? (r.YMax - p.Y) / r.Height : 0,
            _ => r.Height > 0 ? (p.Y - r.Y) / r.Height : 0,
        };
        NormalizedValue = t;
    }

    private void Set(float value, bool notify)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, so reversed bounds are ordered
        // first.
        var lo = Math.Min(_min, _max);
        var hi = Math.Max(_min, _max);
        var v = Math.Clamp(value, lo, hi);
        if (_wholeNumbers)
        {
            // Halves round to the even neighbour: 2.5 becomes 2.
            v = MathF.Round(v);
        }

        if (v == _value)
        {
            // An unchanged value can still sit at a new fraction after a bound moves, so the
            // visuals refresh without an event.
            RefreshVisuals();
            return;
        }

        _value = v;
        RefreshVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private void RefreshVisuals()
    {
        var n = Math.Clamp(NormalizedValue, 0f, 1f);
        var axis = Direction is UiSliderDirection.LeftToRight or UiSliderDirection.RightToLeft ? 0 : 1;
        var reversed = Direction is UiSliderDirection.RightToLeft or UiSliderDirection.TopToBottom;
        if (FillRect != null)
        {
            var min = FillRect.AnchorMin;
            var max = FillRect.AnchorMax;
            // Reversed at 0.25, the fill spans 0.75 to 1 and the handle sits at 0.75; cross-axis
            // anchors are kept.
            var lo = reversed ? 1 - n : 0;
            var hi = reversed ? 1 : n;
            FillRect.SetAnchors(With(min, axis, lo), With(max, axis, hi));
        }

        if (HandleRect != null)
        {
            var at = reversed ? 1 - n : n;
            HandleRect.SetAnchors(With(HandleRect.AnchorMin, axis, at), With(HandleRect.AnchorMax, axis, at));
        }
    }

    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };

    protected override void OnEnabled()
    {
        base.OnEnabled();
        RefreshVisuals();
    }
}
