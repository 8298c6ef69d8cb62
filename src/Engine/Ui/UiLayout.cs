using System.Numerics;

namespace Engine;

/// <summary>Overrides how a layout group treats one child.</summary>
public sealed class UiLayoutElement : Component
{
    /// <summary>The layout leaves this child where it is and does not count it.</summary>
    public bool IgnoreLayout { get; set; }

    /// <summary>Size used in place of the child's own; negative means unset.</summary>
    public float PreferredWidth { get; set; } = -1;

    public float PreferredHeight { get; set; } = -1;
}

/// <summary>
/// Places the active children of its rect one after another. Children are re-anchored at the
/// group's top left and keep their pivots, so scaling a child still scales around its pivot.
/// The UI system lays groups out before it handles input and again at the end of every frame;
/// <see cref="Rebuild"/> does it at once.
/// </summary>
public abstract class UiLayoutGroup : Component
{
    public float Spacing { get; set; }

    public UiPadding Padding { get; set; }

    /// <summary>Where the children sit when they take less room than the group.</summary>
    public UiAnchor ChildAlignment { get; set; } = UiAnchor.UpperLeft;

    /// <summary>The group sets its children's widths (otherwise they keep their own).</summary>
    public bool ControlChildWidth { get; set; }

    public bool ControlChildHeight { get; set; }

    /// <summary>With a controlled width: children share out all the room there is.</summary>
    public bool ChildForceExpandWidth { get; set; }

    public bool ChildForceExpandHeight { get; set; }

    /// <summary>The group's own rect grows or shrinks to fit its children (a scroll list's content).</summary>
    public bool FitWidth { get; set; }

    public bool FitHeight { get; set; }

    private protected abstract bool IsVertical { get; }

    /// <summary>Lays the children out now.</summary>
    // kept between layouts: groups are laid out every frame
    private readonly List<(UiRect Rect, Vector2 Preferred)> _children = new();
    private Vector2[] _sizes = [];

    public void Rebuild()
    {
        var rect = Owner.GetComponent<UiRect>();
        if (rect == null)
        {
            return;
        }

        var main = IsVertical ? 1 : 0;
        var cross = 1 - main;
        var controlMain = IsVertical ? ControlChildHeight : ControlChildWidth;
        var controlCross = IsVertical ? ControlChildWidth : ControlChildHeight;
        var expandMain = IsVertical ? ChildForceExpandHeight : ChildForceExpandWidth;
        var expandCross = IsVertical ? ChildForceExpandWidth : ChildForceExpandHeight;

        var children = _children;
        children.Clear();
        var all = Owner.ChildList;
        for (var i = 0; i < all.Count; i++)
        {
            var child = all[i];
            if (!child.ActiveSelf || child.IsDestroyed || child.GetComponent<UiRect>() is not { } r)
            {
                continue;
            }

            var element = child.GetComponent<UiLayoutElement>();
            if (element is { IgnoreLayout: true })
            {
                continue;
            }

            // preferred sizes count only on controlled axes; elsewhere children keep their own
            var own = r.Size;
            var pref = own;
            if (IsControlled(0) && HasPreferred(element, 0))
            {
                pref.X = element!.PreferredWidth;
            }

            if (IsControlled(1) && HasPreferred(element, 1))
            {
                pref.Y = element!.PreferredHeight;
            }

            // a child sharing out the room starts from nothing, not from the size the last layout gave it
            if (controlMain && expandMain && !HasPreferred(element, main))
            {
                pref[main] = 0;
            }

            children.Add((r, pref));
        }

        var padding = new Vector2(Padding.Horizontal, Padding.Vertical);
        var spacingTotal = children.Count > 1 ? Spacing * (children.Count - 1) : 0;
        var sumMain = 0f;
        var maxCross = 0f;
        foreach (var (_, pref) in children)
        {
            sumMain += pref[main];
            maxCross = Math.Max(maxCross, pref[cross]);
        }

        var fitMain = IsVertical ? FitHeight : FitWidth;
        var fitCross = IsVertical ? FitWidth : FitHeight;
        if (fitMain || fitCross)
        {
            var size = rect.Size;
            if (fitMain)
            {
                size[main] = sumMain + spacingTotal + padding[main];
            }

            if (fitCross)
            {
                size[cross] = maxCross + padding[cross];
            }

            rect.SetSize(size);
        }

        var inner = Vector2.Max(Vector2.Zero, rect.Size - padding);
        var extra = controlMain && expandMain && children.Count > 0
            ? Math.Max(0, inner[main] - sumMain - spacingTotal) / children.Count
            : 0;

        if (_sizes.Length < children.Count)
        {
            _sizes = new Vector2[children.Count * 2];
        }

        var sizes = _sizes;
        var used = spacingTotal;
        for (var i = 0; i < children.Count; i++)
        {
            var (r, pref) = children[i];
            var s = r.Size;
            if (controlMain)
            {
                s[main] = pref[main] + extra;
            }

            if (controlCross)
            {
                s[cross] = expandCross ? inner[cross] : pref[cross];
            }

            sizes[i] = s;
            used += s[main];
        }

        // alignment as fractions from the left and from the top
        var align = ChildAlignment.ToVector();
        var fromStart = new Vector2(align.X, 1 - align.Y);
        var start = new Vector2(Padding.Left, Padding.Top);
        var cursor = start[main] + (Math.Max(0, inner[main] - used) * fromStart[main]);
        for (var i = 0; i < children.Count; i++)
        {
            var r = children[i].Rect;
            var s = sizes[i];
            var offset = Vector2.Zero;
            offset[main] = cursor;
            offset[cross] = start[cross] + ((inner[cross] - s[cross]) * fromStart[cross]);
            cursor += s[main] + Spacing;

            // offset is from the group's top left, y down
            r.AnchorMin = new Vector2(0, 1);
            r.AnchorMax = new Vector2(0, 1);
            r.SizeDelta = s;
            r.AnchoredPosition = new Vector2(offset.X + (r.Pivot.X * s.X), -(offset.Y + ((1 - r.Pivot.Y) * s.Y)));
        }
    }

    private bool IsControlled(int axis) => axis == 0 ? ControlChildWidth : ControlChildHeight;

    private static bool HasPreferred(UiLayoutElement? element, int axis) =>
        element != null && (axis == 0 ? element.PreferredWidth : element.PreferredHeight) >= 0;

    internal int Depth
    {
        get
        {
            var d = 0;
            for (var o = Owner.Parent; o != null; o = o.Parent)
            {
                d++;
            }

            return d;
        }
    }

    protected override void OnEnabled() => Runtime.Ui.Register(this);

    protected override void OnDisabled() => Runtime.Ui.Unregister(this);
}

/// <summary>Children top to bottom.</summary>
public sealed class UiVerticalLayout : UiLayoutGroup
{
    private protected override bool IsVertical => true;
}

/// <summary>Children left to right.</summary>
public sealed class UiHorizontalLayout : UiLayoutGroup
{
    private protected override bool IsVertical => false;
}
