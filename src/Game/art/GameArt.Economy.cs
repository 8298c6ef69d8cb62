using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Imaging;

namespace Game.Art;

// The pictures of the village economy: a mine's collect bubble (plain, and bright when the mine is
// full) and a storage's fill gauge in steps from empty to full.
public sealed partial class GameArt
{
    /// <summary>Steps of a gauge above empty; step GaugeSteps is full.</summary>
    public const int GaugeSteps = 10;

    /// <summary>The resources mines make and storages keep.</summary>
    public static readonly GameIcon[] StoredResources = [GameIcon.Gold, GameIcon.Mana, GameIcon.DarkMana];

    public static string CollectBubblePath(GameIcon resource, bool full) =>
        $"{Root}Bubble/{resource}" + (full ? "/Full" : string.Empty);

    public static string StorageGaugePath(GameIcon resource, int step) =>
        string.Create(CultureInfo.InvariantCulture, $"{Root}Gauge/{resource}/{Math.Clamp(step, 0, GaugeSteps)}");

    private void RegisterEconomy(AddPicture add)
    {
        foreach (var resource in StoredResources)
        {
            var r = resource;
            add(CollectBubblePath(r, false), IconSize, IconSize, () => CollectBubble(r, full: false));
            add(CollectBubblePath(r, true), IconSize, IconSize, () => CollectBubble(r, full: true));
            for (var step = 0; step <= GaugeSteps; step++)
            {
                var s = step;
                add(StorageGaugePath(r, s), Math.Max(1, IconSize / 2), IconSize, () => StorageGauge(r, s));
            }
        }
    }

    /// <summary>A round bubble with a tail and the resource inside; a full mine's bubble glows orange with a bright ring.</summary>
    public ImageData CollectBubble(GameIcon resource, bool full, int size = 0)
    {
        var px = size > 0 ? size : IconSize;
        var p = Canvas(px, px, 100f);
        var body = Shape.Union(Shape.Circle(50, 44, 38), Poly(36, 72, 64, 72, 50, 95));
        p.DropShadow(body.Offset(IconOutline), V(0, 3), 2f, Color.Black.WithAlpha(0.3f));
        Part(p, body, full ? Hex("#ff8a3d") : Hex("#fff4dc"), IconOutline, 0.45f);
        if (full)
        {
            p.Stroke(Shape.Circle(50, 44, 32), 3.5f, Hex("#fff2a8"));
        }

        // the resource's own icon, smaller, centred in the bubble
        p.PushTransform(Matrix3x2.CreateScale(0.56f) * Matrix3x2.CreateTranslation(22f, 16f));
        switch (resource)
        {
            case GameIcon.Mana:
                Drop(p, Hex("#ff7ae0"), Hex("#a43ce0"));
                break;
            case GameIcon.DarkMana:
                Drop(p, Hex("#6a3a92"), Hex("#1e0f2c"));
                break;
            default:
                Coin(p);
                break;
        }

        p.PopTransform();
        return p.Image;
    }

    /// <summary>An upright gauge, twice as high as wide, filled from the bottom to step of <see cref="GaugeSteps"/>.</summary>
    public ImageData StorageGauge(GameIcon resource, int step, int width = 0, int height = 0)
    {
        var h = height > 0 ? height : IconSize;
        var w = width > 0 ? width : Math.Max(1, IconSize / 2);
        var p = Canvas(w, h, 100f);
        var across = w * 100f / h;
        var frame = Box(4, 4, across - 8, 92, (across - 8) / 2.6f);
        Part(p, frame, Hex("#b9814a"), 3.5f, 0.35f);
        var (wx, wy, ww, wh) = (10f, 11f, across - 20, 78f);
        var well = Box(wx, wy, ww, wh, ww / 2.8f);
        p.Fill(well, Brush.Vertical(wy, wy + wh, Hex("#241c28"), Hex("#463c4c")));

        var level = Math.Clamp(step, 0, GaugeSteps) / (float)GaugeSteps;
        if (level > 0)
        {
            var (top, bottom) = resource switch
            {
                GameIcon.Mana => (Hex("#ff8ae8"), Hex("#b04ce6")),
                GameIcon.DarkMana => (Hex("#a46ad8"), Hex("#4a1e72")),
                _ => (Hex("#ffe27a"), Hex("#f5a421")),
            };
            var surface = wy + (wh * (1f - level));
            p.Fill(well.Intersect(Shape.Rect(wx, surface, ww, wh * level)), Brush.Vertical(surface, wy + wh, top, bottom));
            p.Fill(well.Intersect(Shape.Rect(wx, surface, ww, 2.5f)), Color.White.WithAlpha(0.55f));
        }

        for (var i = 1; i < 4; i++)
        {
            var y = wy + (wh * i / 4f);
            p.Fill(Shape.Line(wx + 2, y, wx + (ww * 0.45f), y, 1.6f), Color.White.WithAlpha(0.3f));
        }

        p.Fill(Shape.Line(wx + 3, wy + 8, wx + 3, wy + wh - 8, 2.2f), Color.White.WithAlpha(0.35f));
        return p.Image;
    }
}
