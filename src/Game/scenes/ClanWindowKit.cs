using System.Numerics;
using Engine;
using Engine.Imaging;
using Game.Net;
using Color = Engine.Color;

namespace Game.Scenes;

/// <summary>
/// The pieces the clan panel's and the clan house's windows are built of: their tabs with the
/// selection ribbon, their list rows on parchment, and the buttons, texts and pictures in them.
/// </summary>
internal static class ClanWindowKit
{
    /// <summary>Where a selected tab's ribbon rests; a ribbon slid in sits at y 0.</summary>
    public static readonly Vector2 RibbonOut = new(0, -14);

    public static readonly Color Ink = new(0.3f, 0.18f, 0.08f);
    public static readonly Color Row = new(1f, 0.96f, 0.86f, 0.9f);

    /// <summary>The language text of the key, or the fallback while the texts lack it.</summary>
    public static string L(string key, string fallback)
    {
        var text = APIGlobalCall.LanguageText(key);
        return string.IsNullOrEmpty(text) || text == key ? fallback : text;
    }

    public static Sprite? Sprite(AssetRegistry assets, string path) => assets.Contains(path) ? assets.Load<Sprite>(path) : null;

    public static Sprite? Sprite(SceneObject any, string path) => Sprite(any.Runtime.Assets, path);

    /// <summary>Tab i of a row of tabs along the window's top, with its ribbon under it.</summary>
    public static (UiButton Tab, UiImage Ribbon) Tab(SceneObject window, int i, string label, float left, float width, float gap)
    {
        var tab = Button(window, "Tab" + i, label, ButtonColor.Grey, UiAnchor.UpperLeft, new Vector2(left + (i * (width + gap)), -118), new Vector2(width, 76), 30);
        var ribbonSize = new Vector2(width - 20, 12);
        var ribbon = Ui.CreateImage(tab.Owner, "Ribbon", Sprite(window, ImageFactory.ButtonPath(ButtonColor.Yellow)), null, ribbonSize);
        ribbon.Rect.Place(UiAnchor.LowerCenter, RibbonOut, ribbonSize);
        ribbon.RaycastTarget = false;
        return (tab, ribbon);
    }

    /// <summary>A list row's template: a parchment strip of the given size under the hidden templates.</summary>
    public static SceneObject RowTemplate(SceneObject templates, string name, float width, float height)
    {
        var row = Ui.CreateImage(templates, name, null, Row, new Vector2(width, height));
        row.Rect.SetSize(width, height);
        return row.Owner;
    }

    public static UiButton Button(SceneObject parent, string name, string label, ButtonColor color, UiAnchor anchor, Vector2 offset, Vector2 size, int fontSize)
    {
        var button = Ui.CreateButton(parent, name, label, null, size, Sprite(parent, ImageFactory.ButtonPath(color)));
        button.Rect.Place(anchor, offset, size);
        if (button.Owner.GetComponentInChildren<UiText>() is { } text)
        {
            text.FontSize = fontSize;
            text.Bold = true;
        }

        return button;
    }

    public static UiText Text(SceneObject parent, string name, string text, int size, UiAnchor anchor, Vector2 offset, Vector2 box, UiAnchor alignment = UiAnchor.MiddleCenter)
    {
        var t = Ui.CreateText(parent, name, text, size, Ink, alignment);
        t.Rect.Place(anchor, offset, box);
        return t;
    }

    /// <summary>A picture that lets clicks through to what lies under it.</summary>
    public static UiImage Image(SceneObject parent, string name, Sprite? sprite, UiAnchor anchor, Vector2 offset, Vector2 size) =>
        Image(parent, name, sprite, null, anchor, offset, size);

    public static UiImage Image(SceneObject parent, string name, Sprite? sprite, Color? color, UiAnchor anchor, Vector2 offset, Vector2 size)
    {
        var image = Ui.CreateImage(parent, name, sprite, color, size);
        image.Rect.Place(anchor, offset, size);
        image.RaycastTarget = false;
        return image;
    }
}
