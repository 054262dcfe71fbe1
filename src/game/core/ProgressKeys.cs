namespace SilentMission.Game.Core;

/// <summary>
/// The preference keys the game remembers between runs. Every reader and writer of a key uses the
/// value type given here: "Levels" int, "Cash" float, "Exp" int, the two volumes float.
/// </summary>
public static class ProgressKeys
{
    /// <summary>Index of the highest unlocked level (0 to 9).</summary>
    public const string Levels = "Levels";

    /// <summary>The player's money balance (float).</summary>
    public const string Cash = "Cash";

    /// <summary>Experience over all completed levels (int).</summary>
    public const string Exp = "Exp";

    public const string MusicVolume = "MusicVolume";
    public const string SoundVolume = "SoundVolume";
    public const string UserConsent = "UserConsent";
    public const string FirstTimeTrap = "FirstTimeTrap";
    public const string FirstTimeLockPick = "FirstTimeLockPick";

    /// <summary>The last level index that exists.</summary>
    public const int LastLevel = 9;
}
