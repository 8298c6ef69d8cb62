namespace Engine;

/// <summary>Something the UI backend draws over the object's rect.</summary>
public abstract class UiGraphic : Component
{
    private UiRect? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Set by the widget that uses this graphic to show its state; drawn as Color * Tint.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic; a hit graphic blocks whatever is under it.</summary>
    public abstract bool RaycastTarget { get; set; }

    /// <summary>The object's rect, added when missing.</summary>
    public UiRect Rect => _rect is { IsDestroyed: false } ? _rect : _rect = Owner.GetComponent<UiRect>() ?? Owner.AddComponent<UiRect>();

    public Color DrawColor => Color * Tint;
}

public enum UiImageType
{
    Simple,

    /// <summary>Nine-slice, using the sprite's border.</summary>
    Sliced,

    /// <summary>Only the share given by the fill amount is drawn.</summary>
    Filled,
}

public enum UiFillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

public sealed class UiImage : UiGraphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public UiImageType ImageType { get; set; } = UiImageType.Simple;

    public UiFillMethod FillMethod { get; set; } = UiFillMethod.Horizontal;

    /// <summary>
    /// Where the fill starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top.
    /// Radial: 0 bottom, 1 right, 2 top, 3 left.
    /// </summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fills go clockwise from their origin.</summary>
    public bool FillClockwise { get; set; } = true;

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keep the sprite's proportions inside the rect (see <see cref="GetDrawRect"/>).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Drawn with the grey-out material (a locked or unaffordable item).</summary>
    public bool Greyed { get; set; }

    public override bool RaycastTarget { get; set; } = true;

    /// <summary>Sizes the rect to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null)
        {
            Rect.SetSize(Sprite.Width, Sprite.Height);
        }
    }

    /// <summary>The area of a rect the sprite covers: all of it, or centred at the sprite's aspect.</summary>
    public UiBounds GetDrawRect(UiBounds rect)
    {
        if (!PreserveAspect || Sprite is not { Width: > 0, Height: > 0 } || rect.Width <= 0 || rect.Height <= 0)
        {
            return rect;
        }

        var aspect = (float)Sprite.Width / Sprite.Height;
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return new UiBounds(rect.X + ((rect.Width - w) * 0.5f), rect.Y, w, rect.Height);
        }

        var h = rect.Width / aspect;
        return new UiBounds(rect.X, rect.Y + ((rect.Height - h) * 0.5f), rect.Width, h);
    }
}

public enum UiTextOverflow
{
    /// <summary>Lines past the bottom of the rect are not drawn.</summary>
    Truncate,

    /// <summary>Lines may run past the rect.</summary>
    Overflow,
}

public sealed class UiText : UiGraphic
{
    private string _text = string.Empty;

    // a whole number shown by SetNumber: its digits are made into the text's string only when it is read
    private long _number;
    private bool _isNumber;
    private bool _numberUnread;

    public string Text
    {
        get
        {
            if (_numberUnread)
            {
                _numberUnread = false;
                _text = _number.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }

            return _text;
        }

        set
        {
            _text = value ?? string.Empty;
            _isNumber = false;
            _numberUnread = false;
        }
    }

    /// <summary>
    /// Shows a whole number in plain digits (a minus sign before a negative one), as Text would show its
    /// invariant string; no string is made until Text is read, so a figure that changes every frame makes no garbage.
    /// </summary>
    public void SetNumber(long value)
    {
        if (_isNumber && _number == value)
        {
            return;
        }

        _number = value;
        _isNumber = true;
        _numberUnread = true;
    }

    /// <summary>The number the text shows, when it was last set by SetNumber.</summary>
    public bool TryGetNumber(out long value)
    {
        value = _number;
        return _isNumber;
    }

    /// <summary>In canvas units.</summary>
    public int FontSize { get; set; } = 32;

    public UiAnchor Alignment { get; set; } = UiAnchor.UpperLeft;

    public bool Bold { get; set; }

    /// <summary>Wrap long lines at the rect's width; otherwise they run on.</summary>
    public bool Wrap { get; set; } = true;

    public UiTextOverflow VerticalOverflow { get; set; } = UiTextOverflow.Truncate;

    /// <summary>Shrink or grow the font between the min and max sizes so the text fits the rect.</summary>
    public bool BestFit { get; set; }

    public int BestFitMinSize { get; set; } = 10;

    public int BestFitMaxSize { get; set; } = 40;

    /// <summary>Labels let the pointer through by default.</summary>
    public override bool RaycastTarget { get; set; }
}
