namespace SilentMission.Platform.Engine;

/// <summary>
/// The singleton rule in one place: a newcomer claims the run's instance slot if it is empty (a
/// destroyed behaviour counts as empty); if another live behaviour of the class already holds it,
/// the newcomer destroys its own scene object.
/// </summary>
public static class Singleton<T>
    where T : Behaviour
{
    private static readonly RunSlot<T?> s_instance = new();

    /// <summary>The live instance of this run, or null.</summary>
    public static T? Instance
    {
        get
        {
            var i = s_instance.Value;
            return i is null || i.IsDestroyed ? null : i;
        }
        set => s_instance.Value = value;
    }

    /// <summary>Applies the rule for <paramref name="self"/>; true if it holds the slot afterwards.</summary>
    public static bool Claim(T self)
    {
        var current = Instance;
        if (current is null || current == self)
        {
            s_instance.Value = self;
            return true;
        }

        self.GameObject.Destroy();
        return false;
    }
}
