using System.Globalization;
using System.Numerics;
using Engine;

namespace Game.Core;

// Small reads and writes of the panels' look, shared by the HUD and the panels it opens. A UI object's
// local position is its rect's anchored position; other objects use the transform.
public sealed partial class UIManager
{
    public const float ShopBackdropAlpha = 0.75f;
    public const float ShopContentClosedX = 1000f;
    public const float ShopArrowX = -388f;
    public const float ShopArrowClosedShift = -1000.85f;

    /// <summary>How far apart the shop's tabs are, so the tab arrow stands by the tab shown.</summary>
    public const float ShopTabSpacing = 230f;

    /// <summary>The tab arrow's local x beside tab <paramref name="tab"/>.</summary>
    public static float ShopArrowXFor(int tab) => ShopArrowX + (ShopTabSpacing * Math.Max(0, tab));
    public const float PanelOpenSeconds = 0.3f;
    public const float PanelClosedScale = 0.1f;

    /// <summary>The shop, entry 0 of the panels.</summary>
    public SceneObject? ShopPanelObject => PanelAt(PanelSlot.Shop);

    /// <summary>The panel at an index of <see cref="panelsMainGameGo"/>, or null when there is none.</summary>
    public SceneObject? PanelAt(int index) =>
        index >= 0 && index < panelsMainGameGo.Length && panelsMainGameGo[index] is { IsDestroyed: false } p ? p : null;

    /// <summary>Puts the grey-out material on a control (or none, to show it normal).</summary>
    public void SetMaterial(UiImage? image, EffectMaterial? material)
    {
        if (image != null)
        {
            image.Greyed = material != null && material == greyScaleMat;
        }
    }

    /// <summary>The material a control carries: the grey-out material or none.</summary>
    public EffectMaterial? MaterialOf(UiImage? image) => image is { Greyed: true } ? greyScaleMat : null;

    public static SceneObject? ChildOf(SceneObject? parent, int index) =>
        parent != null && index >= 0 && index < parent.ChildCount ? parent.GetChild(index) : null;

    public static SceneObject? LastChildOf(SceneObject? parent) =>
        parent is { ChildCount: > 0 } ? parent.GetChild(parent.ChildCount - 1) : null;

    /// <summary>The image of a child (or of the object itself for -1).</summary>
    public static UiImage? ImageOf(SceneObject? parent, int childIndex) =>
        (childIndex < 0 ? parent : ChildOf(parent, childIndex))?.GetComponent<UiImage>();

    public static bool IsTransparent(UiImage? image) => image != null && image.Color.A == 0f;

    public static void SetAlpha(UiImage? image, float alpha)
    {
        if (image != null)
        {
            image.Color = image.Color with { A = alpha };
        }
    }

    public static float GetLocalX(SceneObject? o) =>
        o == null ? 0f : o.GetComponent<UiRect>() is { } rect ? rect.AnchoredPosition.X : o.Transform.LocalPosition.X;

    public static float GetLocalY(SceneObject? o) =>
        o == null ? 0f : o.GetComponent<UiRect>() is { } rect ? rect.AnchoredPosition.Y : o.Transform.LocalPosition.Y;

    public static void SetLocalX(SceneObject? o, float x)
    {
        if (o?.GetComponent<UiRect>() is { } rect)
        {
            rect.AnchoredPosition = rect.AnchoredPosition with { X = x };
        }
        else if (o != null)
        {
            o.Transform.LocalPosition = o.Transform.LocalPosition with { X = x };
        }
    }

    public static void SetLocalY(SceneObject? o, float y)
    {
        if (o?.GetComponent<UiRect>() is { } rect)
        {
            rect.AnchoredPosition = rect.AnchoredPosition with { Y = y };
        }
        else if (o != null)
        {
            o.Transform.LocalPosition = o.Transform.LocalPosition with { Y = y };
        }
    }

    public static void SetScale(SceneObject? o, float scale)
    {
        if (o != null)
        {
            o.Transform.LocalScale = new Vector3(scale);
        }
    }

    /// <summary>A tween of an image's alpha, its colour kept.</summary>
    public static ValueTween<float> FadeTo(UiImage image, float alpha, float seconds)
    {
        ArgumentNullException.ThrowIfNull(image);
        return image.Runtime.Tweens.ToAlpha(() => image.Color, c => image.Color = c, alpha, seconds).SetTarget(image.Owner);
    }

    /// <summary>A tween of an object's local x.</summary>
    public static ValueTween<float> MoveLocalXTo(SceneObject o, float x, float seconds)
    {
        ArgumentNullException.ThrowIfNull(o);
        return o.Runtime.Tweens.To(() => GetLocalX(o), v => SetLocalX(o, v), x, seconds).SetTarget(o);
    }

    private static string Plain(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static float Share(float part, float whole) => whole > 0 ? Math.Clamp(part / whole, 0f, 1f) : 0f;

    private static void SetText(UiText? text, string value)
    {
        if (text != null)
        {
            text.Text = value;
        }
    }

    private static void SetFill(UiImage? image, float amount)
    {
        if (image != null)
        {
            image.FillAmount = amount;
        }
    }
}
