namespace SilentMission.Game.Minigames;

/// <summary>Which security system a wire board switches off.</summary>
public enum wireBoardType
{
    Camera = 0,
    LaserBeam = 1,
}
