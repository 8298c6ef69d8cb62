/*
 * Builds the common frame of a full-screen panel and returns its parts for the caller to fill. The
 * panel starts hidden and its close button has no handler, so the caller has to attach one and
 * switch the root on.
 */
using System.Numerics;
using Engine;
using Engine.Imaging;
using Color = Engine.Color;

namespace Game.Scenes;

/// <summary>The full-screen panel look of the main scene: a dimmed backdrop, a framed window with a title and a close button.</summary>
public static class PanelKit
{
    public const string NotAvailableText = "This panel is not available yet.";

    public static readonly Vector2 WindowSize = new(1280, 760);

    /// <summary>The parts of one panel; <see cref="Root"/> child 0 is the backdrop, child 1 the window.</summary>
    public sealed record Parts(SceneObject Root, UiImage Backdrop, SceneObject Window, UiText Title, UiButton Close, UiText Body);

    /// <summary>A hidden full-screen panel under <paramref name="parent"/>.</summary>
    public static Parts Create(SceneObject parent, string name, string title, string? body = NotAvailableText, Vector2? windowSize = null)
    {
        var assets = EngineRuntime.Current.Assets;
        var root = Ui.CreateRect(parent, name);
        root.StretchToParent();

        // Created before the window, which keeps it behind and makes it child 0, as Parts
        // promises.
        var backdrop = Ui.CreateImage(root.Owner, "Backdrop", null, new Color(0.05f, 0.07f, 0.1f, 0.75f));
        backdrop.Rect.StretchToParent();

        var window = Ui.CreateImage(root.Owner, "panel", assets.Load<Sprite>(ImageFactory.PanelPath));
        window.ImageType = UiImageType.Sliced;
        // A null windowSize falls back to 1280 by 760.
        window.Rect.Place(UiAnchor.MiddleCenter, Vector2.Zero, windowSize ?? WindowSize);

        var ribbon = Ui.CreateImage(window.Owner, "TitleRibbon", assets.Load<Sprite>(ImageFactory.ButtonPath(ButtonColor.Blue)));
        ribbon.ImageType = UiImageType.Sliced;
        // The positive offset lifts the ribbon 36 above the window's top edge.
        ribbon.Rect.Place(UiAnchor.UpperCenter, new Vector2(0, 36), new Vector2(560, 96));
        var titleText = Ui.CreateText(ribbon.Owner, "Title", title, 44, Color.White);
        titleText.Rect.StretchToParent(12, 12, 6, 10);
        titleText.Bold = true;

        var close = Ui.CreateButton(window.Owner, "bt_close", string.Empty, null, new Vector2(96, 96), assets.Load<Sprite>(ImageFactory.IconPath(IconKind.Close)));
        close.Rect.Place(UiAnchor.UpperRight, new Vector2(30, 30), new Vector2(96, 96));

        // A null body still creates the text object, so Parts.Body is always set; it is merely
        // switched off. An empty string, by contrast, leaves it on.
        var bodyText = Ui.CreateText(window.Owner, "Body", body ?? string.Empty, 40, new Color(0.3f, 0.18f, 0.08f));
        bodyText.Rect.StretchToParent(80, 80, 140, 80);
        bodyText.Owner.SetActive(body != null);

        // Switched off last, once the whole tree is in place.
        root.Owner.SetActive(false);
        return new Parts(root.Owner, backdrop, window.Owner, titleText, close, bodyText);
    }
}
