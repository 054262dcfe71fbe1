namespace SilentMission.Platform.Engine;

/// <summary>A collision shape on a scene object; a trigger reports entries and exits instead of blocking.</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }
}
