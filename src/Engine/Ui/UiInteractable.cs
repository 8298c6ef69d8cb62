using System.Numerics;

namespace Engine;

/// <summary>
/// A widget the pointer works: the UI system presses, drags and clicks the nearest one above
/// the graphic that was hit. State is kept here for the backend to draw.
/// </summary>
public abstract class UiInteractable : Component
{
    private bool _interactable = true;
    private UiRect? _rect;

    /// <summary>A widget that is not interactable still blocks the pointer but ignores it.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            RefreshTint();
        }
    }

    public bool IsHovered { get; internal set; }

    /// <summary>Held down by the pointer, which is still over it.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The graphic tinted to show the state.</summary>
    public UiGraphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Interactable, and its object active and the component enabled.</summary>
    public bool IsInteractive => _interactable && IsActiveAndEnabled;

    public UiRect Rect => _rect is { IsDestroyed: false } ? _rect : _rect = Owner.GetComponent<UiRect>() ?? Owner.AddComponent<UiRect>();

    public Color CurrentTint =>
        !_interactable ? DisabledColor
        : IsPressed ? PressedColor
        : IsHovered ? HighlightedColor
        : NormalColor;

    internal void RefreshTint()
    {
        if (TargetGraphic != null)
        {
            TargetGraphic.Tint = CurrentTint;
        }
    }

    /// <summary>The pointer went down on this widget, which is interactive.</summary>
    internal virtual void PointerDown(Vector2 screenPos)
    {
    }

    /// <summary>Each frame the press that began here is held, the down frame included.</summary>
    internal virtual void PointerHeld(Vector2 screenPos)
    {
    }

    /// <summary>Pressed and released over this widget, which is interactive.</summary>
    internal virtual void Click()
    {
    }

    /// <summary>
    /// The press that began on this widget has ended: released anywhere, taken by a scroll drag, or
    /// the widget went away while held. Comes before <see cref="Click"/>.
    /// </summary>
    internal virtual void PointerReleased()
    {
    }

    protected override void OnEnabled() => RefreshTint();

    protected override void OnDisabled()
    {
        IsHovered = false;
        IsPressed = false;
        if (TargetGraphic != null)
        {
            TargetGraphic.Tint = Color.White;
        }
    }
}

public sealed class UiButton : UiInteractable
{
    public UiEvent OnClick { get; } = new();

    /// <summary>The pointer went down on the button.</summary>
    public UiEvent OnPointerDown { get; } = new();

    /// <summary>A press that began on the button ended, wherever and however; every press down gets one.</summary>
    public UiEvent OnPointerUp { get; } = new();

    internal override void Click() => OnClick.Invoke();

    internal override void PointerDown(Vector2 screenPos) => OnPointerDown.Invoke();

    internal override void PointerReleased() => OnPointerUp.Invoke();
}
