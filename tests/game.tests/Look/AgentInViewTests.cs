using System.Globalization;
using System.Numerics;
using SilentMission.Desktop;
using SilentMission.Game.Tests.Spine;
using SilentMission.Platform.Controller;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Storage;

namespace SilentMission.Game.Tests.Look;

/// <summary>
/// The agent is never hidden: from the gameplay camera, in every level at its start, at its main
/// obstacle and at its exit (the moments the level's script marks for the screenshot tour), the
/// lines from the eye to his head and to his chest cross nothing drawn opaque that the see-through
/// cut does not leave out in that frame.
/// </summary>
public class AgentInViewTests
{
    public static TheoryData<int, string> Moments()
    {
        var data = new TheoryData<int, string>();
        for (var level = 0; level < 10; level++)
        {
            foreach (var moment in new[] { "start", "obstacle", "exit" })
            {
                data.Add(level, moment);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Moments))]
    public void The_lines_to_the_agents_head_and_chest_cross_nothing_drawn_opaque(int level, string moment)
    {
        var script = moment == "start" ? "wait 1\nclick ObjectiveOk\nwait 1.3\n" : UpTo(level, "# tour: " + moment) + "wait 0.4\n";
        Played(level, script, runtime => Assert.Empty(Crossings(runtime)));
    }

    [Fact]
    public void A_wall_between_a_camera_without_the_cut_and_the_agent_is_found()
    {
        // The check itself sees what hides the agent: level 5's changing room, the camera put
        // low behind its south wall with the follow camera (and so the cut) switched off.
        Played(5, "wait 1\nclick ObjectiveOk\nwait 0.5\n", runtime =>
        {
            var follow = runtime.FindBehaviour<FollowCamera>()!;
            var agent = follow.Target!;
            Assert.Empty(Crossings(runtime));
            follow.Enabled = false;
            follow.Transform.Position = agent.Position + new Vector3(0f, 2f, -7f);
            Assert.NotEmpty(Crossings(runtime));
        });
    }

    // Plays the script headless in level N (unlocked, fresh data folder), then checks the run as the script left it
    // (and after every frame, when asked).
    internal static void Played(int level, string script, Action<GameRuntime> check, Action<GameRuntime>? eachFrame = null)
    {
        var dataDir = Directory.CreateTempSubdirectory("sm-view-");
        try
        {
            var seeded = new PreferenceStore(Path.Combine(dataDir.FullName, "prefs.json"), _ => { });
            seeded.SetInt("Levels", level);
            seeded.Flush();
            var options = HostOptions.Parse(["--scene", "5", "--level", level.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDir.FullName, "--headless"], out var error)!;
            Assert.Null(error);
            using var host = GameHost.Create(options, audio: null, links: log => new HeadlessLinkOpener(log), console: TextWriter.Null);
            var stderr = new StringWriter();
            var name = string.Create(CultureInfo.InvariantCulture, $"level{level}");
            var player = new ScriptPlayer(host.Runtime, ScriptPlayer.Read(script, name, stderr, out _)!, name, stderr);
            var runtime = host.Runtime;
            host.Start(5);
            runtime.Frame(HeadlessHost.FrameSeconds);
            while (player.BeforeFrame())
            {
                runtime.Frame(HeadlessHost.FrameSeconds);
                eachFrame?.Invoke(runtime);
            }

            Assert.True(player.ExitCode == 0, stderr.ToString());
            check(runtime);
        }
        finally
        {
            dataDir.Delete(recursive: true);
        }
    }

    // The opaque renderers the lines to the agent's head and chest cross where the cut does not leave them out.
    private static List<string> Crossings(GameRuntime runtime)
    {
        var camera = runtime.Rendering.MainCamera!;
        var cut = runtime.Rendering.SeeThrough;
        var follow = runtime.FindBehaviour<FollowCamera>()!;
        var agent = follow.Target!;
        var eye = camera.Transform.Position;
        var head = Find(agent, "Skull").Position;
        var chest = Find(agent, "Torso").Position;
        var applies = cut.AppliesTo(camera.Transform) && ReferenceEquals(cut.Target, agent);
        var shapes = DrawList.UnitShapeBounds();
        var found = new List<string>();
        foreach (var r in runtime.Rendering.Renderers)
        {
            var material = r.Material;
            if (!r.IsDrawn || material is null || material.Translucent || material.Shader.Kind == ShaderKind.SoftShadow || IsUnder(r.Transform, agent))
            {
                continue;
            }

            var box = DrawList.WorldBounds(shapes, r);
            foreach (var (name, point) in new[] { ("head", head), ("chest", chest) })
            {
                if (SeeThrough.SegmentHitsBox(eye, point, box.Min, box.Max, out var enter, out var exit)
                    && !(applies && cut.Cuts(eye, Vector3.Lerp(eye, point, enter)) && cut.Cuts(eye, Vector3.Lerp(eye, point, exit))))
                {
                    found.Add($"{r.GameObject.Name} hides the {name} (eye {eye}, {name} {point})");
                }
            }
        }

        return found;
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, root))
            {
                return true;
            }
        }

        return false;
    }

    private static Transform Find(Transform root, string name) => FindOrNull(root, name) ?? throw new InvalidOperationException(name + " not found");

    private static Transform? FindOrNull(Transform root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.GameObject.Name == name)
            {
                return child;
            }

            if (FindOrNull(child, name) is { } deeper)
            {
                return deeper;
            }
        }

        return null;
    }

    // The level script's lines before the marker, without its dumps.
    private static string UpTo(int level, string marker)
    {
        var lines = ProjectScripts.Read(string.Create(CultureInfo.InvariantCulture, $"level{level}.txt")).Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        var end = Array.IndexOf(lines, marker);
        Assert.True(end > 0, $"level{level}.txt has no '{marker}' line");
        return string.Join('\n', lines[..end].Where(l => !l.StartsWith("dump ", StringComparison.Ordinal))) + "\n";
    }
}
