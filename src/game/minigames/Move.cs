using System.Numerics;
using SilentMission.Platform.Animation;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Log;

namespace SilentMission.Game.Minigames;

/// <summary>
/// The lock pick: it sweeps between two ends along one of its easing curves (a new one, drawn at
/// random, for each sweep across) and strokes upwards when the player taps. The sweep stands still
/// during a stroke and goes on from where it stopped.
/// </summary>
public class Move : Behaviour
{
    /// <summary>Easing curves of the sweep; one, drawn at random, drives each sweep across.</summary>
    public AnimationCurve[] Behavior = [];

    /// <summary>Easing curve of the stroke.</summary>
    public AnimationCurve? VerticalBehavior;

    public Transform? startPos;
    public Transform? EndPos;

    /// <summary>Top of the stroke; only its world height is used.</summary>
    public Transform? heightPos;

    /// <summary>Sweep speed, in curve time per second.</summary>
    public float SpeedMultiplayer;

    /// <summary>Stroke speed, in curve time per second.</summary>
    public float VSpeedMultiplayer;

    public int random;
    public bool VerticalMove;
    public float initY;
    public float t;
    public float u;
    public float reverse = 1f;
    public float up = 1f;

    private bool _warned;

    /// <summary>The stroke under way has touched a pin (a pin says so through <see cref="PinTouched"/>).</summary>
    private bool _touched;

    /// <summary>A pin was touched by the pick during this stroke.</summary>
    public void PinTouched() => _touched = true;

    protected override void OnStart()
    {
        random = DrawCurve();
        initY = Transform.Position.Y;
    }

    protected override void OnUpdate()
    {
        var dt = Time.deltaTime;
        if (VerticalMove)
        {
            u += up * dt * VSpeedMultiplayer;
            var top = heightPos?.Position.Y ?? initY;
            var curve = VerticalBehavior?.Evaluate(u) ?? 0f;
            var p = Transform.Position;
            Transform.Position = p with { Y = float.Lerp(initY, top, Math.Clamp(curve, 0f, 1f)) };
            if (u >= 1f)
            {
                up = -1f;
            }

            if (u <= 0f)
            {
                up = 1f;
                VerticalMove = false;
                if (!_touched)
                {
                    GameObject.GetBehaviourInParent<PickLock>()?.missedStroke();
                }
            }
        }
        else if (Sweep(dt))
        {
            if (t >= 1f)
            {
                reverse = -1f;
                random = DrawCurve();
            }

            if (t <= 0f)
            {
                reverse = 1f;
                random = DrawCurve();
            }
        }

        if (MiniGameRules.Tapped(Runtime.Input))
        {
            // A tap during a stroke goes on with the same stroke.
            if (!VerticalMove)
            {
                _touched = false;
            }

            u = 0f;
            VerticalMove = true;
        }
    }

    // One step of the sweep; false (with one log line) when the pick has nothing to sweep along.
    private bool Sweep(float dt)
    {
        if (Behavior.Length == 0 || startPos is null || EndPos is null)
        {
            if (!_warned)
            {
                _warned = true;
                Debug.Log($"Lock pick '{Name}' has no sweep curves or ends; it stays where it is");
            }

            return false;
        }

        t += reverse * dt * SpeedMultiplayer;
        var factor = Math.Clamp(Behavior[Math.Clamp(random, 0, Behavior.Length - 1)].Evaluate(t), 0f, 1f);
        Transform.Position = Vector3.Lerp(startPos.Position, EndPos.Position, factor);
        return true;
    }

    private int DrawCurve() => RandomSource.Range(0, Behavior.Length);
}
