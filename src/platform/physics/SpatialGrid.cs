using System.Numerics;
using SilentMission.Platform.Engine;

namespace SilentMission.Platform.Physics;

/// <summary>
/// A uniform grid over the ground plane (x, z) holding the 3D colliders that do not move by
/// themselves, so that a mover only looks at what is near it. A collider spanning very many cells
/// (a floor, a long wall) is kept in a short list that every query visits.
/// </summary>
internal sealed class SpatialGrid
{
    private const int MaxCellsPerCollider = 64;

    private readonly Dictionary<long, List<Collider>> _cells = new();
    private readonly List<Collider> _big = new();
    private readonly float _cellSize;
    private int _stamp;

    public SpatialGrid(float cellSize) => _cellSize = cellSize;

    public void Clear()
    {
        foreach (var list in _cells.Values)
        {
            list.Clear();
        }

        _big.Clear();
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
                var key = Key(x, z);
                if (!_cells.TryGetValue(key, out var list))
                {
                    list = new List<Collider>(8);
                    _cells[key] = list;
                }

                list.Add(c);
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
                if (_cells.TryGetValue(Key(x, z), out var list))
                {
                    list.Remove(c);
                }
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
        if (((long)(x1 - x0 + 1) * (z1 - z0 + 1)) <= _cells.Count)
        {
            for (var x = x0; x <= x1; x++)
            {
                for (var z = z0; z <= z1; z++)
                {
                    if (_cells.TryGetValue(Key(x, z), out var list))
                    {
                        Collect(list, stamp, into);
                    }
                }
            }
        }
        else
        {
            // A query wider than the occupied grid: visit the cells that exist instead.
            foreach (var list in _cells.Values)
            {
                Collect(list, stamp, into);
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

    private int Cell(float v)
    {
        var f = MathF.Floor(v / _cellSize);
        return f < -1e6f ? -1_000_000 : f > 1e6f ? 1_000_000 : (int)f;
    }

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;
}
