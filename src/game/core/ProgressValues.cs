using System.Globalization;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Log;
using SilentMission.Platform.Storage;

namespace SilentMission.Game.Core;

/// <summary>
/// Stored progress read as values the game can use. A hand-edited or damaged store may hold a
/// "Levels" outside 0 to 9 (the level strip has no place for it), a volume outside 0 to 1, or a
/// negative Cash or Exp (the game never writes one): they are clamped where they are read, with one
/// log line per key and run, and the store keeps what it holds. Exp saturates instead of wrapping round.
/// </summary>
public static class ProgressValues
{
    private static readonly RunSlot<HashSet<string>> s_said = new(() => new HashSet<string>(StringComparer.Ordinal));

    /// <summary>"Levels", the highest unlocked level, within 0 to <see cref="ProgressKeys.LastLevel"/>.</summary>
    public static int UnlockedLevel(PreferenceStore prefs)
    {
        var stored = prefs.GetInt(ProgressKeys.Levels);
        var level = Math.Clamp(stored, 0, ProgressKeys.LastLevel);
        if (level != stored)
        {
            SayOnce(ProgressKeys.Levels, $"Stored level {stored.ToString(CultureInfo.InvariantCulture)} is out of range; showing level {level.ToString(CultureInfo.InvariantCulture)}");
        }

        return level;
    }

    /// <summary>A stored volume (<see cref="ProgressKeys.MusicVolume"/> or <see cref="ProgressKeys.SoundVolume"/>) within 0 to 1.</summary>
    public static float Volume(PreferenceStore prefs, string key)
    {
        var stored = prefs.GetFloat(key);
        var volume = Math.Clamp(stored, 0f, 1f);
        if (volume != stored)
        {
            SayOnce(key, $"Stored \"{key}\" {stored.ToString(CultureInfo.InvariantCulture)} is out of range (0 to 1); using {volume.ToString(CultureInfo.InvariantCulture)}");
        }

        return volume;
    }

    /// <summary>"Cash", read as 0 when the store holds a negative balance (the game never writes one).</summary>
    public static float Cash(PreferenceStore prefs)
    {
        var stored = prefs.GetFloat(ProgressKeys.Cash);
        if (!float.IsNegative(stored))
        {
            return stored;
        }

        SayOnce(ProgressKeys.Cash, $"Stored \"{ProgressKeys.Cash}\" {stored.ToString(CultureInfo.InvariantCulture)} is negative; using 0");
        return 0f;
    }

    /// <summary>"Exp", read as 0 when the store holds a negative value (the game never writes one).</summary>
    public static int Exp(PreferenceStore prefs)
    {
        var stored = prefs.GetInt(ProgressKeys.Exp);
        if (stored >= 0)
        {
            return stored;
        }

        SayOnce(ProgressKeys.Exp, $"Stored \"{ProgressKeys.Exp}\" {stored.ToString(CultureInfo.InvariantCulture)} is negative; using 0");
        return 0;
    }

    /// <summary><paramref name="exp"/> plus <paramref name="gained"/>, held at the ends of the int range rather than wrapping.</summary>
    public static int AddExp(int exp, int gained) => (int)Math.Clamp((long)exp + gained, int.MinValue, int.MaxValue);

    private static void SayOnce(string key, string line)
    {
        if (s_said.Value.Add(key))
        {
            Debug.Log(line);
        }
    }
}
