/*
 * Runs a busy scene and expects its frames to allocate no managed memory on the test's thread once
 * warmed up. Busy props, trigger zones that count with Counter, and walkers steered by Pacer
 * supply the load. The warm-up must come before the measured windows, and the zone counts are read
 * between the two. Their later growth shows that the walkers were still crossing zones, so an idle
 * scene cannot pass.
 */
using System.Numerics;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Physics;

namespace SilentMission.Platform.Tests.Physics;

public class SteadyFrameAllocationTests
{
    [Fact]
    public void A_steady_frame_with_walking_bodies_triggers_routines_and_repeating_calls_allocates_nothing()
    {
        using var runtime = new GameRuntime(new GameRuntimeOptions { Seed = 3 });
        for (var i = 0; i < 100; i++)
        {
            var o = new GameObject(runtime, "prop " + i);
            // Ten of the 100 props also run a repeating call and a routine; the others only turn.
            o.AddBehaviour<Busy>(b => b.Ticking = i % 10 == 0);
        }

        var zones = new List<Counter>();
        for (var i = 0; i < 30; i++)
        {
            var o = new GameObject(runtime, "zone " + i);
            // Ten columns 3 apart and three rows 4 apart: i = 17 is column 7, row 1, so x = -15 +
            // 21 = 6 and z = 4 - 4 = 0.
            o.Transform.Position = new Vector3(-15f + (i % 10 * 3f), 0f, (i / 10 * 4f) - 4f);
            if (i % 2 == 0)
            {
                o.AddBehaviour<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(1.5f, 2f, 1.5f); });
            }
            else
            {
                o.AddBehaviour<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.8f; });
            }

            zones.Add(o.AddBehaviour<Counter>());
        }

        var pillar = new GameObject(runtime, "pillar");
        // The pillar spans z 0.1 to 1.1, so a body with a radius over 0.1 walking along z 0 runs
        // into it.
        pillar.Transform.Position = new Vector3(0f, 0f, 0.6f);
        pillar.AddBehaviour<BoxCollider>(c => c.Size = new Vector3(1f, 4f, 1f));

        for (var i = 0; i < 6; i++)
        {
            var o = new GameObject(runtime, "walker " + i);
            // Two walkers share each row of zones (z -4, 0 and 4), so pacing along x takes them
            // through the triggers.
            o.Transform.Position = new Vector3(0f, 0f, (i % 3 * 4f) - 4f);
            o.AddBehaviour<WalkingBody>();
            o.AddBehaviour<Pacer>(p => p.Speed = 3f + i);
        }

        // Warm up past a whole back-and-forth of the slowest walker, so every list has grown.
        for (var i = 0; i < 1500; i++)
        {
            // 1500 frames are 25 seconds; at speed 3 that is about 75 units, against 64 for a lap
            // from 16 to -16 and back.
            runtime.Frame(1f / 60f);
        }

        var entriesBefore = zones.Sum(z => z.Entries);
        var exitsBefore = zones.Sum(z => z.Exits);
        // Steady state: the quietest of three windows. A list that grows to a new peak of contacts
        // once is growth, not a per-frame cost.
        var allocated = long.MaxValue;
        for (var window = 0; window < 3; window++)
        {
            // This counter covers the calling thread alone, so work on other threads would not
            // show in the result.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++)
            {
                runtime.Frame(1f / 60f);
            }

            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, allocated);
        Assert.True(zones.Sum(z => z.Entries) > entriesBefore + 20, "the walkers kept entering zones");
        Assert.True(zones.Sum(z => z.Exits) > exitsBefore + 20, "the walkers kept leaving zones");
    }

    internal sealed class Busy : Behaviour
    {
        public bool Ticking;
        public float Sum;
        public int Calls;

        protected internal override void OnStart()
        {
            if (Ticking)
            {
                // Tick is passed by name and has no direct call in this class.
                InvokeRepeating(nameof(Tick), 0f, 0.1f);
                // The iterator is created once here, and its endless loop then keeps reusing it.
                StartRoutine(Loop());
            }
        }

        protected internal override void OnUpdate()
        {
            Sum += Time.deltaTime;
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Sum);
        }

        protected internal override void OnFixedUpdate() => Sum -= Time.deltaTime * 0.5f;

        private void Tick() => Calls++;

        private IEnumerator<Wait> Loop()
        {
            while (true)
            {
                yield return Wait.Seconds(0.2f);
                yield return Wait.NextFixedStep;
                yield return Wait.NextFrame;
            }
        }
    }

    internal sealed class Counter : Behaviour
    {
        public int Entries;
        public int Exits;

        protected internal override void OnTriggerEntered(Collider other) => Entries++;

        protected internal override void OnTriggerExited(Collider other) => Exits++;
    }

    /// <summary>Walks back and forth along x between -16 and 16.</summary>
    internal sealed class Pacer : Behaviour
    {
        public float Speed;
        private float _direction = 1f;

        protected internal override void OnFixedUpdate()
        {
            var x = Transform.Position.X;
            // The direction is tested too because a walker overshoots the limit: at x 16.1,
            // heading back, a test of position alone would flip it again on the next step and
            // leave it jittering there.
            if ((x > 16f && _direction > 0f) || (x < -16f && _direction < 0f))
            {
                _direction = -_direction;
            }

            // Needs a WalkingBody on the same object; looking it up at each fixed step is part of
            // the measured load.
            GetBehaviour<WalkingBody>()!.Velocity = new Vector3(Speed * _direction, 0f, 0f);
        }
    }
}
