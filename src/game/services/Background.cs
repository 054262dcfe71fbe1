using SilentMission.Platform.Engine;
using SilentMission.Platform.Services;

namespace SilentMission.Game.Services;

/// <summary>Waits of a stepped routine for work that runs off the main thread.</summary>
internal static class Background
{
    /// <summary>
    /// Steps frame by frame until <paramref name="task"/> has finished and the main-thread dispatcher
    /// has handed its end back between frames; start it with <c>Wait.For(StartRoutine(...))</c>.
    /// </summary>
    public static IEnumerator<Wait> Await(GameRuntime runtime, Task task)
    {
        var done = false;
        MainThreadDispatcher.Of(runtime).PostWhenDone(task, () => done = true);
        while (!done)
        {
            yield return Wait.NextFrame;
        }
    }
}
