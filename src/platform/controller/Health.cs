using SilentMission.Platform.Engine;

namespace SilentMission.Platform.Controller;

/// <summary>
/// A character's health. <see cref="Change"/> moves it within 0..<see cref="Max"/>; reaching 0 raises
/// <see cref="Defeated"/> once, and again only after the health has risen above 0 (a revive).
/// </summary>
public sealed class Health : Behaviour
{
    private bool _defeatReported;
    private bool _startSet;

    public float Max { get; set; } = 100f;

    /// <summary>Damage taken is multiplied by this (the difficulty sets it on the agent); healing is not.</summary>
    public float DamageFactor { get; set; } = 1f;

    /// <summary>The health now; a character starts at <see cref="Max"/> unless the scene calls <see cref="Reset"/>.</summary>
    public float Current { get; private set; } = 100f;

    protected internal override void OnCreated()
    {
        if (!_startSet)
        {
            Current = Max;
        }
    }

    public bool IsDefeated => Current <= 0f;

    /// <summary>Raised when the health reaches 0.</summary>
    public GameEvent Defeated { get; } = new();

    /// <summary>Raised with the new value after every change.</summary>
    public GameEvent<float> Changed { get; } = new();

    /// <summary>Sets the starting value (scene set-up); does not report a defeat.</summary>
    public void Reset(float value)
    {
        _startSet = true;
        Current = Math.Clamp(value, 0f, Max);
        _defeatReported = Current <= 0f;
    }

    /// <summary>Adds <paramref name="amount"/> (negative for damage, times <see cref="DamageFactor"/>).</summary>
    public void Change(float amount)
    {
        if (!float.IsFinite(amount) || amount == 0f)
        {
            return;
        }

        if (amount < 0f)
        {
            amount *= DamageFactor;
        }

        var before = Current;
        Current = Math.Clamp(Current + amount, 0f, Max);
        if (Current == before)
        {
            return;
        }

        Changed.Invoke(Current);
        if (Current > 0f)
        {
            _defeatReported = false;
        }
        else if (!_defeatReported)
        {
            _defeatReported = true;
            Defeated.Invoke();
        }
    }
}
