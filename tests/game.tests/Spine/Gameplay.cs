using System.Numerics;
using SilentMission.Game.Core;
using SilentMission.Game.Frontend;
using SilentMission.Game.Scenes;
using SilentMission.Game.Scenes.Levels;
using SilentMission.Game.Ui;
using SilentMission.Platform.Audio;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Services;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Tests.Spine;

/// <summary>Records analytics events in memory.</summary>
internal sealed class RecordingAnalytics : IAnalyticsService
{
    private readonly List<string> _events = new();

    public IReadOnlyList<string> LoggedEvents => _events;

    public void LogEvent(string name) => _events.Add(name);
}

/// <summary>A gameplay scene in a fresh run, started at a level, with helpers to play it.</summary>
internal sealed class Gameplay : IDisposable
{
    public const float Frame = 1f / 60f;

    private Gameplay(GameRuntime runtime, RecordingAnalytics analytics)
    {
        Runtime = runtime;
        Analytics = analytics;
    }

    public GameRuntime Runtime { get; }
    public RecordingAnalytics Analytics { get; }
    public UIManager Ui => UIManager.Instance!;
    public GameManager Game => GameManager.Instance!;
    public GameObject Player => Game._player!;

    public SoundManager Sound => SoundManager.Instance!;

    /// <summary>How many times the clip was played as an effect.</summary>
    public int Played(AudioClip? clip)
        => ((RecordingAudioBackend)Runtime.Audio.Backend).Calls.Count(c => c.StartsWith("oneshot ", StringComparison.Ordinal) && c.Contains(" " + clip!.Name + " ", StringComparison.Ordinal));

    public string TimerText => Ui.gamePlayTimer!.Value;

    /// <summary>Indices of the active panels.</summary>
    public int[] Panels => Enumerable.Range(0, Ui.panels.Length).Where(i => Ui.panels[i].ActiveSelf).ToArray();

    /// <summary>Starts the gameplay scene at <paramref name="level"/>; by default with the game's own ten levels.</summary>
    public static Gameplay Start(int level, IReadOnlyList<LevelBuild>? levels = null, Action<GameRuntime>? before = null)
    {
        var runtime = new GameRuntime(new GameRuntimeOptions { Seed = 7, Strict = true, AudioBackend = new RecordingAudioBackend() });
        var analytics = new RecordingAnalytics();
        runtime.Services.Set<IAnalyticsService>(analytics);
        before?.Invoke(runtime);
        LevelSelection.levelNumber = level;
        for (var i = 0; i < 5; i++)
        {
            runtime.Scenes.Register(i, "Scene" + i, static _ => { });
        }

        runtime.Scenes.Register(GameplayScene.BuildIndex, "Gameplay", r => GameplayScene.Build(r, levels ?? GameplayScene.Levels));
        runtime.Scenes.LoadScene(GameplayScene.BuildIndex);
        runtime.Frame(Frame);
        return new Gameplay(runtime, analytics);
    }

    /// <summary>As <see cref="Start"/>, then accepts the objective and runs a frame: the level timer is running.</summary>
    public static Gameplay Playing(int level, IReadOnlyList<LevelBuild>? levels = null, Action<GameRuntime>? before = null)
    {
        var play = Start(level, levels, before);
        play.Press("ObjectiveOk");
        play.Frames();
        return play;
    }

    /// <summary>Ten copies of one simple level: a floor, the spawn at the origin and the exit 8 m north.</summary>
    public static LevelBuild[] Ten(float time = 120f, bool isTrigger = true, int kills = 0, float cash = 10f, int exp = 5, bool isDoor = true)
        => Enumerable.Range(0, 10).Select(_ => Simple(time, isTrigger, kills, cash, exp, isDoor)).ToArray();

    public static LevelBuild Simple(float time = 120f, bool isTrigger = true, int kills = 0, float cash = 10f, int exp = 5, bool isDoor = true)
        => kit =>
        {
            kit.Floor(0f, 0f, 30f, 30f);
            var spawn = kit.Spawn(0f, 0f);
            kit.Exit(0f, 8f);
            return new LevelDesigning
            {
                levelTime = time,
                isTrigger = isTrigger,
                totalEnemyKill = kills,
                isDoor = isDoor,
                Doors = [.. kit.Doors],
                objectText = "Reach the exit",
                playerPos = spawn,
                levelCash = cash,
                experience = exp,
            };
        };

    /// <summary>Clicks the active button with this command, as a player's tap would.</summary>
    public void Press(string command)
    {
        var buttons = Runtime.Ui.FindButtons(command);
        Assert.True(buttons.Count == 1, $"{buttons.Count} active buttons for '{command}'");
        Assert.True(Runtime.Ui.Click(buttons[0]), $"'{command}' did not click");
    }

    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.Frame(Frame);
        }
    }

    public void Seconds(float seconds) => Runtime.Advance(seconds, Frame);

    /// <summary>Puts the player at (x, z) and runs a frame so trigger volumes see it.</summary>
    public void PutPlayer(float x, float z)
    {
        Player.Transform.Position = new Vector3(x, 0f, z);
        Frames(2);
    }

    /// <summary>
    /// The player goes down (the continue offer shows) and the continue video, completed on
    /// <paramref name="ads"/>, revives him: only the heads-up display is left.
    /// </summary>
    public void DefeatAndRevive(RecordingAdsService ads)
    {
        var health = Player.GetBehaviour<Platform.Controller.Health>()!;
        health.Change(-health.Current);
        Frames();
        Assert.Equal([0, 6], Panels);
        Press("RewardedVideo");
        ads.CompleteRewardedVideo();
        Frames();
        Assert.Equal([0], Panels);
    }

    public void Dispose() => Runtime.Dispose();
}
