using System.Numerics;

namespace Engine;

/// <summary>
/// A box that units walk around: while it is enabled and its object active, the cells of the
/// navigation grid whose centres lie under the box (seen from above) are carved out; disabling or
/// destroying it opens them again. Moving it carves it anew at its new place.
/// </summary>
public sealed class NavObstacle : Component, ITransformListener
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private bool _carving = true;

    // the carved cells, valid while Carved
    internal int X0;
    internal int Z0;
    internal int X1;
    internal int Z1;

    /// <summary>The box's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            Changed();
        }
    }

    /// <summary>The box's size in the object's local space; it turns and scales with the object.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            Changed();
        }
    }

    /// <summary>Whether the box carves the grid; one that does not stays registered and carves once set again.</summary>
    public bool Carving
    {
        get => _carving;
        set
        {
            if (_carving != value)
            {
                _carving = value;
                Changed();
            }
        }
    }

    /// <summary>Whether cells are carved for it now.</summary>
    public bool IsCarving => Carved;

    internal bool Carved { get; set; }

    internal bool Moved { get; set; }

    internal bool Registered { get; private set; }

    protected override void OnEnabled()
    {
        Registered = true;
        Runtime.Navigation.AddObstacle(this);
    }

    protected override void OnDisabled() => Leave();

    protected override void OnDestroyed() => Leave();

    protected override void OnCopied(Component source)
    {
        Carved = false;
        Moved = false;
        Registered = false;
    }

    void ITransformListener.WorldPlacementChanged() => Changed();

    private void Leave()
    {
        if (Registered)
        {
            Registered = false;
            Runtime.Navigation.RemoveObstacle(this);
        }
    }

    private void Changed()
    {
        if (Registered)
        {
            Runtime.Navigation.ObstacleChanged(this);
        }
    }
}
