using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Input;
using SilentMission.Platform.Log;
using SilentMission.Platform.Replay;
using SilentMission.Platform.Services;
using SilentMission.Platform.Storage;
using SilentMission.Platform.Ui;

namespace SilentMission.Desktop;

/// <summary>
/// A script line that cannot run; the message names the line. <see cref="ExitCode"/> is 1 for a
/// wrong line, 2 for a script beyond what the reader takes (a line too long, waits over a day,
/// blocks nested too deep, too many commands), as for a command line the host cannot serve.
/// </summary>
public sealed class ScriptException(string message, int exitCode = HostProgram.Failed) : Exception(message)
{
    public int ExitCode { get; } = exitCode;
}

/// <summary>One command of a script, with the line it came from.</summary>
public sealed record ScriptCommand(int Line, string Verb, string Argument, string Text);

/// <summary>
/// Reads scripts of player actions, one command a line, <c>#</c> comments:
/// <c>wait SECONDS</c>, <c>click NAME</c>, <c>key KEY SECONDS</c>, <c>tap X Y</c>,
/// <c>walk X Z</c>, <c>dump FILE</c>, and those of <see cref="ScriptExtras"/>.
/// </summary>
public static class ScriptParser
{
    public static readonly string[] Verbs = ["wait", "click", "key", "tap", "walk", "dump", .. ScriptExtras.Verbs];

    /// <summary>A script file longer than this is refused: scripts are short texts.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>A line longer than this is refused.</summary>
    public const int MaxLineChars = 4096;

    /// <summary>The longest <c>wait</c> or <c>key</c> hold, and the longest the waits and holds of a whole script add up to, in seconds: a day.</summary>
    public const double MaxSeconds = 24 * 60 * 60;

    public static List<ScriptCommand> Parse(string text, string name)
    {
        var commands = new List<ScriptCommand>();
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var raw = lines[i];
            if (raw.Length > MaxLineChars)
            {
                throw LimitError(name, new ScriptCommand(i + 1, string.Empty, string.Empty, raw), $"the line is {raw.Length} characters long; at most {MaxLineChars}");
            }

            var comment = CommentStart(raw);
            var line = (comment >= 0 ? raw[..comment] : raw).Trim();
            if (line.Length == 0)
            {
                continue;
            }

            var space = line.IndexOfAny([' ', '\t']);
            var verb = space < 0 ? line : line[..space];
            var argument = space < 0 ? string.Empty : line[(space + 1)..].Trim();
            var command = new ScriptCommand(i + 1, verb, argument, line);
            if (!Verbs.Contains(verb))
            {
                throw Error(name, command, $"unknown command '{LogText.Printable(verb, 40)}' (commands: {string.Join(", ", Verbs)})");
            }

            Check(name, command);
            commands.Add(command);
        }

        var expanded = ScriptExtras.ExpandRepeats(name, commands);
        CheckTotalTime(name, expanded);
        return expanded;
    }

    // Waits and key holds within a day each can still add up, through repeats, to a script that
    // never ends: the whole script is held to a day too, a walk counted at its time-out.
    private static void CheckTotalTime(string name, List<ScriptCommand> commands)
    {
        var total = 0.0;
        foreach (var c in commands)
        {
            total += c.Verb switch
            {
                "wait" => Numbers(name, c, 1)[0],
                "key" => Numbers(name, c, 1, skip: 1)[0],
                "walk" => ScriptPlayer.WalkTimeout,
                _ => 0f,
            };
            if (total > MaxSeconds)
            {
                throw LimitError(name, c, string.Create(CultureInfo.InvariantCulture, $"the script would wait more than a day in all ({MaxSeconds} s)"));
            }
        }
    }

    public static ScriptException Error(string name, ScriptCommand command, string message) => new(At(name, command, message));

    /// <summary>A script beyond what the reader takes: refused with exit code 2.</summary>
    public static ScriptException LimitError(string name, ScriptCommand command, string message) => new(At(name, command, message), HostProgram.BadUsage);

    private static string At(string name, ScriptCommand command, string message)
        => $"{LogText.Printable(name)}:{command.Line}: {LogText.Printable(command.Text)}: {message}";

    /// <summary>Numbers of a command, checked when the script is read so a typo fails before anything runs.</summary>
    public static float[] Numbers(string name, ScriptCommand c, int count, int skip = 0)
    {
        var parts = c.Argument.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != count + skip)
        {
            throw Error(name, c, $"needs {Describe(c.Verb)}");
        }

        var values = new float[count];
        for (var i = 0; i < count; i++)
        {
            if (!float.TryParse(parts[i + skip], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) || !float.IsFinite(values[i]))
            {
                throw Error(name, c, $"'{LogText.Printable(parts[i + skip], 40)}' is not a number; needs {Describe(c.Verb)}");
            }
        }

        return values;
    }

    public static Key ParseKey(string text) => text.ToUpperInvariant() switch
    {
        "SHIFT" or "LEFTSHIFT" => Key.LeftShift,
        "CTRL" or "CONTROL" or "LEFTCONTROL" => Key.LeftControl,
        "ESC" => Key.Escape,
        "RETURN" => Key.Enter,
        var s when s.Length == 1 && char.IsAsciiDigit(s[0]) => Key.Alpha0 + (s[0] - '0'),
        // A number names no key (it would parse as any value of the enumeration, known or not).
        var s => Enum.TryParse<Key>(s, ignoreCase: true, out var k) && k != Key.None && Enum.IsDefined(k) && !int.TryParse(s, out _) ? k : Key.None,
    };

    private static void Check(string name, ScriptCommand c)
    {
        switch (c.Verb)
        {
            case "wait":
                CheckSeconds(name, c, Numbers(name, c, 1)[0], "wait");
                break;
            case "tap":
            case "walk":
                Numbers(name, c, 2);
                break;
            case "key":
                var parts = c.Argument.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length != 2)
                {
                    throw Error(name, c, $"needs {Describe(c.Verb)}");
                }

                if (ParseKey(parts[0]) == Key.None)
                {
                    throw Error(name, c, $"unknown key '{LogText.Printable(parts[0], 40)}' (keys: {string.Join(", ", Enum.GetNames<Key>().Skip(1))})");
                }

                CheckSeconds(name, c, Numbers(name, c, 1, skip: 1)[0], "hold a key for");
                break;
            case "click":
            case "dump":
                if (c.Argument.Length == 0)
                {
                    throw Error(name, c, $"needs {Describe(c.Verb)}");
                }

                break;
            default:
                ScriptExtras.Check(name, c);
                break;
        }
    }

    private static void CheckSeconds(string name, ScriptCommand c, float seconds, string what)
    {
        if (seconds < 0f)
        {
            throw Error(name, c, $"cannot {what} a negative time");
        }

        if (seconds > MaxSeconds)
        {
            throw LimitError(name, c, string.Create(CultureInfo.InvariantCulture, $"cannot {what} more than a day ({MaxSeconds} s)"));
        }
    }

    private static string Describe(string verb) => verb switch
    {
        "wait" => "SECONDS",
        "click" => "a button's NAME (command name, object name or label)",
        "key" => "KEY SECONDS",
        "tap" => "X Y (pixels of the 1920x1080 screen)",
        "walk" => "X Z (world position)",
        "dump" => "a FILE to write",
        _ => "arguments",
    };

    // '#' starts a comment at the start of a line or after white space.
    private static int CommentStart(string line)
    {
        for (var i = 0; i < line.Length; i++)
        {
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1])))
            {
                return i;
            }
        }

        return -1;
    }
}

/// <summary>
/// Plays a script against a run, one frame at a time: <see cref="BeforeFrame"/> sets the input for
/// the coming frame (false when the script has ended or failed), then the host runs the frame.
/// Waits count the run's real (unscaled) frame time, so a paused game still lets the script go on.
/// </summary>
public sealed class ScriptPlayer
{
    /// <summary>Real seconds a <c>walk</c> may take before it fails.</summary>
    public const float WalkTimeout = 60f;

    private readonly GameRuntime _runtime;
    private readonly string _name;
    private readonly string _folder;
    private readonly List<ScriptCommand> _commands;
    private readonly TextWriter _stderr;
    private readonly IEnumerator<bool> _steps;
    private bool _finished;

    /// <param name="commands">The script as <see cref="Read"/> checked it.</param>
    /// <param name="scriptFolder">Where relative dump paths start; null: the folder of <paramref name="scriptName"/>.</param>
    public ScriptPlayer(GameRuntime runtime, List<ScriptCommand> commands, string scriptName, TextWriter stderr, string? scriptFolder = null)
    {
        _runtime = runtime;
        _name = scriptName;
        _folder = scriptFolder ?? FolderOf(scriptName);
        _stderr = stderr;
        _commands = commands;
        _steps = Steps();
    }

    /// <summary>0 when every command ran, 1 when one failed.</summary>
    public int ExitCode { get; private set; }

    /// <summary>
    /// Checks a whole script before anything runs. On an error prints one line and returns null
    /// with the exit code: 1 for a wrong line, 2 for a script beyond the reader's limits.
    /// </summary>
    public static List<ScriptCommand>? Read(string scriptText, string scriptName, TextWriter stderr, out int exitCode)
    {
        try
        {
            exitCode = HostProgram.Ok;
            return ScriptParser.Parse(scriptText, scriptName);
        }
        catch (ScriptException ex)
        {
            stderr.WriteLine($"script error: {ex.Message}");
            exitCode = ex.ExitCode;
            return null;
        }
    }

    /// <summary>Reads and checks a script file, as <see cref="Read"/> does; a file that cannot be read exits 1.</summary>
    public static List<ScriptCommand>? ReadFile(string path, TextWriter stderr, out int exitCode)
    {
        exitCode = HostProgram.Failed;
        return ReadText(path, stderr) is { } text ? Read(text, path, stderr, out exitCode) : null;
    }

    /// <summary>The folder a script file is in (relative dumps are written from there).</summary>
    public static string FolderOf(string scriptPath)
        => Path.GetDirectoryName(Path.GetFullPath(scriptPath)) ?? Directory.GetCurrentDirectory();

    /// <summary>Why <paramref name="path"/> is not read as a script (not a plain file, or too big), or null.</summary>
    public static string? FileRefusal(string path) => InputFile.Refusal(path, ScriptParser.MaxFileBytes, ShortText);

    private const string ShortText = "; a script is a short text";

    /// <summary>The text of a script file; on a reading error prints one line and returns null.</summary>
    private static string? ReadText(string path, TextWriter stderr)
    {
        if (FileRefusal(path) is { } refusal)
        {
            stderr.WriteLine($"script error: '{LogText.Printable(path)}' {refusal}");
            return null;
        }

        try
        {
            // Read at most one byte past the limit, so a file that grows meanwhile is still bounded.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var buffer = new byte[ScriptParser.MaxFileBytes + 1];
            var length = stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
            if (length > ScriptParser.MaxFileBytes)
            {
                stderr.WriteLine($"script error: '{LogText.Printable(path)}' {InputFile.TooLarge(ScriptParser.MaxFileBytes, ShortText)}");
                return null;
            }

            return new System.Text.UTF8Encoding(false).GetString(buffer, 0, length).TrimStart('\uFEFF');
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"script error: cannot read '{LogText.Printable(path)}': {ex.Message}");
            return null;
        }
    }

    /// <summary>Prepares the coming frame; false when there is nothing more to play.</summary>
    public bool BeforeFrame()
    {
        if (_finished)
        {
            return false;
        }

        _runtime.MakeCurrent();
        try
        {
            if (_steps.MoveNext())
            {
                return true;
            }
        }
        catch (ScriptException ex)
        {
            Fail(ex.Message);
        }

        _finished = true;
        _runtime.Input.ReleaseAll();
        return false;
    }

    private void Fail(string message)
    {
        ExitCode = HostProgram.Failed;
        _stderr.WriteLine($"script error: {message}");
    }

    private ScriptException ErrorAt(ScriptCommand c, string message) => ScriptParser.Error(_name, c, message);

    // Script time adds up in double: a float sum stops growing long before a day of 1/60 s frames.
    private double LastFrame => _runtime.Clock.UnscaledDeltaTime;

    private IEnumerator<bool> Steps()
    {
        foreach (var c in _commands)
        {
            IEnumerator<bool> run = c.Verb switch
            {
                "wait" => Wait(ScriptParser.Numbers(_name, c, 1)[0]),
                "click" => Click(c),
                "key" => HoldKey(c),
                "tap" => Tap(ScriptParser.Numbers(_name, c, 2)),
                "walk" => Walk(c, ScriptParser.Numbers(_name, c, 2)),
                "dump" => Dump(c),
                "type" => ScriptExtras.Type(_runtime, _name, c),
                "seed" => ScriptExtras.Seed(_runtime, _name, c),
                "panel" => ScriptExtras.Panel(_runtime, _name, c),
                _ => throw ErrorAt(c, "unknown command"),
            };
            while (run.MoveNext())
            {
                yield return true;
            }
        }
    }

    private IEnumerator<bool> Wait(float seconds)
    {
        var waited = 0.0;
        while (waited < seconds - 1e-5)
        {
            yield return true;
            waited += LastFrame;
        }
    }

    private IEnumerator<bool> Click(ScriptCommand c)
    {
        var found = _runtime.Ui.FindButtons(c.Argument);
        if (found.Count == 0)
        {
            throw ErrorAt(c, $"no active, interactable button named '{LogText.Printable(c.Argument)}'");
        }

        if (found.Count > 1)
        {
            throw ErrorAt(c, $"{found.Count} active, interactable buttons match '{LogText.Printable(c.Argument)}': {string.Join(", ", found.Select(b => b.GameObject.Name))}");
        }

        PlayActions.Click(_runtime, found[0], c.Argument);
        yield return true;
    }

    private IEnumerator<bool> HoldKey(ScriptCommand c)
    {
        var key = ScriptParser.ParseKey(c.Argument.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries)[0]);
        var seconds = ScriptParser.Numbers(_name, c, 1, skip: 1)[0];
        _runtime.Input.SetKey(key, true);
        var held = 0.0;
        do
        {
            yield return true;
            held += LastFrame;
        }
        while (held < seconds - 1e-5);

        _runtime.Input.SetKey(key, false);
        yield return true;
    }

    private IEnumerator<bool> Tap(float[] at)
    {
        // Pixels of the 1920×1080 reference screen, scaled to the window when there is one.
        var size = _runtime.Input.ScreenSize;
        var point = new Vector2(at[0] * size.X / Canvas.ReferenceResolution.X, at[1] * size.Y / Canvas.ReferenceResolution.Y);
        var input = _runtime.Input;
        input.SetPointer(point);
        input.SetButton(0, true);
        yield return true;
        input.SetButton(0, false);
        yield return true;
    }

    private IEnumerator<bool> Walk(ScriptCommand c, float[] target)
    {
        var walker = _runtime.Services.Find<IScriptWalker>()
            ?? throw ErrorAt(c, "no player to walk in this scene (the gameplay scene registers one)");
        var walked = 0.0;
        while (!PlayActions.Steer(_runtime, walker, target[0], target[1]))
        {
            if (walked > WalkTimeout)
            {
                PlayActions.Release(_runtime, walker);
                throw ErrorAt(c, $"the player did not reach ({target[0]}, {target[1]}) within {WalkTimeout} s");
            }

            yield return true;
            walked += LastFrame;
        }

        PlayActions.Release(_runtime, walker);
    }

    private static readonly TimeSpan SettleTime = TimeSpan.FromSeconds(5);

    private IEnumerator<bool> Dump(ScriptCommand c)
    {
        // A snapshot must not depend on thread timing: work the game handed to the background (the
        // analytics check, a download, a picture) gets up to 5 s of real time to finish, since a
        // loaded machine can starve the thread pool for a while, and a frame to hand its result back.
        var settle = Stopwatch.StartNew();
        var dispatcher = MainThreadDispatcher.Of(_runtime);
        while (dispatcher.HasTaskCallbacks && settle.Elapsed < SettleTime)
        {
            while (dispatcher.HasRunningTasks && settle.Elapsed < SettleTime)
            {
                Thread.Sleep(1);
            }

            yield return true;
        }

        try
        {
            DebugDump.Write(_runtime, c.Argument, _folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw ErrorAt(c, $"cannot write '{LogText.Printable(c.Argument)}': {ex.Message}");
        }

        yield break;
    }
}

/// <summary>Runs a script headless: fixed 1/60 s frames, no window, no sound.</summary>
public static class ScriptRunner
{
    /// <summary>Runs the script file named in <paramref name="options"/>.</summary>
    public static int RunFile(HostOptions options, TextWriter stdout, TextWriter stderr)
        => ScriptPlayer.ReadFile(options.Script!, stderr, out var refused) is { } commands
            ? Run(options, commands, options.Script!, stdout, stderr)
            : refused;

    /// <summary>
    /// Runs <paramref name="scriptText"/> in a fresh headless run of the game (in-process; tests call
    /// this). Returns 0 when every command ran, 1 with one line on <paramref name="stderr"/> when one
    /// failed, 2 when the script is beyond the reader's limits (then no run is started).
    /// </summary>
    public static int Run(HostOptions options, string scriptText, string scriptName, TextWriter stdout, TextWriter stderr, string? scriptFolder = null)
        => ScriptPlayer.Read(scriptText, scriptName, stderr, out var refused) is { } commands
            ? Run(options, commands, scriptName, stdout, stderr, scriptFolder)
            : refused;

    private static int Run(HostOptions options, List<ScriptCommand> commands, string scriptName, TextWriter stdout, TextWriter stderr, string? scriptFolder = null)
    {
        using var host = GameHost.Create(options, audio: null, links: log => new HeadlessLinkOpener(log), console: stdout);
        var player = new ScriptPlayer(host.Runtime, commands, scriptName, stderr, scriptFolder);
        var runtime = host.Runtime;
        host.Start(options.Scene);

        // The first frame builds the scene, so buttons exist before the first command. A game that
        // asks to end (the menu's "Quit") ends the run like the window would; what is left is skipped.
        runtime.Frame(HeadlessHost.FrameSeconds);
        var lifetime = Platform.Services.Application.Lifetime(runtime);
        while (!lifetime.QuitRequested && player.BeforeFrame())
        {
            runtime.Frame(HeadlessHost.FrameSeconds);
            runtime.Rendering.RaiseBeforeCull();
            if (host.Replays.TakeRequest() is { } watch)
            {
                // Headless, "Watch replay" plays the run to its end at once and logs how it ended.
                var end = ReplayRunner.PlayToEnd(watch, out _);
                runtime.Log.Write("Replay watched: " + end.Line);
            }
        }

        return host.Finish(player.ExitCode);
    }
}
