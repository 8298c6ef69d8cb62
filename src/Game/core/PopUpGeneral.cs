using System.Collections;
using System.Numerics;
using Engine;
using Engine.Imaging;

namespace Game.Core;

/// <summary>The general confirmation pop-up: a message and an OK whose action the caller gives.</summary>
public sealed class PopUpGeneral : Component
{
    public const float OpenSeconds = 0.3f;

    public UiImage? bg_img;
    public UiImage? panel_img;
    public UiText? message_tx;
    public UiButton? ok_btn;
    public UiText? okBtn_tx;
    public UiButton? close_btn;

    /// <summary>Builds the pop-up, hidden, under a canvas or rect.</summary>
    public static PopUpGeneral Create(SceneObject parent, string name = "PopUpConfirmGeneral")
    {
        ArgumentNullException.ThrowIfNull(parent);
        var assets = parent.Runtime.Assets;
        var background = Ui.CreateImage(parent, name, color: new Color(0, 0, 0, 0.6f));
        var popUp = background.AddComponent<PopUpGeneral>();
        popUp.bg_img = background;

        var box = Ui.CreateImage(background.Owner, "panel_img", assets.Load<Sprite>(ImageFactory.PanelPath), size: new Vector2(900, 520));
        if (box.Sprite != null)
        {
            box.ImageType = UiImageType.Sliced;
        }

        popUp.panel_img = box;
        popUp.message_tx = Ui.CreateText(box.Owner, "message_tx", string.Empty, 36, size: new Vector2(780, 260));
        popUp.message_tx.Rect.AnchoredPosition = new Vector2(0, 40);

        popUp.ok_btn = Ui.CreateButton(box.Owner, "ok_btn", "OK", sprite: assets.Load<Sprite>(ImageFactory.ButtonPath(ButtonColor.Green)), size: new Vector2(260, 96));
        popUp.ok_btn.Rect.Place(UiAnchor.LowerCenter, new Vector2(0, 50), new Vector2(260, 96));
        popUp.okBtn_tx = popUp.ok_btn.Owner.FindChild("Label")?.GetComponent<UiText>();

        popUp.close_btn = Ui.CreateButton(box.Owner, "close_btn", "X", sprite: assets.Load<Sprite>(ImageFactory.ButtonPath(ButtonColor.Red)), size: new Vector2(80, 80));
        popUp.close_btn.Rect.Place(UiAnchor.UpperRight, new Vector2(-10, -10), new Vector2(80, 80));
        popUp.close_btn.OnClick.AddListener(() => background.Owner.SetActive(false));

        background.Owner.SetActive(false);
        return popUp;
    }

    /// <summary>
    /// Fills and opens the pop-up the way its callers do: earlier OK actions are dropped, the box grows
    /// in, and OK starts <paramref name="onOk"/> (when given) on <paramref name="host"/> and hides the pop-up.
    /// </summary>
    public void Show(string message, string okCaption, Func<IEnumerator>? onOk, Component? host = null)
    {
        if (ok_btn == null)
        {
            return;
        }

        ok_btn.OnClick.RemoveAllListeners();
        if (message_tx != null)
        {
            message_tx.Text = message ?? string.Empty;
        }

        if (okBtn_tx != null)
        {
            okBtn_tx.Text = okCaption ?? string.Empty;
        }

        // through the HUD's animated opening, without closing the full-screen panels
        var hud = UIManager.instance;
        if (hud != null && !hud.IsDestroyed)
        {
            hud.ActivatePanelMainGame(Owner, panel_img?.Owner, false);
        }
        else
        {
            Owner.SetActive(true);
            if (panel_img != null)
            {
                var box = panel_img.Transform;
                box.KillTweens();
                box.LocalScale = new Vector3(0.1f, 0.1f, 0);
                box.ScaleTo(Vector3.One, OpenSeconds).SetEase(EaseType.OutBack);
            }
        }

        Owner.SetAsLastSibling();
        if (onOk != null)
        {
            // the routine lives on a host that stays, never on the pop-up, which hides right after
            Component? runner = host ?? (Component?)hud ?? GameManager._instance;
            if (runner == null)
            {
                Log.Warning("The pop-up's action has no scene to run in; OK only closes it.");
            }
            else
            {
                ok_btn.OnClick.AddListener(() => runner.StartRoutine(onOk()));
            }
        }

        ok_btn.OnClick.AddListener(() => Owner.SetActive(false));
    }
}
