/*
 * Fills a runtime with a repeatable load for FrameBenchmark to step. Build creates props, trigger
 * zones, pillars and walkers in that order and returns; from then on the engine's callbacks do the
 * work. Walker sets its WalkingBody's velocity in every fixed step and turns back at edges derived
 * from LevelSize, while ZoneCounter tallies the bodies tagged Player that come and go. The prop
 * behaviours only advance counters, phases or angles of their own.
 */
using System.Numerics;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Physics;

namespace SilentMission.Bench;

/// <summary>
/// A level-sized scene that keeps the engine busy: behaviours doing a little work every frame (some
/// also every fixed step), trigger volumes spread over the level, a few solid pillars, and walking
/// bodies crossing the level back and forth so that they keep entering and leaving the volumes.
/// </summary>
public static class BusyScene
{
    public const float LevelSize = 120f;

    public static void Build(GameRuntime runtime, int behaviours, int triggers, int bodies, int pillars)
    {
        // A fixed seed gives the same layout on every run. All the loops draw from this one
        // sequence, so changing the prop count also moves the zones, pillars and walkers.
        var random = new Random(12345);
        float Coord() => ((float)random.NextDouble() - 0.5f) * LevelSize;

        var props = new GameObject(runtime, "props");
        // Each prop carries two behaviours, hence the halving: 2000 gives 1000 props, and an odd
        // count is rounded down.
        for (var i = 0; i < behaviours / 2; i++)
        {
            var o = new GameObject(runtime, "prop " + i, props);
            o.Transform.LocalPosition = new Vector3(Coord(), 0f, Coord());
            // A for loop shares one i across its passes, so this lambda sets the right rate only
            // if it runs before i advances.
            o.AddBehaviour<Spinner>(s => s.Rate = 10f + (i % 7));
            // Tested before the rule of four, so multiples of 100 become Tickers. Of 1000 props,
            // 20 get a Ticker, 240 a FixedCounter and 740 a Blinker.
            if (i % 50 == 0)
            {
                o.AddBehaviour<Ticker>();
            }
            else if (i % 4 == 0)
            {
                o.AddBehaviour<FixedCounter>();
            }
            else
            {
                o.AddBehaviour<Blinker>(b => b.Period = 0.5f + (i % 5));
            }
        }

        for (var i = 0; i < triggers; i++)
        {
            var o = new GameObject(runtime, "zone " + i);
            o.Tag = "Zone";
            o.Transform.Position = new Vector3(Coord(), 0f, Coord());
            o.Transform.LocalEulerAngles = new Vector3(0f, i * 17f, 0f);
            switch (i % 3)
            {
                case 0:
                    o.AddBehaviour<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(4f, 3f, 2f); c.Center = new Vector3(0f, 1.5f, 0f); });
                    break;
                case 1:
                    o.AddBehaviour<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 1.5f; c.Center = new Vector3(0f, 1f, 0f); });
                    break;
                default:
                    o.AddBehaviour<CapsuleCollider>(c => { c.IsTrigger = true; c.Radius = 1f; c.Height = 3f; c.Center = new Vector3(0f, 1.5f, 0f); });
                    break;
            }

            o.AddBehaviour<ZoneCounter>();
        }

        for (var i = 0; i < pillars; i++)
        {
            var o = new GameObject(runtime, "pillar " + i);
            o.Transform.Position = new Vector3(Coord(), 0f, Coord());
            o.Transform.LocalEulerAngles = new Vector3(0f, i * 23f, 0f);
            o.AddBehaviour<BoxCollider>(c => { c.Size = new Vector3(1f, 4f, 1f); c.Center = new Vector3(0f, 2f, 0f); });
        }

        for (var i = 0; i < bodies; i++)
        {
            var o = new GameObject(runtime, "walker " + i);
            o.Tag = "Player";
            o.Transform.Position = new Vector3(Coord(), 0f, Coord());
            o.AddBehaviour<WalkingBody>();
            var angle = i * 2.39996f;
            // Headings step by about 137.5 degrees from one walker to the next, which spreads
            // their directions; the length, 4, is the speed.
            o.AddBehaviour<Walker>(w => w.Heading = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 4f);
        }
    }
}

/// <summary>Turns its object a little every frame.</summary>
public sealed class Spinner : Behaviour
{
    public float Rate;
    private float _angle;

    protected internal override void OnUpdate()
    {
        _angle += Rate * Time.deltaTime;
        if (_angle > 360f)
        {
            _angle -= 360f;
        }

        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * (MathF.PI / 180f));
    }
}

/// <summary>Keeps a phase and flips a flag every period.</summary>
public sealed class Blinker : Behaviour
{
    public float Period = 1f;
    public bool On;
    private float _phase;

    protected internal override void OnUpdate()
    {
        _phase += Time.deltaTime;
        if (_phase >= Period)
        {
            // Subtracting instead of zeroing keeps the overshoot, so flips don't drift: with a
            // period of 0.5, a phase of 0.51 carries 0.01 over.
            _phase -= Period;
            On = !On;
        }
    }
}

/// <summary>Counts frames and fixed steps.</summary>
public sealed class FixedCounter : Behaviour
{
    public int Frames;
    public int Steps;

    protected internal override void OnUpdate() => Frames++;

    protected internal override void OnFixedUpdate() => Steps++;
}

/// <summary>A repeating call and a stepped routine that never ends.</summary>
public sealed class Ticker : Behaviour
{
    public int Ticks;
    public int Beats;

    protected internal override void OnStart()
    {
        InvokeRepeating(nameof(Tick), 0.1f, 0.25f);
        StartRoutine(Beat());
    }

    /// <summary>
    /// FrameBenchmark demands at least 2000 updating behaviours and its props carry exactly 2000,
    /// each overriding OnUpdate; check that count before removing this empty override.
    /// </summary>
    protected internal override void OnUpdate()
    {
    }

    private void Tick() => Ticks++;

    private IEnumerator<Wait> Beat()
    {
        // Each yield hands control back to the engine; a pass without one would never return.
        while (true)
        {
            yield return Wait.Seconds(0.3f);
            Beats++;
            yield return Wait.NextFrame;
            yield return Wait.NextFixedStep;
        }
    }
}

/// <summary>Counts who is inside.</summary>
public sealed class ZoneCounter : Behaviour
{
    public int Inside;
    public int Entries;

    protected internal override void OnTriggerEntered(Collider other)
    {
        if (other.GameObject.CompareTag("Player"))
        {
            Inside++;
            Entries++;
        }
    }

    protected internal override void OnTriggerExited(Collider other)
    {
        // Must match the test on entry, or Inside would drift; Entries is a running total and
        // stays as it is.
        if (other.GameObject.CompareTag("Player"))
        {
            Inside--;
        }
    }
}

/// <summary>Walks its body in a straight line and turns back at the edges of the level.</summary>
public sealed class Walker : Behaviour
{
    public Vector3 Heading;
    private WalkingBody _body = null!;

    protected internal override void OnStart() => _body = GetBehaviour<WalkingBody>()!;

    protected internal override void OnFixedUpdate()
    {
        var p = Transform.Position;
        var h = BusyScene.LevelSize * 0.5f;
        // Flips only while heading outwards. At X 60.1 a heading of 4 becomes -4, and if the next
        // step still finds X above 60, the sign test stops it flipping back and trapping the
        // walker at the edge.
        if ((p.X > h && Heading.X > 0f) || (p.X < -h && Heading.X < 0f))
        {
            Heading.X = -Heading.X;
        }

        if ((p.Z > h && Heading.Z > 0f) || (p.Z < -h && Heading.Z < 0f))
        {
            Heading.Z = -Heading.Z;
        }

        _body.Velocity = Heading;
    }
}
