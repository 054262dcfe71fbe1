namespace SilentMission.Platform.Animation;

/// <summary>
/// One pose of the humanoid rig, as joint angles in degrees. Pitch is about the joint's X axis
/// (negative swings a limb forward, or leans the spine forward; a positive head pitch nods it down),
/// yaw about Y, roll about Z. A bend (elbow, knee) is positive whichever way the joint folds; a
/// shoulder's or hip's roll is positive away from the body.
/// The body's pitch tips the whole figure about its feet (positive falls forward) and its lift raises it.
/// </summary>
public struct RigPose
{
    public float BodyPitch;
    public float BodyLift;
    public float HipsDrop;
    public float HipsYaw;
    public float HipsRoll;
    public float SpinePitch;
    public float SpineYaw;
    public float HeadPitch;
    public float HeadYaw;
    public Limb ArmL;
    public Limb ArmR;
    public Limb LegL;
    public Limb LegR;

    /// <summary>A shoulder or a hip with its elbow or knee (and, for a leg, the foot).</summary>
    public struct Limb
    {
        public float Pitch;
        public float Roll;
        public float Bend;
        public float Foot;

        public static Limb Lerp(in Limb a, in Limb b, float t) => new()
        {
            Pitch = a.Pitch + ((b.Pitch - a.Pitch) * t),
            Roll = a.Roll + ((b.Roll - a.Roll) * t),
            Bend = a.Bend + ((b.Bend - a.Bend) * t),
            Foot = a.Foot + ((b.Foot - a.Foot) * t),
        };
    }

    public static RigPose Lerp(in RigPose a, in RigPose b, float t)
    {
        if (t <= 0f)
        {
            return a;
        }

        if (t >= 1f)
        {
            return b;
        }

        return new RigPose
        {
            BodyPitch = a.BodyPitch + ((b.BodyPitch - a.BodyPitch) * t),
            BodyLift = a.BodyLift + ((b.BodyLift - a.BodyLift) * t),
            HipsDrop = a.HipsDrop + ((b.HipsDrop - a.HipsDrop) * t),
            HipsYaw = a.HipsYaw + ((b.HipsYaw - a.HipsYaw) * t),
            HipsRoll = a.HipsRoll + ((b.HipsRoll - a.HipsRoll) * t),
            SpinePitch = a.SpinePitch + ((b.SpinePitch - a.SpinePitch) * t),
            SpineYaw = a.SpineYaw + ((b.SpineYaw - a.SpineYaw) * t),
            HeadPitch = a.HeadPitch + ((b.HeadPitch - a.HeadPitch) * t),
            HeadYaw = a.HeadYaw + ((b.HeadYaw - a.HeadYaw) * t),
            ArmL = Limb.Lerp(a.ArmL, b.ArmL, t),
            ArmR = Limb.Lerp(a.ArmR, b.ArmR, t),
            LegL = Limb.Lerp(a.LegL, b.LegL, t),
            LegR = Limb.Lerp(a.LegR, b.LegR, t),
        };
    }
}

/// <summary>
/// The rig's clips, made in code. A looping clip takes a phase (0..1 of its cycle); a one-shot
/// takes its played fraction (0..1).
/// </summary>
public static class RigClips
{
    public const float WalkCycle = 1.0f;
    public const float RunCycle = 0.62f;
    public const float AttackLength = 0.5f;
    public const float HitLength = 0.4f;
    public const float DefeatLength = 0.9f;
    public const float StandUpLength = 1.6f;

    private const float Tau = MathF.PI * 2f;

    /// <summary>Standing, breathing slowly; <paramref name="time"/> in seconds.</summary>
    public static RigPose Idle(float time)
    {
        var breath = MathF.Sin(time * 1.7f);
        return new RigPose
        {
            HipsDrop = 0.005f * breath,
            SpinePitch = 1.5f * breath,
            HeadPitch = -1f * breath,
            ArmL = new RigPose.Limb { Roll = 6f + breath, Bend = 8f, Pitch = -3f },
            ArmR = new RigPose.Limb { Roll = 6f + breath, Bend = 8f, Pitch = -3f },
            LegL = new RigPose.Limb { Roll = 2f },
            LegR = new RigPose.Limb { Roll = 2f },
        };
    }

    /// <summary>One walking step cycle: legs swing opposite the arms, the hips bob twice a cycle.</summary>
    public static RigPose Walk(float phase)
    {
        var s = MathF.Sin(phase * Tau);
        var c = MathF.Cos(phase * Tau);
        return new RigPose
        {
            HipsDrop = 0.03f * MathF.Abs(c),
            HipsYaw = 5f * s,
            SpinePitch = -3f,
            SpineYaw = -7f * s,
            ArmL = new RigPose.Limb { Pitch = 22f * s, Roll = 5f, Bend = 12f + (8f * Math.Max(-s, 0f)) },
            ArmR = new RigPose.Limb { Pitch = -22f * s, Roll = 5f, Bend = 12f + (8f * Math.Max(s, 0f)) },
            LegL = new RigPose.Limb { Pitch = -26f * s, Bend = 30f * Math.Max(c, 0f), Foot = 8f * s },
            LegR = new RigPose.Limb { Pitch = 26f * s, Bend = 30f * Math.Max(-c, 0f), Foot = -8f * s },
        };
    }

    /// <summary>One running cycle: longer strides, bent arms, the body leaning into the run.</summary>
    public static RigPose Run(float phase)
    {
        var s = MathF.Sin(phase * Tau);
        var c = MathF.Cos(phase * Tau);
        return new RigPose
        {
            HipsDrop = 0.06f * MathF.Abs(c),
            HipsYaw = 8f * s,
            SpinePitch = -14f,
            SpineYaw = -10f * s,
            HeadPitch = -8f,
            ArmL = new RigPose.Limb { Pitch = 45f * s, Roll = 8f, Bend = 80f },
            ArmR = new RigPose.Limb { Pitch = -45f * s, Roll = 8f, Bend = 80f },
            LegL = new RigPose.Limb { Pitch = -42f * s, Bend = 20f + (65f * Math.Max(c, 0f)), Foot = 10f * s },
            LegR = new RigPose.Limb { Pitch = 42f * s, Bend = 20f + (65f * Math.Max(-c, 0f)), Foot = -10f * s },
        };
    }

    /// <summary>The right arm's swing of a melee attack: wind up behind, strike forward, recover.</summary>
    public static RigPose Attack(float t)
    {
        var wind = Smooth(0f, 0.3f, t);
        var strike = Smooth(0.3f, 0.55f, t);
        var back = Smooth(0.7f, 1f, t);
        var reach = (strike * (1f - back)) - (wind * (1f - strike) * 0.4f);
        return new RigPose
        {
            SpineYaw = (-25f * wind) + (45f * strike * (1f - back)),
            SpinePitch = -10f * strike * (1f - back),
            ArmR = new RigPose.Limb { Pitch = -95f * reach, Roll = 10f + (20f * wind * (1f - strike)), Bend = 70f * (1f - strike) * wind + 10f },
            ArmL = new RigPose.Limb { Pitch = -30f * reach, Roll = 12f, Bend = 60f },
            LegL = new RigPose.Limb { Pitch = -18f * reach },
            LegR = new RigPose.Limb { Pitch = 12f * reach, Bend = 10f * reach },
        };
    }

    /// <summary>A flinch from a blow: the upper body snaps back and the arms fly up.</summary>
    public static RigPose Hit(float t)
    {
        var k = MathF.Sin(MathF.Min(t, 1f) * MathF.PI);
        return new RigPose
        {
            SpinePitch = 18f * k,
            HeadPitch = -14f * k,
            ArmL = new RigPose.Limb { Pitch = -35f * k, Roll = 30f * k, Bend = 40f * k },
            ArmR = new RigPose.Limb { Pitch = -35f * k, Roll = 30f * k, Bend = 40f * k },
            LegL = new RigPose.Limb { Bend = 15f * k },
            LegR = new RigPose.Limb { Bend = 15f * k },
        };
    }

    /// <summary>Falling backwards to the floor; the end is held while the character is down.</summary>
    public static RigPose Defeat(float t)
    {
        var buckle = Smooth(0f, 0.35f, t);
        var fall = Smooth(0.2f, 1f, t);
        return new RigPose
        {
            BodyPitch = -86f * fall * fall,
            BodyLift = 0.14f * fall,
            HipsDrop = 0.12f * buckle * (1f - fall),
            SpinePitch = -12f * buckle * (1f - fall),
            HeadPitch = -10f * fall,
            ArmL = new RigPose.Limb { Pitch = -20f * (1f - fall), Roll = 15f + (45f * fall), Bend = 25f },
            ArmR = new RigPose.Limb { Pitch = -20f * (1f - fall), Roll = 15f + (55f * fall), Bend = 30f },
            LegL = new RigPose.Limb { Pitch = -20f * buckle * (1f - fall), Bend = 30f * buckle * (1f - fall), Roll = 6f * fall },
            LegR = new RigPose.Limb { Pitch = -10f * buckle * (1f - fall), Bend = 45f * buckle * (1f - fall), Roll = 10f * fall },
        };
    }

    /// <summary>Sitting on a seat at knee height with the hands on the knees.</summary>
    public static RigPose Sit(float time)
    {
        var breath = MathF.Sin(time * 1.4f);
        return new RigPose
        {
            HipsDrop = 0.44f,
            SpinePitch = -6f + breath,
            HeadPitch = 10f,
            ArmL = new RigPose.Limb { Pitch = -38f, Roll = 6f, Bend = 38f },
            ArmR = new RigPose.Limb { Pitch = -38f, Roll = 6f, Bend = 38f },
            LegL = new RigPose.Limb { Pitch = -88f, Roll = 6f, Bend = 88f },
            LegR = new RigPose.Limb { Pitch = -88f, Roll = 6f, Bend = 88f },
        };
    }

    /// <summary>From sitting to standing: lean forward over the feet, push up, straighten.</summary>
    public static RigPose StandUp(float t, float time)
    {
        var rise = Smooth(0.2f, 0.85f, t);
        var lean = MathF.Sin(Math.Clamp(t / 0.75f, 0f, 1f) * MathF.PI);
        var pose = RigPose.Lerp(Sit(time), Idle(time), rise);
        pose.SpinePitch -= 32f * lean;
        pose.HeadPitch -= 12f * lean;
        pose.ArmL.Pitch -= 20f * lean;
        pose.ArmR.Pitch -= 20f * lean;
        return pose;
    }

    /// <summary>The right arm holding a carried weapon ready, laid over whatever the body does.</summary>
    public static void Carry(ref RigPose pose, float weight)
    {
        var held = new RigPose.Limb { Pitch = -32f + (pose.ArmR.Pitch * 0.2f), Roll = 8f, Bend = 62f };
        pose.ArmR = RigPose.Limb.Lerp(pose.ArmR, held, weight);
    }

    /// <summary>0 before <paramref name="a"/>, 1 after <paramref name="b"/>, eased in between.</summary>
    public static float Smooth(float a, float b, float t)
    {
        var x = Math.Clamp((t - a) / (b - a), 0f, 1f);
        return x * x * (3f - (2f * x));
    }
}
