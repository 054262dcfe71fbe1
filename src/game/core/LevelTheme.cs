namespace SilentMission.Game.Core;

/// <summary>The look of a level: its surfaces, its light and its sky.</summary>
public enum LevelTheme
{
    Office,
    Warehouse,
    Lab,
    Vault,
    NightExterior,
    Docks,
    Bank,
    Archive,
    Rooftop,
}
