/*
 * Builds small scenes of box renderers and checks what a DrawList makes of them: draw order,
 * culling, the merging of static opaque boxes into chunks, and the marks for a see-through cut.
 * Scene does the common setup, creating the renderers, grouping the static ones with RebuildChunks
 * and then filling the list with Build for a fixed camera. Name turns a resulting item back into
 * object names, so expectations can be written as plain strings such as "A+B". The cut test sets
 * up its own list, because it passes a SeeThrough to Build.
 */
using System.Numerics;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;

namespace SilentMission.Platform.Tests.Rendering;

public class DrawListTests
{
    /// <summary>
    /// A cube of side 1 about the origin, so a box placed at z 5 reaches from 4.5 to 5.5.
    /// </summary>
    private static readonly Bounds Unit = new(new Vector3(-0.5f), new Vector3(0.5f));
    private static readonly Material Wall = new("Wall", Color.FromHex("#808080"));
    /// <summary>
    /// The alpha of 0.4 is what puts pieces of this material in the translucent list.
    /// </summary>
    private static readonly Material Glass = new("Glass", Color.FromHex("#8080FF").WithAlpha(0.4f));

    private static MeshRenderer Box(GameRuntime runtime, string name, Vector3 at, Material material, bool isStatic)
    {
        var o = new GameObject(runtime, name);
        o.Transform.Position = at;
        // Material and static flag are set in the AddBehaviour callback, so they are in place
        // before the list groups the renderers.
        return o.AddBehaviour<MeshRenderer>(r =>
        {
            r.Material = material;
            r.IsStatic = isStatic;
        });
    }

    // The camera stands at the origin looking down +Z.
    private static (DrawList List, GameRuntime Runtime) Scene(params (string Name, float Z, float X, Material Material, bool IsStatic)[] boxes)
    {
        // Handed back to the caller, which must dispose it; the tests do so with a using on the
        // returned value.
        var runtime = new GameRuntime(new GameRuntimeOptions { Seed = 1 });
        foreach (var b in boxes)
        {
            // The tuples give Z before X, so the two are put back in order here.
            Box(runtime, b.Name, new Vector3(b.X, 0f, b.Z), b.Material, b.IsStatic);
        }

        // All the slots get the same bounds, so a box's extent does not depend on which shape its
        // renderer uses.
        var list = new DrawList([Unit, Unit, Unit, Unit, Unit, Unit], Wall);
        // Comes before Build because an item for merged renderers refers to its chunk by index,
        // and Name looks that index up in Chunks.
        list.RebuildChunks(runtime.Rendering.Renderers);
        var view = Matrix4x4.CreateLookAt(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3f, 16f / 9f, 0.1f, 100f);
        list.Build(runtime.Rendering.Renderers, Vector3.Zero, view * projection);
        return (list, runtime);
    }

    /// <summary>
    /// An item without a renderer of its own stands for a chunk, which is named by its members
    /// joined with + in chunk order.
    /// </summary>
    private static string Name(DrawList list, DrawItem item) =>
        item.Renderer?.GameObject.Name ?? string.Join("+", list.Chunks[item.Chunk].Renderers.Select(r => r.GameObject.Name));

    [Fact]
    public void Opaque_pieces_come_nearest_first_translucent_ones_farthest_first_and_what_lies_behind_is_left_out()
    {
        // The boxes are listed out of depth order, so the expected order cannot come from the
        // input. Static and moving ones are mixed to show that chunks and single renderers are
        // sorted together: 4, 20, 40 for the walls, and 30, 10 for the glass.
        var (list, runtime) = Scene(
            ("FarWall", 40f, 0f, Wall, true),
            ("Guard", 20f, 0f, Wall, false),
            ("NearWall", 4f, 0f, Wall, true),
            ("Behind", -10f, 0f, Wall, true),
            ("FarGlass", 30f, 1f, Glass, true),
            ("NearGlass", 10f, 1f, Glass, false));
        using var _ = runtime;

        var opaque = Enumerable.Range(0, list.OpaqueCount).Select(i => Name(list, list.Opaque(i)));
        Assert.Equal(["NearWall", "Guard", "FarWall"], opaque);
        var translucent = Enumerable.Range(0, list.TranslucentCount).Select(i => list.Translucent(i).GameObject.Name);
        Assert.Equal(["FarGlass", "NearGlass"], translucent);
    }

    [Fact]
    public void Static_opaque_renderers_of_one_material_merge_per_grid_cell_and_translucent_ones_never_merge()
    {
        // C stands exactly one cell beyond A in z and so lands in the next cell, whatever the cell
        // size. G shares A's position and differs only in its material, which keeps it out of the
        // chunk.
        var cell = DrawList.CellSize;
        var (list, runtime) = Scene(
            ("A", 1f, 1f, Wall, true),
            ("B", 2f, 2f, Wall, true),
            ("C", 1f + cell, 1f, Wall, true),
            ("G", 1f, 1f, Glass, true));
        using var _ = runtime;

        Assert.Equal(["A+B", "C"], list.Chunks.Select(c => string.Join("+", c.Renderers.Select(r => r.GameObject.Name))));
        Assert.Equal(2, list.OpaqueCount);
        Assert.Equal(1, list.TranslucentCount);
    }

    // Plain materials that differ only in colour share a chunk (the host puts the colours in the
    // vertices); a pattern, another emission or another light strength keeps a chunk of its own; and
    // a material changed after the grouping asks for the chunks to be rebuilt.
    [Fact]
    public void Plain_materials_of_one_surface_share_a_chunk_and_a_changed_material_asks_for_a_rebuild()
    {
        var red = new Material("Red", Color.FromHex("#FF0000"));
        var blue = new Material("Blue", Color.FromHex("#0000FF"));
        // Tiles and Glow have the same colour as Red, so only the pattern and the emission can be
        // what sets them apart.
        var tiles = new Material("Tiles", Color.FromHex("#FF0000"));
        tiles.SetPattern(SurfacePattern.Tiles, 0.5f);
        var glow = new Material("Glow", Color.FromHex("#FF0000"));
        glow.SetFloat(Material.Emission, 1f);
        var dim = new Material("Dim", Color.FromHex("#00FF00"));
        dim.SetFloat(Material.LightStrength, 0.25f);
        var (list, runtime) = Scene(
            ("A", 1f, 1f, red, true),
            ("B", 2f, 2f, blue, true),
            ("T", 2f, 1f, tiles, true),
            ("G", 2f, 1.5f, glow, true),
            ("D", 3f, 1f, dim, true),
            ("E", 3f, 2f, Wall, true));
        using var _ = runtime;

        // Chunks follow the order of their first member, and members keep the renderers' order, so
        // E joins the first chunk although it was added last.
        Assert.Equal(["A+B+E", "T", "G", "D"], list.Chunks.Select(c => string.Join("+", c.Renderers.Select(r => r.GameObject.Name))));
        Assert.False(list.MaterialsChanged());
        // A new colour does not alter the grouping, but it still calls for a rebuild.
        // RebuildChunks takes the present state as the new baseline, so the next check is false.
        blue.Color = Color.FromHex("#00FFFF");
        Assert.True(list.MaterialsChanged());
        list.RebuildChunks(runtime.Rendering.Renderers);
        Assert.False(list.MaterialsChanged());
        // With light strength 1, Dim differs from the plain materials in colour alone, so D moves
        // into the first chunk, between B and E.
        dim.SetFloat(Material.LightStrength, 1f);
        Assert.True(list.MaterialsChanged());
        list.RebuildChunks(runtime.Rendering.Renderers);
        Assert.Equal(["A+B+D+E", "T", "G"], list.Chunks.Select(c => string.Join("+", c.Renderers.Select(r => r.GameObject.Name))));
    }

    [Fact]
    public void With_a_see_through_cut_only_the_pieces_its_cone_reaches_are_marked_never_the_kept_figure_and_nothing_is_allocated()
    {
        // The eye at the origin looks down +Z at a figure 10 m away; a wall stands halfway between,
        // another beside the line, the floor under it and the figure itself on the line.
        var runtime = new GameRuntime(new GameRuntimeOptions { Seed = 1 });
        using var _ = runtime;
        Box(runtime, "Between", new Vector3(0f, 0f, 5f), Wall, isStatic: false);
        Box(runtime, "Aside", new Vector3(4f, 0f, 5f), Wall, isStatic: false);
        Box(runtime, "Floor", new Vector3(0f, -1.5f, 5f), Wall, isStatic: false);
        var figure = Box(runtime, "Figure", new Vector3(0f, 0f, 10f), Wall, isStatic: false);
        var list = new DrawList(DrawList.UnitShapeBounds(), Wall);
        var view = Matrix4x4.CreateLookAt(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3f, 16f / 9f, 0.1f, 100f);
        // The floor box reaches from y -2 to -1, wholly below the cut's Floor of -0.9, so it stays
        // unmarked although it lies under the line of sight.
        var cut = new SeeThrough { View = new GameObject(runtime, "Eye").Transform, Target = figure.Transform, Point = new Vector3(0f, 0f, 10f), Floor = -0.9f };

        list.Build(runtime.Rendering.Renderers, Vector3.Zero, view * projection, cut);

        // The boxes are not static and no chunks were built, so the items have a renderer and the
        // null-forgiving access holds.
        var marked = Enumerable.Range(0, list.OpaqueCount).Select(list.Opaque).Where(i => i.Cut).Select(i => i.Renderer!.GameObject.Name);
        Assert.Equal(["Between"], marked);
        // Three points for the same eye: the near face of the wall is cut, a point 0.4 short of
        // the target point is not, and one at y -1 is below Floor.
        Assert.True(cut.Cuts(Vector3.Zero, new Vector3(0f, 0f, 4.5f)));
        Assert.False(cut.Cuts(Vector3.Zero, new Vector3(0f, 0f, 9.6f)));
        Assert.False(cut.Cuts(Vector3.Zero, new Vector3(0f, -1f, 5f)));
        // The list has already been built once with this scene, so this measures a repeated build.
        Assert.Equal(0, Allocations.LeastBytes(() => list.Build(runtime.Rendering.Renderers, Vector3.Zero, view * projection, cut)));
    }
}
