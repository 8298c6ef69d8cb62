using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The runtime's colliders: ray and overlap queries, and trigger overlap tracking once per fixed step.
/// Results come in a fixed order (distance, then creation order) so game logic replays the same way.
/// Queries run over a spatial hash; the overloads that fill a buffer of the caller's allocate nothing.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly EngineRuntime _runtime;

    // kept sorted by creation order; that order is every query's tie-break
    private readonly List<Collider> _colliders = new();
    private readonly ColliderIndex _index = new(32f);
    private readonly uint[] _ignoredLayers = new uint[Layers.Count];
    private HashSet<ColliderPair> _contacts = new();
    private HashSet<ColliderPair> _nextContacts = new();
    private readonly List<ColliderPair> _pendingExits = new();
    private readonly List<ColliderPair> _exits = new();
    private readonly List<ColliderPair> _enters = new();
    private readonly List<ColliderPair> _notifying = new();
    private readonly List<Component> _callBuffer = new();
    private Collider[] _stepColliders = Array.Empty<Collider>();
    private WorldShape[] _stepShapes = Array.Empty<WorldShape>();
    private int[] _sweepOrder = Array.Empty<int>();

    // triggers taking part now: without one, a fixed step has no pair to look for
    private int _triggers;

    internal PhysicsWorld(EngineRuntime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>Colliders taking part now, in creation order.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Trigger pairs overlapping as of the latest fixed step.</summary>
    public int ContactCount => _contacts.Count;

    // --- layers ---

    /// <summary>Stops (or restarts) trigger reports between two layers. Queries are not affected.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        if (ignore)
        {
            _ignoredLayers[layerA] |= 1u << layerB;
            _ignoredLayers[layerB] |= 1u << layerA;
        }
        else
        {
            _ignoredLayers[layerA] &= ~(1u << layerB);
            _ignoredLayers[layerB] &= ~(1u << layerA);
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        return (_ignoredLayers[layerA] & (1u << layerB)) != 0;
    }

    private bool LayersIgnored(int a, int b) =>
        (uint)a < Layers.Count && (uint)b < Layers.Count && (_ignoredLayers[a] & (1u << b)) != 0;

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer >= Layers.Count)
        {
            throw new ArgumentOutOfRangeException(name, layer, "Layers run from 0 to 31.");
        }
    }

    // --- queries ---

    /// <summary>
    /// Width of the spatial hash's square columns in world units. Queries answer the same at any
    /// width; a width near the size of the common query keeps them quick.
    /// </summary>
    public float CellSize
    {
        get => _index.CellSize;
        set => _index.SetCellSize(value);
    }

    /// <summary>The nearest hit along the ray within maxDistance; ties go to the older collider.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.AllLayers, bool includeTriggers = true) =>
        _index.Raycast(ray, maxDistance, layerMask, includeTriggers, out hit);

    /// <summary>Every hit within maxDistance, nearest first; equal distances in creation order.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.AllLayers, bool includeTriggers = true) =>
        _index.RaycastAll(ray, maxDistance, layerMask, includeTriggers);

    /// <summary>
    /// The hits of <see cref="RaycastAll(Ray, float, int, bool)"/> written into a buffer of the caller's,
    /// nearest first; returns how many were written. A short buffer keeps the nearest. Allocates nothing.
    /// </summary>
    public int RaycastAll(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.AllLayers, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        return _index.RaycastAll(ray, maxDistance, layerMask, includeTriggers, results);
    }

    /// <summary>Colliders touching or inside the sphere, in creation order.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = LayerMask.AllLayers, bool includeTriggers = true) =>
        Overlap(WorldShape.Sphere(center, radius), layerMask, includeTriggers);

    /// <summary>
    /// Colliders touching or inside the sphere written into a buffer of the caller's in creation order;
    /// returns how many were written (a short buffer keeps the oldest). Allocates nothing.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = LayerMask.AllLayers, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        return _index.Overlap(WorldShape.Sphere(center, radius), layerMask, includeTriggers, results, out _);
    }

    /// <summary>
    /// Whether <see cref="OverlapSphere(Vector3, float, int, bool)"/> with these arguments would find this
    /// one collider, without looking at any other: for code that keeps a collider it found and checks it again.
    /// </summary>
    public bool OverlapsSphere(Collider collider, Vector3 center, float radius, int layerMask = LayerMask.AllLayers, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(collider);
        return collider.IndexEntry >= 0 && LayerMask.Contains(layerMask, collider.Owner.Layer) && (includeTriggers || !collider.IsTrigger)
            && collider.IsActiveAndEnabled && collider.Runtime == _runtime
            && Geometry.Overlap(WorldShape.Sphere(center, radius), collider.ComputeShape());
    }

    /// <summary>Colliders touching or inside the oriented box, in creation order.</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask = LayerMask.AllLayers, bool includeTriggers = true) =>
        Overlap(WorldShape.Box(center, Quaternion.Normalize(rotation), halfExtents), layerMask, includeTriggers);

    /// <summary>The oriented-box overlap into a buffer of the caller's, as <see cref="OverlapSphere(Vector3, float, Collider[], int, bool)"/>.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, Collider[] results, int layerMask = LayerMask.AllLayers, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        return _index.Overlap(WorldShape.Box(center, Quaternion.Normalize(rotation), halfExtents), layerMask, includeTriggers, results, out _);
    }

    private Collider[] Overlap(in WorldShape query, int layerMask, bool includeTriggers) =>
        _index.Overlap(query, layerMask, includeTriggers);

    // --- membership ---

    internal void Register(Collider c)
    {
        var index = IndexOf(c);
        if (index < 0)
        {
            _colliders.Insert(~index, c);
            if (c.IsTrigger)
            {
                _triggers++;
            }
        }

        _index.Add(c);
    }

    /// <summary>The collider moved or changed shape since the index last placed it.</summary>
    internal void ShapeChanged(Collider c) => _index.MarkChanged(c);

    /// <summary>A collider taking part became a trigger or stopped being one.</summary>
    internal void TriggerChanged(Collider c)
    {
        if (IndexOf(c) >= 0)
        {
            _triggers += c.IsTrigger ? 1 : -1;
        }
    }

    internal void LayerChanged(Collider c, int oldLayer) => _index.LayerChanged(c, oldLayer);

    /// <summary>
    /// A number that changes whenever, after a query on the layers, a collider on one of them is
    /// added, removed, moved, reshaped, made a trigger or not, or changes layer: while it stands, the
    /// same query on those layers answers as it did.
    /// </summary>
    public long LayerVersion(int layerMask) => _index.LayerVersion(layerMask);

    /// <summary>Ends the collider's trigger contacts; the exits go out at the next fixed step.</summary>
    internal void Unregister(Collider c)
    {
        _index.Remove(c);
        var index = IndexOf(c);
        if (index < 0)
        {
            return;
        }

        _colliders.RemoveAt(index);
        if (c.IsTrigger)
        {
            _triggers--;
        }

        if (_contacts.Count == 0)
        {
            return;
        }

        var start = _pendingExits.Count;
        foreach (var pair in _contacts)
        {
            if (pair.A == c || pair.B == c)
            {
                _pendingExits.Add(pair);
            }
        }

        for (var i = start; i < _pendingExits.Count; i++)
        {
            _contacts.Remove(_pendingExits[i]);
        }

        CollectionsMarshal.AsSpan(_pendingExits)[start..].Sort(ColliderPair.ByOrder);
    }

    private int IndexOf(Collider c)
    {
        int lo = 0, hi = _colliders.Count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            var order = _colliders[mid].Order;
            if (order == c.Order)
            {
                return mid;
            }

            if (order < c.Order)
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

    // --- triggers ---

    /// <summary>
    /// Finds trigger pairs that began or stopped overlapping and tells both owners: first the
    /// exits of colliders that left since the last step, then other exits, then enters, each in
    /// pair creation order, the older collider's owner hearing first.
    /// </summary>
    internal void FixedStep()
    {
        var count = Snapshot(out var triggers);
        _nextContacts.Clear();
        if (triggers > 0)
        {
            FindOverlaps(count);
        }

        _exits.Clear();
        _enters.Clear();
        foreach (var pair in _contacts)
        {
            if (!_nextContacts.Contains(pair))
            {
                _exits.Add(pair);
            }
        }

        foreach (var pair in _nextContacts)
        {
            if (!_contacts.Contains(pair))
            {
                _enters.Add(pair);
            }
        }

        (_contacts, _nextContacts) = (_nextContacts, _contacts);
        Array.Clear(_stepColliders, 0, count);

        if (_pendingExits.Count == 0 && _exits.Count == 0 && _enters.Count == 0)
        {
            return;
        }

        _exits.Sort(ColliderPair.ByOrder);
        _enters.Sort(ColliderPair.ByOrder);

        // callbacks may disable colliders and so queue more exits; those wait for the next step
        // (copied into lists kept for it, so a step with contacts makes no garbage)
        _notifying.Clear();
        _notifying.AddRange(_pendingExits);
        _pendingExits.Clear();
        _notifying.AddRange(_exits);
        var exitsEnd = _notifying.Count;
        _notifying.AddRange(_enters);
        for (var i = 0; i < _notifying.Count; i++)
        {
            Notify(_notifying[i], enter: i >= exitsEnd);
        }

        _notifying.Clear();
    }

    private int Snapshot(out int triggers)
    {
        triggers = _triggers;

        // without a trigger there is no pair to track: nothing to copy
        if (triggers == 0)
        {
            return 0;
        }

        var count = _colliders.Count;
        if (_stepColliders.Length < count)
        {
            var size = Math.Max(count, _stepColliders.Length * 2);
            _stepColliders = new Collider[size];
            _stepShapes = new WorldShape[size];
            _sweepOrder = new int[size];
        }

        for (var i = 0; i < count; i++)
        {
            var c = _colliders[i];
            _stepColliders[i] = c;
            _stepShapes[i] = c.ComputeShape();
            _sweepOrder[i] = i;
        }

        return count;
    }

    /// <summary>Sort and sweep along X, then the exact test for pairs with a trigger.</summary>
    private void FindOverlaps(int count)
    {
        var shapes = _stepShapes;
        // indices follow creation order, so ties on X still sort the same way every run
        _byMinX.Shapes = shapes;
        _sweepOrder.AsSpan(0, count).Sort(_byMinXCompare);

        for (var i = 0; i < count; i++)
        {
            var ia = _sweepOrder[i];
            ref readonly var sa = ref shapes[ia];
            var ca = _stepColliders[ia];
            for (var j = i + 1; j < count; j++)
            {
                var ib = _sweepOrder[j];
                ref readonly var sb = ref shapes[ib];
                if (sb.Min.X > sa.Max.X)
                {
                    break;
                }

                var cb = _stepColliders[ib];
                if (!(ca.IsTrigger || cb.IsTrigger) || ca.Owner == cb.Owner || LayersIgnored(ca.Owner.Layer, cb.Owner.Layer))
                {
                    continue;
                }

                if (Geometry.Overlap(sa, sb))
                {
                    _nextContacts.Add(ColliderPair.Of(ca, cb));
                }
            }
        }
    }

    private readonly ByMinX _byMinX = new();
    private Comparison<int>? _byMinXComparison;

    // the kept comparer's method as a kept delegate: a sort given a comparer object makes a delegate of it on every call
    private Comparison<int> _byMinXCompare => _byMinXComparison ??= _byMinX.Compare;

    // one comparer kept for the sweep, so sorting makes no garbage each step
    private sealed class ByMinX : IComparer<int>
    {
        public WorldShape[] Shapes = [];

        public int Compare(int a, int b)
        {
            var byX = Shapes[a].Min.X.CompareTo(Shapes[b].Min.X);
            return byX != 0 ? byX : a.CompareTo(b);
        }
    }

    private void Notify(ColliderPair pair, bool enter)
    {
        Deliver(pair.A, pair.B, enter);
        Deliver(pair.B, pair.A, enter);
    }

    /// <summary>Every live component of an active owner hears it, enabled or not.</summary>
    private void Deliver(Collider self, Collider other, bool enter)
    {
        var owner = self.Owner;
        if (owner.IsDestroyed || !owner.ActiveInHierarchy)
        {
            return;
        }

        _callBuffer.Clear();
        _callBuffer.AddRange(owner.Components);
        foreach (var c in _callBuffer)
        {
            if (c.IsDestroyed || !c.Created)
            {
                continue;
            }

            try
            {
                if (enter)
                {
                    c.InvokeTriggerEnter(other);
                }
                else
                {
                    c.InvokeTriggerExit(other);
                }
            }
            catch (Exception ex)
            {
                _runtime.ReportException(c.ToString(), ex);
            }
        }

        _callBuffer.Clear();
    }

    /// <summary>Two colliders, the older first.</summary>
    private readonly record struct ColliderPair(Collider A, Collider B)
    {
        // a delegate, not a comparer object: a list sorted with a comparer object makes a delegate of it on every call
        public static readonly Comparison<ColliderPair> ByOrder = static (x, y) =>
        {
            var first = x.A.Order.CompareTo(y.A.Order);
            return first != 0 ? first : x.B.Order.CompareTo(y.B.Order);
        };

        public static ColliderPair Of(Collider a, Collider b) => a.Order < b.Order ? new(a, b) : new(b, a);
    }
}
