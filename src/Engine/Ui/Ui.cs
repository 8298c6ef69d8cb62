using System.Numerics;

namespace Engine;

/// <summary>Builds common widgets from code, each with its rect, graphics and child labels.</summary>
public static class Ui
{
    public static readonly Vector2 DefaultButtonSize = new(320, 96);

    /// <summary>A screen canvas; in the scene being built unless a parent is given.</summary>
    public static UiCanvas CreateCanvas(string name = "Canvas", int sortOrder = 0, SceneObject? parent = null, Vector2? referenceResolution = null, float matchWidthOrHeight = 0.5f)
    {
        var o = parent != null ? new SceneObject(parent.Runtime, name, parent) : new SceneObject(name);
        var rect = o.AddComponent<UiRect>();
        rect.StretchToParent();
        var canvas = o.AddComponent<UiCanvas>();
        canvas.SortOrder = sortOrder;
        canvas.MatchWidthOrHeight = matchWidthOrHeight;
        if (referenceResolution is { } r)
        {
            canvas.ReferenceResolution = r;
        }

        return canvas;
    }

    /// <summary>An empty rect, centred in the parent.</summary>
    public static UiRect CreateRect(SceneObject parent, string name, Vector2? size = null)
    {
        var o = new SceneObject(parent.Runtime, name, parent);
        var rect = o.AddComponent<UiRect>();
        if (size is { } s)
        {
            rect.SizeDelta = s;
        }

        return rect;
    }

    /// <summary>An image; stretched over the parent when no size is given.</summary>
    public static UiImage CreateImage(SceneObject parent, string name, Sprite? sprite = null, Color? color = null, Vector2? size = null)
    {
        var rect = CreateRect(parent, name, size);
        if (size == null)
        {
            rect.StretchToParent();
        }

        var image = rect.AddComponent<UiImage>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        if (sprite is { Border: var b } && (b.Left | b.Right | b.Top | b.Bottom) != 0)
        {
            image.ImageType = UiImageType.Sliced;
        }

        return image;
    }

    /// <summary>A label; stretched over the parent when no size is given.</summary>
    public static UiText CreateText(SceneObject parent, string name, string text, int fontSize = 32, Color? color = null, UiAnchor alignment = UiAnchor.MiddleCenter, Vector2? size = null)
    {
        var rect = CreateRect(parent, name, size);
        if (size == null)
        {
            rect.StretchToParent();
        }

        var label = rect.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Color.Black;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A button with a background image and a child "Label".</summary>
    public static UiButton CreateButton(SceneObject parent, string name, string label, Action? onClick = null, Vector2? size = null, Sprite? sprite = null, Color? color = null)
    {
        var image = CreateImage(parent, name, sprite, color, size ?? DefaultButtonSize);
        var button = image.AddComponent<UiButton>();
        button.TargetGraphic = image;
        CreateText(image.Owner, "Label", label);
        if (onClick != null)
        {
            button.OnClick.AddListener(onClick);
        }

        return button;
    }

    /// <summary>A toggle: a "Background" box with a "Checkmark" image inside and a "Label" to its right.</summary>
    public static UiToggle CreateToggle(SceneObject parent, string name, string label, bool isOn = false, UiToggleGroup? group = null, Vector2? size = null)
    {
        // an invisible image over the whole row, so a tap on the label or the gap works it too
        var hitArea = CreateImage(parent, name, color: Color.Clear, size: size ?? new Vector2(320, 64));
        var rect = hitArea.Rect;
        var root = rect.Owner;
        var box = CreateImage(root, "Background");
        box.Rect.Place(UiAnchor.MiddleLeft, Vector2.Zero, new Vector2(rect.SizeDelta.Y, rect.SizeDelta.Y));
        var check = CreateImage(box.Owner, "Checkmark", color: Color.Black);
        check.Rect.StretchToParent(8, 8, 8, 8);
        var text = CreateText(root, "Label", label, alignment: UiAnchor.MiddleLeft);
        text.Rect.StretchToParent(left: rect.SizeDelta.Y + 12);

        var toggle = root.AddComponent<UiToggle>();
        toggle.TargetGraphic = box;
        toggle.Checkmark = check;
        toggle.SetIsOnWithoutNotify(isOn);
        toggle.Group = group;
        return toggle;
    }

    /// <summary>A slider: a "Background" track, a "Fill" over it up to the value and a "Handle".</summary>
    public static UiSlider CreateSlider(SceneObject parent, string name, float min = 0, float max = 1, float value = 0, Vector2? size = null)
    {
        var track = CreateImage(parent, name, color: Color.Grey, size: size ?? new Vector2(480, 40));
        var fill = CreateImage(track.Owner, "Fill", color: Color.Green);
        fill.RaycastTarget = false;
        var handle = CreateImage(track.Owner, "Handle", size: new Vector2(40, 0));
        handle.Rect.AnchorMin = new Vector2(0, 0);
        handle.Rect.AnchorMax = new Vector2(0, 1);

        var slider = track.AddComponent<UiSlider>();
        slider.TargetGraphic = handle;
        slider.FillRect = fill.Rect;
        slider.HandleRect = handle.Rect;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A text box with child "Text" and "Placeholder" labels.</summary>
    public static UiInputField CreateInputField(SceneObject parent, string name, string placeholder = "", UiContentType contentType = UiContentType.Standard, int characterLimit = 0, Vector2? size = null)
    {
        var background = CreateImage(parent, name, size: size ?? new Vector2(480, 80));
        var text = CreateText(background.Owner, "Text", string.Empty, alignment: UiAnchor.MiddleLeft);
        text.Rect.StretchToParent(16, 16, 8, 8);
        var hint = CreateText(background.Owner, "Placeholder", placeholder, color: Color.Grey, alignment: UiAnchor.MiddleLeft);
        hint.Rect.StretchToParent(16, 16, 8, 8);

        var field = background.AddComponent<UiInputField>();
        field.TargetGraphic = background;
        field.TextComponent = text;
        field.PlaceholderComponent = hint;
        field.ContentType = contentType;
        field.CharacterLimit = characterLimit;
        field.Placeholder = placeholder;
        return field;
    }

    /// <summary>
    /// A scroll view: background, a clipping "Viewport" and a "Content" rect anchored at its top.
    /// With a layout, the content stacks its children and grows to fit them.
    /// </summary>
    public static UiScrollView CreateScrollView(SceneObject parent, string name, Vector2? size = null, bool vertical = true, bool horizontal = false, bool withLayout = true, float spacing = 8)
    {
        var background = CreateImage(parent, name, color: new Color(0, 0, 0, 0.25f), size: size ?? new Vector2(600, 800));
        var viewport = CreateRect(background.Owner, "Viewport");
        viewport.StretchToParent();
        var content = CreateRect(viewport.Owner, "Content");
        // a list scrolling one way spans the viewport the other way
        var across = vertical != horizontal;
        content.AnchorMin = vertical && across ? new Vector2(0, 1) : Vector2.Zero;
        content.AnchorMax = new Vector2(across && horizontal ? 0 : 1, 1);
        content.Pivot = new Vector2(0, 1);
        content.SizeDelta = Vector2.Zero;

        var scroll = background.AddComponent<UiScrollView>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Vertical = vertical;
        scroll.Horizontal = horizontal;
        scroll.Clipping = true;

        if (withLayout)
        {
            UiLayoutGroup layout = vertical ? content.AddComponent<UiVerticalLayout>() : content.AddComponent<UiHorizontalLayout>();
            layout.Spacing = spacing;
            layout.FitHeight = vertical;
            layout.FitWidth = !vertical;
            if (vertical)
            {
                layout.ControlChildWidth = true;
                layout.ChildForceExpandWidth = true;
            }
        }

        return scroll;
    }
}
