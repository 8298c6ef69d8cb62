using System.Numerics;

namespace Game.Combat;

public partial class ArmyComponent2
{
    /// <summary>A unit's body starts this many times its size and settles in <see cref="PopSeconds"/>.</summary>
    public const float PopScale = 1.7f;

    /// <summary>The size the pop passes on its way back, as a share of the body's own.</summary>
    public const float PopMiddle = 1.2f;

    public const float PopSeconds = 0.2f;

    /// <summary>How much a dying body and bar swell before they shrink to nothing.</summary>
    public const float DeathSwell = 1.5f;

    /// <summary>Seconds from a death until the unit's object is switched off.</summary>
    public const float DeathSeconds = 0.2f;

    // the pop under way: seconds left and the body's own size; the death under way: seconds since, and the sizes it began at
    private float _popLeft;
    private float _popBase;
    private float _dyingFor = -1f;
    private float _modelAtDeath;
    private float _barAtDeath;

    /// <summary>Seconds since the unit died; below zero while it lives.</summary>
    public float dyingFor => _dyingFor;

    // the spawn pop, counted on the unit's own frames, so a battle's bodies are the same at every frame however it is drawn
    private void Pop()
    {
        if (_model == null)
        {
            return;
        }

        _popBase = _model.Transform.LocalScale.X;
        _popLeft = PopSeconds;
        SetUniform(_model.Transform, _popBase * PopScale);
    }

    private void StepPop()
    {
        if (_popLeft <= 0 || _model == null)
        {
            return;
        }

        _popLeft -= Time.DeltaTime;
        var t = PopSeconds - _popLeft;
        var half = PopSeconds / 2;
        var factor = _popLeft <= 0 ? 1f
            : t < half ? PopScale + ((PopMiddle - PopScale) * t / half)
            : PopMiddle + ((1f - PopMiddle) * (t - half) / half);
        SetUniform(_model.Transform, _popBase * factor);
    }

    /// <summary>
    /// The frame of a dead unit: its body and bar swell for half the time and shrink to nothing for the
    /// other half; then the object is switched off. True while the unit is dead, so it acts no more.
    /// </summary>
    protected bool Dying()
    {
        if (!isDead)
        {
            StepPop();
            return false;
        }

        if (_dyingFor < 0)
        {
            return true;
        }

        _dyingFor += Time.DeltaTime;
        var half = DeathSeconds / 2;
        var factor = _dyingFor < half ? 1f + ((DeathSwell - 1f) * _dyingFor / half) : DeathSwell * MathF.Max(0, 1f - ((_dyingFor - half) / half));
        if (_model != null)
        {
            SetUniform(_model.Transform, _modelAtDeath * factor);
        }

        if (barHealthParent != null)
        {
            SetUniform(barHealthParent.Transform, _barAtDeath * factor);
        }

        if (_dyingFor >= DeathSeconds)
        {
            _dyingFor = -1f;
            Owner.SetActive(false);
        }

        return true;
    }

    private static void SetUniform(Engine.Transform t, float scale) => t.LocalScale = new Vector3(scale, scale, scale);
}
