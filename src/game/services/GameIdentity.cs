namespace SilentMission.Game.Services;

/// <summary>Who the game is to the outside: its package identifier names its promotion archive.</summary>
public static class GameIdentity
{
    public const string PackageIdentifier = "com.silentmission.stealth";
}
