namespace Engine;

/// <summary>
/// An A* search run backwards from one goal (a set of seed cells) and kept: each request from a new
/// start resumes it with the heuristic turned to that start (unless it is close to the last one),
/// until the start is settled. A settled
/// cell's distance is exact whichever start the heuristic aimed at, so the cells settled for one
/// unit serve every later unit on the same goal, and a crowd pays for about one search. Each settled
/// cell knows its step towards the goal.
/// </summary>
internal sealed class GoalField
{
    internal const byte NoStep = 255;

    // a start this close to the one the open cells are keyed for keeps their keys: re-sorting them
    // would cost more than the few cells the older estimate makes the search settle on the way
    private const int RetargetDistance = 16 * 10;

    private readonly NavGrid _grid;
    private readonly int[] _state;
    private readonly int[] _g;
    private readonly byte[] _step;
    private readonly int[] _heapIndex;
    private int[] _heapCell = new int[256];
    private long[] _heapKey = new long[256];
    private int _heapCount;
    private int _open;
    private int _target = -1;
    private int[] _seedComponents = new int[4];
    private int _seedComponentCount;

    // nearest cell to the goal in each component the goal cannot be reached from
    private readonly int[] _partialComponent = new int[4];
    private readonly int[] _partialCell = new int[4];
    private int _partialCount;

    public GoalField(NavGrid grid, int cells)
    {
        _grid = grid;
        _state = new int[cells];
        _g = new int[cells];
        _step = new byte[cells];
        _heapIndex = new int[cells];
        Cells = cells;
    }

    public int Cells { get; }

    /// <summary>The goal cell the field was made for, or -1 while unused.</summary>
    public int Key { get; private set; } = -1;

    public int Version { get; private set; } = -1;

    public long LastUse { get; set; }

    /// <summary>Whether any seed lies in the given component, that is whether a start there reaches the goal.</summary>
    public bool Reaches(int component)
    {
        for (var i = 0; i < _seedComponentCount; i++)
        {
            if (_seedComponents[i] == component)
            {
                return true;
            }
        }

        return false;
    }

    public bool TryPartial(int component, out int cell)
    {
        for (var i = 0; i < _partialCount; i++)
        {
            if (_partialComponent[i] == component)
            {
                cell = _partialCell[i];
                return true;
            }
        }

        cell = -1;
        return false;
    }

    public void RememberPartial(int component, int cell)
    {
        var slot = _partialCount < _partialComponent.Length ? _partialCount++ : _partialComponent.Length - 1;
        _partialComponent[slot] = component;
        _partialCell[slot] = cell;
    }

    public void Reset(int key, int version, ReadOnlySpan<int> seeds, int[] components)
    {
        Key = key;
        Version = version;
        _open += 2;
        if (_open >= int.MaxValue - 2)
        {
            Array.Clear(_state);
            _open = 2;
        }

        _heapCount = 0;
        _target = -1;
        _seedComponentCount = 0;
        _partialCount = 0;
        foreach (var seed in seeds)
        {
            if (_state[seed] == _open)
            {
                continue;
            }

            _state[seed] = _open;
            _g[seed] = 0;
            _step[seed] = NoStep;
            Push(seed, 0);
            var component = components[seed];
            if (!Reaches(component))
            {
                if (_seedComponentCount == _seedComponents.Length)
                {
                    Array.Resize(ref _seedComponents, _seedComponentCount * 2);
                }

                _seedComponents[_seedComponentCount++] = component;
            }
        }
    }

    /// <summary>The step from a settled cell towards the goal (a direction index), or NoStep at a seed.</summary>
    public byte StepOf(int cell) => _step[cell];

    /// <summary>
    /// A step from a settled cell along a shortest way to the goal, the previous direction when it is
    /// one (so routes run straight and have few turns to pull), else the step the search recorded.
    /// </summary>
    public byte StepFrom(int cell, int previous)
    {
        var step = _step[cell];
        if (step == NoStep || previous < 0 || previous == step)
        {
            return step;
        }

        var width = _grid.Width;
        var n = cell + NavGrid.StepOffset(previous, width);
        if (_grid.CanStep(cell % width, cell / width, previous) && IsSettled(n) && _g[n] + NavGrid.StepCost(previous) == _g[cell])
        {
            return (byte)previous;
        }

        return step;
    }

    public bool IsSettled(int cell) => _state[cell] == _open + 1;

    /// <summary>Resumes the search until the start cell is settled; false when the goal cannot be reached from it.</summary>
    public bool Reach(int start)
    {
        if (IsSettled(start))
        {
            return true;
        }

        var grid = _grid;
        var width = grid.Width;
        if (_target < 0 || NavGrid.Octile((start % width) - (_target % width), (start / width) - (_target / width)) > RetargetDistance)
        {
            _target = start;
            Rekey();
        }

        var walkable = grid.WalkableCells;
        var closed = _open + 1;
        var sx = _target % width;
        var sz = _target / width;
        while (_heapCount > 0)
        {
            var cell = Pop();
            _state[cell] = closed;
            grid.CountExpanded();

            // a settled cell is always expanded, the start too: a later resume relies on every
            // settled cell having offered its distance to its neighbours
            var x = cell % width;
            var z = cell / width;
            var g = _g[cell];
            for (var d = 0; d < 8; d++)
            {
                if (!grid.CanStep(x, z, d))
                {
                    continue;
                }

                var n = cell + NavGrid.StepOffset(d, width);
                var state = _state[n];
                if (state == closed || walkable[n] == 0)
                {
                    continue;
                }

                var ng = g + NavGrid.StepCost(d);
                if (state != _open)
                {
                    _state[n] = _open;
                    _g[n] = ng;
                    _step[n] = NavGrid.Opposite(d);
                    Push(n, HeapKey(ng, n % width, n / width, sx, sz));
                }
                else if (ng < _g[n])
                {
                    _g[n] = ng;
                    _step[n] = NavGrid.Opposite(d);
                    DecreaseKey(n, HeapKey(ng, n % width, n / width, sx, sz));
                }
            }

            if (cell == start)
            {
                return true;
            }
        }

        return false;
    }

    // f = g + h first, then the smaller h (cells nearer the start), then the cell index
    private static long HeapKey(int g, int x, int z, int sx, int sz)
    {
        var h = NavGrid.Octile(x - sx, z - sz);
        return ((long)(g + h) << 24) | (uint)Math.Min(h, (1 << 24) - 1);
    }

    private void Rekey()
    {
        var width = _grid.Width;
        var sx = _target % width;
        var sz = _target / width;
        for (var i = 0; i < _heapCount; i++)
        {
            var cell = _heapCell[i];
            _heapKey[i] = HeapKey(_g[cell], cell % width, cell / width, sx, sz);
        }

        for (var i = (_heapCount / 2) - 1; i >= 0; i--)
        {
            SiftDown(i);
        }
    }

    private bool Less(int a, int b) =>
        _heapKey[a] < _heapKey[b] || (_heapKey[a] == _heapKey[b] && _heapCell[a] < _heapCell[b]);

    private void Push(int cell, long key)
    {
        if (_heapCount == _heapCell.Length)
        {
            var size = Math.Min(Math.Max(_heapCount * 2, 16), Cells);
            Array.Resize(ref _heapCell, size);
            Array.Resize(ref _heapKey, size);
        }

        var i = _heapCount++;
        _heapCell[i] = cell;
        _heapKey[i] = key;
        _heapIndex[cell] = i;
        SiftUp(i);
    }

    private int Pop()
    {
        var top = _heapCell[0];
        _heapCount--;
        if (_heapCount > 0)
        {
            Move(_heapCount, 0);
            SiftDown(0);
        }

        return top;
    }

    private void DecreaseKey(int cell, long key)
    {
        var i = _heapIndex[cell];
        _heapKey[i] = key;
        SiftUp(i);
    }

    private void Move(int from, int to)
    {
        _heapCell[to] = _heapCell[from];
        _heapKey[to] = _heapKey[from];
        _heapIndex[_heapCell[to]] = to;
    }

    private void Swap(int a, int b)
    {
        (_heapCell[a], _heapCell[b]) = (_heapCell[b], _heapCell[a]);
        (_heapKey[a], _heapKey[b]) = (_heapKey[b], _heapKey[a]);
        _heapIndex[_heapCell[a]] = a;
        _heapIndex[_heapCell[b]] = b;
    }

    private void SiftUp(int i)
    {
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (!Less(i, parent))
            {
                return;
            }

            Swap(i, parent);
            i = parent;
        }
    }

    private void SiftDown(int i)
    {
        while (true)
        {
            var left = (2 * i) + 1;
            if (left >= _heapCount)
            {
                return;
            }

            var best = left + 1 < _heapCount && Less(left + 1, left) ? left + 1 : left;
            if (!Less(best, i))
            {
                return;
            }

            Swap(i, best);
            i = best;
        }
    }
}
