using System.Numerics;

namespace Engine;

/// <summary>
/// The runtime's ground for walking units: a grid of square cells in the X-Z plane, each walkable or
/// not. Obstacles carve their footprints out while they stand; every change of what is walkable
/// raises <see cref="Version"/>, which retires the paths and searches made before it. Paths go
/// between cell centres in eight directions (never across a blocked corner) and are then pulled
/// straight. Everything runs in a fixed order, so the same requests give the same paths.
/// </summary>
public sealed partial class NavGrid
{
    private const int OrthogonalCost = 10;
    private const int DiagonalCost = 14;

    private static readonly int[] Dx = { 1, -1, 0, 0, 1, -1, 1, -1 };
    private static readonly int[] Dz = { 0, 0, 1, -1, 1, 1, -1, -1 };
    private static readonly byte[] OppositeStep = { 1, 0, 3, 2, 7, 6, 5, 4 };

    private readonly EngineRuntime _runtime;

    // kept in creation order, the order footprints are looked up in
    private readonly List<NavObstacle> _obstacles = new();
    private bool _obstaclesMoved;

    private byte[] _ground = Array.Empty<byte>();
    private ushort[] _carved = Array.Empty<ushort>();
    private byte[] _walkable = Array.Empty<byte>();
    private int[] _component = Array.Empty<int>();
    private int _componentsVersion = -1;
    private int[] _runStart = Array.Empty<int>();
    private int[] _runEnd = Array.Empty<int>();
    private int[] _runParent = Array.Empty<int>();
    private int[] _runLabel = Array.Empty<int>();
    private int _version;

    internal NavGrid(EngineRuntime runtime)
    {
        _runtime = runtime;
    }

    public bool IsBuilt => Cells > 0;

    /// <summary>The corner of cell (0, 0) with the smallest X and Z; its Y is the height of every path corner.</summary>
    public Vector3 Origin { get; private set; }

    public float CellSize { get; private set; } = 1;

    /// <summary>Cells along X.</summary>
    public int Width { get; private set; }

    /// <summary>Cells along Z.</summary>
    public int Depth { get; private set; }

    public int Cells => Width * Depth;

    /// <summary>Raised by every change of what is walkable (an obstacle carved, opened or moved, a cell set).</summary>
    public int Version
    {
        get
        {
            ApplyMovedObstacles();
            return _version;
        }
    }

    /// <summary>Raised by the changes that close cells; a path older than it may cross one.</summary>
    internal int BlockVersion { get; private set; }

    /// <summary>How many goal searches were started (each shared by the units going to that goal).</summary>
    public long SearchCount { get; private set; }

    /// <summary>How many cells all searches have settled.</summary>
    public long ExpandedCells { get; private set; }

    internal byte[] WalkableCells => _walkable;

    internal IReadOnlyList<NavObstacle> Obstacles => _obstacles;

    /// <summary>
    /// Lays out an open grid of width × depth cells from the origin corner; obstacles already standing
    /// are carved into it. Calling it again replaces the grid.
    /// </summary>
    public void Build(Vector3 origin, int width, int depth, float cellSize)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(depth, 1);
        if ((long)width * depth > 1 << 24)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A grid holds at most 16 777 216 cells.");
        }

        if (!(cellSize > 0) || !float.IsFinite(cellSize) || !float.IsFinite(origin.X + origin.Y + origin.Z))
        {
            throw new ArgumentOutOfRangeException(nameof(cellSize), "The cell size must be positive and the origin finite.");
        }

        Origin = origin;
        Width = width;
        Depth = depth;
        CellSize = cellSize;
        var cells = width * depth;
        _ground = new byte[cells];
        Array.Fill(_ground, (byte)1);
        _carved = new ushort[cells];
        _walkable = new byte[cells];
        Array.Fill(_walkable, (byte)1);
        _component = new int[cells];
        var maxRuns = (((width + 1) / 2) * depth) + 1;
        _runStart = new int[maxRuns];
        _runEnd = new int[maxRuns];
        _runParent = new int[maxRuns];
        _runLabel = new int[maxRuns];
        _fields.Clear();
        _mark = new int[cells];
        _markStamp = 0;
        foreach (var o in _obstacles)
        {
            o.Carved = false;
            Carve(o, +1);
        }

        _obstaclesMoved = false;
        Changed(blocked: true);
    }

    /// <summary>Marks ground that is never walkable (water, the world's edge) or walkable again.</summary>
    public void SetGround(int x, int z, bool walkable)
    {
        CheckCell(x, z);
        var i = (z * Width) + x;
        var value = (byte)(walkable ? 1 : 0);
        if (_ground[i] == value)
        {
            return;
        }

        _ground[i] = value;
        var now = (byte)(walkable && _carved[i] == 0 ? 1 : 0);
        if (now != _walkable[i])
        {
            _walkable[i] = now;
            Changed(blocked: now == 0);
        }
    }

    public bool IsWalkable(int x, int z)
    {
        ApplyMovedObstacles();
        return (uint)x < (uint)Width && (uint)z < (uint)Depth && Walkable(x, z);
    }

    public bool IsWalkable(Vector3 point)
    {
        ApplyMovedObstacles();
        return IsInside(point) && IsWalkable(CellX(point.X), CellZ(point.Z));
    }

    /// <summary>The cell holding a point (clamped onto the grid).</summary>
    public (int X, int Z) CellOf(Vector3 point) => (CellX(point.X), CellZ(point.Z));

    public Vector3 CellCenter(int x, int z) =>
        new(Origin.X + ((x + 0.5f) * CellSize), Origin.Y, Origin.Z + ((z + 0.5f) * CellSize));

    /// <summary>Whether a point lies over the grid (its height aside).</summary>
    public bool IsInside(Vector3 point)
    {
        var u = (point.X - Origin.X) / CellSize;
        var v = (point.Z - Origin.Z) / CellSize;
        return u >= 0 && v >= 0 && u < Width && v < Depth;
    }

    /// <summary>The walkable point nearest to a point, within maxDistance in the ground plane.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 position)
    {
        position = default;
        ApplyMovedObstacles();
        if (!IsBuilt || !float.IsFinite(point.X + point.Z))
        {
            return false;
        }

        var cell = NearestWalkable(point, -1);
        if (cell < 0)
        {
            return false;
        }

        position = PointIn(cell, point);
        return NavPath.Flat(position - point) <= maxDistance;
    }

    /// <summary>Whether the straight line between two points in the ground plane crosses only walkable cells.</summary>
    public bool IsLineClear(Vector3 from, Vector3 to)
    {
        ApplyMovedObstacles();
        return IsBuilt && IsInside(from) && IsInside(to) && Clear(from, to);
    }

    // --- cells ---

    internal int CellX(float x) => Math.Clamp((int)MathF.Floor((x - Origin.X) / CellSize), 0, Width - 1);

    internal int CellZ(float z) => Math.Clamp((int)MathF.Floor((z - Origin.Z) / CellSize), 0, Depth - 1);

    private bool Walkable(int x, int z) => _walkable[(z * Width) + x] != 0;

    private void CheckCell(int x, int z)
    {
        if ((uint)x >= (uint)Width || (uint)z >= (uint)Depth)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Cell ({x}, {z}) is not on the {Width} × {Depth} grid.");
        }
    }

    internal static int StepOffset(int d, int width) => Dx[d] + (Dz[d] * width);

    internal static int StepCost(int d) => d < 4 ? OrthogonalCost : DiagonalCost;

    internal static byte Opposite(int d) => OppositeStep[d];

    internal static int Octile(int dx, int dz)
    {
        dx = Math.Abs(dx);
        dz = Math.Abs(dz);
        return dx > dz ? (OrthogonalCost * dx) + ((DiagonalCost - OrthogonalCost) * dz) : (OrthogonalCost * dz) + ((DiagonalCost - OrthogonalCost) * dx);
    }

    /// <summary>Whether a unit can step from a cell in a direction: onto the grid, onto walkable ground, not across a blocked corner.</summary>
    internal bool CanStep(int x, int z, int d)
    {
        var nx = x + Dx[d];
        var nz = z + Dz[d];
        if ((uint)nx >= (uint)Width || (uint)nz >= (uint)Depth || !Walkable(nx, nz))
        {
            return false;
        }

        return d < 4 || (Walkable(nx, z) && Walkable(x, nz));
    }

    internal void CountExpanded() => ExpandedCells++;

    private void Changed(bool blocked)
    {
        _version++;
        if (blocked)
        {
            BlockVersion++;
        }
    }

    // --- obstacles ---

    internal void AddObstacle(NavObstacle o)
    {
        var index = IndexOf(o);
        if (index >= 0)
        {
            return;
        }

        _obstacles.Insert(~index, o);
        o.Transform.AddListener(o);
        Carve(o, +1);
    }

    internal void RemoveObstacle(NavObstacle o)
    {
        var index = IndexOf(o);
        if (index < 0)
        {
            return;
        }

        o.Transform.RemoveListener(o);
        _obstacles.RemoveAt(index);
        Uncarve(o);
    }

    /// <summary>The obstacle moved or changed its size or carving; its footprint is taken again before the next use.</summary>
    internal void ObstacleChanged(NavObstacle o)
    {
        o.Moved = true;
        _obstaclesMoved = true;
    }

    private void ApplyMovedObstacles()
    {
        if (!_obstaclesMoved)
        {
            return;
        }

        _obstaclesMoved = false;
        foreach (var o in _obstacles)
        {
            if (o.Moved)
            {
                o.Moved = false;
                Uncarve(o);
                Carve(o, +1);
            }
        }
    }

    private void Uncarve(NavObstacle o)
    {
        if (o.Carved)
        {
            Carve(o, -1);
        }
    }

    /// <summary>Adds (+1) or takes away (-1) one obstacle's footprint from the cells' carving counts.</summary>
    private void Carve(NavObstacle o, int delta)
    {
        if (!IsBuilt)
        {
            o.Carved = false;
            return;
        }

        if (delta > 0)
        {
            if (!o.Carving || !Footprint(o, out o.X0, out o.Z0, out o.X1, out o.Z1))
            {
                o.Carved = false;
                return;
            }

            o.Carved = true;
        }
        else
        {
            o.Carved = false;
        }

        var opened = false;
        var closed = false;
        for (var z = o.Z0; z <= o.Z1; z++)
        {
            for (var x = o.X0; x <= o.X1; x++)
            {
                var i = (z * Width) + x;
                _carved[i] = (ushort)(_carved[i] + delta);
                var now = (byte)(_ground[i] != 0 && _carved[i] == 0 ? 1 : 0);
                if (now != _walkable[i])
                {
                    _walkable[i] = now;
                    opened |= now != 0;
                    closed |= now == 0;
                }
            }
        }

        if (opened || closed)
        {
            Changed(closed);
        }
    }

    /// <summary>The cells whose centres lie in the obstacle's box seen from above; false when there are none.</summary>
    private bool Footprint(NavObstacle o, out int x0, out int z0, out int x1, out int z1)
    {
        var t = o.Transform;
        var center = t.TransformPoint(o.Center);
        var half = o.Size * t.LossyScale * 0.5f;
        var rotation = t.Rotation;
        var ax = Vector3.Transform(Vector3.UnitX, rotation) * half.X;
        var ay = Vector3.Transform(Vector3.UnitY, rotation) * half.Y;
        var az = Vector3.Transform(Vector3.UnitZ, rotation) * half.Z;
        var reachX = MathF.Abs(ax.X) + MathF.Abs(ay.X) + MathF.Abs(az.X);
        var reachZ = MathF.Abs(ax.Z) + MathF.Abs(ay.Z) + MathF.Abs(az.Z);

        // cell i's centre is at origin + (i + 0.5) × size: the first and last centres inside [min, max]
        var cs = CellSize;
        var fx0 = MathF.Ceiling(((center.X - reachX - Origin.X) / cs) - 0.5f);
        var fx1 = MathF.Floor(((center.X + reachX - Origin.X) / cs) - 0.5f);
        var fz0 = MathF.Ceiling(((center.Z - reachZ - Origin.Z) / cs) - 0.5f);
        var fz1 = MathF.Floor(((center.Z + reachZ - Origin.Z) / cs) - 0.5f);
        x0 = z0 = 0;
        x1 = z1 = -1;
        if (!float.IsFinite(fx0 + fx1 + fz0 + fz1) || fx1 < 0 || fz1 < 0 || fx0 > Width - 1 || fz0 > Depth - 1 || fx0 > fx1 || fz0 > fz1)
        {
            return false;
        }

        x0 = (int)MathF.Max(fx0, 0);
        z0 = (int)MathF.Max(fz0, 0);
        x1 = (int)MathF.Min(fx1, Width - 1);
        z1 = (int)MathF.Min(fz1, Depth - 1);
        return true;
    }

    private int IndexOf(NavObstacle o)
    {
        int lo = 0, hi = _obstacles.Count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            var order = _obstacles[mid].Order;
            if (order == o.Order)
            {
                return mid;
            }

            if (order < o.Order)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return ~lo;
    }

    // --- connected areas ---

    /// <summary>Labels the walkable cells by the area a unit can walk within (-1 for blocked cells).</summary>
    /// <remarks>
    /// A diagonal step needs both cells beside it walkable, so the areas of eight-way steps are those
    /// of four-way ones, and runs of walkable cells along X joined to the overlapping runs of the row
    /// before give them. Areas are numbered in the order of their first cell row by row.
    /// </remarks>
    private int[] Components()
    {
        if (_componentsVersion == _version)
        {
            return _component;
        }

        _componentsVersion = _version;
        var width = Width;
        var runs = 0;
        var previousFirst = 0;
        for (var z = 0; z < Depth; z++)
        {
            var row = z * width;
            var first = runs;
            var above = previousFirst;
            var x = 0;
            while (x < width)
            {
                if (_walkable[row + x] == 0)
                {
                    x++;
                    continue;
                }

                var start = x;
                while (x < width && _walkable[row + x] != 0)
                {
                    x++;
                }

                var r = runs++;
                _runStart[r] = row + start;
                _runEnd[r] = row + x - 1;
                _runParent[r] = r;

                // the runs of the row before that share a column with this one
                while (above < first && _runEnd[above] - row + width < start)
                {
                    above++;
                }

                for (var a = above; a < first && _runStart[a] - row + width < x; a++)
                {
                    Union(a, r);
                }
            }

            previousFirst = first;
        }

        Array.Fill(_component, -1);
        var next = 0;
        for (var r = 0; r < runs; r++)
        {
            var root = Find(r);
            int label;
            if (root == r)
            {
                label = next++;
                _runLabel[r] = label;
            }
            else
            {
                label = _runLabel[root];
            }

            _component.AsSpan(_runStart[r], _runEnd[r] - _runStart[r] + 1).Fill(label);
        }

        return _component;
    }

    // the root of a run's set is its first run, so it comes first in row order and is labelled first
    private int Find(int r)
    {
        while (_runParent[r] != r)
        {
            _runParent[r] = _runParent[_runParent[r]];
            r = _runParent[r];
        }

        return r;
    }

    private void Union(int a, int b)
    {
        a = Find(a);
        b = Find(b);
        if (a < b)
        {
            _runParent[b] = a;
        }
        else if (b < a)
        {
            _runParent[a] = b;
        }
    }

    /// <summary>
    /// The walkable cell nearest to a point (in a given area, or any with -1), ring by ring outwards
    /// from the point's cell; equal distances go to the lower cell index. -1 when there is none.
    /// </summary>
    private int NearestWalkable(Vector3 point, int component)
    {
        var cx = CellX(point.X);
        var cz = CellZ(point.Z);
        var best = -1;
        var bestDistance = float.PositiveInfinity;
        var rings = Math.Max(Width, Depth);
        var components = component >= 0 ? Components() : null;
        for (var r = 0; r <= rings; r++)
        {
            // every cell of ring r is at least r - 1 cells away from the point
            var bound = Math.Max(0, r - 1) * CellSize;
            if (best >= 0 && bound * bound > bestDistance)
            {
                break;
            }

            for (var z = cz - r; z <= cz + r; z++)
            {
                if ((uint)z >= (uint)Depth)
                {
                    continue;
                }

                var edge = z == cz - r || z == cz + r;
                for (var x = cx - r; x <= cx + r; x += edge || r == 0 ? 1 : 2 * r)
                {
                    if ((uint)x >= (uint)Width)
                    {
                        continue;
                    }

                    var i = (z * Width) + x;
                    if (_walkable[i] == 0 || (components != null && components[i] != component))
                    {
                        continue;
                    }

                    var d = DistanceSquaredToCell(point, x, z);
                    if (d < bestDistance || (d == bestDistance && i < best))
                    {
                        best = i;
                        bestDistance = d;
                    }
                }
            }
        }

        return best;
    }

    private float DistanceSquaredToCell(Vector3 p, int x, int z)
    {
        var minX = Origin.X + (x * CellSize);
        var minZ = Origin.Z + (z * CellSize);
        var dx = p.X < minX ? minX - p.X : p.X > minX + CellSize ? p.X - (minX + CellSize) : 0;
        var dz = p.Z < minZ ? minZ - p.Z : p.Z > minZ + CellSize ? p.Z - (minZ + CellSize) : 0;
        return (dx * dx) + (dz * dz);
    }

    /// <summary>The point of a cell nearest to a point, kept a hair inside the cell so it never reads as its neighbour.</summary>
    private Vector3 PointIn(int cell, Vector3 p)
    {
        var x = cell % Width;
        var z = cell / Width;
        var inset = CellSize * 1e-3f;
        var minX = Origin.X + (x * CellSize);
        var minZ = Origin.Z + (z * CellSize);
        return new Vector3(
            Math.Clamp(p.X, minX + inset, minX + CellSize - inset),
            Origin.Y,
            Math.Clamp(p.Z, minZ + inset, minZ + CellSize - inset));
    }
}
