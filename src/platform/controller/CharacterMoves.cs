using System.Numerics;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Physics;

namespace SilentMission.Platform.Controller;

/// <summary>The moves the AI-driven characters share: walking by their body (or transform) and turning to a heading.</summary>
internal static class CharacterMoves
{
    /// <summary>Moves at <paramref name="velocity"/> through the walking body, or the transform when there is no active body.</summary>
    public static void Move(WalkingBody? body, Transform transform, Vector3 velocity, float dt)
    {
        if (body is { IsActiveAndEnabled: true })
        {
            body.Velocity = velocity;
        }
        else
        {
            transform.Position += velocity * dt;
        }
    }

    public static void Stop(WalkingBody? body)
    {
        if (body is not null && !body.IsDestroyed)
        {
            body.Velocity = Vector3.Zero;
        }
    }

    /// <summary>Turns towards <paramref name="direction"/> on the ground at up to <paramref name="turnSpeed"/> degrees per second.</summary>
    public static void Face(Transform transform, Vector3 direction, float turnSpeed, float dt)
    {
        direction.Y = 0f;
        if (direction.LengthSquared() < 1e-6f)
        {
            return;
        }

        var target = Rotations.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
        transform.Rotation = Rotations.RotateTowards(transform.Rotation, target, turnSpeed * dt);
    }
}
