using System.Globalization;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Input;
using SilentMission.Platform.Log;
using SilentMission.Platform.Replay;
using SilentMission.Platform.Ui;

namespace SilentMission.Desktop;

/// <summary>
/// Script commands for playing timing and reading games:
/// <c>repeat COUNT</c> … <c>end</c> (the lines between, COUNT times; blocks may nest 32 deep),
/// <c>type LABEL [START LENGTH]</c> (presses, one after the other, the keys of the characters of
/// the active text label LABEL, or of LENGTH of them from START) and
/// <c>seed N</c> (restarts the run's random numbers from N, so that a run replays the same way) and
/// <c>panel N</c> (shows panel N of the screen's panel holder, as its own <c>activatingPanels</c>
/// would: for screenshots of panels that take long to reach by play).
/// </summary>
public static class ScriptExtras
{
    public static readonly string[] Verbs = ["repeat", "end", "type", "seed", "panel"];

    /// <summary>A script may unroll to at most this many commands.</summary>
    public const int MaxCommands = 200_000;

    /// <summary>How deep <c>repeat</c> blocks may nest.</summary>
    public const int MaxDepth = 32;

    public static void Check(string name, ScriptCommand c)
    {
        switch (c.Verb)
        {
            case "repeat":
                var count = ScriptParser.Numbers(name, c, 1)[0];
                if (count < 0f || count != MathF.Floor(count) || count > MaxCommands)
                {
                    throw ScriptParser.Error(name, c, string.Create(CultureInfo.InvariantCulture, $"needs a whole COUNT from 0 to {MaxCommands}"));
                }

                break;
            case "end":
                if (c.Argument.Length > 0)
                {
                    throw ScriptParser.Error(name, c, "takes nothing after it");
                }

                break;
            case "panel":
                var panel = ScriptParser.Numbers(name, c, 1)[0];
                if (panel < 0f || panel != MathF.Floor(panel) || panel > 100f)
                {
                    throw ScriptParser.Error(name, c, "needs a whole panel number from 0 to 100");
                }

                break;
            case "seed":
                var seed = ScriptParser.Numbers(name, c, 1)[0];
                if (seed != MathF.Floor(seed) || Math.Abs(seed) > int.MaxValue / 2)
                {
                    throw ScriptParser.Error(name, c, "needs a whole number");
                }

                break;
            case "type":
                var parts = Parts(c);
                if (parts.Length is not (1 or 3))
                {
                    throw ScriptParser.Error(name, c, "needs LABEL, or LABEL START LENGTH");
                }

                if (parts.Length == 3)
                {
                    var range = ScriptParser.Numbers(name, c, 2, skip: 1);
                    if (range[0] < 0f || range[1] < 0f || range[0] != MathF.Floor(range[0]) || range[1] != MathF.Floor(range[1]))
                    {
                        throw ScriptParser.Error(name, c, "START and LENGTH are whole numbers of 0 or more");
                    }
                }

                break;
        }
    }

    /// <summary>Shows a panel through the panel holder's own <c>activatingPanels</c>.</summary>
    public static IEnumerator<bool> Panel(GameRuntime runtime, string name, ScriptCommand c)
    {
        if (runtime.FindBehaviour<Platform.Services.IPanelHolder>() is not Behaviour holder)
        {
            throw ScriptParser.Error(name, c, "this screen has no panels");
        }

        PlayActions.Panel(runtime, holder, (int)ScriptParser.Numbers(name, c, 1)[0]);
        yield return true;
    }

    /// <summary>Restarts the run's random numbers.</summary>
    public static IEnumerator<bool> Seed(GameRuntime runtime, string name, ScriptCommand c)
    {
        PlayActions.Seed(runtime, (int)ScriptParser.Numbers(name, c, 1)[0]);
        yield break;
    }

    /// <summary>Presses the key of each character of the label's text, a frame down and a frame up each.</summary>
    public static IEnumerator<bool> Type(GameRuntime runtime, string name, ScriptCommand c)
    {
        var parts = Parts(c);
        var label = runtime.FindObject(parts[0])?.GetBehaviour<Text>()
            ?? throw ScriptParser.Error(name, c, $"no active text label named '{LogText.Printable(parts[0], 80)}'");
        var text = label.Value;
        var start = 0;
        var length = text.Length;
        if (parts.Length == 3)
        {
            var range = ScriptParser.Numbers(name, c, 2, skip: 1);
            start = (int)range[0];
            length = (int)range[1];
            if (start + length > text.Length)
            {
                throw ScriptParser.Error(name, c, $"'{LogText.Printable(parts[0], 80)}' shows only {text.Length} characters");
            }
        }

        var keys = new Key[length];
        for (var i = 0; i < length; i++)
        {
            var ch = text[start + i];
            keys[i] = char.IsAsciiLetterOrDigit(ch) ? ScriptParser.ParseKey(ch.ToString()) : Key.None;
            if (keys[i] == Key.None)
            {
                throw ScriptParser.Error(name, c, $"no key types '{LogText.Printable(ch.ToString(), 8)}'");
            }
        }

        var input = runtime.Input;
        foreach (var key in keys)
        {
            input.SetKey(key, true);
            yield return true;
            input.SetKey(key, false);
            yield return true;
        }
    }

    // One open block while the script is unrolled: its 'repeat' line and the commands so far.
    private readonly record struct OpenBlock(ScriptCommand? Opener, List<ScriptCommand> Commands);

    /// <summary>
    /// Unrolls the <c>repeat</c> blocks; an <c>end</c> without its <c>repeat</c>, or the reverse, is
    /// an error, and so is nesting deeper than <see cref="MaxDepth"/>. One loop over the lines with
    /// a stack of the open blocks, not a call per level, so how deep a script nests never reaches
    /// the host's own stack.
    /// </summary>
    public static List<ScriptCommand> ExpandRepeats(string name, List<ScriptCommand> commands)
    {
        var open = new Stack<OpenBlock>();
        open.Push(new OpenBlock(null, new List<ScriptCommand>()));
        foreach (var c in commands)
        {
            if (c.Verb == "repeat")
            {
                if (open.Count > MaxDepth)
                {
                    throw ScriptParser.LimitError(name, c, string.Create(CultureInfo.InvariantCulture, $"'repeat' blocks nest at most {MaxDepth} deep"));
                }

                open.Push(new OpenBlock(c, new List<ScriptCommand>()));
                continue;
            }

            if (c.Verb != "end")
            {
                open.Peek().Commands.Add(c);
                continue;
            }

            var (opener, body) = open.Pop();
            if (opener is null)
            {
                throw ScriptParser.Error(name, c, "there is no 'repeat' for this 'end'");
            }

            var result = open.Peek().Commands;
            var times = (int)ScriptParser.Numbers(name, opener, 1)[0];
            if ((long)body.Count * times + result.Count > MaxCommands)
            {
                throw ScriptParser.LimitError(name, opener, string.Create(CultureInfo.InvariantCulture, $"the script would run more than {MaxCommands} commands"));
            }

            for (var i = 0; i < times; i++)
            {
                result.AddRange(body);
            }
        }

        var (unclosed, all) = open.Pop();
        if (unclosed is not null)
        {
            throw ScriptParser.Error(name, unclosed, "this 'repeat' has no 'end'");
        }

        return all;
    }

    private static string[] Parts(ScriptCommand c) => c.Argument.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
}
