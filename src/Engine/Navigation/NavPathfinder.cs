namespace DeadshotOps.Engine;

/// <summary>
/// A* over one <see cref="NavGrid"/> with buffers sized once for the grid: a search allocates nothing.
/// Per-cell state is stamped with a search number instead of being cleared, and the open list is a binary heap
/// that knows where each cell sits in it, so a cheaper route lowers the cell in place. On a grid whose moves follow
/// from its open cells alone (the usual case) the search jumps along straight and diagonal runs and only stops
/// where a wall corner forces a choice: the same shortest paths for a fraction of the heap work.
/// </summary>
internal sealed class NavPathfinder
{
    // everything a search touches about one cell sits together: one cache line per neighbour looked at
    private struct Node
    {
        public float g;
        public int parent;
        public int stamp;
        public int heapIndex;   // position in the heap, -1 once closed
    }

    private struct HeapEntry
    {
        public float f;
        public int cell;
    }

    private static ReadOnlySpan<sbyte> StepX => [1, 0, -1, 0, 1, -1, -1, 1];
    private static ReadOnlySpan<sbyte> StepZ => [0, 1, 0, -1, 1, 1, -1, -1];

    private readonly NavGrid grid;
    private readonly Node[] nodes;
    private readonly HeapEntry[] heap;
    private readonly bool[] open;
    private readonly int width;
    private readonly int depth;
    private int heapCount;
    private int search;
    private int goalX, goalZ, goalCell;
    private int[] cells = new int[256];
    private int cellCount;
    private int[] turns = new int[64];
    private int turnCount;

    // Straight runs, worked out once per grid: from each open cell going +X, -X, +Z, -Z, the first cell worth
    // stopping at (a side opens up there), or, as its complement, the last open cell before a wall.
    private int[]? runs;

    public NavPathfinder(NavGrid grid)
    {
        this.grid = grid;
        nodes = new Node[grid.CellCount];
        heap = new HeapEntry[grid.CellCount];
        open = grid.open;
        width = grid.width;
        depth = grid.depth;
        useJumps = grid.uniformLinks;
    }

    /// <summary>Works out what the searches need about the grid up front, so the first path costs no more than the rest.</summary>
    public void Prepare()
    {
        if (jumps) Runs();
    }

    private int[] Runs()
    {
        if (runs != null) return runs;
        var n = width * depth;
        var r = new int[4 * n];
        for (var dir = 0; dir < 4; dir++)
        {
            int dx = StepX[dir], dz = StepZ[dir];
            var baseIndex = dir * n;
            // walk each line against the direction so every cell can copy the answer of the one ahead
            if (dx != 0)
            {
                for (var z = 0; z < depth; z++)
                {
                    for (var k = 0; k < width; k++)
                    {
                        var x = dx > 0 ? width - 1 - k : k;
                        r[baseIndex + z * width + x] = RunAnswer(r, baseIndex, x, z, dx, 0);
                    }
                }
            }
            else
            {
                for (var x = 0; x < width; x++)
                {
                    for (var k = 0; k < depth; k++)
                    {
                        var z = dz > 0 ? depth - 1 - k : k;
                        r[baseIndex + z * width + x] = RunAnswer(r, baseIndex, x, z, 0, dz);
                    }
                }
            }
        }
        return runs = r;
    }

    private int RunAnswer(int[] r, int baseIndex, int x, int z, int dx, int dz)
    {
        var here = z * width + x;
        if (!Open(x, z)) return ~here;
        if (Forced(x, z, dx, dz)) return here;
        if (!Open(x + dx, z + dz)) return ~here;
        return r[baseIndex + (z + dz) * width + x + dx];
    }

    public NavGrid Grid => grid;

    private bool jumps;

    /// <summary>Jump along runs; only taken up while moves follow the open cells alone (tests switch it off to compare).</summary>
    public bool useJumps
    {
        get => jumps;
        set => jumps = value && grid.uniformLinks;
    }

    /// <summary>Cells taken off the heap by the last search (diagnostics and benchmarks).</summary>
    public int Expanded { get; private set; }

    /// <summary>The cost of the last path found, in cells (a diagonal step costs the square root of 2).</summary>
    public float Cost { get; private set; }

    /// <summary>The cells of the last path found, start first.</summary>
    public ReadOnlySpan<int> Cells => new(cells, 0, cellCount);

    // ---- planning ----

    /// <summary>
    /// Plans from <paramref name="from"/> to <paramref name="to"/> into <paramref name="path"/>. Either end is first
    /// moved to the nearest open cell within its search distance. A goal that cannot be reached gives the path to
    /// the reachable cell nearest to it, marked partial.
    /// </summary>
    public NavMeshPathStatus Plan(Vector3 from, Vector3 to, NavMeshPath path, float startSearch, float goalSearch)
    {
        path.Clear();
        path.status = NavMeshPathStatus.PathInvalid;
        if (!grid.FindNearestOpen(from, startSearch, -1, out var startCell, out var start)) return path.status;
        if (!grid.FindNearestOpen(to, goalSearch, -1, out var goalCell, out var goal)) return path.status;
        var status = NavMeshPathStatus.PathComplete;
        var startRegion = grid.region[startCell];
        if (grid.region[goalCell] != startRegion)
        {
            // shut off (a closed room, a container roof): go as near as the start's region allows
            var reach = (grid.width + grid.depth) * grid.cellSize;
            if (!grid.FindNearestOpen(goal, reach, startRegion, out goalCell, out goal)) return path.status;
            status = NavMeshPathStatus.PathPartial;
        }
        if (!Search(startCell, goalCell)) return path.status;
        Smooth(start, goal, path);
        path.status = status;
        return status;
    }

    // ---- search ----

    /// <summary>Finds the cheapest 8-way cell path between two cells; false when none exists.</summary>
    public bool Search(int start, int goal)
    {
        cellCount = 0;
        Expanded = 0;
        Cost = 0f;
        if (!grid.IsOpen(start) || !grid.IsOpen(goal)) return false;
        if (++search == int.MaxValue)
        {
            for (var i = 0; i < nodes.Length; i++) nodes[i].stamp = 0;
            search = 1;
        }
        goalCell = goal;
        goalX = goal % width;
        goalZ = goal / width;
        heapCount = 0;
        ref var s = ref nodes[start];
        s.stamp = search;
        s.g = 0f;
        s.parent = -1;
        Push(start, Heuristic(start % width, start / width));
        var found = useJumps ? RunJumps() : RunSteps();
        if (!found) return false;
        Cost = nodes[goal].g;
        Reconstruct(goal);
        return true;
    }

    /// <summary>Plain A*: every allowed move from every cell taken off the heap.</summary>
    private bool RunSteps()
    {
        var links = grid.links;
        var offsets = grid.neighbourOffset;
        var nodes = this.nodes;
        var stepX = StepX;
        var stepZ = StepZ;
        var stampNow = search;
        var expanded = 0;
        while (heapCount > 0)
        {
            var c = Pop();
            if (c == goalCell)
            {
                Expanded = expanded;
                return true;
            }
            expanded++;
            uint bits = links[c];
            var cx = c % width;
            var cz = c / width;
            var gc = nodes[c].g;
            while (bits != 0)
            {
                var d = BitOperations.TrailingZeroCount(bits);
                bits &= bits - 1;
                var n = c + offsets[d];
                var ng = gc + (d < 4 ? 1f : NavGrid.Sqrt2);
                ref var node = ref nodes[n];
                if (node.stamp != stampNow)
                {
                    node.stamp = stampNow;
                    node.g = ng;
                    node.parent = c;
                    Push(n, ng + Heuristic(cx + stepX[d], cz + stepZ[d]));
                }
                else if (node.heapIndex >= 0 && ng < node.g)
                {
                    var i = node.heapIndex;
                    heap[i].f -= node.g - ng;
                    node.g = ng;
                    node.parent = c;
                    SiftUp(i);
                }
            }
        }
        Expanded = expanded;
        return false;
    }

    /// <summary>
    /// Jump point search for 8-way moves that never cut a corner: from a cell, only the moves a wall corner could
    /// make necessary are followed, each run on until the goal, a wall, or a cell where a side opens up.
    /// </summary>
    private bool RunJumps()
    {
        Runs();
        var nodes = this.nodes;
        var stampNow = search;
        var expanded = 0;
        while (heapCount > 0)
        {
            var c = Pop();
            if (c == goalCell)
            {
                Expanded = expanded;
                return true;
            }
            expanded++;
            var cx = c % width;
            var cz = c / width;
            var p = nodes[c].parent;
            if (p < 0)
            {
                for (var d = 0; d < 8; d++)
                {
                    int dx = StepX[d], dz = StepZ[d];
                    if (d >= 4 && !(Open(cx + dx, cz) && Open(cx, cz + dz))) continue;
                    Follow(c, cx, cz, dx, dz, stampNow);
                }
                continue;
            }
            var ddx = Math.Sign(cx - p % width);
            var ddz = Math.Sign(cz - p / width);
            if (ddx != 0 && ddz != 0)
            {
                var sideZ = Open(cx, cz + ddz);
                var sideX = Open(cx + ddx, cz);
                if (sideZ) Follow(c, cx, cz, 0, ddz, stampNow);
                if (sideX) Follow(c, cx, cz, ddx, 0, stampNow);
                if (sideZ && sideX) Follow(c, cx, cz, ddx, ddz, stampNow);
            }
            else if (ddx != 0)
            {
                var ahead = Open(cx + ddx, cz);
                var up = Open(cx, cz + 1);
                var down = Open(cx, cz - 1);
                if (ahead)
                {
                    Follow(c, cx, cz, ddx, 0, stampNow);
                    if (up) Follow(c, cx, cz, ddx, 1, stampNow);
                    if (down) Follow(c, cx, cz, ddx, -1, stampNow);
                }
                if (up) Follow(c, cx, cz, 0, 1, stampNow);
                if (down) Follow(c, cx, cz, 0, -1, stampNow);
            }
            else
            {
                var ahead = Open(cx, cz + ddz);
                var right = Open(cx + 1, cz);
                var left = Open(cx - 1, cz);
                if (ahead)
                {
                    Follow(c, cx, cz, 0, ddz, stampNow);
                    if (right) Follow(c, cx, cz, 1, ddz, stampNow);
                    if (left) Follow(c, cx, cz, -1, ddz, stampNow);
                }
                if (right) Follow(c, cx, cz, 1, 0, stampNow);
                if (left) Follow(c, cx, cz, -1, 0, stampNow);
            }
        }
        Expanded = expanded;
        return false;
    }

    private void Follow(int from, int fx, int fz, int dx, int dz, int stampNow)
    {
        var jp = Jump(fx + dx, fz + dz, dx, dz);
        if (jp < 0) return;
        var jx = jp % width;
        var jz = jp / width;
        var steps = Math.Max(Math.Abs(jx - fx), Math.Abs(jz - fz));
        var ng = nodes[from].g + steps * (dx != 0 && dz != 0 ? NavGrid.Sqrt2 : 1f);
        ref var node = ref nodes[jp];
        if (node.stamp != stampNow)
        {
            node.stamp = stampNow;
            node.g = ng;
            node.parent = from;
            Push(jp, ng + Heuristic(jx, jz));
        }
        else if (node.heapIndex >= 0 && ng < node.g)
        {
            var i = node.heapIndex;
            heap[i].f -= node.g - ng;
            node.g = ng;
            node.parent = from;
            SiftUp(i);
        }
    }

    private bool Open(int x, int z) => (uint)x < (uint)width && (uint)z < (uint)depth && open[z * width + x];

    /// <summary>Runs from (x, z) in direction (dx, dz); the first cell worth stopping at, or -1 at a wall.</summary>
    private int Jump(int x, int z, int dx, int dz)
    {
        while (true)
        {
            if (!Open(x, z)) return -1;
            var here = z * width + x;
            if (here == goalCell) return here;
            if (dx != 0 && dz != 0)
            {
                // a diagonal run stops where one of its straight side runs finds something
                if (JumpStraight(x + dx, z, dx, 0) >= 0 || JumpStraight(x, z + dz, 0, dz) >= 0) return here;
                if (!Open(x + dx, z) || !Open(x, z + dz)) return -1;
            }
            else
            {
                return JumpStraight(x, z, dx, dz);
            }
            x += dx;
            z += dz;
        }
    }

    private int JumpStraight(int x, int z, int dx, int dz)
    {
        if (!Open(x, z)) return -1;
        var here = z * width + x;
        var dir = dx > 0 ? 0 : dx < 0 ? 2 : dz > 0 ? 1 : 3;
        var answer = runs![dir * width * depth + here];
        var stop = answer >= 0 ? answer : ~answer;
        // the goal on the way counts before anything else
        if (dz == 0 ? goalZ == z && (goalX - x) * dx >= 0 && (stop % width - goalX) * dx >= 0
                    : goalX == x && (goalZ - z) * dz >= 0 && (stop / width - goalZ) * dz >= 0)
            return goalCell;
        return answer >= 0 ? answer : -1;
    }

    // a side cell that was walled in one step back is open here: paths may turn round that corner
    private bool Forced(int x, int z, int dx, int dz) =>
        dx != 0
            ? (Open(x, z - 1) && !Open(x - dx, z - 1)) || (Open(x, z + 1) && !Open(x - dx, z + 1))
            : (Open(x - 1, z) && !Open(x - 1, z - dz)) || (Open(x + 1, z) && !Open(x + 1, z - dz));

    // Octile distance, nudged up a thousandth so that among equal totals the cell nearer the goal goes first:
    // on open ground that keeps the search to a narrow band instead of a diamond.
    private float Heuristic(int x, int z)
    {
        var dx = Math.Abs(x - goalX);
        var dz = Math.Abs(z - goalZ);
        var lo = Math.Min(dx, dz);
        var hi = Math.Max(dx, dz);
        return (hi - lo + NavGrid.Sqrt2 * lo) * 1.001f;
    }

    /// <summary>The cell path from the parent links; a jump is filled in cell by cell along its run.</summary>
    private void Reconstruct(int goal)
    {
        var n = 1;
        for (var c = goal; nodes[c].parent >= 0; c = nodes[c].parent) n += Steps(nodes[c].parent, c);
        if (cells.Length < n) cells = new int[Math.Max(n, cells.Length * 2)];
        var i = n;
        for (var c = goal; ; c = nodes[c].parent)
        {
            var p = nodes[c].parent;
            if (p < 0)
            {
                cells[--i] = c;
                break;
            }
            var steps = Steps(p, c);
            var step = Math.Sign(c % width - p % width) + Math.Sign(c / width - p / width) * width;
            for (var k = 0; k < steps; k++) cells[--i] = c - k * step;
        }
        cellCount = n;
    }

    private int Steps(int a, int b) => Math.Max(Math.Abs(b % width - a % width), Math.Abs(b / width - a / width));

    private void Push(int cell, float f)
    {
        var i = heapCount++;
        heap[i].f = f;
        heap[i].cell = cell;
        nodes[cell].heapIndex = i;
        SiftUp(i);
    }

    private int Pop()
    {
        var top = heap[0].cell;
        nodes[top].heapIndex = -1;
        var n = --heapCount;
        if (n > 0)
        {
            heap[0] = heap[n];
            SiftDown(0);
        }
        return top;
    }

    private void SiftUp(int i)
    {
        var heap = this.heap;
        var nodes = this.nodes;
        var item = heap[i];
        while (i > 0)
        {
            var p = (i - 1) >> 1;
            if (heap[p].f <= item.f) break;
            heap[i] = heap[p];
            nodes[heap[i].cell].heapIndex = i;
            i = p;
        }
        heap[i] = item;
        nodes[item.cell].heapIndex = i;
    }

    private void SiftDown(int i)
    {
        var heap = this.heap;
        var nodes = this.nodes;
        var item = heap[i];
        var n = heapCount;
        while (true)
        {
            var l = 2 * i + 1;
            if (l >= n) break;
            var r = l + 1;
            var child = r < n && heap[r].f < heap[l].f ? r : l;
            if (heap[child].f >= item.f) break;
            heap[i] = heap[child];
            nodes[heap[i].cell].heapIndex = i;
            i = child;
        }
        heap[i] = item;
        nodes[item.cell].heapIndex = i;
    }

    // ---- smoothing ----

    // The points a path may turn at: the start, the centres of the cells where the cell path changes direction,
    // the goal. Neighbours in this list always see each other (same cell, or one straight or diagonal run of
    // allowed moves), so the pulling below never gets stuck.
    private Vector3 Waypoint(int i, Vector3 start, Vector3 goal)
    {
        if (i == 0) return start;
        return i <= turnCount ? grid.Center(turns[i - 1]) : goal;
    }

    private void FindTurns()
    {
        turnCount = 0;
        if (turns.Length < cellCount) turns = new int[Math.Max(cellCount, turns.Length * 2)];
        for (var i = 0; i < cellCount; i++)
        {
            if (i > 0 && i < cellCount - 1 && cells[i] - cells[i - 1] == cells[i + 1] - cells[i]) continue;
            turns[turnCount++] = cells[i];
        }
    }

    /// <summary>
    /// Pulls the cell path tight: from each corner, the farthest later waypoint in straight view becomes the next
    /// corner. The view is found by doubling the look-ahead, then halving back, so a long path costs a few line
    /// checks per corner.
    /// </summary>
    public void Smooth(Vector3 start, Vector3 goal, NavMeshPath path)
    {
        FindTurns();
        path.Clear();
        path.Add(start);
        var last = turnCount + 1;
        var anchorIndex = 0;
        var anchor = start;
        while (anchorIndex < last)
        {
            var lo = anchorIndex + 1;
            var hi = -1;
            var step = 1;
            while (lo < last)
            {
                var probe = Math.Min(lo + step, last);
                if (grid.Segment(anchor, Waypoint(probe, start, goal), out _))
                {
                    lo = probe;
                    step <<= 1;
                }
                else
                {
                    hi = probe;
                    break;
                }
            }
            if (hi > 0)
            {
                while (hi - lo > 1)
                {
                    var mid = (lo + hi) >> 1;
                    if (grid.Segment(anchor, Waypoint(mid, start, goal), out _)) lo = mid;
                    else hi = mid;
                }
            }
            anchorIndex = lo;
            anchor = Waypoint(lo, start, goal);
            path.Add(anchor);
        }
        if (path.count == 1) path.Add(goal);
    }
}
