using System.Numerics;

namespace Engine;

/// <summary>
/// Walks its object along a path of the runtime's navigation grid at <see cref="Speed"/>, one step
/// per frame, corner after corner, in the ground plane: the object's height is left to its owner.
/// Paths are calculated at once, so <see cref="PathPending"/> is false whenever code looks. Switching
/// the agent off drops its path. When the carving changes, an agent whose path is now blocked, or
/// which has only a Partial path, asks for a new one to its destination.
/// </summary>
public sealed class NavAgent : Component
{
    private NavPath _path = new();
    private int _corner;

    /// <summary>World units per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>The agent stops this far (along the path) before the end.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>While set the agent keeps its path but does not move.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Whether the agent asks for a new path when the carving blocks or opens its way.</summary>
    public bool AutoRepath { get; set; } = true;

    /// <summary>Where the agent was last sent.</summary>
    public Vector3 Destination { get; private set; }

    /// <summary>The path the agent walks; a live view, changed by the agent.</summary>
    public NavPath Path => _path;

    public bool HasPath => _path.Status != NavPathStatus.Invalid && _path.CornerCount > 0;

    /// <summary>Always false: paths are made in the call that asks for them.</summary>
    public bool PathPending => false;

    public NavPathStatus PathStatus => _path.Status;

    /// <summary>Index of the corner the agent walks towards.</summary>
    public int CornerIndex => _corner;

    /// <summary>The corner the agent walks towards (its own position without a path).</summary>
    public Vector3 SteeringTarget => HasPath ? _path.GetCorner(Math.Min(_corner, _path.CornerCount - 1)) : Transform.Position;

    /// <summary>The distance left along the path, in the ground plane; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath || _corner >= _path.CornerCount)
            {
                return 0;
            }

            return NavPath.Flat(_path.GetCorner(_corner) - Transform.Position) + _path.DistanceToEnd(_corner);
        }
    }

    /// <summary>The movement of the last step per second.</summary>
    public Vector3 Velocity { get; private set; }

    private NavGrid Grid => Runtime.Navigation;

    /// <summary>Sends the agent to a point: its path is calculated now. False when there is no path at all.</summary>
    public bool SetDestination(Vector3 target)
    {
        Destination = target;
        var found = Grid.CalculatePath(Transform.Position, target, _path);
        _corner = Math.Min(1, _path.CornerCount);
        return found;
    }

    /// <summary>The path from the agent's position to a point into a path of the caller's; the agent's own path is untouched.</summary>
    public bool CalculatePath(Vector3 target, NavPath path) => Grid.CalculatePath(Transform.Position, target, path);

    /// <summary>Makes the agent walk a path calculated elsewhere; its destination becomes the path's end.</summary>
    public bool SetPath(NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!ReferenceEquals(path, _path))
        {
            _path.CopyFrom(path);
        }

        _corner = Math.Min(1, _path.CornerCount);
        if (_path.CornerCount > 0)
        {
            Destination = _path.GetCorner(_path.CornerCount - 1);
        }

        return HasPath;
    }

    public void ResetPath()
    {
        _path.ClearCorners();
        _corner = 0;
        Velocity = Vector3.Zero;
    }

    /// <summary>Puts the agent at a point at once and drops its path.</summary>
    public void Warp(Vector3 position)
    {
        Transform.Position = position;
        ResetPath();
    }

    protected override void OnUpdate() => Advance(Time.DeltaTime);

    protected override void OnDisabled() => ResetPath();

    protected override void OnCopied(Component source)
    {
        _path = new NavPath();
        _corner = 0;
    }

    /// <summary>One step of walking: up to Speed × seconds along the corners, stopping at the end or the stopping distance.</summary>
    internal void Advance(float seconds)
    {
        if (!HasPath || seconds <= 0)
        {
            Velocity = Vector3.Zero;
            return;
        }

        if (AutoRepath)
        {
            CheckCarving();
        }

        if (IsStopped || !HasPath)
        {
            Velocity = Vector3.Zero;
            return;
        }

        var position = Transform.Position;
        var budget = Speed * seconds;
        var remaining = RemainingDistance;
        budget = MathF.Min(budget, remaining - StoppingDistance);
        if (!(budget > 0))
        {
            Velocity = Vector3.Zero;
            return;
        }

        var x = position.X;
        var z = position.Z;
        var count = _path.CornerCount;
        while (budget > 0 && _corner < count)
        {
            var target = _path.GetCorner(_corner);
            var dx = target.X - x;
            var dz = target.Z - z;
            var length = MathF.Sqrt((dx * dx) + (dz * dz));
            if (length <= budget)
            {
                x = target.X;
                z = target.Z;
                budget -= length;
                if (_corner < count - 1)
                {
                    _corner++;
                }
                else
                {
                    break;
                }
            }
            else
            {
                var k = budget / length;
                x += dx * k;
                z += dz * k;
                budget = 0;
            }
        }

        var moved = new Vector3(x, position.Y, z);
        Velocity = (moved - position) / seconds;
        Transform.Position = moved;
    }

    /// <summary>A path older than the carving: walk on if it is still open and complete, else ask again.</summary>
    private void CheckCarving()
    {
        var grid = Grid;
        var version = grid.Version;
        if (_path.Version == version)
        {
            return;
        }

        var blocked = _path.BlockVersion != grid.BlockVersion && !StillOpen(grid);
        if (blocked || _path.Status == NavPathStatus.Partial)
        {
            SetDestination(Destination);
            return;
        }

        _path.Version = version;
        _path.BlockVersion = grid.BlockVersion;
    }

    private bool StillOpen(NavGrid grid)
    {
        var from = Transform.Position;
        for (var i = _corner; i < _path.CornerCount; i++)
        {
            var corner = _path.GetCorner(i);
            if (!grid.IsLineClear(from, corner))
            {
                return false;
            }

            from = corner;
        }

        return true;
    }
}
