namespace SilentMission.Platform.Services;

/// <summary>
/// Steers the player for the host's script runner (<c>walk X Z</c>). The gameplay scene registers
/// one in <c>runtime.Services</c>; the runner calls <see cref="Steer"/> before every frame until it
/// reports arrival or the runner gives up, then <see cref="Release"/>.
/// </summary>
public interface IScriptWalker
{
    /// <summary>
    /// Sets the joystick input that moves the player towards world (<paramref name="x"/>, <paramref name="z"/>)
    /// for the coming frame. Returns true once the player stands there (nothing more to steer).
    /// </summary>
    bool Steer(float x, float z);

    /// <summary>Lets go of the joystick.</summary>
    void Release();
}
