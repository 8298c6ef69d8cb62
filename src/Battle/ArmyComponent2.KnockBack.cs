using System.Numerics;

namespace Game.Combat;

public partial class ArmyComponent2
{
    /// <summary>Seconds a punch of the body lasts after a defense's hit.</summary>
    public const float PunchSeconds = 0.12f;

    // the push in progress: seconds left, its strength and the point it comes from; and the body's punch
    private float _knockTime;
    private float _knockValue;
    private Vector3 _knockFrom;
    private float _punchLeft;

    /// <summary>
    /// Pushes the unit away from a point: its own moves and blows pause while it slides, slowing as the
    /// strength runs down, and it chooses its target anew at the end. A later push replaces one under way.
    /// </summary>
    public void KnockBack(float knockBackTime, float knockBackValue, Vector3 knockBackPos)
    {
        if (isDead)
        {
            return;
        }

        // stepped on the unit's own frames rather than in a routine: pushes come by the dozen and make no garbage
        isKnockedBack = true;
        _knockTime = knockBackTime;
        _knockValue = knockBackValue;
        _knockFrom = knockBackPos;
        SetAgent(false);
    }

    /// <summary>The body's punch scale now: 1 at rest, swinging out and back for a moment after a hit.</summary>
    public float PunchScale
    {
        get
        {
            if (_punchLeft <= 0)
            {
                return 1f;
            }

            var t = 1f - (_punchLeft / PunchSeconds);
            return 1f + (0.25f * (1f - t) * MathF.Sin(t * 10f * MathF.PI));
        }
    }

    /// <summary>A defense's hit: the body back at its resting scale, then a short punch.</summary>
    public void Punch()
    {
        _punchLeft = PunchSeconds;
        if (Owner.ChildCount > 1)
        {
            Owner.GetChild(1).Transform.LocalScale = new Vector3(originalScale, originalScale, originalScale);
        }
    }

    /// <summary>One frame of the push and of the punch; run first in the unit's frame.</summary>
    private void StepKnockBack()
    {
        var dt = Time.DeltaTime;
        if (_punchLeft > 0)
        {
            _punchLeft -= dt;
        }

        if (!isKnockedBack)
        {
            return;
        }

        if (_knockTime > 0)
        {
            var away = Transform.Position - _knockFrom;
            away.Y = 0;
            if (away.LengthSquared() > 0)
            {
                Transform.Position += Vector3.Normalize(away) * dt * _knockValue;
            }

            _knockTime -= dt;
            _knockValue = _knockValue > 0 ? _knockValue - dt : 0;
            return;
        }

        isKnockedBack = false;
        StartSearch();
    }
}
