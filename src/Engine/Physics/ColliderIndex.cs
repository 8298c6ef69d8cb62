using System.Numerics;

namespace Engine;

/// <summary>
/// A spatial hash of colliders over square columns of the ground plane (X, Z): each collider sits in
/// every column its world bounds touch, with its shape cached until its object moves. Queries visit
/// only the columns they touch and sort what they find, so the answer never depends on the hash.
/// After the buffers have grown to the scene, nothing here allocates.
/// </summary>
internal sealed class ColliderIndex
{
    // a shape spread over more columns than this is checked by every query instead
    private const int MaxColumnsPerEntry = 64;

    // columns are found from bounds widened by this share of a column, so a hit on a column's edge is
    // found from either side
    private const float EdgePad = 1e-3f;

    private float _cellSize;
    private float _inverse;

    private Entry[] _entries = new Entry[64];
    private int _entryTop;
    private int _freeEntry = -1;
    private int _live;

    private int[] _bucketHead = Array.Empty<int>();
    private int _bucketMask;
    private int[] _nodeNext = new int[256];
    private int[] _nodeEntry = new int[256];
    private int _nodeTop;
    private int _freeNode = -1;
    private int _liveNodes;

    // moved colliders wait to be placed again in a list per layer: a query places only those of its
    // layers, so units that move every frame cost nothing to queries that look for structures
    private readonly int[][] _dirty = NewDirtyLists();
    private readonly int[] _dirtyCount = new int[Layers.Count];
    private uint _dirtyLayers;

    // raised by every change of a layer's colliders: one added, removed, moved, reshaped, or leaving or joining the layer
    private readonly long[] _layerVersion = new long[Layers.Count];
    private int[] _oversize = new int[16];
    private int _oversizeCount;

    private int _stamp;
    private bool _hasBounds;
    private int _minX;
    private int _minZ;
    private int _maxX;
    private int _maxZ;

    // per-query scratch, reused
    private int[] _found = new int[64];
    private long[] _foundOrder = new long[64];
    private RaycastHit[] _hits = new RaycastHit[64];

    public ColliderIndex(float cellSize)
    {
        SetCellSize(cellSize);
        ResizeBuckets(1024);
    }

    public float CellSize => _cellSize;

    public int Count => _live;

    private struct Entry
    {
        public Collider? Collider;
        public WorldShape Shape;
        public int X0;
        public int Z0;
        public int X1;
        public int Z1;
        public bool Oversize;
        public bool Dirty;
        public int DirtyLayer;
        public int Stamp;
        public int NextFree;
    }

    public void SetCellSize(float cellSize)
    {
        if (!(cellSize > 0) || float.IsInfinity(cellSize))
        {
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "A column needs a positive, finite width.");
        }

        _cellSize = cellSize;
        _inverse = 1f / cellSize;
        if (_live > 0)
        {
            Rebuild();
        }
    }

    // --- membership ---

    public void Add(Collider c)
    {
        if (c.IndexEntry >= 0)
        {
            return;
        }

        int id;
        if (_freeEntry >= 0)
        {
            id = _freeEntry;
            _freeEntry = _entries[id].NextFree;
        }
        else
        {
            if (_entryTop == _entries.Length)
            {
                Array.Resize(ref _entries, _entries.Length * 2);
            }

            id = _entryTop++;
        }

        _live++;
        ref var e = ref _entries[id];
        e = default;
        e.Collider = c;
        e.NextFree = -1;
        c.IndexEntry = id;
        Place(id);
        c.Transform.AddListener(c);
        Touch(c.Owner.Layer);
    }

    public void Remove(Collider c)
    {
        var id = c.IndexEntry;
        if (id < 0 || _entries[id].Collider != c)
        {
            return;
        }

        c.Transform.RemoveListener(c);
        Unplace(id);
        ref var e = ref _entries[id];
        e.Collider = null;
        e.Dirty = false;
        e.NextFree = _freeEntry;
        _freeEntry = id;
        c.IndexEntry = -1;
        _live--;
        Touch(c.Owner.Layer);
    }

    /// <summary>The collider moved or changed its shape: it is placed again before the next query of its layer.</summary>
    public void MarkChanged(Collider c)
    {
        var id = c.IndexEntry;
        if (id < 0)
        {
            return;
        }

        var layer = c.Owner.Layer;
        Touch(layer);
        ref var e = ref _entries[id];
        if (e.Dirty)
        {
            return;
        }

        if ((uint)layer >= Layers.Count)
        {
            // no query sees a layer off the table; the collider is placed when it joins one
            e.Dirty = true;
            e.DirtyLayer = -1;
            return;
        }

        e.Dirty = true;
        e.DirtyLayer = layer;
        ref var count = ref _dirtyCount[layer];
        var list = _dirty[layer];
        if (count == list.Length)
        {
            count = Compact(layer);
            if (count == list.Length)
            {
                Array.Resize(ref _dirty[layer], list.Length * 2);
            }
        }

        _dirty[layer][count++] = id;
        _dirtyLayers |= 1u << layer;
    }

    /// <summary>The collider's object moved to another layer: a collider waiting to be placed is placed now.</summary>
    public void LayerChanged(Collider c, int oldLayer)
    {
        var id = c.IndexEntry;
        if (id < 0)
        {
            return;
        }

        Touch(oldLayer);
        Touch(c.Owner.Layer);
        if (_entries[id].Dirty)
        {
            SyncEntry(id);
        }
    }

    /// <summary>
    /// A number that changes whenever a collider on one of the layers is added, removed or changes
    /// layer, or moves or is reshaped after a query on the layer placed it (a transform tells of its
    /// first move after it was read, and a query reads those of its layers).
    /// </summary>
    public long LayerVersion(int layerMask)
    {
        var sum = 0L;
        var bits = (uint)layerMask;
        while (bits != 0)
        {
            var layer = System.Numerics.BitOperations.TrailingZeroCount(bits);
            sum += _layerVersion[layer];
            bits &= bits - 1;
        }

        return sum;
    }

    private void Touch(int layer)
    {
        if ((uint)layer < Layers.Count)
        {
            _layerVersion[layer]++;
        }
    }

    private static int[][] NewDirtyLists()
    {
        var lists = new int[Layers.Count][];
        for (var i = 0; i < lists.Length; i++)
        {
            lists[i] = new int[16];
        }

        return lists;
    }

    // drops the ids that no longer wait in this list (removed, placed already, or moved to another layer)
    private int Compact(int layer)
    {
        var list = _dirty[layer];
        var kept = 0;
        for (var i = 0; i < _dirtyCount[layer]; i++)
        {
            ref var e = ref _entries[list[i]];
            if (e.Dirty && e.Collider != null && e.DirtyLayer == layer)
            {
                list[kept++] = list[i];
            }
        }

        // an id can be listed twice after its entry was freed and taken again; keep it once
        for (var i = 0; i < kept; i++)
        {
            _entries[list[i]].DirtyLayer = -2;
        }

        var unique = 0;
        for (var i = 0; i < kept; i++)
        {
            ref var e = ref _entries[list[i]];
            if (e.DirtyLayer == -2)
            {
                e.DirtyLayer = layer;
                list[unique++] = list[i];
            }
        }

        _dirtyCount[layer] = unique;
        return unique;
    }

    /// <summary>Places again the moved colliders of the layers a query looks at.</summary>
    private void Sync(int layerMask)
    {
        var pending = _dirtyLayers & (uint)layerMask;
        while (pending != 0)
        {
            var layer = System.Numerics.BitOperations.TrailingZeroCount(pending);
            pending &= pending - 1;

            // a rebuild while placing empties every list: the count is read anew each time
            for (var i = 0; i < _dirtyCount[layer]; i++)
            {
                var id = _dirty[layer][i];
                if (_entries[id].Dirty)
                {
                    SyncEntry(id);
                }
            }

            _dirtyCount[layer] = 0;
            _dirtyLayers &= ~(1u << layer);
        }
    }

    private void SyncEntry(int id)
    {
        ref var e = ref _entries[id];
        e.Dirty = false;
        if (e.Collider == null)
        {
            return;
        }

        var shape = e.Collider.ComputeShape();
        Columns(shape, out var x0, out var z0, out var x1, out var z1, out var oversize);
        if (oversize == e.Oversize && (oversize || (x0 == e.X0 && z0 == e.Z0 && x1 == e.X1 && z1 == e.Z1)))
        {
            e.Shape = shape;
            return;
        }

        Unplace(id);
        Place(id, shape);
    }

    private void Place(int id) => Place(id, _entries[id].Collider!.ComputeShape());

    private void Place(int id, in WorldShape shape)
    {
        ref var e = ref _entries[id];
        e.Shape = shape;
        Columns(shape, out e.X0, out e.Z0, out e.X1, out e.Z1, out e.Oversize);
        if (e.Oversize)
        {
            if (_oversizeCount == _oversize.Length)
            {
                Array.Resize(ref _oversize, _oversize.Length * 2);
            }

            _oversize[_oversizeCount++] = id;
            return;
        }

        for (var z = e.Z0; z <= e.Z1; z++)
        {
            for (var x = e.X0; x <= e.X1; x++)
            {
                AddNode(Bucket(x, z), id);
            }
        }

        if (!_hasBounds)
        {
            _hasBounds = true;
            (_minX, _minZ, _maxX, _maxZ) = (e.X0, e.Z0, e.X1, e.Z1);
        }
        else
        {
            _minX = Math.Min(_minX, e.X0);
            _minZ = Math.Min(_minZ, e.Z0);
            _maxX = Math.Max(_maxX, e.X1);
            _maxZ = Math.Max(_maxZ, e.Z1);
        }

        if (_liveNodes > _bucketHead.Length * 2)
        {
            ResizeBuckets(_bucketHead.Length * 4);
        }
    }

    private void Unplace(int id)
    {
        ref var e = ref _entries[id];
        if (e.Oversize)
        {
            for (var i = 0; i < _oversizeCount; i++)
            {
                if (_oversize[i] == id)
                {
                    _oversize[i] = _oversize[--_oversizeCount];
                    break;
                }
            }

            return;
        }

        for (var z = e.Z0; z <= e.Z1; z++)
        {
            for (var x = e.X0; x <= e.X1; x++)
            {
                RemoveNodes(Bucket(x, z), id);
            }
        }
    }

    private void Columns(in WorldShape shape, out int x0, out int z0, out int x1, out int z1, out bool oversize)
    {
        var pad = _cellSize * EdgePad;
        x0 = Column(shape.Min.X - pad);
        z0 = Column(shape.Min.Z - pad);
        x1 = Column(shape.Max.X + pad);
        z1 = Column(shape.Max.Z + pad);
        oversize = !float.IsFinite(shape.Min.X + shape.Min.Z + shape.Max.X + shape.Max.Z)
            || ((long)(x1 - x0 + 1) * (z1 - z0 + 1)) > MaxColumnsPerEntry;
    }

    private int Column(float v)
    {
        var c = MathF.Floor(v * _inverse);
        // far-off or broken coordinates fold into the outermost columns instead of overflowing
        return c < -(1 << 24) ? -(1 << 24) : c > (1 << 24) ? 1 << 24 : (int)c;
    }

    private int Bucket(int x, int z) => (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u)) & _bucketMask;

    private void AddNode(int bucket, int id)
    {
        int node;
        if (_freeNode >= 0)
        {
            node = _freeNode;
            _freeNode = _nodeNext[node];
        }
        else
        {
            if (_nodeTop == _nodeNext.Length)
            {
                Array.Resize(ref _nodeNext, _nodeNext.Length * 2);
                Array.Resize(ref _nodeEntry, _nodeEntry.Length * 2);
            }

            node = _nodeTop++;
        }

        _nodeEntry[node] = id;
        _nodeNext[node] = _bucketHead[bucket];
        _bucketHead[bucket] = node;
        _liveNodes++;
    }

    private void RemoveNodes(int bucket, int id)
    {
        var prev = -1;
        var node = _bucketHead[bucket];
        while (node >= 0)
        {
            var next = _nodeNext[node];
            if (_nodeEntry[node] == id)
            {
                if (prev < 0)
                {
                    _bucketHead[bucket] = next;
                }
                else
                {
                    _nodeNext[prev] = next;
                }

                _nodeNext[node] = _freeNode;
                _freeNode = node;
                _liveNodes--;
            }
            else
            {
                prev = node;
            }

            node = next;
        }
    }

    private void ResizeBuckets(int count)
    {
        _bucketHead = new int[count];
        _bucketMask = count - 1;
        if (_live > 0)
        {
            Rebuild();
        }
        else
        {
            Array.Fill(_bucketHead, -1);
        }
    }

    private void Rebuild()
    {
        Array.Fill(_bucketHead, -1);
        _nodeTop = 0;
        _freeNode = -1;
        _liveNodes = 0;
        _oversizeCount = 0;
        _hasBounds = false;
        Array.Clear(_dirtyCount);
        _dirtyLayers = 0;
        for (var id = 0; id < _entryTop; id++)
        {
            ref var e = ref _entries[id];
            if (e.Collider != null)
            {
                e.Dirty = false;
                Place(id);
            }
        }
    }

    // --- queries ---

    private int NextStamp()
    {
        if (++_stamp == int.MaxValue)
        {
            _stamp = 1;
            for (var i = 0; i < _entryTop; i++)
            {
                _entries[i].Stamp = 0;
            }
        }

        return _stamp;
    }

    private static bool Accepts(Collider c, int layerMask, bool includeTriggers) =>
        (includeTriggers || !c.IsTrigger) && LayerMask.Contains(layerMask, c.Owner.Layer) && c.IsActiveAndEnabled;

    /// <summary>
    /// Writes the colliders overlapping the shape into results in creation order and returns how many
    /// it wrote; <paramref name="total"/> is how many there are, when results is too short for all.
    /// </summary>
    public int Overlap(in WorldShape query, int layerMask, bool includeTriggers, Span<Collider> results, out int total)
    {
        total = CollectOverlap(query, layerMask, includeTriggers);
        var written = Math.Min(total, results.Length);
        for (var i = 0; i < written; i++)
        {
            results[i] = _entries[_found[i]].Collider!;
        }

        return written;
    }

    public Collider[] Overlap(in WorldShape query, int layerMask, bool includeTriggers)
    {
        var result = new Collider[CollectOverlap(query, layerMask, includeTriggers)];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = _entries[_found[i]].Collider!;
        }

        return result;
    }

    /// <summary>Leaves the entries found in _found, in creation order, and returns their number.</summary>
    private int CollectOverlap(in WorldShape query, int layerMask, bool includeTriggers)
    {
        Sync(layerMask);
        var stamp = NextStamp();
        var count = 0;
        Columns(query, out var x0, out var z0, out var x1, out var z1, out var huge);
        if (_hasBounds)
        {
            x0 = Math.Max(x0, _minX);
            z0 = Math.Max(z0, _minZ);
            x1 = Math.Min(x1, _maxX);
            z1 = Math.Min(z1, _maxZ);
        }

        var columns = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        if (huge || columns > _live + 16)
        {
            // a query wider than the scene: every entry once is cheaper than every column
            for (var id = 0; id < _entryTop; id++)
            {
                TestOverlap(id, query, layerMask, includeTriggers, stamp, ref count);
            }
        }
        else
        {
            for (var i = 0; i < _oversizeCount; i++)
            {
                TestOverlap(_oversize[i], query, layerMask, includeTriggers, stamp, ref count);
            }

            if (_hasBounds)
            {
                for (var z = z0; z <= z1; z++)
                {
                    for (var x = x0; x <= x1; x++)
                    {
                        for (var node = _bucketHead[Bucket(x, z)]; node >= 0; node = _nodeNext[node])
                        {
                            TestOverlap(_nodeEntry[node], query, layerMask, includeTriggers, stamp, ref count);
                        }
                    }
                }
            }
        }

        _foundOrder.AsSpan(0, count).Sort(_found.AsSpan(0, count));
        return count;
    }

    private void TestOverlap(int id, in WorldShape query, int layerMask, bool includeTriggers, int stamp, ref int count)
    {
        ref var e = ref _entries[id];
        if (e.Stamp == stamp || e.Collider == null)
        {
            return;
        }

        e.Stamp = stamp;
        if (!Accepts(e.Collider, layerMask, includeTriggers) || !Geometry.Overlap(query, e.Shape))
        {
            return;
        }

        if (count == _found.Length)
        {
            Array.Resize(ref _found, count * 2);
            Array.Resize(ref _foundOrder, count * 2);
        }

        _found[count] = id;
        _foundOrder[count] = e.Collider.Order;
        count++;
    }

    /// <summary>The nearest hit within maxDistance; equal distances go to the older collider.</summary>
    public bool Raycast(in Ray ray, float maxDistance, int layerMask, bool includeTriggers, out RaycastHit hit)
    {
        var walk = new RayWalk(ray, maxDistance, nearestOnly: true);
        Walk(ref walk, layerMask, includeTriggers);
        hit = walk.Found ? new RaycastHit(walk.Best, ray.GetPoint(walk.BestDistance), walk.BestNormal, walk.BestDistance) : default;
        return walk.Found;
    }

    /// <summary>Every hit within maxDistance, nearest first and equal distances in creation order.</summary>
    public int RaycastAll(in Ray ray, float maxDistance, int layerMask, bool includeTriggers, Span<RaycastHit> results)
    {
        var count = CollectHits(ray, maxDistance, layerMask, includeTriggers);
        var written = Math.Min(count, results.Length);
        _hits.AsSpan(0, written).CopyTo(results);
        _hits.AsSpan(0, count).Clear();
        return written;
    }

    public RaycastHit[] RaycastAll(in Ray ray, float maxDistance, int layerMask, bool includeTriggers)
    {
        var count = CollectHits(ray, maxDistance, layerMask, includeTriggers);
        var result = _hits.AsSpan(0, count).ToArray();
        _hits.AsSpan(0, count).Clear();
        return result;
    }

    private int CollectHits(in Ray ray, float maxDistance, int layerMask, bool includeTriggers)
    {
        var walk = new RayWalk(ray, maxDistance, nearestOnly: false);
        Walk(ref walk, layerMask, includeTriggers);
        _hits.AsSpan(0, walk.HitCount).Sort(ByDistanceThenOrder);
        return walk.HitCount;
    }

    private struct RayWalk
    {
        public readonly Ray Ray;
        public readonly float MaxDistance;
        public readonly bool NearestOnly;
        public bool Found;
        public Collider Best;
        public float BestDistance;
        public Vector3 BestNormal;
        public int HitCount;

        public RayWalk(Ray ray, float maxDistance, bool nearestOnly)
        {
            Ray = ray;
            MaxDistance = maxDistance;
            NearestOnly = nearestOnly;
            Best = null!;
            BestDistance = maxDistance;
        }
    }

    private void Walk(ref RayWalk walk, int layerMask, bool includeTriggers)
    {
        Sync(layerMask);
        if (walk.Ray.Direction == Vector3.Zero || !(walk.MaxDistance >= 0))
        {
            return;
        }

        var stamp = NextStamp();
        for (var i = 0; i < _oversizeCount; i++)
        {
            TestRay(_oversize[i], ref walk, layerMask, includeTriggers, stamp);
        }

        if (!_hasBounds)
        {
            return;
        }

        // the part of the ray over the occupied columns
        var o = walk.Ray.Origin;
        var d = walk.Ray.Direction;
        var tEnter = 0f;
        var tExit = walk.MaxDistance;
        if (!Clip(o.X, d.X, _minX * _cellSize, (_maxX + 1) * _cellSize, ref tEnter, ref tExit)
            || !Clip(o.Z, d.Z, _minZ * _cellSize, (_maxZ + 1) * _cellSize, ref tEnter, ref tExit))
        {
            return;
        }

        var span = MathF.Abs(d.X * (tExit - tEnter)) + MathF.Abs(d.Z * (tExit - tEnter));
        if (!float.IsFinite(span) || (span * _inverse) > _live + 64)
        {
            for (var id = 0; id < _entryTop; id++)
            {
                TestRay(id, ref walk, layerMask, includeTriggers, stamp);
            }

            return;
        }

        var startX = o.X + (d.X * tEnter);
        var startZ = o.Z + (d.Z * tEnter);
        var cx = Math.Clamp(Column(startX), _minX, _maxX);
        var cz = Math.Clamp(Column(startZ), _minZ, _maxZ);
        var stepX = d.X > 0 ? 1 : d.X < 0 ? -1 : 0;
        var stepZ = d.Z > 0 ? 1 : d.Z < 0 ? -1 : 0;
        var tMaxX = stepX == 0 ? float.PositiveInfinity : tEnter + ((((cx + (stepX > 0 ? 1 : 0)) * _cellSize) - startX) / d.X);
        var tMaxZ = stepZ == 0 ? float.PositiveInfinity : tEnter + ((((cz + (stepZ > 0 ? 1 : 0)) * _cellSize) - startZ) / d.Z);
        var tDeltaX = stepX == 0 ? float.PositiveInfinity : _cellSize / MathF.Abs(d.X);
        var tDeltaZ = stepZ == 0 ? float.PositiveInfinity : _cellSize / MathF.Abs(d.Z);
        var tPad = _cellSize * EdgePad * 2;
        while (true)
        {
            for (var node = _bucketHead[Bucket(cx, cz)]; node >= 0; node = _nodeNext[node])
            {
                TestRay(_nodeEntry[node], ref walk, layerMask, includeTriggers, stamp);
            }

            var cellExit = MathF.Min(tMaxX, tMaxZ);
            if (cellExit > tExit || (walk.NearestOnly && walk.Found && cellExit > walk.BestDistance + tPad))
            {
                return;
            }

            if (tMaxX < tMaxZ)
            {
                cx += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                cz += stepZ;
                tMaxZ += tDeltaZ;
            }

            if (cx < _minX || cx > _maxX || cz < _minZ || cz > _maxZ)
            {
                return;
            }
        }
    }

    private static bool Clip(float origin, float direction, float min, float max, ref float tEnter, ref float tExit)
    {
        if (direction == 0)
        {
            return origin >= min && origin <= max;
        }

        var t1 = (min - origin) / direction;
        var t2 = (max - origin) / direction;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
        }

        tEnter = MathF.Max(tEnter, t1);
        tExit = MathF.Min(tExit, t2);
        return tEnter <= tExit;
    }

    private void TestRay(int id, ref RayWalk walk, int layerMask, bool includeTriggers, int stamp)
    {
        ref var e = ref _entries[id];
        if (e.Stamp == stamp || e.Collider == null)
        {
            return;
        }

        e.Stamp = stamp;
        var c = e.Collider;
        if (!Accepts(c, layerMask, includeTriggers) || !Geometry.Raycast(walk.Ray, e.Shape, out var distance, out var normal) || distance > walk.MaxDistance)
        {
            return;
        }

        if (walk.NearestOnly)
        {
            if (!walk.Found || distance < walk.BestDistance || (distance == walk.BestDistance && c.Order < walk.Best.Order))
            {
                walk.Found = true;
                walk.Best = c;
                walk.BestDistance = distance;
                walk.BestNormal = normal;
            }

            return;
        }

        if (walk.HitCount == _hits.Length)
        {
            Array.Resize(ref _hits, _hits.Length * 2);
        }

        _hits[walk.HitCount++] = new RaycastHit(c, walk.Ray.GetPoint(distance), normal, distance);
        walk.Found = true;
    }

    // a cached delegate: sorting through a comparer object would box or wrap it on every query
    private static readonly Comparison<RaycastHit> ByDistanceThenOrder = static (a, b) =>
    {
        var byDistance = a.Distance.CompareTo(b.Distance);
        return byDistance != 0 ? byDistance : a.Collider.Order.CompareTo(b.Collider.Order);
    };
}
