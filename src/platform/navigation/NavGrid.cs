using System.Numerics;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Physics;
using SilentMission.Platform.Rendering;

namespace SilentMission.Platform.Navigation;

/// <summary>
/// A walkability grid over the ground plane and an A* path finder on it. The grid is built once
/// from the solid colliders that do not move (a cell is blocked when an upright agent of
/// <see cref="AgentRadius"/> standing on its centre would touch one); queries reuse the grid's own
/// buffers, so a query allocates nothing. Paths go through the eight neighbours of a cell, never
/// cut a blocked corner, and are pulled straight where the grid allows it.
/// </summary>
public sealed class NavGrid
{
    private const float Diagonal = 1.41421356f;

    private readonly bool[] _blocked;
    private readonly float[] _cost;
    private readonly int[] _parent;
    private readonly int[] _visit;
    private readonly int[] _heap;
    private readonly int[] _heapIndex;
    private readonly float[] _heapKey;
    private readonly List<int> _cells = new();
    private int _stamp;
    private int _heapCount;

    private NavGrid(Vector2 origin, float cellSize, int width, int depth, float agentRadius)
    {
        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        AgentRadius = agentRadius;
        var n = width * depth;
        _blocked = new bool[n];
        _cost = new float[n];
        _parent = new int[n];
        _visit = new int[n];
        _heap = new int[n];
        _heapIndex = new int[n];
        _heapKey = new float[n];
    }

    /// <summary>World x and z of the grid's lower corner.</summary>
    public Vector2 Origin { get; }
    public float CellSize { get; }
    public int Width { get; }
    public int Depth { get; }
    public float AgentRadius { get; }

    /// <summary>Cells blocked by solid geometry.</summary>
    public int BlockedCount { get; private set; }

    /// <summary>
    /// Builds a grid over the registered solid, still colliders of the run that <paramref name="include"/>
    /// accepts (by default: those whose object draws static level geometry), covering their bounds
    /// plus a margin, or <paramref name="area"/> when given (min x, min z, max x, max z).
    /// </summary>
    public static NavGrid Build(GameRuntime runtime, float cellSize = 0.5f, float agentRadius = 0.4f, Func<Collider, bool>? include = null, Vector4? area = null, float agentHeight = 1.8f)
    {
        include ??= IsStaticGeometry;
        var solids = new List<Collider>();
        foreach (var c in runtime.Physics.Colliders3D)
        {
            if (!c.IsTrigger && c is not WalkingBody && !c.IsKinematicMover && include(c))
            {
                solids.Add(c);
            }
        }

        return Build(solids, cellSize, agentRadius, area, agentHeight);
    }

    /// <summary>Builds a grid over the given solid colliders (see the other overload).</summary>
    public static NavGrid Build(IReadOnlyList<Collider> solids, float cellSize = 0.5f, float agentRadius = 0.4f, Vector4? area = null, float agentHeight = 1.8f)
    {
        if (!(cellSize > 0.05f) || !float.IsFinite(cellSize))
        {
            cellSize = 0.5f;
        }

        agentRadius = float.IsFinite(agentRadius) ? MathF.Max(agentRadius, 0f) : 0.4f;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in solids)
        {
            c.RefreshShape();
            min = Vector2.Min(min, new Vector2(c.Shape.Min.X, c.Shape.Min.Z));
            max = Vector2.Max(max, new Vector2(c.Shape.Max.X, c.Shape.Max.Z));
        }

        if (area is { } a)
        {
            min = new Vector2(a.X, a.Y);
            max = new Vector2(a.Z, a.W);
        }
        else if (solids.Count == 0)
        {
            min = new Vector2(-10f);
            max = new Vector2(10f);
        }
        else
        {
            min -= new Vector2(2f);
            max += new Vector2(2f);
        }

        // A runaway level (or a bad area) must not take the memory with it: at most 1024 cells a side.
        var width = Math.Clamp((int)MathF.Ceiling((max.X - min.X) / cellSize), 1, 1024);
        var depth = Math.Clamp((int)MathF.Ceiling((max.Y - min.Y) / cellSize), 1, 1024);
        var grid = new NavGrid(min, cellSize, width, depth, agentRadius);
        grid.Rasterise(solids, agentHeight);
        return grid;
    }

    /// <summary>True for colliders whose object draws static level geometry (walls, props).</summary>
    public static bool IsStaticGeometry(Collider c)
    {
        var r = c.GameObject.GetBehaviour<MeshRenderer>();
        return r is { IsStatic: true };
    }

    public bool IsBlocked(int x, int z) => x < 0 || z < 0 || x >= Width || z >= Depth || _blocked[x + (z * Width)];

    /// <summary>True if the world point lies on a free cell of the grid.</summary>
    public bool IsWalkable(Vector3 world)
    {
        var (x, z) = CellOf(world);
        return !IsBlocked(x, z);
    }

    public (int X, int Z) CellOf(Vector3 world)
        => ((int)MathF.Floor((world.X - Origin.X) / CellSize), (int)MathF.Floor((world.Z - Origin.Y) / CellSize));

    public Vector3 CellCenter(int x, int z, float y = 0f)
        => new(Origin.X + ((x + 0.5f) * CellSize), y, Origin.Y + ((z + 0.5f) * CellSize));

    /// <summary>
    /// Finds a path from <paramref name="from"/> to <paramref name="to"/> and writes its corners into
    /// <paramref name="path"/> (cleared first; the last entry is the goal, all at the start's height;
    /// the start itself is left out). A start or goal on a blocked cell (against a wall) moves to the
    /// nearest free cell within two metres. False, with an empty path, when the goal cannot be reached.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> path)
    {
        path.Clear();
        if (!IsFinite(from) || !IsFinite(to) || !TryFree(from, out var start) || !TryFree(to, out var goal))
        {
            return false;
        }

        if (start == goal)
        {
            path.Add(new Vector3(to.X, from.Y, to.Z));
            return true;
        }

        if (!Search(start, goal))
        {
            return false;
        }

        // Walk back from the goal, then keep only the corners that a straight walk cannot skip.
        _cells.Clear();
        for (var c = goal; c != start; c = _parent[c])
        {
            _cells.Add(c);
        }

        _cells.Reverse();
        var anchor = start;
        for (var i = 0; i < _cells.Count; i++)
        {
            var next = i + 1 < _cells.Count ? _cells[i + 1] : -1;
            if (next >= 0 && Clear(anchor, next))
            {
                continue;
            }

            var cell = _cells[i];
            if (next < 0)
            {
                path.Add(IsBlockedIndex(CellIndex(to)) || CellIndex(to) != cell ? CellCenter(cell % Width, cell / Width, from.Y) : new Vector3(to.X, from.Y, to.Z));
            }
            else
            {
                path.Add(CellCenter(cell % Width, cell / Width, from.Y));
            }

            anchor = cell;
        }

        return true;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Z);

    private int CellIndex(Vector3 world)
    {
        var (x, z) = CellOf(world);
        return x < 0 || z < 0 || x >= Width || z >= Depth ? -1 : x + (z * Width);
    }

    private bool IsBlockedIndex(int i) => i < 0 || _blocked[i];

    /// <summary>The cell of a point, or the nearest free cell within two metres of it.</summary>
    private bool TryFree(Vector3 world, out int cell)
    {
        var (cx, cz) = CellOf(world);
        cell = -1;
        var reach = Math.Max(1, (int)MathF.Ceiling(2f / CellSize));
        var best = float.MaxValue;
        for (var ring = 0; ring <= reach && cell < 0; ring++)
        {
            for (var dz = -ring; dz <= ring; dz++)
            {
                for (var dx = -ring; dx <= ring; dx++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dz)) != ring || IsBlocked(cx + dx, cz + dz))
                    {
                        continue;
                    }

                    var d = (dx * dx) + (dz * dz);
                    if (d < best)
                    {
                        best = d;
                        cell = cx + dx + ((cz + dz) * Width);
                    }
                }
            }
        }

        return cell >= 0;
    }

    private bool Search(int start, int goal)
    {
        _stamp++;
        _heapCount = 0;
        var gx = goal % Width;
        var gz = goal / Width;
        Visit(start, 0f, start);
        Push(start, Heuristic(start, gx, gz));
        while (_heapCount > 0)
        {
            var current = Pop();
            if (current == goal)
            {
                return true;
            }

            var x = current % Width;
            var z = current / Width;
            for (var dz = -1; dz <= 1; dz++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    if ((dx == 0 && dz == 0) || IsBlocked(x + dx, z + dz))
                    {
                        continue;
                    }

                    // No cutting a blocked corner on a diagonal step.
                    if (dx != 0 && dz != 0 && (IsBlocked(x + dx, z) || IsBlocked(x, z + dz)))
                    {
                        continue;
                    }

                    var next = x + dx + ((z + dz) * Width);
                    var cost = _cost[current] + (dx != 0 && dz != 0 ? Diagonal : 1f);
                    if (_visit[next] == _stamp && cost >= _cost[next])
                    {
                        continue;
                    }

                    var known = _visit[next] == _stamp;
                    Visit(next, cost, current);
                    var key = cost + Heuristic(next, gx, gz);
                    if (known && _heapIndex[next] >= 0)
                    {
                        _heapKey[next] = key;
                        Up(_heapIndex[next]);
                    }
                    else
                    {
                        Push(next, key);
                    }
                }
            }
        }

        return false;
    }

    private void Visit(int cell, float cost, int parent)
    {
        _visit[cell] = _stamp;
        _cost[cell] = cost;
        _parent[cell] = parent;
    }

    private float Heuristic(int cell, int gx, int gz)
    {
        var dx = Math.Abs((cell % Width) - gx);
        var dz = Math.Abs((cell / Width) - gz);
        return Math.Max(dx, dz) + ((Diagonal - 1f) * Math.Min(dx, dz));
    }

    // ---- A binary heap over cell indices, keyed by _heapKey ----------------------------------

    private void Push(int cell, float key)
    {
        _heapKey[cell] = key;
        _heap[_heapCount] = cell;
        _heapIndex[cell] = _heapCount;
        _heapCount++;
        Up(_heapCount - 1);
    }

    private int Pop()
    {
        var top = _heap[0];
        _heapIndex[top] = -1;
        _heapCount--;
        if (_heapCount > 0)
        {
            _heap[0] = _heap[_heapCount];
            _heapIndex[_heap[0]] = 0;
            Down(0);
        }

        return top;
    }

    private void Up(int i)
    {
        while (i > 0)
        {
            var parent = (i - 1) / 2;
            if (_heapKey[_heap[parent]] <= _heapKey[_heap[i]])
            {
                break;
            }

            Swap(i, parent);
            i = parent;
        }
    }

    private void Down(int i)
    {
        while (true)
        {
            var l = (2 * i) + 1;
            var r = l + 1;
            var smallest = i;
            if (l < _heapCount && _heapKey[_heap[l]] < _heapKey[_heap[smallest]])
            {
                smallest = l;
            }

            if (r < _heapCount && _heapKey[_heap[r]] < _heapKey[_heap[smallest]])
            {
                smallest = r;
            }

            if (smallest == i)
            {
                return;
            }

            Swap(i, smallest);
            i = smallest;
        }
    }

    private void Swap(int a, int b)
    {
        (_heap[a], _heap[b]) = (_heap[b], _heap[a]);
        _heapIndex[_heap[a]] = a;
        _heapIndex[_heap[b]] = b;
    }

    /// <summary>True if the straight line between two cell centres crosses only free cells (and no blocked corner).</summary>
    private bool Clear(int a, int b)
    {
        var x0 = a % Width;
        var z0 = a / Width;
        var x1 = b % Width;
        var z1 = b / Width;
        var dx = Math.Abs(x1 - x0);
        var dz = Math.Abs(z1 - z0);
        var sx = x1 > x0 ? 1 : -1;
        var sz = z1 > z0 ? 1 : -1;
        var x = x0;
        var z = z0;
        var n = 1 + dx + dz;
        var error = dx - dz;
        dx *= 2;
        dz *= 2;
        for (; n > 0; n--)
        {
            if (IsBlocked(x, z))
            {
                return false;
            }

            if (error > 0)
            {
                x += sx;
                error -= dz;
            }
            else if (error < 0)
            {
                z += sz;
                error += dx;
            }
            else
            {
                // Exactly through a corner: both neighbours must be free.
                if (IsBlocked(x + sx, z) || IsBlocked(x, z + sz))
                {
                    return false;
                }

                x += sx;
                z += sz;
                error -= dz - dx;
                n--;
            }
        }

        return true;
    }

    private void Rasterise(IReadOnlyList<Collider> solids, float agentHeight)
    {
        var r = AgentRadius;
        var r2 = r * r;
        var low = 0.1f;
        var high = MathF.Max(agentHeight, 0.2f);
        foreach (var c in solids)
        {
            ref var s = ref c.Shape;
            if (s.Kind is ShapeKind.Rect or ShapeKind.Cone || s.Max.Y <= low || s.Min.Y >= high)
            {
                continue;
            }

            var (x0, z0) = CellOf(new Vector3(s.Min.X - r, 0f, s.Min.Z - r));
            var (x1, z1) = CellOf(new Vector3(s.Max.X + r, 0f, s.Max.Z + r));
            x0 = Math.Max(x0, 0);
            z0 = Math.Max(z0, 0);
            x1 = Math.Min(x1, Width - 1);
            z1 = Math.Min(z1, Depth - 1);
            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    var i = x + (z * Width);
                    if (_blocked[i])
                    {
                        continue;
                    }

                    var centre = CellCenter(x, z);
                    var p0 = centre with { Y = low };
                    var p1 = centre with { Y = high };
                    float d2;
                    if (s.Kind == ShapeKind.Box)
                    {
                        d2 = Geometry.SegmentBoxDistanceSquared(p0, p1, in s, out _, out _);
                    }
                    else
                    {
                        var d = MathF.Max(MathF.Sqrt(Geometry.SegmentSegmentDistanceSquared(p0, p1, s.P0, s.P1, out _, out _)) - s.Radius, 0f);
                        d2 = d * d;
                    }

                    if (d2 < r2)
                    {
                        _blocked[i] = true;
                        BlockedCount++;
                    }
                }
            }
        }
    }
}
