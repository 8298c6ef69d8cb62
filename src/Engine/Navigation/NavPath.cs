using System.Numerics;

namespace Engine;

/// <summary>How far a calculated path gets.</summary>
public enum NavPathStatus
{
    /// <summary>The path ends at the goal, or on the ground touching the carved footprint that stands on it.</summary>
    Complete,

    /// <summary>The goal cannot be reached: the path ends at the reachable point nearest to it.</summary>
    Partial,

    /// <summary>No path: no grid, no walkable ground near the start, or a broken point.</summary>
    Invalid,
}

/// <summary>
/// A path over the navigation grid: its corners from the start to the end, in the ground plane at
/// the grid's height. Corner 0 is the start itself. Calculating into the same path again reuses its
/// buffers, so a path kept per unit costs nothing after its first use.
/// </summary>
public sealed class NavPath : IDeepCopy
{
    private Vector3[] _corners = new Vector3[8];

    // distance along the path from each corner to the end, in the ground plane
    private float[] _toEnd = new float[8];
    private int _count;

    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;

    public ReadOnlySpan<Vector3> Corners => _corners.AsSpan(0, _count);

    public int CornerCount => _count;

    /// <summary>The grid's carving version when the path was calculated; a path of an older version may be stale.</summary>
    public int Version { get; internal set; } = -1;

    internal int BlockVersion { get; set; } = -1;

    /// <summary>The path's length in the ground plane.</summary>
    public float Length => _count == 0 ? 0 : _toEnd[0];

    public Vector3 GetCorner(int index)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The path has {_count} corners.");
        }

        return _corners[index];
    }

    /// <summary>Copies the corners into a buffer of the caller's; returns how many were written.</summary>
    public int GetCorners(Vector3[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var n = Math.Min(_count, results.Length);
        _corners.AsSpan(0, n).CopyTo(results);
        return n;
    }

    /// <summary>Forgets the corners; the status becomes Invalid.</summary>
    public void ClearCorners()
    {
        _count = 0;
        Status = NavPathStatus.Invalid;
        Version = -1;
        BlockVersion = -1;
    }

    /// <summary>Distance in the ground plane from corner <paramref name="index"/> to the end along the path.</summary>
    internal float DistanceToEnd(int index) => index < _count ? _toEnd[index] : 0;

    internal void Begin() => _count = 0;

    internal void Add(Vector3 corner)
    {
        if (_count > 0 && _corners[_count - 1] == corner)
        {
            return;
        }

        if (_count == _corners.Length)
        {
            Array.Resize(ref _corners, _count * 2);
            Array.Resize(ref _toEnd, _count * 2);
        }

        _corners[_count++] = corner;
    }

    /// <summary>Ends the corner list: measures the distances to the end.</summary>
    internal void Finish(NavPathStatus status, int version, int blockVersion)
    {
        Status = status;
        Version = version;
        BlockVersion = blockVersion;
        var sum = 0f;
        if (_count > 0)
        {
            _toEnd[_count - 1] = 0;
        }

        for (var i = _count - 2; i >= 0; i--)
        {
            sum += Flat(_corners[i + 1] - _corners[i]);
            _toEnd[i] = sum;
        }
    }

    internal void CopyFrom(NavPath other)
    {
        _count = 0;
        if (_corners.Length < other._count)
        {
            _corners = new Vector3[other._corners.Length];
            _toEnd = new float[other._corners.Length];
        }

        other._corners.AsSpan(0, other._count).CopyTo(_corners);
        other._toEnd.AsSpan(0, other._count).CopyTo(_toEnd);
        _count = other._count;
        Status = other.Status;
        Version = other.Version;
        BlockVersion = other.BlockVersion;
    }

    internal static float Flat(Vector3 v) => MathF.Sqrt((v.X * v.X) + (v.Z * v.Z));

    object IDeepCopy.DeepCopy()
    {
        var copy = new NavPath();
        copy.CopyFrom(this);
        return copy;
    }
}
