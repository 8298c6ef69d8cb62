using System.Numerics;

namespace Engine;

public sealed partial class NavGrid
{
    private readonly List<GoalField> _fields = new();
    private long _fieldUse;
    private int _fieldCapacity = 8;

    // scratch, reused by every request
    private int[] _mark = Array.Empty<int>();
    private int _markStamp;
    private int[] _seeds = new int[64];
    private int[] _route = new int[256];
    private Vector3[] _points = new Vector3[256];

    /// <summary>
    /// How many goal searches are kept for reuse. Units heading for more goals than this at once
    /// still get their paths, each goal searched again when it comes back. Each kept search holds
    /// about 13 bytes per cell.
    /// </summary>
    public int SearchCacheSize
    {
        get => _fieldCapacity;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            _fieldCapacity = value;
            if (_fields.Count > value)
            {
                _fields.RemoveRange(value, _fields.Count - value);
            }
        }
    }

    /// <summary>
    /// The path from one point to another, written into <paramref name="path"/>. A goal inside a
    /// carved footprint is reached at the ground touching that footprint. When the goal cannot be
    /// reached the path is Partial and ends at the reachable point nearest to it. Returns false
    /// (and an Invalid path) when there is no path at all. Units heading for the same goal under the
    /// same carving share one search. Among paths of equal length the one chosen may depend on the
    /// requests before it, which the same run repeats exactly.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        ApplyMovedObstacles();
        path.Begin();
        if (!IsBuilt || !float.IsFinite(from.X + from.Z + to.X + to.Z))
        {
            path.Finish(NavPathStatus.Invalid, _version, BlockVersion);
            return false;
        }

        var components = Components();
        var startCell = (CellZ(from.Z) * Width) + CellX(from.X);
        var startOnGround = IsInside(from) && _walkable[startCell] != 0;
        if (!startOnGround)
        {
            startCell = NearestWalkable(from, -1);
            if (startCell < 0)
            {
                path.Finish(NavPathStatus.Invalid, _version, BlockVersion);
                return false;
            }
        }

        var goalCell = (CellZ(to.Z) * Width) + CellX(to.X);
        var field = FieldFor(goalCell, IsInside(to));
        var status = NavPathStatus.Complete;
        if (!field.Reaches(components[startCell]))
        {
            // the nearest ground to the goal that this start can walk to, remembered with the goal
            var area = components[startCell];
            if (!field.TryPartial(area, out var partialCell))
            {
                partialCell = NearestWalkable(to, area);
                field.RememberPartial(area, partialCell);
            }

            status = NavPathStatus.Partial;
            field = FieldFor(partialCell, onGrid: true);
        }

        if (!field.Reach(startCell))
        {
            // cannot happen while the areas are current; kept so a fault shows as no path, not a hang
            path.Finish(NavPathStatus.Invalid, _version, BlockVersion);
            return false;
        }

        var routeLength = Route(field, startCell);
        var endCell = _route[routeLength - 1];
        var end = status == NavPathStatus.Complete && _walkable[goalCell] != 0 && IsInside(to) ? Flatten(to) : PointIn(endCell, to);
        var start = startOnGround ? Flatten(from) : PointIn(startCell, from);
        path.Add(Flatten(from));
        Pull(start, routeLength, end, path);
        path.Finish(status, _version, BlockVersion);
        return true;
    }

    private Vector3 Flatten(Vector3 p) => new(p.X, Origin.Y, p.Z);

    /// <summary>The kept search for a goal cell under the current carving, made when missing.</summary>
    private GoalField FieldFor(int goalCell, bool onGrid)
    {
        // a goal off the grid has no seeds, unlike its clamped cell as a goal of its own
        var key = onGrid ? goalCell : -2 - goalCell;
        GoalField? field = null;
        GoalField? oldest = null;
        GoalField? stale = null;
        foreach (var f in _fields)
        {
            if (f.Key == key && f.Version == _version)
            {
                field = f;
                break;
            }

            // the version only rises, so a search of an older carving is never asked for again
            if (stale == null && f.Version != _version)
            {
                stale = f;
            }

            if (oldest == null || f.LastUse < oldest.LastUse)
            {
                oldest = f;
            }
        }

        if (field == null)
        {
            if (stale != null)
            {
                field = stale;
            }
            else if (_fields.Count < _fieldCapacity)
            {
                field = new GoalField(this, Cells);
                _fields.Add(field);
            }
            else
            {
                field = oldest!;
            }

            var seeds = Seeds(goalCell, onGrid);
            field.Reset(key, _version, _seeds.AsSpan(0, seeds), Components());
            SearchCount++;
        }

        field.LastUse = ++_fieldUse;
        return field;
    }

    /// <summary>
    /// The cells a path to the goal may end in, left in _seeds: the goal's own cell when walkable;
    /// for a goal under carved footprints, the walkable cells around those footprints; none for a
    /// goal off the grid, on ground that is never walkable or walled in by footprints on every side,
    /// which only Partial paths reach.
    /// </summary>
    private int Seeds(int goalCell, bool onGrid)
    {
        if (!onGrid)
        {
            return 0;
        }

        if (_walkable[goalCell] != 0)
        {
            _seeds[0] = goalCell;
            return 1;
        }

        if (_ground[goalCell] == 0)
        {
            return 0;
        }

        var gx = goalCell % Width;
        var gz = goalCell / Width;
        var stamp = NextMark();
        var count = 0;
        foreach (var o in _obstacles)
        {
            if (!o.Carved || gx < o.X0 || gx > o.X1 || gz < o.Z0 || gz > o.Z1)
            {
                continue;
            }

            for (var z = o.Z0 - 1; z <= o.Z1 + 1; z++)
            {
                if ((uint)z >= (uint)Depth)
                {
                    continue;
                }

                var edge = z == o.Z0 - 1 || z == o.Z1 + 1;
                var stride = edge ? 1 : o.X1 - o.X0 + 2;
                for (var x = o.X0 - 1; x <= o.X1 + 1; x += stride)
                {
                    var i = (z * Width) + x;
                    if ((uint)x >= (uint)Width || _walkable[i] == 0 || _mark[i] == stamp)
                    {
                        continue;
                    }

                    _mark[i] = stamp;
                    if (count == _seeds.Length)
                    {
                        Array.Resize(ref _seeds, count * 2);
                    }

                    _seeds[count++] = i;
                }
            }
        }

        return count;
    }

    private int NextMark()
    {
        if (++_markStamp == int.MaxValue)
        {
            Array.Clear(_mark);
            _markStamp = 1;
        }

        return _markStamp;
    }

    /// <summary>The cost in steps (10 straight, 14 diagonal) of the cell route under the last path, before pulling.</summary>
    internal int LastRouteCost { get; private set; }

    /// <summary>The cells from the start to the goal, following each settled cell's step; left in _route.</summary>
    private int Route(GoalField field, int start)
    {
        var count = 0;
        var cost = 0;
        var cell = start;
        var width = Width;
        var previous = -1;
        while (true)
        {
            if (count == _route.Length)
            {
                Array.Resize(ref _route, count * 2);
            }

            _route[count++] = cell;
            var step = field.StepFrom(cell, previous);
            previous = step;
            if (step == GoalField.NoStep || count > Cells)
            {
                LastRouteCost = cost;
                return count;
            }

            cost += StepCost(step);
            cell += StepOffset(step, width);
        }
    }

    /// <summary>
    /// String pulling: from each corner, the path runs straight to the farthest route point in plain
    /// sight, and the next corner is that point. Only the ends of straight runs are tried, and the run
    /// where sight ends is halved to find the last point seen, so a path over open ground costs a few
    /// line checks.
    /// </summary>
    private void Pull(Vector3 start, int routeLength, Vector3 end, NavPath path)
    {
        path.Add(start);
        if (routeLength == 1)
        {
            path.Add(end);
            return;
        }

        var last = routeLength - 1;
        if (_points.Length < routeLength)
        {
            Array.Resize(ref _points, Math.Max(routeLength, _points.Length * 2));
        }

        _points[0] = start;
        for (var i = 1; i < last; i++)
        {
            var c = _route[i];
            _points[i] = CellCenter(c % Width, c / Width);
        }

        _points[last] = end;
        var anchor = 0;
        while (anchor < last)
        {
            var best = anchor + 1;
            var failed = -1;
            for (var j = anchor + 2; j <= last; j++)
            {
                if (j < last && _route[j] - _route[j - 1] == _route[j + 1] - _route[j])
                {
                    continue;
                }

                if (Clear(_points[anchor], _points[j]))
                {
                    best = j;
                }
                else
                {
                    failed = j;
                    break;
                }
            }

            // the straight run before the failed point may be in sight part of the way: halve it
            // down to the last point seen (the run's start is seen, its end is not)
            var hidden = failed;
            while (hidden - best > 1)
            {
                var mid = (best + hidden) >>> 1;
                if (Clear(_points[anchor], _points[mid]))
                {
                    best = mid;
                }
                else
                {
                    hidden = mid;
                }
            }

            path.Add(_points[best]);
            anchor = best;
        }
    }

    /// <summary>
    /// Whether the segment in the ground plane crosses only walkable cells, walking every cell it
    /// touches; through a cell corner both cells beside it must be walkable, as for a diagonal step.
    /// </summary>
    private bool Clear(Vector3 a, Vector3 b)
    {
        var u0 = (a.X - Origin.X) / CellSize;
        var v0 = (a.Z - Origin.Z) / CellSize;
        var u1 = (b.X - Origin.X) / CellSize;
        var v1 = (b.Z - Origin.Z) / CellSize;
        var x = (int)MathF.Floor(u0);
        var z = (int)MathF.Floor(v0);
        var xEnd = (int)MathF.Floor(u1);
        var zEnd = (int)MathF.Floor(v1);
        if (!Open(x, z) || !Open(xEnd, zEnd))
        {
            return false;
        }

        var du = u1 - u0;
        var dv = v1 - v0;
        var stepX = du > 0 ? 1 : du < 0 ? -1 : 0;
        var stepZ = dv > 0 ? 1 : dv < 0 ? -1 : 0;
        var tMaxX = stepX == 0 ? float.PositiveInfinity : ((x + (stepX > 0 ? 1 : 0)) - u0) / du;
        var tMaxZ = stepZ == 0 ? float.PositiveInfinity : ((z + (stepZ > 0 ? 1 : 0)) - v0) / dv;
        var tDeltaX = stepX == 0 ? float.PositiveInfinity : 1 / MathF.Abs(du);
        var tDeltaZ = stepZ == 0 ? float.PositiveInfinity : 1 / MathF.Abs(dv);
        var steps = Math.Abs(xEnd - x) + Math.Abs(zEnd - z);
        while (steps > 0 && (x != xEnd || z != zEnd))
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-5f)
            {
                if (!Open(x + stepX, z) || !Open(x, z + stepZ))
                {
                    return false;
                }

                x += stepX;
                z += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
                steps -= 2;
            }
            else if (tMaxX < tMaxZ)
            {
                x += stepX;
                tMaxX += tDeltaX;
                steps--;
            }
            else
            {
                z += stepZ;
                tMaxZ += tDeltaZ;
                steps--;
            }

            if (!Open(x, z))
            {
                return false;
            }
        }

        return true;
    }

    private bool Open(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth && Walkable(x, z);
}
