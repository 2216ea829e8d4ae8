namespace DeadshotOps.Engine;

/// <summary>How the walkable grid is cut: the cell and the agent it is made for.</summary>
public sealed class NavBakeSettings
{
    /// <summary>Cell edge in units; at most 0.5 so a doorway or the gap between two crates survives.</summary>
    public float cellSize = 0.5f;

    /// <summary>Walls and edges are kept this far from the walkable cells.</summary>
    public float agentRadius = 0.4f;

    /// <summary>Free height needed above a floor for it to be walkable.</summary>
    public float agentHeight = 1.8f;

    /// <summary>The highest step an agent walks up between neighbouring cells.</summary>
    public float maxStepHeight = 0.4f;

    /// <summary>The steepest ramp, in degrees.</summary>
    public float maxSlope = 45f;

    public const float MaxCellSize = 0.5f;

    public NavBakeSettings Clone() => (NavBakeSettings)MemberwiseClone();

    /// <summary>A copy with every bad value replaced by a safe one (and a log line saying so).</summary>
    internal NavBakeSettings Sanitized()
    {
        var s = Clone();
        if (!float.IsFinite(s.cellSize) || s.cellSize <= 0.01f || s.cellSize > MaxCellSize)
        {
            var fixedSize = float.IsFinite(s.cellSize) && s.cellSize > MaxCellSize ? MaxCellSize : 0.5f;
            Debug.LogWarning("Navigation: cell size " + s.cellSize + " is out of range (0.01 to " + MaxCellSize + "); using " + fixedSize + ".");
            s.cellSize = fixedSize;
        }
        s.agentRadius = Check(s.agentRadius, 0f, 5f, 0.4f, "agent radius");
        s.agentHeight = Check(s.agentHeight, 0.1f, 10f, 1.8f, "agent height");
        s.maxStepHeight = Check(s.maxStepHeight, 0f, 5f, 0.4f, "step height");
        s.maxSlope = Check(s.maxSlope, 0f, 60f, 45f, "slope");
        return s;

        static float Check(float v, float min, float max, float fallback, string what)
        {
            if (float.IsFinite(v) && v >= min && v <= max) return v;
            Debug.LogWarning("Navigation: " + what + " " + v + " is out of range (" + min + " to " + max + "); using " + fallback + ".");
            return fallback;
        }
    }
}

/// <summary>
/// The baked walkable grid: one floor height per column, the cells an agent of the baked radius can stand in,
/// the allowed moves between neighbours, and connected regions. Moves are 8-way; a diagonal needs both of its
/// side cells, so no path squeezes past a wall corner.
/// </summary>
internal sealed class NavGrid
{
    /// <summary>A side of more cells than this is cut down (a 1000-unit ground plane would not fit in memory).</summary>
    public const int MaxCellsPerSide = 1024;

    public const float Sqrt2 = 1.41421356f;

    // directions: 0 +X, 1 +Z, 2 -X, 3 -Z, then the diagonals 4 (+X+Z), 5 (-X+Z), 6 (-X-Z), 7 (+X-Z)
    public static readonly int[] DX = [1, 0, -1, 0, 1, -1, -1, 1];
    public static readonly int[] DZ = [0, 1, 0, -1, 1, 1, -1, -1];

    public readonly int width;
    public readonly int depth;
    public readonly float cellSize;
    public readonly float originX;
    public readonly float originZ;
    public readonly NavBakeSettings settings;

    /// <summary>Floor height per cell (meaningful where <see cref="walkable"/>).</summary>
    public readonly float[] heights;

    /// <summary>A floor with head room (before keeping clear of walls).</summary>
    public readonly bool[] walkable;

    /// <summary>Walkable and at least the agent radius away from walls and edges: where an agent may stand.</summary>
    public readonly bool[] open;

    /// <summary>Bit d set: the move in direction d is allowed.</summary>
    public readonly byte[] links;

    /// <summary>Connected region per open cell (-1 elsewhere); two cells in one region have a path.</summary>
    public readonly int[] region;

    public readonly int[] neighbourOffset = new int[8];
    public int openCount;
    public int regionCount;

    /// <summary>
    /// Every move between open cells is allowed unless the corner rule forbids it: whether a move exists depends on
    /// the cells alone, not on the heights between them. True whenever the radius reaches the eight neighbours.
    /// </summary>
    public bool uniformLinks;

    private readonly float tanSlope;

    private NavGrid(int width, int depth, float cellSize, float originX, float originZ, NavBakeSettings settings)
    {
        this.width = width;
        this.depth = depth;
        this.cellSize = cellSize;
        this.originX = originX;
        this.originZ = originZ;
        this.settings = settings;
        var n = width * depth;
        heights = new float[n];
        walkable = new bool[n];
        open = new bool[n];
        links = new byte[n];
        region = new int[n];
        for (var d = 0; d < 8; d++) neighbourOffset[d] = DZ[d] * width + DX[d];
        tanSlope = MathF.Tan(settings.maxSlope * Mathf.Deg2Rad);
    }

    public int CellCount => width * depth;

    /// <summary>The grid's area in the world (floor heights not included).</summary>
    public Bounds Area => Bounds.FromMinMax(new Vector3(originX, 0f, originZ), new Vector3(originX + width * cellSize, 0f, originZ + depth * cellSize));

    // ---- baking ----

    /// <summary>Bakes over <paramref name="area"/> (or the whole geometry); null, with a log line, when there is nothing to walk on.</summary>
    public static NavGrid? Bake(INavGeometrySource source, Bounds? area, NavBakeSettings requested)
    {
        var settings = requested.Sanitized();
        Bounds box;
        if (area is { } given)
        {
            box = given;
        }
        else if (!source.TryGetBounds(out box))
        {
            Debug.LogWarning("Navigation: no static geometry to bake a walkable grid from.");
            return null;
        }
        if (!float.IsFinite(box.center.X) || !float.IsFinite(box.center.Y) || !float.IsFinite(box.center.Z) ||
            !float.IsFinite(box.extents.X) || !float.IsFinite(box.extents.Y) || !float.IsFinite(box.extents.Z))
        {
            Debug.LogWarning("Navigation: the bake area " + box + " is not a finite box; nothing baked.");
            return null;
        }
        box.extents = Vector3.Abs(box.extents);

        var c = settings.cellSize;
        var width = Math.Max(1, (int)MathF.Ceiling(box.size.X / c - 1e-4f));
        var depth = Math.Max(1, (int)MathF.Ceiling(box.size.Z / c - 1e-4f));
        if (width > MaxCellsPerSide || depth > MaxCellsPerSide)
        {
            Debug.LogWarning("Navigation: the bake area " + box.size.X + " x " + box.size.Z + " needs more than " + MaxCellsPerSide +
                             " cells a side; only its middle " + MaxCellsPerSide * c + " units are baked.");
            width = Math.Min(width, MaxCellsPerSide);
            depth = Math.Min(depth, MaxCellsPerSide);
        }
        // centre the cells on the area so a clipped bake keeps the middle of the map
        var originX = box.center.X - width * c * 0.5f;
        var originZ = box.center.Z - depth * c * 0.5f;

        var grid = new NavGrid(width, depth, c, originX, originZ, settings);
        var field = new NavSpanField(width, depth, c, originX, originZ);
        source.Rasterize(field);
        grid.ChooseFloors(field, box.min.Y - 1e-3f, box.max.Y + 1e-3f);
        grid.KeepClearOfWalls();
        grid.Link();
        grid.uniformLinks = grid.LinksFollowCells();
        grid.FindRegions();
        if (grid.openCount == 0)
        {
            Debug.LogWarning("Navigation: the bake found no floor an agent can stand on (" + width + " x " + depth + " cells).");
            return null;
        }
        return grid;
    }

    private void ChooseFloors(NavSpanField field, float minY, float maxY)
    {
        var bottoms = new float[16];
        var tops = new float[16];
        var headRoom = settings.agentHeight;
        for (var i = 0; i < heights.Length; i++)
        {
            var n = field.Read(i, ref bottoms, ref tops);
            if (n == 0) continue;
            // sort by bottom (columns hold a handful of spans), then merge overlaps into disjoint solids
            for (var a = 1; a < n; a++)
            {
                var b0 = bottoms[a];
                var t0 = tops[a];
                var k = a - 1;
                while (k >= 0 && bottoms[k] > b0)
                {
                    bottoms[k + 1] = bottoms[k];
                    tops[k + 1] = tops[k];
                    k--;
                }
                bottoms[k + 1] = b0;
                tops[k + 1] = t0;
            }
            var m = 0;
            for (var a = 1; a < n; a++)
            {
                if (bottoms[a] <= tops[m] + 1e-4f)
                {
                    if (tops[a] > tops[m]) tops[m] = tops[a];
                }
                else
                {
                    m++;
                    bottoms[m] = bottoms[a];
                    tops[m] = tops[a];
                }
            }
            m++;
            // one floor per column: the lowest top with head room (the ground inside a hut, not its roof)
            heights[i] = tops[m - 1];
            for (var a = 0; a < m; a++)
            {
                var top = tops[a];
                if (top < minY || top > maxY) continue;
                var ceiling = a + 1 < m ? bottoms[a + 1] : float.PositiveInfinity;
                if (ceiling - top < headRoom) continue;
                heights[i] = top;
                walkable[i] = true;
                break;
            }
        }
    }

    /// <summary>Can an agent go between floors this far apart in height, this far apart on the ground?</summary>
    public bool Climbable(float dh, float horizontal) =>
        MathF.Abs(dh) <= MathF.Max(settings.maxStepHeight, tanSlope * horizontal * 0.999f);

    private void KeepClearOfWalls()
    {
        var c = cellSize;
        var r = settings.agentRadius;
        var reach = (int)MathF.Ceiling(r / c + 0.5f);
        var offsets = new List<(int dx, int dz, float dist)>();
        for (var dz = -reach; dz <= reach; dz++)
        {
            for (var dx = -reach; dx <= reach; dx++)
            {
                if (dx == 0 && dz == 0) continue;
                // the nearest point of that cell's square to our centre
                var ex = MathF.Max(0f, MathF.Abs(dx) - 0.5f) * c;
                var ez = MathF.Max(0f, MathF.Abs(dz) - 0.5f) * c;
                if (ex * ex + ez * ez < r * r) offsets.Add((dx, dz, MathF.Sqrt(dx * dx + dz * dz) * c));
            }
        }
        for (var cz = 0; cz < depth; cz++)
        {
            for (var cx = 0; cx < width; cx++)
            {
                var i = cz * width + cx;
                if (!walkable[i]) continue;
                var h = heights[i];
                var clear = true;
                foreach (var (dx, dz, dist) in offsets)
                {
                    int nx = cx + dx, nz = cz + dz;
                    // off the grid counts as a wall: agents never walk off the baked area
                    if ((uint)nx >= (uint)width || (uint)nz >= (uint)depth) { clear = false; break; }
                    var j = nz * width + nx;
                    // a wall (no floor, or a rise too high) or a ledge (a drop too deep): keep a radius from both,
                    // so the top of a wall or crate is no floor and no agent stands half over an edge
                    if (!walkable[j] || !Climbable(heights[j] - h, dist)) { clear = false; break; }
                }
                if (!clear) continue;
                open[i] = true;
                openCount++;
            }
        }
    }

    private void Link()
    {
        var c = cellSize;
        for (var cz = 0; cz < depth; cz++)
        {
            for (var cx = 0; cx < width; cx++)
            {
                var i = cz * width + cx;
                if (!open[i]) continue;
                byte bits = 0;
                for (var d = 0; d < 4; d++)
                {
                    int nx = cx + DX[d], nz = cz + DZ[d];
                    if ((uint)nx >= (uint)width || (uint)nz >= (uint)depth) continue;
                    var j = nz * width + nx;
                    if (open[j] && Climbable(heights[j] - heights[i], c)) bits |= (byte)(1 << d);
                }
                links[i] = bits;
            }
        }
        for (var cz = 0; cz < depth; cz++)
        {
            for (var cx = 0; cx < width; cx++)
            {
                var i = cz * width + cx;
                if (!open[i]) continue;
                var bits = links[i];
                for (var d = 4; d < 8; d++)
                {
                    int sx = DX[d], sz = DZ[d];
                    var ox = sx > 0 ? 0 : 2;   // the X side step
                    var oz = sz > 0 ? 1 : 3;   // the Z side step
                    if ((bits & (1 << ox)) == 0 || (bits & (1 << oz)) == 0) continue;
                    var a = i + sx;
                    var b = i + sz * width;
                    // both side cells must also reach the diagonal cell: no corner is cut
                    if ((links[a] & (1 << oz)) == 0 || (links[b] & (1 << ox)) == 0) continue;
                    var j = a + sz * width;
                    if (!Climbable(heights[j] - heights[i], c * Sqrt2)) continue;
                    bits |= (byte)(1 << d);
                }
                links[i] = bits;
            }
        }
    }

    private bool LinksFollowCells()
    {
        for (var cz = 0; cz < depth; cz++)
        {
            for (var cx = 0; cx < width; cx++)
            {
                var i = cz * width + cx;
                if (!open[i]) continue;
                for (var d = 0; d < 8; d++)
                {
                    var expected = OpenAt(cx + DX[d], cz + DZ[d]) && (d < 4 || (OpenAt(cx + DX[d], cz) && OpenAt(cx, cz + DZ[d])));
                    if (expected != ((links[i] & (1 << d)) != 0)) return false;
                }
            }
        }
        return true;
    }

    public bool OpenAt(int cx, int cz) => (uint)cx < (uint)width && (uint)cz < (uint)depth && open[cz * width + cx];

    private void FindRegions()
    {
        Array.Fill(region, -1);
        var queue = new int[Math.Max(1, openCount)];
        var id = 0;
        for (var s = 0; s < region.Length; s++)
        {
            if (!open[s] || region[s] >= 0) continue;
            int head = 0, tail = 0;
            queue[tail++] = s;
            region[s] = id;
            while (head < tail)
            {
                var i = queue[head++];
                var bits = links[i];
                for (var d = 0; d < 8; d++)
                {
                    if ((bits & (1 << d)) == 0) continue;
                    var j = i + neighbourOffset[d];
                    if (region[j] >= 0) continue;
                    region[j] = id;
                    queue[tail++] = j;
                }
            }
            id++;
        }
        regionCount = id;
    }

    // ---- queries ----

    public float GridX(float x) => (x - originX) / cellSize;
    public float GridZ(float z) => (z - originZ) / cellSize;

    /// <summary>The cell under a world point; false when the point is off the grid.</summary>
    public bool TryCell(float x, float z, out int cell)
    {
        var gx = GridX(x);
        var gz = GridZ(z);
        if (!(gx >= 0f && gz >= 0f && gx < width && gz < depth))
        {
            cell = -1;
            return false;
        }
        cell = (int)gz * width + (int)gx;
        return true;
    }

    public bool IsOpen(int cell) => (uint)cell < (uint)open.Length && open[cell];

    public Vector3 Center(int cell)
    {
        var cx = cell % width;
        var cz = cell / width;
        return new Vector3(originX + (cx + 0.5f) * cellSize, heights[cell], originZ + (cz + 0.5f) * cellSize);
    }

    /// <summary>The floor height at a point of an open cell, blended with the neighbours it connects to, so ramps are smooth.</summary>
    public float HeightAt(float x, float z, int cell)
    {
        var baseHeight = heights[cell];
        var gx = GridX(x) - 0.5f;
        var gz = GridZ(z) - 0.5f;
        var x0 = (int)MathF.Floor(gx);
        var z0 = (int)MathF.Floor(gz);
        var fx = Mathf.Clamp01(gx - x0);
        var fz = Mathf.Clamp01(gz - z0);
        var h00 = Corner(x0, z0, baseHeight);
        var h10 = Corner(x0 + 1, z0, baseHeight);
        var h01 = Corner(x0, z0 + 1, baseHeight);
        var h11 = Corner(x0 + 1, z0 + 1, baseHeight);
        var a = h00 + (h10 - h00) * fx;
        var b = h01 + (h11 - h01) * fx;
        return a + (b - a) * fz;
    }

    private float Corner(int cx, int cz, float baseHeight)
    {
        if ((uint)cx >= (uint)width || (uint)cz >= (uint)depth) return baseHeight;
        var j = cz * width + cx;
        if (!open[j]) return baseHeight;
        var h = heights[j];
        return Climbable(h - baseHeight, cellSize * Sqrt2) ? h : baseHeight;
    }

    /// <summary>
    /// The nearest point of an open cell to <paramref name="p"/>, within <paramref name="maxDistance"/>; with
    /// <paramref name="inRegion"/> ≥ 0 only cells of that region count, measured on the ground plane.
    /// </summary>
    public bool FindNearestOpen(Vector3 p, float maxDistance, int inRegion, out int cell, out Vector3 point)
    {
        cell = -1;
        point = p;
        if (!(maxDistance >= 0f) || !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return false;
        // every chaser asks for the player's spot each frame: the grid never changes once baked, so the last
        // answer holds for the very same question
        if (memoValid && SameBits(p, memoPoint) && BitConverter.SingleToInt32Bits(maxDistance) == BitConverter.SingleToInt32Bits(memoDistance) &&
            inRegion == memoRegion)
        {
            cell = memoCell;
            point = memoResult;
            return memoFound;
        }
        memoFound = Search(p, maxDistance, inRegion, out cell, out point);
        memoValid = true;
        memoPoint = p;
        memoDistance = maxDistance;
        memoRegion = inRegion;
        memoCell = cell;
        memoResult = point;
        return memoFound;
    }

    private bool memoValid;
    private Vector3 memoPoint;
    private float memoDistance;
    private int memoRegion;
    private bool memoFound;
    private int memoCell;
    private Vector3 memoResult;

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private bool Search(Vector3 p, float maxDistance, int inRegion, out int cell, out Vector3 point)
    {
        cell = -1;
        point = p;
        var horizontal = inRegion >= 0;
        var gx = GridX(p.X);
        var gz = GridZ(p.Z);
        // distance from the point to the grid's rectangle: nothing nearer exists
        var outX = MathF.Max(0f, MathF.Max(-gx, gx - width)) * cellSize;
        var outZ = MathF.Max(0f, MathF.Max(-gz, gz - depth)) * cellSize;
        if (outX * outX + outZ * outZ > maxDistance * maxDistance) return false;

        var pcx = (int)MathF.Floor(gx);
        var pcz = (int)MathF.Floor(gz);
        var limit = maxDistance / cellSize + 1f;
        var maxRing = (int)MathF.Min(MathF.Ceiling(limit), width + depth + Math.Max(Math.Abs(pcx), Math.Abs(pcz)));
        var best = maxDistance * maxDistance;
        var found = false;
        var bestCell = -1;
        var bestPoint = p;
        for (var r = 0; r <= maxRing; r++)
        {
            // every cell of ring r is at least (r - 1) cells away on the ground
            var near = MathF.Max(0f, r - 1) * cellSize;
            if (near * near > best) break;
            var zLo = pcz - r;
            var zHi = pcz + r;
            for (var cz = Math.Max(zLo, 0); cz <= Math.Min(zHi, depth - 1); cz++)
            {
                var edgeRow = cz == zLo || cz == zHi;
                if (edgeRow)
                {
                    for (var cx = Math.Max(pcx - r, 0); cx <= Math.Min(pcx + r, width - 1); cx++) Try(cx, cz, ref best);
                }
                else
                {
                    if (pcx - r >= 0 && pcx - r < width) Try(pcx - r, cz, ref best);
                    if (r > 0 && pcx + r >= 0 && pcx + r < width) Try(pcx + r, cz, ref best);
                }
            }
        }
        cell = bestCell;
        point = bestPoint;
        return found;

        void Try(int cx, int cz, ref float bestSq)
        {
            var i = cz * width + cx;
            if (!open[i] || (inRegion >= 0 && region[i] != inRegion)) return;
            // the nearest point inside the cell; one clamped to an edge is kept a hair inside, so it stays in this cell
            var x0 = originX + cx * cellSize;
            var z0 = originZ + cz * cellSize;
            const float inset = 1e-3f;
            var qx = p.X < x0 ? x0 + inset : p.X > x0 + cellSize - inset ? x0 + cellSize - inset : p.X;
            var qz = p.Z < z0 ? z0 + inset : p.Z > z0 + cellSize - inset ? z0 + cellSize - inset : p.Z;
            if (!TryCell(qx, qz, out var back) || back != i)
            {
                qx = Math.Clamp(qx, x0 + inset, x0 + cellSize - inset);
                qz = Math.Clamp(qz, z0 + inset, z0 + cellSize - inset);
            }
            var qy = HeightAt(qx, qz, i);
            var dx = qx - p.X;
            var dz = qz - p.Z;
            var dy = horizontal ? 0f : qy - p.Y;
            var d2 = dx * dx + dy * dy + dz * dz;
            if (d2 > bestSq || (found && d2 == bestSq)) return;
            bestSq = d2;
            found = true;
            bestCell = i;
            bestPoint = new Vector3(qx, qy, qz);
        }
    }

    /// <summary>
    /// Walks the straight line from <paramref name="a"/> to <paramref name="b"/> on the ground plane cell by cell,
    /// through allowed moves only. False when it leaves the open cells; <paramref name="hitFraction"/> is then how
    /// far along (0..1) it got.
    /// </summary>
    public bool Segment(Vector3 a, Vector3 b, out float hitFraction)
    {
        hitFraction = 0f;
        var gx0 = GridX(a.X);
        var gz0 = GridZ(a.Z);
        var gx1 = GridX(b.X);
        var gz1 = GridZ(b.Z);
        if (!(gx0 >= 0f && gz0 >= 0f && gx0 < width && gz0 < depth)) return false;
        var cx = (int)gx0;
        var cz = (int)gz0;
        var cell = cz * width + cx;
        if (!open[cell]) return false;
        var ex = (int)MathF.Floor(gx1);
        var ez = (int)MathF.Floor(gz1);
        var dx = gx1 - gx0;
        var dz = gz1 - gz0;
        var sx = dx > 0f ? 1 : dx < 0f ? -1 : 0;
        var sz = dz > 0f ? 1 : dz < 0f ? -1 : 0;
        var tDeltaX = sx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        var tDeltaZ = sz != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        var tMaxX = sx > 0 ? (cx + 1 - gx0) * tDeltaX : sx < 0 ? (gx0 - cx) * tDeltaX : float.PositiveInfinity;
        var tMaxZ = sz > 0 ? (cz + 1 - gz0) * tDeltaZ : sz < 0 ? (gz0 - cz) * tDeltaZ : float.PositiveInfinity;
        var dirX = sx > 0 ? 0 : 2;
        var dirZ = sz > 0 ? 1 : 3;
        var dirXZ = sx > 0 ? (sz > 0 ? 4 : 7) : (sz > 0 ? 5 : 6);
        var budget = Math.Abs(ex - cx) + Math.Abs(ez - cz) + 2;
        while ((cx != ex || cz != ez) && budget-- > 0)
        {
            float t;
            int dir;
            // within a hair of a cell corner: the move is diagonal and needs both side cells
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-5f)
            {
                t = tMaxX;
                dir = dirXZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
                cx += sx;
                cz += sz;
            }
            else if (tMaxX < tMaxZ)
            {
                t = tMaxX;
                dir = dirX;
                tMaxX += tDeltaX;
                cx += sx;
            }
            else
            {
                t = tMaxZ;
                dir = dirZ;
                tMaxZ += tDeltaZ;
                cz += sz;
            }
            if (t > 1f)
            {
                hitFraction = 1f;
                return true;
            }
            if ((links[cell] & (1 << dir)) == 0)
            {
                hitFraction = t;
                return false;
            }
            cell = cz * width + cx;
        }
        if (cx != ex || cz != ez) return false;
        hitFraction = 1f;
        return true;
    }
}
