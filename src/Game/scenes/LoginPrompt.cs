/*
 * Gives the asset registry a callback that fills a template root with the prompt's objects and its
 * manager component. Each run of the callback builds a separate tree, yet the buttons do not hold
 * on to the component made beside them. They look up the manager's static instance when clicked,
 * so data flows from the click to whichever manager is current then.
 */
using System.Numerics;
using Engine;
using Engine.Imaging;
using Game.Startup;
using Color = Engine.Color;

namespace Game.Scenes;

/// <summary>
/// The template of the in-village prompt that offers a guest the games-services sign-in: a dimmed
/// screen with a window, whose sign-in button confirms and whose later button hides it.
/// </summary>
public static class LoginPrompt
{
    public const string TemplatePath = "Prefabs/Tutorial/LoginGPlay";
    public const string ConfirmButton = "Bt_ConfirmLogin";
    public const string LaterButton = "Bt_LaterLogin";
    public const string Text = "Sign in with your games account to keep your village safe and play it on every device.";

    private static readonly Color Ink = Color.FromHex("#4a2a12");

    public static void Register(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        // A path that is already registered stays as it is, so calling this again with the same
        // runtime changes nothing.
        if (runtime.Assets.Contains(TemplatePath))
        {
            return;
        }

        runtime.Assets.RegisterTemplate(TemplatePath, root =>
        {
            root.AddComponent<UiRect>().StretchToParent();
            var prompt = root.AddComponent<LoginGPlayManager>();
            var panel = Ui.CreateImage(root, "PanelLogin", color: new Color(0, 0, 0, 0.6f));
            // The manager gets the dimmed image's object, which contains the window, and not the
            // root that carries the manager itself.
            prompt.panelLogin = panel.Owner;

            var window = Ui.CreateImage(panel.Owner, "Window", Sprite(ImageFactory.PanelPath), size: new Vector2(1000, 560));
            window.Rect.Place(UiAnchor.MiddleCenter, Vector2.Zero, new Vector2(1000, 560));
            var title = Ui.CreateText(window.Owner, "Title", "Games Account", 48, Ink, UiAnchor.UpperCenter);
            title.Rect.StretchToParent(60, 60, 50, 400);
            title.Bold = true;
            var message = Ui.CreateText(window.Owner, "Message", Text, 38, Ink);
            message.Rect.StretchToParent(80, 80, 150, 200);

            // the prompt shown now answers, whichever copy of the template it is
            var confirm = Button(window.Owner, ConfirmButton, "Sign in", ButtonColor.Green, new Vector2(-210, 50));
            // With no current instance the click does nothing.
            confirm.OnClick.AddListener(() => LoginGPlayManager.instance?.ConfrimLogin());
            var later = Button(window.Owner, LaterButton, "Later", ButtonColor.Grey, new Vector2(210, 50));
            later.OnClick.AddListener(() => LoginGPlayManager.instance?.ShowHidePanelLogin(false));
        });
    }

    /// <summary>
    /// Both buttons are 340 wide and sit at -210 and 210, which leaves 420 - 340 = 80 between them.
    /// </summary>
    private static UiButton Button(SceneObject parent, string name, string label, ButtonColor color, Vector2 offset) =>
        new HudKit(EngineRuntime.Current.Assets).Button(parent, name, label, color, UiAnchor.LowerCenter, offset, new Vector2(340, 120));

    private static Sprite? Sprite(string path) => EngineRuntime.Current.Assets.Load<Sprite>(path);
}
