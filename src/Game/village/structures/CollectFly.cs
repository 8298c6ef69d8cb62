using System.Numerics;
using Engine;
using Game.Art;
using Game.Core;
using Color = Engine.Color;

namespace Game.Village.Structures;

/// <summary>The collected amount flies from the mine to its figure in the HUD, which counts it up meanwhile.</summary>
public static class CollectFly
{
    public const string ObjectName = "CollectFly";
    public const float Seconds = 0.6f;

    /// <summary>Canvas units the flight arcs upward at its middle.</summary>
    public const float Lift = 120f;

    /// <summary>Starts the flight of an amount from a mine; none without an amount or a HUD figure to reach.</summary>
    public static SceneObject? Launch(SceneObject mine, MiningScript.MiningType type, int amount)
    {
        ArgumentNullException.ThrowIfNull(mine);
        var hud = GameManager._instance?.uiManager;
        var (figure, icon) = type switch
        {
            MiningScript.MiningType.mana => (hud?.manaText, GameIcon.Mana),
            MiningScript.MiningType.darkMana => (hud?.darkManaText, GameIcon.DarkMana),
            _ => (hud?.goldText, GameIcon.Gold),
        };
        return Launch(mine, figure, icon, amount);
    }

    /// <summary>An obstacle's rewards fly to the experience and crystal figures.</summary>
    public static SceneObject? LaunchReward(SceneObject from, GameIcon icon, int amount)
    {
        ArgumentNullException.ThrowIfNull(from);
        var hud = GameManager._instance?.uiManager;
        return Launch(from, icon == GameIcon.Experience ? hud?.expText : hud?.cristalText, icon, amount);
    }

    /// <summary>Starts the flight of an amount from a thing in the village to a figure of the HUD.</summary>
    public static SceneObject? Launch(SceneObject mine, UiText? figure, GameIcon icon, int amount)
    {
        ArgumentNullException.ThrowIfNull(mine);
        var canvas = figure?.Rect.Canvas;
        if (amount <= 0 || figure == null || canvas == null)
        {
            return null;
        }

        var runtime = mine.Runtime;
        var start = canvas.ScreenToCanvas(ScreenPointOf(mine));
        var end = canvas.ScreenToCanvas(figure.Rect.ScreenCenter);
        var path = GameArt.IconPath(icon);
        var fly = Ui.CreateImage(canvas.Owner, ObjectName, runtime.Assets.Contains(path) ? runtime.Assets.Load<Sprite>(path) : null, null, new Vector2(72, 72));
        fly.RaycastTarget = false;
        var rect = fly.Rect;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = start;
        var label = Ui.CreateText(fly.Owner, "Amount", "+" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture), 36, Color.White);
        label.Rect.Place(UiAnchor.LowerCenter, new Vector2(0, -40), new Vector2(220, 44));
        label.Bold = true;
        label.RaycastTarget = false;

        var t = 0f;
        runtime.Tweens.To(() => t, v =>
            {
                t = v;
                rect.AnchoredPosition = Vector2.Lerp(start, end, v) + new Vector2(0, MathF.Sin(v * MathF.PI) * Lift);
            }, 1f, Seconds)
            .SetEase(EaseType.InOutQuad)
            .SetTarget(fly.Owner)
            .OnComplete(() => fly.Owner.Destroy());
        return fly.Owner;
    }

    // the look of the mine on screen; the screen's middle when no camera sees it
    private static Vector2 ScreenPointOf(SceneObject mine)
    {
        var runtime = mine.Runtime;
        var camera = Camera.MainOf(runtime);
        var at = mine.ChildCount > 0 ? mine.GetChild(0).Transform.Position : mine.Transform.Position;
        if (camera != null && camera.WorldToScreenPoint(at) is { Z: > 0 } p)
        {
            return new Vector2(p.X, p.Y);
        }

        return runtime.Screen.Size / 2f;
    }
}
