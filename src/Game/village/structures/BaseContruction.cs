using System.Collections;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Village.Editor;
using Color = Engine.Color;

namespace Game.Village.Structures;

/// <summary>
/// The construction bar on a scaffold (child 0 of a structure under construction on the shown map):
/// its clock runs on every fixed step and ends the construction on the structure.
/// </summary>
public sealed partial class BaseContruction : Component
{
    /// <summary>The bar's pivot; its x scale from 0 to 1 is the progress.</summary>
    public SceneObject? origin;

    /// <summary>The bar, under <see cref="origin"/>.</summary>
    public SpriteRenderer? bar;

    /// <summary>Seconds the level being built takes.</summary>
    public float buildTime;

    /// <summary>Construction progress in percent, 0 to 100; the record's while running.</summary>
    public float progress;

    /// <summary>Seconds already built.</summary>
    public float time;

    /// <summary>The countdown, where the scene shows one.</summary>
    public UiText? timeBuildText;

    /// <summary>The countdown last drawn, shown or not.</summary>
    public string countdown = string.Empty;

    /// <summary>The structure this scaffold stands on.</summary>
    public StructureData? parentData;

    public bool isPaused;

    /// <summary>Set before the first frame; the time away is added only from then on.</summary>
    public bool isPlay;

    public const string CountdownName = "ConstructionTime";

    /// <summary>Where the countdown hangs over the scaffold, in world units.</summary>
    public static readonly Vector3 LabelAbove = new(0f, 44f, 0f);

    private UiText? _ownLabel;

    protected override void OnStart()
    {
        isPlay = true;
        parentData = Owner.Parent?.GetComponent<StructureData>();
        if (origin != null && bar != null)
        {
            var barAt = bar.Transform.Position;
            var o = origin.Transform.Position;
            origin.Transform.Position = new Vector3(Transform.Position.X - (bar.Size.X * bar.Transform.LossyScale.X), o.Y, o.Z);
            bar.Transform.Position = barAt;
            origin.Transform.LocalScale = new Vector3(0f, 1f, 1f);
        }

        CalculateProgress();
        timeBuildText ??= CountdownLabel();
        CountConstructionTime();
        GameManager._instance?.npcManager?.AssignExistingBuilderDobbit(this);
    }

    // the countdown hangs on the HUD's canvas over the scaffold; none without a HUD
    private UiText? CountdownLabel()
    {
        var canvas = GameManager._instance?.uiManager?.goldText?.Rect.Canvas;
        if (canvas == null || parentData == null)
        {
            return null;
        }

        var label = Ui.CreateText(canvas.Owner, CountdownName, string.Empty, 30, Color.White);
        label.Bold = true;
        label.RaycastTarget = false;
        label.Rect.AnchorMin = Vector2.Zero;
        label.Rect.AnchorMax = Vector2.Zero;
        label.Rect.Pivot = new Vector2(0.5f, 0f);
        label.Rect.SetSize(new Vector2(260, 40));
        label.Owner.SetAsFirstSibling(); // behind the HUD's own figures and panels
        _ownLabel = label;
        return label;
    }

    protected override void OnLateUpdate()
    {
        if (_ownLabel is not { } label || label.Rect.Canvas is not { } canvas || Camera.MainOf(Runtime) is not { } camera)
        {
            return;
        }

        var shown = Owner.ActiveInHierarchy && camera.WorldToScreenPoint(Transform.Position + LabelAbove) is { Z: > 0 };
        if (shown)
        {
            var p = camera.WorldToScreenPoint(Transform.Position + LabelAbove);
            label.Rect.AnchoredPosition = canvas.ScreenToCanvas(new Vector2(p.X, p.Y));
        }

        label.Owner.SetActive(shown && !NewCameraController.frezeCameraController);
    }

    protected override void OnDestroyed()
    {
        _ownLabel?.Owner.Destroy();
        _ownLabel = null;
    }

    /// <summary>Takes the progress from the structure's record and sets the clock and bar from it.</summary>
    public void CalculateProgress()
    {
        parentData ??= Owner.Parent?.GetComponent<StructureData>();
        var owner = parentData?.Owner;
        if (owner == null)
        {
            return;
        }

        progress = owner.Tag == VillageLayers.ObstacleTag
            ? owner.GetComponent<ObstacleData>()?.userObsDetailData?.removeProgress ?? progress
            : owner.GetComponent<StructureComponent>()?.userStructure?.progress ?? progress;
        time = progress * buildTime / 100f;
        if (buildTime > 0f)
        {
            SetBar(time / buildTime);
        }

        if (progress == 100f)
        {
            // ended while its map was not shown
            parentData!.ChangeSpriteStructure();
            if (owner.GetComponent<MiningScript>() is { Enabled: false } mine)
            {
                mine.Enabled = true;
            }
        }
    }

    protected override void OnFixedUpdate()
    {
        var data = parentData;
        var record = data?.GetComponent<StructureComponent>()?.userStructure;
        if (data == null || record == null || data.Owner.Tag == VillageLayers.ObstacleTag
            || data.setState != StructureData.State.underConstruction || progress == 100f)
        {
            return;
        }

        time += Time.FixedDeltaTime;
        if (GameManager._instance?.controllerManager?.selectedData == data)
        {
            GameManager._instance.uiManager?.SetSpeedUpPriceUpdate();
        }

        if (buildTime > 0f)
        {
            SetBar(time / buildTime);
            progress = Math.Min(100f, time / buildTime * 100f);
            record.progress = progress;
        }

        if (time >= buildTime)
        {
            // a build of no time ends on its first step
            progress = 100f;
            data.DoneConstruction();
        }

        CountConstructionTime();
    }

    /// <summary>Redraws the countdown; hidden while a panel or notice holds the camera.</summary>
    public void CountConstructionTime()
    {
        countdown = Countdown((int)(buildTime - time));
        if (timeBuildText != null)
        {
            timeBuildText.Text = countdown;
            timeBuildText.Owner.SetActive(!NewCameraController.frezeCameraController);
        }
    }

    /// <summary>"1d 23h 59m", "5h 3m 20s", "4m 5s" or "9s" for whole seconds left.</summary>
    public static string Countdown(int s)
    {
        s = Math.Max(0, s);
        int d = s / 86400, h = s % 86400 / 3600, m = s / 60 % 60, sec = s % 60;
        return d >= 1 ? $"{d}d {h}h {m}m" : h >= 1 ? $"{h}h {m}m {sec}s" : m >= 1 ? $"{m}m {sec}s" : $"{sec}s";
    }

    protected override void OnAppFocus(bool focused)
    {
        if (focused && isPlay)
        {
            StartRoutine(AddTimeAway());
        }
    }

    // the scene context measures the time away when focus returns; read it once the frame is over
    private IEnumerator AddTimeAway()
    {
        yield return Wait.EndOfFrame;
        time += GameManager.SelisihOnMinimize;
    }

    private void SetBar(float share)
    {
        if (origin != null)
        {
            var s = origin.Transform.LocalScale;
            origin.Transform.LocalScale = new Vector3(Math.Clamp(share, 0f, 1f), s.Y, s.Z);
        }
    }
}
