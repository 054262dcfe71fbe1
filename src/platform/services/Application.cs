using System.Reflection;
using SilentMission.Platform.Engine;

namespace SilentMission.Platform.Services;

/// <summary>The host's side of ending the application: the game asks, the host ends its loop and closes the run.</summary>
public sealed class ApplicationLifetime
{
    public bool QuitRequested { get; private set; }

    /// <summary>Raised once, when the game first asks to end.</summary>
    public event Action? QuitRequestedEvent;

    public void RequestQuit()
    {
        if (QuitRequested)
        {
            return;
        }

        QuitRequested = true;
        QuitRequestedEvent?.Invoke();
    }
}

/// <summary>The application as the game sees it.</summary>
public static class Application
{
    /// <summary>Ends the application after the current frame.</summary>
    public static void Quit()
    {
        var runtime = GameRuntime.Current;
        runtime.Log.Write("Application quit requested");
        Lifetime(runtime).RequestQuit();
    }

    /// <summary>The game's package identifier, as the game set it for this run (empty when it has not).</summary>
    public static string identifier => GameRuntime.Current.Services.Find<AppIdentity>()?.Identifier ?? string.Empty;

    /// <summary>The game's version, set in one place for the whole build (Version in Directory.Build.props).</summary>
    public static string version { get; } = typeof(Application).Assembly
        .GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The folder where the run keeps its data (empty for a run without one).</summary>
    public static string persistentDataPath => GameRuntime.Current.DataDirectory ?? string.Empty;

    /// <summary>Sets the package identifier that <see cref="identifier"/> reads.</summary>
    public static void SetIdentifier(GameRuntime runtime, string identifier)
        => runtime.Services.Set(new AppIdentity(identifier));

    /// <summary>The run's lifetime object, created on first use.</summary>
    public static ApplicationLifetime Lifetime(GameRuntime runtime)
        => runtime.Services.GetOrAdd(static () => new ApplicationLifetime());
}

/// <summary>The application's package identifier.</summary>
public sealed record AppIdentity(string Identifier);
