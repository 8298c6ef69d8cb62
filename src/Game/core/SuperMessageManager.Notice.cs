using System.Numerics;
using Engine;
using Engine.Imaging;
using Game.Art;
using Game.Village.Editor;

namespace Game.Core;

/// <summary>The notice's window: an overlay canvas with a dimming background, a box, a picture, a text and OK.</summary>
public sealed partial class SuperMessageManager
{
    public const float OpenSeconds = 0.2f;
    public const float ClosedScale = 0.1f;
    public const int SortOrder = 900;

    // notices open across every notice object, and whether the camera was held before the first of them
    private static HashSet<SuperMessageManager> openNotices => ThisRun.openNotices;
    private static bool freezeHeldBeforeNotices { get => ThisRun.freezeHeldBeforeNotices; set => ThisRun.freezeHeldBeforeNotices = value; }

    public UiImage? logoNotif;
    public UiText? infoText;
    public Sprite? trainArmyLogo;
    public Sprite? attackLogo;
    public Sprite? warLogo;
    public Sprite? labLogo;
    public Sprite? shopLogo;

    /// <summary>The picture of a notice that tells of something done (a clan joined).</summary>
    public Sprite? successLogo;
    public Transform? panel;
    public UiImage? bg;
    public UiButton? bt_ok;

    /// <summary>The camera was already frozen, by something other than a notice, when the notice opened.</summary>
    public bool isAlredyFreezeCam;

    private SceneObject? noticeObject;
    private Sequence? animation;
    private bool isOpen;

    /// <summary>How many notices are open now.</summary>
    public static int OpenNotices
    {
        get
        {
            // notices removed without their OK, or left in an earlier runtime, no longer count
            openNotices.RemoveWhere(n => n.IsDestroyed || !n.isOpen || n.Runtime != EngineRuntime.Current);
            return openNotices.Count;
        }
    }

    /// <summary>The object shown while the notice is open; built on first use.</summary>
    public SceneObject? NoticeObject => noticeObject;

    public bool IsOpen => isOpen;

    /// <summary>Forgets the notices counted open, for a fresh scene.</summary>
    public static void ResetOpenNotices()
    {
        openNotices.Clear();
        freezeHeldBeforeNotices = false;
    }

    /// <summary>The factor of the picture's native size for each category.</summary>
    public float LogoScaleFor(Sprite? picture)
    {
        if (picture == null)
        {
            return 1f;
        }

        if (picture == notifLogo || picture == successLogo)
        {
            return 1.5f;
        }

        if (picture == attackLogo)
        {
            return 0.3f;
        }

        if (picture == shopLogo || picture == warLogo)
        {
            return 0.5f;
        }

        return 1f;
    }

    // the generated icons stand in for category pictures the scene does not give
    protected override void OnStart()
    {
        var assets = Runtime.Assets;
        Sprite? Icon(string path) => assets.Contains(path) ? assets.Load<Sprite>(path) : null;
        // the general notice tells of something refused or not possible; good news has its own picture
        notifLogo ??= Icon(ImageFactory.IconPath(IconKind.Warning));
        successLogo ??= Icon(ImageFactory.IconPath(IconKind.Check));
        trainArmyLogo ??= Icon(GameArt.IconPath(GameIcon.Army));
        attackLogo ??= Icon(GameArt.IconPath(GameIcon.Trophy));
        labLogo ??= Icon(GameArt.IconPath(GameIcon.Experience));
        shopLogo ??= Icon(GameArt.IconPath(GameIcon.Gem));
        warLogo ??= Icon(GameArt.IconPath(GameIcon.Shield));
    }

    partial void OnDisplay(string text, Sprite? picture)
    {
        if (IsDestroyed)
        {
            return;
        }

        Build();
        noticeObject!.SetActive(true);
        noticeObject.SetAsLastSibling();

        animation?.Kill();
        panel!.LocalScale = new Vector3(ClosedScale, ClosedScale, 0);
        animation = Runtime.Tweens.Sequence()
            .Append(panel.ScaleTo(Vector3.One, OpenSeconds).SetEase(EaseType.OutBack))
            .Join(FadeBackground(1f))
            .SetTarget(this);

        if (!isOpen)
        {
            // a notice replayed while open keeps the freeze record of its first opening
            if (OpenNotices == 0)
            {
                freezeHeldBeforeNotices = NewCameraController.frezeCameraController;
            }

            isOpen = true;
            openNotices.Add(this);
            isAlredyFreezeCam = freezeHeldBeforeNotices;
        }

        if (!NewCameraController.frezeCameraController)
        {
            NewCameraController.frezeCameraController = true;
            if (GameManager._instance?.controllerManager is { } editor)
            {
                editor.prohibitedToSelect = true;
            }
        }

        infoText!.Text = text ?? string.Empty;
        logoNotif!.Sprite = picture;
        logoNotif.Owner.SetActive(picture != null);
        if (picture != null)
        {
            logoNotif.SetNativeSize();
            logoNotif.Rect.SetSize(logoNotif.Rect.SizeDelta * LogoScaleFor(picture));
        }
    }

    /// <summary>Closes the notice (its OK button).</summary>
    public void OKButton()
    {
        if (!isOpen || noticeObject == null)
        {
            return;
        }

        isOpen = false;
        openNotices.Remove(this);

        // the camera is free once no notice is left open, unless something else held it before the
        // first, or the HUD is away or one of its panels is open
        if (OpenNotices == 0 && !freezeHeldBeforeNotices && HudLeavesCameraFree())
        {
            NewCameraController.frezeCameraController = false;
        }

        animation?.Kill();
        var shown = noticeObject;
        animation = Runtime.Tweens.Sequence()
            .Append(panel!.ScaleTo(new Vector3(ClosedScale, ClosedScale, 0), OpenSeconds).SetEase(EaseType.InBack))
            .Join(FadeBackground(0f))
            .OnComplete(() => shown.SetActive(false))
            .SetTarget(this);
    }

    // the building menu is the selection's, not a panel over the village: it holds no camera
    private static bool HudLeavesCameraFree()
    {
        var hud = GameManager._instance?.uiManager;
        if (hud == null)
        {
            return true;
        }

        if (hud.panelMainGameGo is { ActiveSelf: false })
        {
            return false;
        }

        for (var i = 0; i < hud.panelsMainGameGo.Length; i++)
        {
            if (i != PanelSlot.BuildingMenu && hud.panelsMainGameGo[i] is { ActiveSelf: true })
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Builds the notice's window now, hidden, so the scene can set its look before the first notice.</summary>
    public void Prepare()
    {
        Build();
        noticeObject!.SetActive(isOpen);
    }

    private ValueTween<float> FadeBackground(float alpha)
    {
        var image = bg!;
        return Runtime.Tweens.ToAlpha(() => image.Color, c => image.Color = c, alpha, OpenSeconds);
    }

    private void Build()
    {
        if (noticeObject != null)
        {
            return;
        }

        var assets = Runtime.Assets;
        var canvas = Ui.CreateCanvas("SuperMessageCanvas", SortOrder, Owner);
        noticeObject = canvas.Owner;

        bg ??= Ui.CreateImage(noticeObject, "bg", color: Color.Black.WithAlpha(0));
        // the fade runs to alpha 1; the dark tint dims whatever colour the scene gives it and keeps the village visible
        bg.Tint = new Color(0.12f, 0.14f, 0.18f, 0.6f);

        var box = Ui.CreateImage(noticeObject, "panel", assets.Load<Sprite>(ImageFactory.PanelPath), size: new Vector2(900, 560));
        if (box.Sprite != null)
        {
            box.ImageType = UiImageType.Sliced;
        }

        panel ??= box.Transform;

        logoNotif ??= Ui.CreateImage(box.Owner, "logoNotif", size: new Vector2(96, 96));
        logoNotif.Rect.Place(UiAnchor.UpperCenter, new Vector2(0, -110), new Vector2(96, 96));
        logoNotif.RaycastTarget = false;

        infoText ??= Ui.CreateText(box.Owner, "infoText", string.Empty, 36, alignment: UiAnchor.MiddleCenter, size: new Vector2(780, 200));
        infoText.Rect.AnchoredPosition = new Vector2(0, -20);

        if (bt_ok == null)
        {
            bt_ok = Ui.CreateButton(box.Owner, "bt_ok", "OK", sprite: assets.Load<Sprite>(ImageFactory.ButtonPath(ButtonColor.Green)), size: new Vector2(260, 96));
            bt_ok.Rect.Place(UiAnchor.LowerCenter, new Vector2(0, 50), new Vector2(260, 96));
        }

        bt_ok.OnClick.AddListener(OKButton);
        noticeObject.SetActive(false);
    }
}
