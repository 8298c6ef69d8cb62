/*
 * Makes HUD widgets in one call each: it loads the sprite from the registry given at construction,
 * creates the widget through Ui and places it by anchor, offset and size. The Icon overloads turn
 * an icon value into a path and go through Sprite. The kit holds no widgets; callers keep what it
 * returns.
 */
using System.Numerics;
using Engine;
using Engine.Imaging;
using Game.Art;
using Color = Engine.Color;

namespace Game.Scenes;

/// <summary>The generated pictures and the widget shapes the HUD and its panels repeat.</summary>
internal class HudKit(AssetRegistry assets)
{
    /// <summary>The colour of figures and labels on the HUD's pieces.</summary>
    public static readonly Color Figure = Color.White;

    public Sprite? Sprite(string path) => assets.Load<Sprite>(path);

    public Sprite? Icon(IconKind icon) => Sprite(ImageFactory.IconPath(icon));

    public Sprite? Icon(GameIcon icon) => Sprite(GameArt.IconPath(icon));

    public UiImage Image(SceneObject parent, string name, Sprite? sprite, UiAnchor anchor, Vector2 offset, Vector2 size)
    {
        var image = Ui.CreateImage(parent, name, sprite, size: size);
        image.Rect.Place(anchor, offset, size);
        // Only a simple image keeps its picture's proportions; other image types fill the whole
        // box. The type is read from the created image, so this must follow creation.
        image.PreserveAspect = image.ImageType == UiImageType.Simple;
        return image;
    }

    /// <summary>A framed parchment box.</summary>
    public UiImage Window(SceneObject parent, string name, UiAnchor anchor, Vector2 offset, Vector2 size)
    {
        var image = Ui.CreateImage(parent, name, Sprite(ImageFactory.PanelPath), size: size);
        image.Rect.Place(anchor, offset, size);
        return image;
    }

    public UiButton Button(SceneObject parent, string name, string label, ButtonColor color, UiAnchor anchor, Vector2 offset, Vector2 size, int fontSize = 40)
    {
        var button = Ui.CreateButton(parent, name, label, size: size, sprite: Sprite(ImageFactory.ButtonPath(color)));
        button.Rect.Place(anchor, offset, size);
        // Styling depends on a child named "Label"; a button without one is returned unstyled.
        if (button.Owner.FindChild("Label")?.GetComponent<UiText>() is { } text)
        {
            text.FontSize = fontSize;
            text.Color = Figure;
            text.Bold = true;
            text.Rect.StretchToParent(12, 12, 8, 16);
        }

        return button;
    }
}
