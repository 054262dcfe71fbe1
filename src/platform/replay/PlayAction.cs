using System.Globalization;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Log;
using SilentMission.Platform.Services;
using SilentMission.Platform.Ui;

namespace SilentMission.Platform.Replay;

public enum PlayActionKind : byte
{
    /// <summary>A button clicked by its name (command name, object name or label).</summary>
    Click = 1,

    /// <summary>The scripted walk steered towards (X, Z).</summary>
    Steer = 2,

    /// <summary>The scripted walk let go.</summary>
    Release = 3,

    /// <summary>The random numbers restarted from <see cref="PlayAction.Number"/>.</summary>
    Seed = 4,

    /// <summary>Panel <see cref="PlayAction.Number"/> shown through the panel holder.</summary>
    Panel = 5,
}

/// <summary>
/// Something a script does to a run beside the input state: a replay keeps these with the frame
/// they came before and does them again at the same point.
/// </summary>
public readonly record struct PlayAction(PlayActionKind Kind, string? Name = null, float X = 0f, float Z = 0f, int Number = 0);

/// <summary>
/// The script's own presses, done through here so that the run's recorder notes each one for the
/// coming frame (<see cref="GameRuntime.Recorder"/>), and a replay does them again the same way.
/// </summary>
public static class PlayActions
{
    public static bool Click(GameRuntime runtime, Button button, string name)
    {
        runtime.Recorder?.Note(new PlayAction(PlayActionKind.Click, name));
        return runtime.Ui.Click(button);
    }

    public static bool Steer(GameRuntime runtime, IScriptWalker walker, float x, float z)
    {
        runtime.Recorder?.Note(new PlayAction(PlayActionKind.Steer, X: x, Z: z));
        return walker.Steer(x, z);
    }

    public static void Release(GameRuntime runtime, IScriptWalker walker)
    {
        runtime.Recorder?.Note(new PlayAction(PlayActionKind.Release));
        walker.Release();
    }

    public static void Seed(GameRuntime runtime, int seed)
    {
        runtime.Recorder?.Note(new PlayAction(PlayActionKind.Seed, Number: seed));
        runtime.Random.Reseed(seed);
    }

    public static void Panel(GameRuntime runtime, Behaviour holder, int panel)
    {
        runtime.Recorder?.Note(new PlayAction(PlayActionKind.Panel, Number: panel));
        holder.GameObject.SendMessage("activatingPanels", panel);
    }

    /// <summary>Does a recorded action again; returns why it could not be done, or null.</summary>
    public static string? Redo(GameRuntime runtime, in PlayAction action)
    {
        switch (action.Kind)
        {
            case PlayActionKind.Click:
                var found = runtime.Ui.FindButtons(action.Name ?? string.Empty);
                if (found.Count != 1)
                {
                    return $"{found.Count} buttons match '{LogText.Printable(action.Name)}'";
                }

                runtime.Ui.Click(found[0]);
                return null;
            case PlayActionKind.Steer or PlayActionKind.Release:
                if (runtime.Services.Find<IScriptWalker>() is not { } walker)
                {
                    return "there is no player to walk";
                }

                if (action.Kind == PlayActionKind.Steer)
                {
                    walker.Steer(action.X, action.Z);
                }
                else
                {
                    walker.Release();
                }

                return null;
            case PlayActionKind.Seed:
                runtime.Random.Reseed(action.Number);
                return null;
            default:
                if (runtime.FindBehaviour<IPanelHolder>() is not Behaviour holder)
                {
                    return string.Create(CultureInfo.InvariantCulture, $"no panels to show panel {action.Number} on");
                }

                holder.GameObject.SendMessage("activatingPanels", action.Number);
                return null;
        }
    }
}

/// <summary>Plays the run's last recorded level run again where the player can watch it (the host's; a run without one has none).</summary>
public interface IReplayViewer
{
    /// <summary>Asks for the last level run to be shown; false when there is none to show.</summary>
    bool WatchLast();
}
