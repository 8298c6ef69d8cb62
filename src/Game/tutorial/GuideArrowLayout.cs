using System.Numerics;
using Engine;
using Game.Art;

namespace Game.Tutorial;

/// <summary>
/// Lays out a guide arrow that hangs on an interface control: the hand's fingertip touches the
/// control's edge and the bubble sits beside the hand where it covers neither the control nor the
/// texts around it (a card's label, the hint over the plus button), inside the screen.
/// </summary>
public sealed class GuideArrowLayout : Component
{
    /// <summary>How far the fingertip reaches over the control's edge.</summary>
    public const float Reach = 10f;

    /// <summary>The hand's size, in canvas units.</summary>
    public static readonly Vector2 HandSize = new(80, 80);

    /// <summary>Where the bubble and the hand go around a control, in canvas units (y up).</summary>
    public readonly record struct Placement(UiBounds Bubble, UiBounds Hand, Pointing HandPoints);

    private readonly Dictionary<Pointing, Sprite?> _hands = new();

    protected override void OnStart()
    {
        foreach (var way in Enum.GetValues<Pointing>())
        {
            var path = GameArt.TutorialHandPointing(way);
            _hands[way] = Runtime.Assets.Contains(path) ? Runtime.Assets.Load<Sprite>(path) : null;
        }
    }

    protected override void OnLateUpdate()
    {
        if (GetComponent<WorldArrowAnchor>() != null || GetComponent<UiRect>() is not { } rect || rect.Canvas is not { } canvas
            || Owner.Parent?.GetComponent<UiRect>() is not { } target || Owner.ChildCount == 0)
        {
            return;
        }

        var targetRect = target.GetCanvasRect();
        if (targetRect.Width <= 0 || targetRect.Height <= 0)
        {
            return;
        }

        var bubbleNow = rect.GetCanvasRect();
        var scale = rect.Size.X > 0 ? bubbleNow.Width / rect.Size.X : 1f;
        if (scale <= 0)
        {
            return;
        }

        var place = Choose(targetRect, Visible(target, canvas), new Vector2(bubbleNow.Width, bubbleNow.Height) / scale, KeepClear(target));

        // the bubble's centre moves to its place; the hand is placed inside the bubble's own units
        var parentScale = target.Size.X > 0 ? targetRect.Width / target.Size.X : 1f;
        rect.AnchoredPosition += (place.Bubble.Center - bubbleNow.Center) / (parentScale <= 0 ? 1f : parentScale);
        if (Owner.GetChild(0).GetComponent<UiImage>() is { } hand)
        {
            hand.Rect.Place(UiAnchor.MiddleCenter, (place.Hand.Center - place.Bubble.Center) / scale, HandSize);
            if (_hands.TryGetValue(place.HandPoints, out var sprite) && sprite != null)
            {
                hand.Sprite = sprite;
            }
        }
    }

    // the part of the canvas where the target's arrow can be seen: inside every clipping rect above it
    private static UiBounds Visible(UiRect target, UiCanvas canvas)
    {
        var visible = new UiBounds(0, 0, canvas.Size.X, canvas.Size.Y);
        for (var o = target.Owner.Parent; o != null && o != canvas.Owner; o = o.Parent)
        {
            if (o.GetComponent<UiRect>() is { ClipsChildren: true } clip)
            {
                visible = visible.Intersect(clip.GetCanvasRect());
            }
        }

        return visible;
    }

    // the texts and controls beside the target that a bubble should not hide
    private static List<UiBounds> KeepClear(UiRect target)
    {
        var clear = new List<UiBounds>();
        if (target.Owner.Parent is not { } parent)
        {
            return clear;
        }

        foreach (var sibling in parent.Children)
        {
            if (sibling == target.Owner || !sibling.ActiveInHierarchy || sibling.GetComponent<UiRect>() is not { } r)
            {
                continue;
            }

            if (sibling.GetComponent<UiText>() is { Text.Length: > 0 } || sibling.GetComponent<UiButton>() != null)
            {
                clear.Add(r.GetCanvasRect());
            }
        }

        return clear;
    }

    /// <summary>
    /// The place of the bubble and the hand around a control: the fingertip on the control's edge and
    /// the bubble behind the hand, above, below, left or right of it, whichever covers least of the
    /// control, of <paramref name="keepClear"/> and of what lies outside <paramref name="visible"/>.
    /// </summary>
    public static Placement Choose(UiBounds target, UiBounds visible, Vector2 bubble, IReadOnlyList<UiBounds> keepClear)
    {
        var c = target.Center;
        var (hw, hh) = (HandSize.X, HandSize.Y);
        float ClampX(float x) => Math.Clamp(x, visible.X, Math.Max(visible.X, visible.XMax - bubble.X));
        float ClampY(float y) => Math.Clamp(y, visible.Y, Math.Max(visible.Y, visible.YMax - bubble.Y));

        var down = new UiBounds(c.X - (hw / 2), target.YMax - Reach, hw, hh);
        var up = new UiBounds(c.X - (hw / 2), target.Y + Reach - hh, hw, hh);
        var right = new UiBounds(target.X + Reach - hw, c.Y - (hh / 2), hw, hh);
        var left = new UiBounds(target.XMax - Reach, c.Y - (hh / 2), hw, hh);
        Placement[] candidates =
        [
            new(new UiBounds(ClampX(c.X - (bubble.X / 2)), down.YMax - 6, bubble.X, bubble.Y), down, Pointing.Down),
            new(new UiBounds(ClampX(c.X - (bubble.X / 2)), up.Y - bubble.Y + 6, bubble.X, bubble.Y), up, Pointing.Up),
            new(new UiBounds(right.X - bubble.X + 6, ClampY(c.Y - (bubble.Y / 2)), bubble.X, bubble.Y), right, Pointing.Right),
            new(new UiBounds(left.XMax - 6, ClampY(c.Y - (bubble.Y / 2)), bubble.X, bubble.Y), left, Pointing.Left),
        ];
        return candidates.MinBy(p => Cost(p, target, visible, keepClear));
    }

    private static float Cost(Placement p, UiBounds target, UiBounds visible, IReadOnlyList<UiBounds> keepClear)
    {
        var cost = (Outside(p.Bubble, visible) + Outside(p.Hand, visible)) * 1000;
        cost += Area(p.Bubble.Intersect(target)) * 1000;
        foreach (var other in keepClear)
        {
            cost += (Area(p.Bubble.Intersect(other)) * 50) + (Area(p.Hand.Intersect(other)) * 5);
        }

        return cost;
    }

    private static float Area(UiBounds r) => r.Width * r.Height;

    private static float Outside(UiBounds r, UiBounds screen) => Area(r) - Area(r.Intersect(screen));
}
