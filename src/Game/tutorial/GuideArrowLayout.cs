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
    /// <summary>How far the fingertip reaches onto the control.</summary>
    public const float Reach = 10f;

    /// <summary>The hand's size, in canvas units.</summary>
    public static readonly Vector2 HandSize = new(80, 80);

    /// <summary>Where the bubble and the hand go around a control, in canvas units (y up).</summary>
    public readonly record struct Placement(UiBounds Bubble, UiBounds Hand, Pointing HandPoints);

    /// <summary>The object name of the layer that draws the guide arrows over every panel.</summary>
    public const string LayerName = "GuideArrows";

    /// <summary>Over every panel, the dialog and the notices.</summary>
    public const int LayerSortOrder = 500;

    private readonly Dictionary<Pointing, Sprite?> _hands = new();

    // what the player sees of this arrow, drawn on the layer above everything: the arrow itself stays
    // on its control, where the guides find it, and draws nothing there (a panel's clipping and the
    // controls drawn after its own would hide parts of it)
    private SceneObject? _view;
    private UiImage? _viewBubble;
    private UiImage? _viewHand;
    private UiText? _viewMessage;

    /// <summary>The drawn arrow on the layer; none until the arrow's first frame on a control.</summary>
    public SceneObject? View => _view;

    protected override void OnStart()
    {
        foreach (var way in Enum.GetValues<Pointing>())
        {
            var path = GameArt.TutorialHandPointing(way);
            _hands[way] = Runtime.Assets.Contains(path) ? Runtime.Assets.Load<Sprite>(path) : null;
        }
    }

    protected override void OnDisabled() => _view?.SetActive(false);

    protected override void OnDestroyed()
    {
        if (_view is { IsDestroyed: false } view)
        {
            view.Destroy();
        }
    }

    protected override void OnLateUpdate()
    {
        if (GetComponent<WorldArrowAnchor>() != null || GetComponent<UiRect>() is not { } rect || rect.Canvas is not { } canvas
            || Owner.Parent?.GetComponent<UiRect>() is not { } target || Owner.ChildCount < 2)
        {
            return;
        }

        EnsureView(canvas);
        var targetRect = target.GetCanvasRect();
        var visible = Visible(target, canvas);
        var shown = targetRect.Width > 0 && targetRect.Height > 0 && visible.Intersect(targetRect) is { Width: > 0, Height: > 0 };
        _view!.SetActive(shown);
        if (!shown)
        {
            return;
        }

        var place = Choose(targetRect, visible, rect.Size, KeepClear(target));
        Put(_viewBubble!.Rect, place.Bubble);
        Put(_viewHand!.Rect, place.Hand);
        if (_hands.TryGetValue(place.HandPoints, out var sprite) && sprite != null)
        {
            _viewHand.Sprite = sprite;
        }

        if (GetComponent<UiImage>() is { } bubble)
        {
            _viewBubble.Sprite = bubble.Sprite;
        }

        if (Owner.GetChild(1).GetComponent<UiText>() is { } message)
        {
            _viewMessage!.Text = message.Text;
        }
    }

    // a rect of the layer at a place in canvas units, from the canvas' lower left corner
    private static void Put(UiRect r, UiBounds at)
    {
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.Zero;
        r.Pivot = Vector2.Zero;
        r.AnchoredPosition = at.Min;
        r.SizeDelta = at.Size;
    }

    private void EnsureView(UiCanvas canvas)
    {
        if (_view is { IsDestroyed: false })
        {
            return;
        }

        // the arrow on its control draws nothing
        if (GetComponent<UiImage>() is { } bubble)
        {
            bubble.Enabled = false;
        }

        foreach (var graphic in new UiGraphic?[] { Owner.GetChild(0).GetComponent<UiImage>(), Owner.GetChild(1).GetComponent<UiText>() })
        {
            if (graphic != null)
            {
                graphic.Enabled = false;
            }
        }

        _view = new SceneObject(Runtime, "GuideArrowView", Layer(canvas));
        _view.AddComponent<UiRect>().StretchToParent();
        _viewBubble = Ui.CreateImage(_view, "Bubble");
        _viewBubble.RaycastTarget = false;
        _viewHand = Ui.CreateImage(_viewBubble.Owner.Parent!, "Hand");
        _viewHand.RaycastTarget = false;
        var source = Owner.GetChild(1).GetComponent<UiText>();
        _viewMessage = Ui.CreateText(_viewBubble.Owner, "Message", string.Empty, source?.FontSize ?? 28, source?.Color ?? Color.Black);
        _viewMessage.Rect.StretchToParent(10, 20, 18, 34);
        _viewMessage.RaycastTarget = false;
    }

    // the layer over everything, made once per scene with the scaling of the canvas the controls are on
    private SceneObject Layer(UiCanvas canvas)
    {
        if (SceneObject.Find(LayerName) is { IsDestroyed: false } layer)
        {
            return layer;
        }

        layer = new SceneObject(Runtime, LayerName);
        var own = layer.AddComponent<UiCanvas>();
        own.ReferenceResolution = canvas.ReferenceResolution;
        own.MatchWidthOrHeight = canvas.MatchWidthOrHeight;
        own.SortOrder = LayerSortOrder;
        layer.AddComponent<UiRect>();
        return layer;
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
