using SilentMission.Platform.Engine;
using SilentMission.Platform.Physics;

namespace SilentMission.Platform.Navigation;

/// <summary>
/// The path-finding grid of one level: sits on the level's root object and builds its
/// <see cref="NavGrid"/> once, when the level starts (or when first asked, if sooner), over the static solid colliders
/// under that root (walls and props; doors and characters are left out, as they move).
/// </summary>
public sealed class LevelNavigation : Behaviour
{
    private NavGrid? _grid;

    public float CellSize { get; set; } = 0.5f;

    /// <summary>How far from a wall the centre of a walker stays.</summary>
    public float AgentRadius { get; set; } = 0.4f;

    /// <summary>The level's grid, built on first use.</summary>
    public NavGrid Grid => _grid ??= Build();

    public bool IsBuilt => _grid is not null;

    /// <summary>The grid is built when the level starts, so the first chase does not wait for it.</summary>
    protected internal override void OnStart() => _grid ??= Build();

    /// <summary>The navigation of the level that holds <paramref name="o"/> (its nearest ancestor with one), else any active one.</summary>
    public static LevelNavigation? For(GameObject o)
        => o.GetBehaviourInParent<LevelNavigation>() ?? o.Runtime.FindBehaviour<LevelNavigation>();

    private NavGrid Build()
    {
        var root = GameObject;
        var grid = NavGrid.Build(Runtime, CellSize, AgentRadius, c => NavGrid.IsStaticGeometry(c) && IsUnder(c.GameObject, root));
        Runtime.Log.Write($"Navigation grid for '{Name}': {grid.Width}x{grid.Depth} cells, {grid.BlockedCount} blocked");
        return grid;
    }

    private static bool IsUnder(GameObject o, GameObject root)
    {
        for (var g = o; g is not null; g = g.Parent)
        {
            if (g == root)
            {
                return true;
            }
        }

        return false;
    }
}
