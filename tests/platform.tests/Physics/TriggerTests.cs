/*
 * Exercises trigger reporting by placing colliders in a PhysicsTestScene, advancing it with Steps
 * and comparing scene.Trace with the whole expected sequence. A trace entry holds the listener's
 * name, + for entry or - for exit, then the other object's name and tag: "player+zone:Zone" is the
 * player hearing that it entered the zone. Where both sides of a contact hear it, the mover's
 * entry comes before the trigger's. The trace grows until a test clears it, so an expected array
 * covers everything since the scene was made or last cleared.
 */
using System.Numerics;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Physics;

namespace SilentMission.Platform.Tests.Physics;

public class TriggerTests
{
    [Theory]
    [InlineData(Shape.Box)]
    [InlineData(Shape.Sphere)]
    [InlineData(Shape.Capsule)]
    public void A_body_walking_through_a_trigger_reports_entry_and_exit_to_both_sides(Shape shape)
    {
        using var scene = new PhysicsTestScene();
        var zone = scene.Place(shape, "zone", new Vector3(0f, 0f, 5f), trigger: true);
        zone.GameObject.Tag = "Zone";
        var player = scene.Player(Vector3.Zero);
        // At 5 units a second, 45 steps cover 4.5 units, so one step is 0.02 s or 0.1 unit. The
        // later 60 steps bring the body to z 10.5, well clear of the zone's far side at 6.
        player.GetBehaviour<WalkingBody>()!.Velocity = new Vector3(0f, 0f, 5f);

        scene.Steps(45); // at z 4.5: inside (the zone reaches from z 4 to 6, the body is 1 wide)
        Assert.Equal(new[] { "player+zone:Zone", "zone+player:Player" }, scene.Trace);
        Assert.True(scene.Runtime.Physics.IsTouching(zone, player.GetBehaviour<WalkingBody>()!));

        scene.Steps(60); // 6 more units: well past it
        Assert.Equal(
            new[] { "player+zone:Zone", "zone+player:Player", "player-zone:Zone", "zone-player:Player" },
            scene.Trace);
        // The exit must also drop the pair from the contact table, which the trace alone would not
        // show.
        Assert.Equal(0, scene.Runtime.Physics.ContactCount);
    }

    [Fact]
    public void Triggers_report_once_per_entry_and_the_other_collider_is_the_one_passed()
    {
        using var scene = new PhysicsTestScene();
        var zone = scene.Place(Shape.Box, "zone", new Vector3(0f, 0f, 0f), trigger: true);
        var player = scene.Player(Vector3.Zero);
        // Set from inside the entry callback. Assert.Same then needs the very collider instance of
        // the player, not merely one on the same object.
        Collider? seen = null;
        zone.GameObject.AddBehaviour<Probe>(p => p.Entered = c => seen = c);

        scene.Steps(10);

        Assert.Same(player.GetBehaviour<WalkingBody>(), seen);
        // Two entries are one per side. Reporting again in any of the ten overlapping steps would
        // make the count larger.
        Assert.Equal(2, scene.Trace.Count);
    }

    /// <summary>
    /// Three ways for a mover to vanish without moving away. The trigger is still there to hear the
    /// exit, while the mover's side stays silent, so one line is expected instead of two.
    /// </summary>
    [Theory]
    [InlineData("deactivate player")]
    [InlineData("destroy player")]
    [InlineData("disable body")]
    public void A_mover_leaving_the_world_while_inside_gives_the_trigger_its_exit_but_tells_itself_nothing(string how)
    {
        using var scene = new PhysicsTestScene();
        scene.Place(Shape.Box, "zone", Vector3.Zero, trigger: true);
        var player = scene.Player(Vector3.Zero);
        scene.Steps(1);
        // Drops the two entry lines of the first step, so that what remains can only come from the
        // departure.
        scene.Trace.Clear();

        switch (how)
        {
            case "deactivate player": player.SetActive(false); break;
            case "destroy player": player.Destroy(); break;
            default: player.GetBehaviour<WalkingBody>()!.Enabled = false; break;
        }

        Assert.Empty(scene.Trace); // reported at the next fixed step
        scene.Steps(1);
        Assert.Equal(new[] { "zone-player:Player" }, scene.Trace);
        Assert.Equal(0, scene.Runtime.Physics.ContactCount);
    }

    [Fact]
    public void A_trigger_deactivating_itself_on_entry_gives_the_body_its_exit_and_reactivating_enters_again()
    {
        using var scene = new PhysicsTestScene();
        var zone = scene.Place(Shape.Box, "zone", Vector3.Zero, trigger: true);
        // Switches the zone off in the middle of its own entry report. Both entry lines still
        // appear, then the exit goes to the player alone because the zone's object is inactive by
        // then.
        zone.GameObject.AddBehaviour<Probe>(p => p.Entered = _ => zone.GameObject.SetActive(false));
        scene.Player(Vector3.Zero);

        scene.Steps(2);
        Assert.Equal(new[] { "player+zone:Untagged", "zone+player:Player", "player-zone:Untagged" }, scene.Trace);

        scene.Trace.Clear();
        // Disarms the probe before reactivation; otherwise the new entry would switch the zone off
        // again.
        zone.GameObject.GetBehaviour<Probe>()!.Entered = null;
        zone.GameObject.SetActive(true);
        scene.Steps(1);
        Assert.Equal(new[] { "player+zone:Untagged", "zone+player:Player" }, scene.Trace);
    }

    [Fact]
    public void Only_pairs_with_a_trigger_and_a_mover_report()
    {
        using var scene = new PhysicsTestScene();
        scene.Place(Shape.Box, "zone", Vector3.Zero, trigger: true);
        scene.Place(Shape.Sphere, "still solid", Vector3.Zero, trigger: false);
        scene.Place(Shape.Capsule, "still trigger", Vector3.Zero, trigger: true);
        // The half unit offset leaves the crate overlapping the three colliders at the origin.
        // Those four make six pairs: three have no mover, crate with "still solid" has no trigger,
        // and the two left over are the four expected lines.
        var crate = scene.Place(Shape.Box, "carried crate", new Vector3(0.5f, 0f, 0f), trigger: false);
        crate.IsKinematicMover = true;

        scene.Steps(2);

        Assert.Equal(
            new[] { "carried crate+zone:Untagged", "zone+carried crate:Untagged", "carried crate+still trigger:Untagged", "still trigger+carried crate:Untagged" },
            scene.Trace);
    }

    [Fact]
    public void A_trigger_moved_by_script_reports_where_it_now_stands()
    {
        using var scene = new PhysicsTestScene();
        var zone = scene.Place(Shape.Box, "zone", new Vector3(-30f, 0f, 0f), trigger: true);
        scene.Player(new Vector3(30f, 0f, 0f));
        scene.Steps(1);

        // Moved through the transform with no step in between, so the raycast below must already
        // see the new place. The zone's near face is then at z -1.5 and the player's at -0.5, so a
        // ray along +Z meets the zone first, provided triggers are included.
        zone.Transform.Position = new Vector3(30f, 0f, -0.5f);
        Assert.True(scene.Runtime.Physics.Raycast(new Vector3(30f, 1f, -10f), Vector3.UnitZ, 20f, out var hit, includeTriggers: true));
        Assert.Same(zone, hit.Collider);
        scene.Steps(1);

        Assert.Equal(new[] { "player+zone:Untagged", "zone+player:Player" }, scene.Trace);
    }

    [Fact]
    public void Clearing_the_trigger_flag_ends_the_contact_at_the_next_step()
    {
        using var scene = new PhysicsTestScene();
        var zone = scene.Place(Shape.Sphere, "zone", Vector3.Zero, trigger: true);
        scene.Player(Vector3.Zero);
        scene.Steps(1);
        scene.Trace.Clear();

        // The shapes still overlap, but the pair has no trigger any more. Both objects are still
        // active, so both hear the exit, unlike when one side is deactivated.
        zone.IsTrigger = false;
        scene.Steps(1);

        Assert.Equal(new[] { "player-zone:Untagged", "zone-player:Player" }, scene.Trace);
    }

    [Fact]
    public void A_moving_2d_pick_reports_against_2d_trigger_areas_only()
    {
        using var scene = new PhysicsTestScene();
        var pick = scene.Recorded("pick", new Vector3(0f, 0f, 0f));
        pick.Tag = "Liver";
        pick.AddBehaviour<RectCollider2D>(c => { c.Size = new Vector2(10f, 40f); c.IsKinematicMover = true; });
        var pin = scene.Recorded("pin", new Vector3(100f, 0f, 0f));
        pin.AddBehaviour<RectCollider2D>(c => { c.Size = new Vector2(20f, 20f); c.IsTrigger = true; });
        scene.Place(Shape.Box, "box", new Vector3(100f, 0f, 0f), trigger: true);

        scene.Steps(1);
        Assert.Empty(scene.Trace);

        // The pick is 10 wide, so at x 92 its right edge is at 97, inside the pin's span of 90 to
        // 110. At x 80 the edge is at 85 and the overlap is over.
        pick.Transform.Position = new Vector3(92f, 5f, 0f);
        scene.Steps(1);
        Assert.Equal(new[] { "pick+pin:Untagged", "pin+pick:Liver" }, scene.Trace);

        pick.Transform.Position = new Vector3(80f, 5f, 0f);
        scene.Steps(1);
        Assert.Equal(new[] { "pick+pin:Untagged", "pin+pick:Liver", "pick-pin:Untagged", "pin-pick:Liver" }, scene.Trace);
    }

    [Fact]
    public void Disabled_behaviours_of_the_object_are_not_called()
    {
        using var scene = new PhysicsTestScene();
        var zone = scene.Place(Shape.Box, "zone", Vector3.Zero, trigger: true);
        // Only the zone's recorder is silenced. The contact still forms, which the player's line
        // proves.
        zone.GameObject.GetBehaviour<TriggerRecorder>()!.Enabled = false;
        scene.Player(Vector3.Zero);

        scene.Steps(1);

        Assert.Equal(new[] { "player+zone:Untagged" }, scene.Trace);
    }

    [Fact]
    public void Outside_strict_runs_a_failing_report_is_logged_and_the_other_behaviours_still_hear_it()
    {
        using var scene = new PhysicsTestScene(strict: false);
        var zone = scene.Place(Shape.Box, "zone", Vector3.Zero, trigger: true);
        // Added after the recorder that Place gave the zone and before a second one, so the
        // exception falls between two listeners. The zone's entry must therefore appear twice in
        // the trace.
        zone.GameObject.AddBehaviour<Probe>(p => p.Entered = _ => throw new InvalidOperationException("boom"));
        zone.GameObject.AddBehaviour<TriggerRecorder>(r => r.Trace = scene.Trace);
        scene.Player(Vector3.Zero);

        // The second step shows that the failed report is not repeated: Assert.Single accepts
        // exactly one matching log line.
        scene.Steps(2);

        Assert.Equal(new[] { "player+zone:Untagged", "zone+player:Player", "zone+player:Player" }, scene.Trace);
        Assert.Single(scene.Runtime.Log.Lines, l => l.StartsWith("Exception in Probe.OnTriggerEntered on 'zone'", StringComparison.Ordinal));
    }

    internal sealed class Probe : Behaviour
    {
        /// <summary>
        /// Run on entry with the other collider; null makes the probe do nothing. Tests set it in
        /// the AddBehaviour callback and may change it between steps.
        /// </summary>
        public Action<Collider>? Entered;

        protected internal override void OnTriggerEntered(Collider other) => Entered?.Invoke(other);
    }
}
