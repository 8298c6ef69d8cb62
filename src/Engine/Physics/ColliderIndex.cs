using System.Numerics;

namespace Engine;

/// <summary>
/// A spatial hash of colliders over square columns of the ground plane (X, Z), one set of columns
/// per layer: each collider sits in every column of its layer that its world bounds touch, with its
/// shape cached until its object moves. Queries visit only the columns of their own layers that they
/// touch, so a crowd on one layer costs nothing to a query of another, and sort what they find, so
/// the answer never depends on the hash. After the buffers have grown to the scene, nothing here
/// allocates.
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

    // the column and layer a node stands for: a walk down a bucket skips the nodes of other columns
    // and layers that share it without reading their entries
    private long[] _nodeKey = new long[256];

    // bucket chains run both ways, and an entry's nodes are chained together from its first, so that
    // an entry leaves its columns without a walk down their buckets, however crowded they are
    private int[] _nodePrev = new int[256];
    private int[] _nodeBucket = new int[256];
    private int[] _nodeSibling = new int[256];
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

    // per layer: its oversize entries, how many entries it holds, and the columns it has occupied
    private readonly int[][] _oversize = NewLayerLists(4);
    private readonly int[] _oversizeCount = new int[Layers.Count];
    private readonly int[] _layerLive = new int[Layers.Count];
    private readonly Bounds[] _bounds = new Bounds[Layers.Count];
    private uint _liveLayers;

    private int _stamp;
    private bool _rebuilding;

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

    private struct Bounds
    {
        public bool Has;
        public int MinX;
        public int MinZ;
        public int MaxX;
        public int MaxZ;
    }

    private struct Entry
    {
        public Collider? Collider;
        public WorldShape Shape;

        // the layer whose columns hold the entry; -1 while its object's layer is off the table
        public int Layer;

        // the first of the entry's nodes, -1 for none
        public int FirstNode;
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
        e.Layer = -1;
        e.FirstNode = -1;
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

        // the entry's layer is its object's (a change of layer places it again at once), so the object
        // itself need not be read; -1 is a layer off the table
        ref var e = ref _entries[id];
        var layer = e.Layer;
        Touch(layer);
        if (e.Dirty)
        {
            return;
        }

        if (layer < 0)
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

    /// <summary>The collider's object moved to another layer: it moves to that layer's columns at once, where it stands now.</summary>
    public void LayerChanged(Collider c, int oldLayer)
    {
        var id = c.IndexEntry;
        if (id < 0)
        {
            return;
        }

        Touch(oldLayer);
        Touch(c.Owner.Layer);
        Unplace(id);
        _entries[id].Dirty = false;
        Place(id);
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

    private static int[][] NewDirtyLists() => NewLayerLists(16);

    private static int[][] NewLayerLists(int length)
    {
        var lists = new int[Layers.Count][];
        for (var i = 0; i < lists.Length; i++)
        {
            lists[i] = new int[length];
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

            // a rebuild while placing empties every list: the count is read anew each time. The colliders
            // a few places on, and the transforms of those nearer, are asked for ahead (see Memory)
            for (var i = 0; i < _dirtyCount[layer]; i++)
            {
                if (i + 4 < _dirtyCount[layer])
                {
                    Memory.Prefetch(_entries[_dirty[layer][i + 4]].Collider);
                    Memory.Prefetch(_entries[_dirty[layer][i + 2]].Collider?.Transform);
                }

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
        if (e.Layer < 0 || (oversize == e.Oversize && (oversize || (x0 == e.X0 && z0 == e.Z0 && x1 == e.X1 && z1 == e.Z1))))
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
        var layer = e.Collider!.Owner.Layer;
        if ((uint)layer >= Layers.Count)
        {
            // no query sees a layer off the table; the entry is placed when its object joins one
            e.Layer = -1;
            return;
        }

        e.Layer = layer;
        _layerLive[layer]++;
        _liveLayers |= 1u << layer;
        if (e.Oversize)
        {
            ref var count = ref _oversizeCount[layer];
            if (count == _oversize[layer].Length)
            {
                Array.Resize(ref _oversize[layer], count * 2);
            }

            _oversize[layer][count++] = id;
            return;
        }

        e.FirstNode = -1;
        for (var z = e.Z0; z <= e.Z1; z++)
        {
            for (var x = e.X0; x <= e.X1; x++)
            {
                var node = AddNode(x, z, layer, id);
                _nodeSibling[node] = e.FirstNode;
                e.FirstNode = node;
            }
        }

        ref var b = ref _bounds[layer];
        if (!b.Has)
        {
            b.Has = true;
            (b.MinX, b.MinZ, b.MaxX, b.MaxZ) = (e.X0, e.Z0, e.X1, e.Z1);
        }
        else
        {
            b.MinX = Math.Min(b.MinX, e.X0);
            b.MinZ = Math.Min(b.MinZ, e.Z0);
            b.MaxX = Math.Max(b.MaxX, e.X1);
            b.MaxZ = Math.Max(b.MaxZ, e.Z1);
        }

        if (!_rebuilding && _liveNodes > _bucketHead.Length * 2)
        {
            ResizeBuckets(_bucketHead.Length * 4);
        }
    }

    private void Unplace(int id)
    {
        ref var e = ref _entries[id];
        var layer = e.Layer;
        if (layer < 0)
        {
            return;
        }

        e.Layer = -1;
        if (--_layerLive[layer] == 0)
        {
            _liveLayers &= ~(1u << layer);
        }

        if (e.Oversize)
        {
            var list = _oversize[layer];
            ref var count = ref _oversizeCount[layer];
            for (var i = 0; i < count; i++)
            {
                if (list[i] == id)
                {
                    list[i] = list[--count];
                    break;
                }
            }

            return;
        }

        for (var node = e.FirstNode; node >= 0;)
        {
            var sibling = _nodeSibling[node];
            RemoveNode(node);
            node = sibling;
        }

        e.FirstNode = -1;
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

    private int Bucket(int x, int z, int layer) =>
        (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u) ^ ((uint)layer * 83492791u)) & _bucketMask;

    // columns run from -2^24 to 2^24: 26 bits each, the layer above them
    private static long Key(int x, int z, int layer) =>
        ((long)layer << 52) | ((long)(x + (1 << 24)) << 26) | (long)(z + (1 << 24));

    private int AddNode(int x, int z, int layer, int id)
    {
        var bucket = Bucket(x, z, layer);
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
                var size = _nodeNext.Length * 2;
                Array.Resize(ref _nodeNext, size);
                Array.Resize(ref _nodeEntry, size);
                Array.Resize(ref _nodeKey, size);
                Array.Resize(ref _nodePrev, size);
                Array.Resize(ref _nodeBucket, size);
                Array.Resize(ref _nodeSibling, size);
            }

            node = _nodeTop++;
        }

        _nodeEntry[node] = id;
        _nodeKey[node] = Key(x, z, layer);
        _nodeBucket[node] = bucket;
        var head = _bucketHead[bucket];
        _nodeNext[node] = head;
        _nodePrev[node] = -1;
        if (head >= 0)
        {
            _nodePrev[head] = node;
        }

        _bucketHead[bucket] = node;
        _liveNodes++;
        return node;
    }

    private void RemoveNode(int node)
    {
        var prev = _nodePrev[node];
        var next = _nodeNext[node];
        if (prev < 0)
        {
            _bucketHead[_nodeBucket[node]] = next;
        }
        else
        {
            _nodeNext[prev] = next;
        }

        if (next >= 0)
        {
            _nodePrev[next] = prev;
        }

        _nodeNext[node] = _freeNode;
        _freeNode = node;
        _liveNodes--;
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
        _rebuilding = true;
        Array.Fill(_bucketHead, -1);
        _nodeTop = 0;
        _freeNode = -1;
        _liveNodes = 0;
        Array.Clear(_oversizeCount);
        Array.Clear(_layerLive);
        Array.Clear(_bounds);
        _liveLayers = 0;
        Array.Clear(_dirtyCount);
        _dirtyLayers = 0;
        for (var id = 0; id < _entryTop; id++)
        {
            ref var e = ref _entries[id];
            if (e.Collider != null)
            {
                e.Dirty = false;
                e.Layer = -1;
                Place(id);
            }
        }

        // finer columns may need more buckets: grown once the whole scene is placed
        _rebuilding = false;
        if (_liveNodes > _bucketHead.Length * 2)
        {
            ResizeBuckets((int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)_liveNodes));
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

    // the layer is known from the column or the entry; the object's own flags are read only for a shape that was hit
    private static bool Accepts(Collider c, bool includeTriggers) => (includeTriggers || !c.IsTrigger) && c.IsActiveAndEnabled;

    // the layers of a mask that hold any entry
    private uint LiveLayersOf(int layerMask) => _liveLayers & (uint)layerMask;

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
        Columns(query, out var qx0, out var qz0, out var qx1, out var qz1, out var huge);
        var everyEntry = 0u;
        var layers = LiveLayersOf(layerMask);
        while (layers != 0)
        {
            var layer = System.Numerics.BitOperations.TrailingZeroCount(layers);
            layers &= layers - 1;
            ref readonly var b = ref _bounds[layer];
            var x0 = Math.Max(qx0, b.MinX);
            var z0 = Math.Max(qz0, b.MinZ);
            var x1 = Math.Min(qx1, b.MaxX);
            var z1 = Math.Min(qz1, b.MaxZ);
            var columns = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
            if (b.Has && (huge || columns > _layerLive[layer] + 16))
            {
                // a query wider than the layer: its every entry once is cheaper than every column
                everyEntry |= 1u << layer;
                continue;
            }

            var oversize = _oversize[layer];
            for (var i = 0; i < _oversizeCount[layer]; i++)
            {
                TestOverlap(oversize[i], query, includeTriggers, stamp, ref count);
            }

            if (!b.Has)
            {
                continue;
            }

            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    var key = Key(x, z, layer);
                    for (var node = _bucketHead[Bucket(x, z, layer)]; node >= 0; node = _nodeNext[node])
                    {
                        if (_nodeKey[node] == key)
                        {
                            TestOverlap(_nodeEntry[node], query, includeTriggers, stamp, ref count);
                        }
                    }
                }
            }
        }

        if (everyEntry != 0)
        {
            for (var id = 0; id < _entryTop; id++)
            {
                var layer = _entries[id].Layer;
                if (layer >= 0 && (everyEntry & (1u << layer)) != 0)
                {
                    TestOverlap(id, query, includeTriggers, stamp, ref count);
                }
            }
        }

        _foundOrder.AsSpan(0, count).Sort(_found.AsSpan(0, count));
        return count;
    }

    private void TestOverlap(int id, in WorldShape query, bool includeTriggers, int stamp, ref int count)
    {
        ref var e = ref _entries[id];
        if (e.Stamp == stamp || e.Collider == null)
        {
            return;
        }

        e.Stamp = stamp;
        if (!Geometry.Overlap(query, e.Shape) || !Accepts(e.Collider, includeTriggers))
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
        var everyEntry = 0u;
        var layers = LiveLayersOf(layerMask);
        while (layers != 0)
        {
            var layer = System.Numerics.BitOperations.TrailingZeroCount(layers);
            layers &= layers - 1;
            var oversize = _oversize[layer];
            for (var i = 0; i < _oversizeCount[layer]; i++)
            {
                TestRay(oversize[i], ref walk, includeTriggers, stamp);
            }

            if (!WalkLayer(ref walk, layer, includeTriggers, stamp))
            {
                everyEntry |= 1u << layer;
            }
        }

        if (everyEntry != 0)
        {
            for (var id = 0; id < _entryTop; id++)
            {
                var layer = _entries[id].Layer;
                if (layer >= 0 && (everyEntry & (1u << layer)) != 0)
                {
                    TestRay(id, ref walk, includeTriggers, stamp);
                }
            }
        }
    }

    /// <summary>Walks the ray over the columns of one layer; false when the ray crosses more columns than testing the layer's every entry costs.</summary>
    private bool WalkLayer(ref RayWalk walk, int layer, bool includeTriggers, int stamp)
    {
        ref readonly var b = ref _bounds[layer];
        if (!b.Has)
        {
            return true;
        }

        // the part of the ray over the layer's occupied columns
        var o = walk.Ray.Origin;
        var d = walk.Ray.Direction;
        var tEnter = 0f;
        var tExit = walk.MaxDistance;
        if (!Clip(o.X, d.X, b.MinX * _cellSize, (b.MaxX + 1) * _cellSize, ref tEnter, ref tExit)
            || !Clip(o.Z, d.Z, b.MinZ * _cellSize, (b.MaxZ + 1) * _cellSize, ref tEnter, ref tExit))
        {
            return true;
        }

        // a hit found on another layer already may lie before this one's columns
        if (walk.NearestOnly && walk.Found && tEnter > walk.BestDistance + (_cellSize * EdgePad * 2))
        {
            return true;
        }

        var span = MathF.Abs(d.X * (tExit - tEnter)) + MathF.Abs(d.Z * (tExit - tEnter));
        if (!float.IsFinite(span) || (span * _inverse) > _layerLive[layer] + 64)
        {
            return false;
        }

        var startX = o.X + (d.X * tEnter);
        var startZ = o.Z + (d.Z * tEnter);
        var cx = Math.Clamp(Column(startX), b.MinX, b.MaxX);
        var cz = Math.Clamp(Column(startZ), b.MinZ, b.MaxZ);
        var stepX = d.X > 0 ? 1 : d.X < 0 ? -1 : 0;
        var stepZ = d.Z > 0 ? 1 : d.Z < 0 ? -1 : 0;
        var tMaxX = stepX == 0 ? float.PositiveInfinity : tEnter + ((((cx + (stepX > 0 ? 1 : 0)) * _cellSize) - startX) / d.X);
        var tMaxZ = stepZ == 0 ? float.PositiveInfinity : tEnter + ((((cz + (stepZ > 0 ? 1 : 0)) * _cellSize) - startZ) / d.Z);
        var tDeltaX = stepX == 0 ? float.PositiveInfinity : _cellSize / MathF.Abs(d.X);
        var tDeltaZ = stepZ == 0 ? float.PositiveInfinity : _cellSize / MathF.Abs(d.Z);
        var tPad = _cellSize * EdgePad * 2;
        while (true)
        {
            var key = Key(cx, cz, layer);
            for (var node = _bucketHead[Bucket(cx, cz, layer)]; node >= 0; node = _nodeNext[node])
            {
                if (_nodeKey[node] == key)
                {
                    TestRay(_nodeEntry[node], ref walk, includeTriggers, stamp);
                }
            }

            var cellExit = MathF.Min(tMaxX, tMaxZ);
            if (cellExit > tExit || (walk.NearestOnly && walk.Found && cellExit > walk.BestDistance + tPad))
            {
                return true;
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

            if (cx < b.MinX || cx > b.MaxX || cz < b.MinZ || cz > b.MaxZ)
            {
                return true;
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

    private void TestRay(int id, ref RayWalk walk, bool includeTriggers, int stamp)
    {
        ref var e = ref _entries[id];
        if (e.Stamp == stamp || e.Collider == null)
        {
            return;
        }

        e.Stamp = stamp;
        var c = e.Collider;
        if (!Geometry.Raycast(walk.Ray, e.Shape, out var distance, out var normal) || distance > walk.MaxDistance || !Accepts(c, includeTriggers))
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
