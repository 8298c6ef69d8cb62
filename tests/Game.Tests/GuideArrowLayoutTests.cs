using System.Numerics;
using Engine;
using Game.Art;
using Game.Tutorial;

namespace Game.Tests;

/// <summary>Where a guide arrow's bubble and hand go around the control they point at.</summary>
public sealed class GuideArrowLayoutTests
{
    private static readonly Vector2 Canvas = new(1920, 1080);
    private static readonly Vector2 Bubble = new(220, 110);

    public static TheoryData<string, UiBounds, UiBounds[], Pointing> Cases() => new()
    {
        // control in the middle: the bubble above it, the hand pointing down at its top
        { "middle", new UiBounds(800, 500, 400, 150), Array.Empty<UiBounds>(), Pointing.Down },
        // on the bottom bar: above
        { "bottom bar", new UiBounds(1700, 24, 200, 120), Array.Empty<UiBounds>(), Pointing.Down },
        // at the top edge: no room above, so below with the hand pointing up
        { "top edge", new UiBounds(800, 960, 300, 100), Array.Empty<UiBounds>(), Pointing.Up },
        // a hint text right over the control: the bubble leaves it readable
        { "hint above", new UiBounds(1000, 200, 130, 104), [new UiBounds(900, 310, 600, 36)], Pointing.Up },
        // a card that fills its clipping row: beside it, the hand pointing at its side
        { "card in a clipped row", new UiBounds(540, 250, 160, 280), Array.Empty<UiBounds>(), Pointing.Right },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_bubble_covers_neither_its_control_nor_the_texts_beside_it_and_stays_on_the_screen(string what, UiBounds target, UiBounds[] keepClear, Pointing way)
    {
        var visible = what == "card in a clipped row" ? new UiBounds(170, 250, 940, 280) : new UiBounds(0, 0, Canvas.X, Canvas.Y);
        var place = GuideArrowLayout.Choose(target, visible, Bubble, keepClear);
        Assert.True(Area(place.Bubble.Intersect(target)) == 0, $"{what}: the bubble {place.Bubble} covers the control {target}");
        Assert.All(keepClear, k => Assert.True(Area(place.Bubble.Intersect(k)) == 0, $"{what}: the bubble {place.Bubble} covers {k}"));
        Assert.Equal(Area(place.Bubble), Area(place.Bubble.Intersect(visible)));
        Assert.Equal(Area(place.Hand), Area(place.Hand.Intersect(visible)));
        Assert.Equal(way, place.HandPoints);

        // the fingertip reaches onto the control
        var h = place.Hand;
        var tip = way switch
        {
            Pointing.Down => new Vector2(h.Center.X, h.Y + 1),
            Pointing.Up => new Vector2(h.Center.X, h.YMax - 1),
            Pointing.Right => new Vector2(h.XMax - 1, h.Center.Y),
            _ => new Vector2(h.X + 1, h.Center.Y),
        };
        Assert.True(target.Contains(tip), $"{what}: the fingertip {tip} is off the control {target}");
    }

    private static float Area(UiBounds r) => r.Width * r.Height;
}
