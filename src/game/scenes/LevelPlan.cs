using System.Numerics;
using SilentMission.Game.Core;
using SilentMission.Game.Scenes.Levels;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Scenes;

/// <summary>What a piece of a level's plan is.</summary>
public enum PlanKind
{
    Floor,
    Wall,
    Marker,
    Exit,
    Spawn,
}

/// <summary>One piece of a level's plan: its footprint on the ground, in metres (x east, z north).</summary>
public readonly record struct PlanPiece(PlanKind Kind, Vector2 Min, Vector2 Max);

/// <summary>
/// A level's plan seen from above, taken from the level's own data: the level is built under a
/// root that never becomes active (so nothing in it runs), its floors, walls, task markers, exit and
/// spawn point are read, and the root is thrown away. The level selection draws it on each card.
/// </summary>
public static class LevelPlan
{
    public static List<PlanPiece> Of(GameRuntime runtime, LevelBuild build, int number)
    {
        var root = new GameObject(runtime, "PlanOf" + number);
        root.SetActive(false);
        var pieces = new List<PlanPiece>();
        try
        {
            build(new LevelKit(root, number, new SceneMaterials()));
            Collect(root.Transform, pieces);
        }
        finally
        {
            root.Destroy();
        }

        return pieces;
    }

    private static void Collect(Transform t, List<PlanPiece> into)
    {
        foreach (var child in t.Children)
        {
            var o = child.GameObject;
            var kind = o.Name switch
            {
                "Floor" => PlanKind.Floor,
                "Wall" => PlanKind.Wall,
                "PlayerPos" => PlanKind.Spawn,
                _ when o.GetBehaviour<LevelCompleteTrigger>() is not null => PlanKind.Exit,
                _ when o.GetBehaviour<PlacementPointer>() is not null => PlanKind.Marker,
                _ => (PlanKind?)null,
            };
            if (kind is { } k)
            {
                into.Add(Footprint(child, k));
            }

            Collect(child, into);
        }
    }

    private static PlanPiece Footprint(Transform t, PlanKind kind)
    {
        var world = t.LocalToWorld;
        var centre = new Vector2(world.Translation.X, world.Translation.Z);
        if (kind is PlanKind.Floor or PlanKind.Wall)
        {
            // The box's corners on the ground, turned as the box is.
            var ax = new Vector2(world.M11, world.M13) * 0.5f;
            var az = new Vector2(world.M31, world.M33) * 0.5f;
            var half = new Vector2(MathF.Abs(ax.X) + MathF.Abs(az.X), MathF.Abs(ax.Y) + MathF.Abs(az.Y));
            return new PlanPiece(kind, centre - half, centre + half);
        }

        var r = kind == PlanKind.Spawn ? 0.6f : 0.9f;
        return new PlanPiece(kind, centre - new Vector2(r), centre + new Vector2(r));
    }

    /// <summary>Draws the plan into <paramref name="area"/> (a canvas object of <paramref name="size"/> units), north up, fitted and centred.</summary>
    public static void Draw(GameObject area, IReadOnlyList<PlanPiece> pieces, Vector2 size, float alpha = 1f)
    {
        if (pieces.Count == 0)
        {
            return;
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in pieces)
        {
            min = Vector2.Min(min, p.Min);
            max = Vector2.Max(max, p.Max);
        }

        var extent = max - min;
        var scale = Math.Min(size.X / Math.Max(extent.X, 1f), size.Y / Math.Max(extent.Y, 1f));
        var offset = (size - (extent * scale)) * 0.5f;
        foreach (var kind in new[] { PlanKind.Floor, PlanKind.Wall, PlanKind.Marker, PlanKind.Exit, PlanKind.Spawn })
        {
            foreach (var p in pieces)
            {
                if (p.Kind != kind)
                {
                    continue;
                }

                // North (+z) is up: the top of a piece is its largest z.
                var topLeft = offset + new Vector2((p.Min.X - min.X) * scale, (max.Y - p.Max.Y) * scale);
                var extentPx = Vector2.Max((p.Max - p.Min) * scale, new Vector2(3f));
                var dot = kind is PlanKind.Marker or PlanKind.Exit or PlanKind.Spawn;
                var image = area.Image("Plan" + kind, Anchor.TopLeft.At(topLeft.X, topLeft.Y), dot ? new Vector2(Math.Max(extentPx.X, 14f)) : extentPx, Colour(kind).WithAlpha(alpha), dot ? Sprite.Circle("plan") : null);
                image.RaycastTarget = false;
            }
        }
    }

    private static Color Colour(PlanKind kind) => kind switch
    {
        PlanKind.Floor => Color.FromHex("#2C3E50"),
        PlanKind.Wall => Color.FromHex("#BFC9D3"),
        PlanKind.Marker => MarkerLook.MarkerColor,
        PlanKind.Exit => MarkerLook.ExitColor,
        _ => Palette.Player,
    };
}
