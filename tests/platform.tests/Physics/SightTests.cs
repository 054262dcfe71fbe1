using System.Numerics;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Physics;
using SilentMission.Platform.Rendering;

namespace SilentMission.Platform.Tests.Physics;

/// <summary>Reacts to a view as the game's cameras and guards do: what the cone admits at entry, and what comes into sight later.</summary>
internal sealed class Eye : Behaviour, ISightWatcher
{
    public List<string> Seen { get; } = new();

    public long Frame { get; set; }

    protected internal override void OnTriggerEntered(Collider other)
    {
        if (GetBehaviour<SightCone>()!.Admit(other))
        {
            Seen.Add($"entry {Frame}");
        }
    }

    public void OnCameIntoSight(Collider target) => Seen.Add($"sight {Frame}");
}

public class SightTests
{
    /// <summary>
    /// A view from (0, 1, 0) along +Z, 8 long with a 30° half angle; a wall 3 m ahead from x −3 to 0
    /// (3 high). A player behind it at x −1.5 is inside the cone but out of sight; at x 1.2 he is in sight.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public Fixture(bool wall = true, bool doorway = false, bool rim = false)
        {
            Scene = new PhysicsTestScene();
            var view = new GameObject(Scene.Runtime, "view");
            view.Transform.Position = new Vector3(0f, 1f, 0f);
            view.AddBehaviour<ConeCollider>(c =>
            {
                c.Length = 8f;
                c.HalfAngle = 30f;
            });
            Eye = view.AddBehaviour<Eye>();
            Sight = view.AddBehaviour<SightCone>();
            var look = new GameObject(Scene.Runtime, "look", view);
            look.AddBehaviour<MeshRenderer>();
            var edge = rim ? new GameObject(Scene.Runtime, "rim", look).AddBehaviour<MeshRenderer>() : null;
            Fan = look.AddBehaviour<SightFan>(s => s.Edge = edge);
            if (wall)
            {
                Wall(-1.5f, 3f);
            }

            if (doorway)
            {
                // The wall goes on past a doorway 1 m wide straight ahead: x 0.5 to 4.
                Wall(2.25f, 3.5f);
            }
        }

        private void Wall(float x, float width)
        {
            var w = new GameObject(Scene.Runtime, "wall");
            w.Transform.Position = new Vector3(x, 1.5f, 3f);
            w.AddBehaviour<BoxCollider>(b => b.Size = new Vector3(width, 3f, 0.2f));
        }

        public PhysicsTestScene Scene { get; }
        public Eye Eye { get; }
        public SightCone Sight { get; }
        public SightFan Fan { get; }
        public GameObject? Player { get; private set; }

        public void Put(float x, float z)
        {
            if (Player is null)
            {
                Player = Scene.Player(new Vector3(x, 0f, z));
            }
            else
            {
                Player.Transform.Position = new Vector3(x, 0f, z);
            }
        }

        public void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                Eye.Frame++;
                Scene.Runtime.Frame(GameClock.FixedStep);
            }
        }

        public void Dispose() => Scene.Dispose();
    }

    [Theory]
    [InlineData(-1.5f, 5f, true, false)] // behind the wall
    [InlineData(-1.5f, 5f, false, true)] // the same spot with no wall
    [InlineData(1.2f, 5f, true, true)] // past the wall's end
    [InlineData(-0.8f, 2f, true, true)] // in front of the wall
    public void A_target_in_the_cone_counts_only_while_a_clear_line_runs_to_it(float x, float z, bool wall, bool seen)
    {
        using var f = new Fixture(wall);
        f.Put(x, z);
        f.Frames(60);
        Assert.Equal(seen ? ["entry 1"] : [], f.Eye.Seen);
        Assert.Equal(seen ? 0 : 1, f.Sight.WaitingCount);
    }

    [Fact]
    public void A_target_that_enters_unseen_counts_the_frame_it_steps_into_sight_and_once()
    {
        using var f = new Fixture();
        f.Put(-1.5f, 5f);
        f.Frames(30);
        Assert.Empty(f.Eye.Seen);
        f.Put(1.2f, 5f);
        f.Frames(1);
        Assert.Equal(["sight 31"], f.Eye.Seen);
        f.Put(-1.5f, 5f);
        f.Frames(5);
        f.Put(1.2f, 5f);
        f.Frames(5);
        Assert.Equal(["sight 31"], f.Eye.Seen);
    }

    [Fact]
    public void A_target_that_leaves_unseen_is_forgotten()
    {
        using var f = new Fixture();
        f.Put(-1.5f, 5f);
        f.Frames(5);
        f.Put(1.2f, 9.5f);
        f.Frames(5);
        Assert.Equal(0, f.Sight.WaitingCount);
        Assert.Empty(f.Eye.Seen);
    }

    [Theory]
    [InlineData(SightFanStyle.Wedge)]
    [InlineData(SightFanStyle.Cone)]
    public void The_drawn_view_stops_at_the_wall_and_reaches_its_length_past_it(SightFanStyle style)
    {
        using var f = new Fixture();
        f.Fan.Style = style;
        f.Fan.Rebuild();
        var mesh = f.Fan.Mesh!;
        Assert.True(mesh.VertexCount > 0);
        var world = f.Fan.Transform.LocalToWorld;
        var points = mesh.Positions.ToArray().Select(p => Vector3.Transform(p, world)).ToArray();

        // Nothing behind the wall (x −3..0, from z 2.9 on); beside it the view runs its full length.
        Assert.DoesNotContain(points, p => p.X < -0.05f && p.X > -3f && p.Z > 2.95f);
        Assert.Contains(points, p => p.X > 0.2f && p.Z > 7f);
        Assert.All(points, p => Assert.True(p.Y >= 0f));
    }

    [Theory]
    [InlineData(SightFanStyle.Wedge)]
    [InlineData(SightFanStyle.Cone)]
    public void Through_a_doorway_the_drawn_view_reaches_only_as_wide_as_the_doorway_lets_it(SightFanStyle style)
    {
        using var f = new Fixture(doorway: true);
        f.Fan.Style = style;
        f.Fan.Rebuild();
        var world = f.Fan.Transform.LocalToWorld;
        var beyond = f.Fan.Mesh!.Positions.ToArray().Select(p => Vector3.Transform(p, world)).Where(p => p.Z > 3.1f).ToArray();

        // Past the wall only the doorway's window from the eye (x within ±0.5 at z 3, widening with distance).
        Assert.Contains(beyond, p => p.Z > 6f);
        Assert.All(beyond, p => Assert.True(MathF.Abs(p.X) <= (p.Z * 0.5f / 2.9f) + 0.05f, $"({p.X:0.00}, {p.Z:0.00})"));
    }

    // The rim band follows the drawn view's end: along the wall where the wall cuts it, at the full
    // length beside it, never behind the wall, and no farther from the view's end than its width.
    [Theory]
    [InlineData(SightFanStyle.Wedge)]
    [InlineData(SightFanStyle.Cone)]
    public void The_rim_runs_along_the_drawn_views_end_where_the_wall_cuts_it_and_past_it(SightFanStyle style)
    {
        using var f = new Fixture(rim: true);
        f.Fan.Style = style;
        f.Fan.Rebuild();
        var world = f.Fan.Transform.LocalToWorld;
        var rim = f.Fan.EdgeMesh!.Positions.ToArray().Select(p => Vector3.Transform(p, world)).ToArray();
        Assert.NotEmpty(rim);
        Assert.Same(f.Fan.EdgeMesh, f.Fan.Edge!.Mesh);

        Assert.DoesNotContain(rim, p => p.X < -0.05f && p.X > -3f && p.Z > 2.95f);
        Assert.Contains(rim, p => p.X < -0.5f && p.Z > 2.9f - f.Fan.EdgeWidth - 0.05f && p.Z <= 2.95f);
        Assert.Contains(rim, p => p.X > 0.2f && p.Z > 7f);
    }

    // What changes between two frames while a view's fan is kept: a mesh kept must be the mesh a fan made now draws.
    // In the open (no blocker then or now) the fan is the same in its own space wherever the view walks or turns on the level.
    [Theory]
    [InlineData("nothing", SightFanStyle.Wedge, true)]
    [InlineData("nothing", SightFanStyle.Cone, true)]
    [InlineData("wall moved into the view", SightFanStyle.Wedge, false)]
    [InlineData("wall moved into the view", SightFanStyle.Cone, false)]
    [InlineData("wall moved out of the view", SightFanStyle.Wedge, false)]
    [InlineData("wall grown", SightFanStyle.Cone, false)]
    [InlineData("wall switched off", SightFanStyle.Wedge, false)]
    [InlineData("wall made", SightFanStyle.Cone, false)]
    [InlineData("view turned", SightFanStyle.Wedge, false)]
    [InlineData("view lengthened", SightFanStyle.Cone, false)]
    [InlineData("ground raised", SightFanStyle.Cone, false)]
    [InlineData("turned in the open", SightFanStyle.Wedge, true)]
    [InlineData("turned in the open", SightFanStyle.Cone, true)]
    [InlineData("walked in the open", SightFanStyle.Cone, true)]
    [InlineData("raised in the open", SightFanStyle.Cone, false)]
    [InlineData("tilted in the open", SightFanStyle.Wedge, false)]
    [InlineData("lengthened in the open", SightFanStyle.Wedge, false)]
    public void A_fan_keeps_its_mesh_only_while_what_it_sees_stays_the_same(string change, SightFanStyle style, bool kept)
    {
        using var f = new Fixture(wall: !change.Contains("open", StringComparison.Ordinal) && change is not ("wall moved into the view" or "wall made"));
        var view = f.Fan.Transform.Parent!.GameObject;
        var wall = f.Scene.Runtime.FindBehaviours<BoxCollider>().SingleOrDefault();
        if (change == "wall moved into the view")
        {
            wall = Wall(f, new Vector3(-1.5f, 1.5f, -6f));
        }

        f.Fan.Style = style;
        f.Frames(3);
        var version = f.Fan.Mesh!.Version;
        switch (change)
        {
            case "wall moved into the view": wall!.Transform.Position = new Vector3(-1.5f, 1.5f, 3f); break;
            case "wall moved out of the view": wall!.Transform.Position = new Vector3(-1.5f, 1.5f, -6f); break;
            case "wall grown": wall!.Size = new Vector3(6f, 3f, 0.2f); break;
            case "wall switched off": wall!.Enabled = false; break;
            case "wall made": Wall(f, new Vector3(1.5f, 1.5f, 3f)); break;
            case "view turned" or "turned in the open": view.Transform.Rotation = Rotations.Euler(0f, 25f, 0f); break;
            case "view lengthened" or "lengthened in the open": view.GetBehaviour<ConeCollider>()!.Length = 10f; break;
            case "ground raised": f.Fan.Ground = 0.5f; break;
            case "walked in the open": view.Transform.Position = new Vector3(7f, 1f, -3f); break;
            case "raised in the open": view.Transform.Position = new Vector3(0f, 1.5f, 0f); break;
            case "tilted in the open": view.Transform.Rotation = Rotations.Euler(10f, 0f, 0f); break;
        }

        f.Frames(1);
        var look = new GameObject(f.Scene.Runtime, "fresh look", view);
        look.AddBehaviour<MeshRenderer>();
        var fresh = look.AddBehaviour<SightFan>(n => (n.Style, n.Ground) = (style, f.Fan.Ground));
        fresh.Rebuild();
        var now = fresh.Mesh!.Positions.ToArray();
        var shown = f.Fan.Mesh.Positions.ToArray();
        Assert.Equal(now.Length, shown.Length);
        Assert.All(now.Zip(shown), p => Assert.True(Vector3.Distance(p.First, p.Second) < 1e-4f, $"{change}: {p.First} drawn at {p.Second}"));
        Assert.True(kept == (f.Fan.Mesh.Version == version), $"{change}: the mesh kept");
    }

    private static BoxCollider Wall(Fixture f, Vector3 at)
    {
        var w = new GameObject(f.Scene.Runtime, "wall");
        w.Transform.Position = at;
        return w.AddBehaviour<BoxCollider>(b => b.Size = new Vector3(3f, 3f, 0.2f));
    }

    [Fact]
    public void Steady_frames_with_a_target_waiting_out_of_sight_allocate_nothing()
    {
        using var f = new Fixture();
        f.Fan.Style = SightFanStyle.Cone;
        f.Put(-1.5f, 5f);
        f.Frames(60);
        Assert.Equal(1, f.Sight.WaitingCount);
        Assert.Equal(0, Allocations.LeastBytes(() => f.Frames(10)));
    }
}
