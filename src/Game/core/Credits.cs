using System.Numerics;
using Engine;

namespace Game.Core;

/// <summary>The credits roll: its text scrolls up; a held touch ends the roll at once.</summary>
public sealed class Credits : Component
{
    public const float RollSeconds = 12f;

    /// <summary>How far the roll moves up, in canvas units, over <see cref="RollSeconds"/>.</summary>
    public float rollDistance = 260f;

    private UiRect? _roll;
    private Vector2 _start;
    private float _elapsed;

    protected override void OnStart()
    {
        _roll = Owner.GetComponentInChildren<DestroyCredit>(true)?.GetComponent<UiRect>();
        _start = _roll?.AnchoredPosition ?? Vector2.Zero;
    }

    protected override void OnUpdate()
    {
        if (Input.GetMouseButton(MouseButton.Left))
        {
            Owner.Destroy();
            return;
        }

        _elapsed += Time.DeltaTime;
        if (_roll != null)
        {
            _roll.AnchoredPosition = _start + new Vector2(0, rollDistance * Math.Min(1f, _elapsed / RollSeconds));
        }

        if (_elapsed >= RollSeconds)
        {
            _roll?.GetComponent<DestroyCredit>()?.OnCreditEnd();
        }
    }
}

/// <summary>On the rolling text of the credits: the roll's end removes the credits it sits in.</summary>
public sealed class DestroyCredit : Component
{
    public void OnCreditEnd()
    {
        // the parent of the rolling text is the roll's window, whose parent is the credits' root
        var root = Owner.GetComponentInParent<Credits>()?.Owner ?? Owner.Parent;
        root?.Destroy();
    }
}
