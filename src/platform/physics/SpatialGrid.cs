using System.Numerics;
using SilentMission.Platform.Engine;

namespace SilentMission.Platform.Physics;

/// <summary>
/// A uniform grid over the ground plane (x, z) holding the 3D colliders that do not move by
/// themselves, so that a mover only looks at what is near it. A collider spanning very many cells
/// (a floor, a long wall) is kept in a short list that every query visits. The cells inside the
/// level's extent (<see cref="SetExtent"/>) are found by their place in an array; any others by a
/// lookup; both keep a cell's colliders in the order they came.
/// </summary>
internal sealed class SpatialGrid
{
    private const int MaxCellsPerCollider = 64;

    /// <summary>The most cells the array over the extent holds; a larger extent looks every cell up.</summary>
    private const int MaxArrayCells = 1 << 18;

    private readonly Dictionary<long, List<Collider>> _outside = new();

    // Every cell made, in the order made: a wide query and a clear visit them in that order.
    private readonly List<MadeCell> _made = new();
    private readonly List<Collider> _big = new();
    private readonly float _cellSize;
    private List<Collider>?[] _array = [];
    private int _x0;
    private int _z0;
    private int _width;
    private int _depth;
    private int _stamp;

    public SpatialGrid(float cellSize) => _cellSize = cellSize;

    public void Clear()
    {
        foreach (var cell in _made)
        {
            cell.List.Clear();
        }

        _big.Clear();
    }

    /// <summary>
    /// Lays the array of cells over the box from <paramref name="min"/> to <paramref name="max"/> (the
    /// level's extent); cells outside it are still kept, found by lookup. Changes no query's answer.
    /// </summary>
    public void SetExtent(Vector3 min, Vector3 max)
    {
        Range(min, max, out var x0, out var z0, out var x1, out var z1);
        var cells = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        if (cells > MaxArrayCells || !(min.X <= max.X) || !(min.Z <= max.Z))
        {
            (x0, z0, x1, z1) = (0, 0, -1, -1);
        }

        if (x0 == _x0 && z0 == _z0 && x1 - x0 + 1 == _width && z1 - z0 + 1 == _depth)
        {
            return;
        }

        _x0 = x0;
        _z0 = z0;
        _width = x1 - x0 + 1;
        _depth = z1 - z0 + 1;
        _array = new List<Collider>?[_width * _depth];
        _outside.Clear();
        foreach (var cell in _made)
        {
            if (ArrayIndex(cell.X, cell.Z) is var i and >= 0)
            {
                _array[i] = cell.List;
            }
            else
            {
                _outside[Key(cell.X, cell.Z)] = cell.List;
            }
        }
    }

    public void Insert(Collider c)
    {
        Range(c.Shape.Min, c.Shape.Max, out var x0, out var z0, out var x1, out var z1);
        c.CellX0 = x0;
        c.CellZ0 = z0;
        c.CellX1 = x1;
        c.CellZ1 = z1;
        c.InGrid = true;
        c.GridTransformVersion = c.CachedTransformVersion;
        c.GridShapeVersion = c.CachedShapeVersion;
        if (((long)(x1 - x0 + 1) * (z1 - z0 + 1)) > MaxCellsPerCollider)
        {
            c.InBigList = true;
            _big.Add(c);
            return;
        }

        c.InBigList = false;
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                (Find(x, z) ?? Make(x, z)).Add(c);
            }
        }
    }

    public void Remove(Collider c)
    {
        if (!c.InGrid)
        {
            return;
        }

        c.InGrid = false;
        if (c.InBigList)
        {
            _big.Remove(c);
            return;
        }

        for (var x = c.CellX0; x <= c.CellX1; x++)
        {
            for (var z = c.CellZ0; z <= c.CellZ1; z++)
            {
                Find(x, z)?.Remove(c);
            }
        }
    }

    /// <summary>Moves a collider whose bounds changed to its new cells (if they differ).</summary>
    public void Update(Collider c)
    {
        Range(c.Shape.Min, c.Shape.Max, out var x0, out var z0, out var x1, out var z1);
        if (c.InGrid && x0 == c.CellX0 && z0 == c.CellZ0 && x1 == c.CellX1 && z1 == c.CellZ1)
        {
            c.GridTransformVersion = c.CachedTransformVersion;
            c.GridShapeVersion = c.CachedShapeVersion;
            return;
        }

        Remove(c);
        Insert(c);
    }

    /// <summary>Adds to <paramref name="into"/> every collider in the cells the box touches, each once.</summary>
    public void Query(Vector3 min, Vector3 max, List<Collider> into)
    {
        var stamp = ++_stamp;
        Range(min, max, out var x0, out var z0, out var x1, out var z1);
        if (((long)(x1 - x0 + 1) * (z1 - z0 + 1)) <= _made.Count)
        {
            for (var x = x0; x <= x1; x++)
            {
                for (var z = z0; z <= z1; z++)
                {
                    if (Find(x, z) is { } list)
                    {
                        Collect(list, stamp, into);
                    }
                }
            }
        }
        else
        {
            // A query wider than the occupied grid: visit the cells that exist instead.
            foreach (var cell in _made)
            {
                Collect(cell.List, stamp, into);
            }
        }

        Collect(_big, stamp, into);
    }

    private static void Collect(List<Collider> list, int stamp, List<Collider> into)
    {
        foreach (var c in list)
        {
            if (c.QueryStamp != stamp)
            {
                c.QueryStamp = stamp;
                into.Add(c);
            }
        }
    }

    private void Range(Vector3 min, Vector3 max, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Cell(min.X);
        z0 = Cell(min.Z);
        x1 = Math.Max(Cell(max.X), x0);
        z1 = Math.Max(Cell(max.Z), z0);
    }

    private List<Collider>? Find(int x, int z)
    {
        var i = ArrayIndex(x, z);
        if (i >= 0)
        {
            return _array[i];
        }

        return _outside.Count > 0 && _outside.TryGetValue(Key(x, z), out var list) ? list : null;
    }

    private List<Collider> Make(int x, int z)
    {
        var list = new List<Collider>(8);
        _made.Add(new MadeCell(x, z, list));
        if (ArrayIndex(x, z) is var i and >= 0)
        {
            _array[i] = list;
        }
        else
        {
            _outside[Key(x, z)] = list;
        }

        return list;
    }

    // The cell's place in the array, or -1 outside the extent.
    private int ArrayIndex(int x, int z)
    {
        var dx = (uint)(x - _x0);
        var dz = (uint)(z - _z0);
        return dx < (uint)_width && dz < (uint)_depth ? (int)((dx * (uint)_depth) + dz) : -1;
    }

    private int Cell(float v)
    {
        var f = MathF.Floor(v / _cellSize);
        return f < -1e6f ? -1_000_000 : f > 1e6f ? 1_000_000 : (int)f;
    }

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    private readonly record struct MadeCell(int X, int Z, List<Collider> List);
}
