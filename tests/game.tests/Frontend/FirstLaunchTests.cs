using System.Text.Json;
using SilentMission.Desktop;

namespace SilentMission.Game.Tests.Frontend;

public sealed class FirstLaunchTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so each one gets a folder of its own
    /// and begins as a new player.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "sm-first-launch-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A run that fails early may not have created the folder, and deleting a missing one
        // throws.
        if (Directory.Exists(_dataDir))
        {
            Directory.Delete(_dataDir, recursive: true);
        }
    }

    [Fact]
    public void A_new_player_goes_from_consent_through_level_0_and_next_to_level_1()
    {
        // The script's relative dump lands in the folder it is played from.
        var dump = Path.Combine(_dataDir, "first-launch.json");
        var script = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Frontend", "Scripts", "first-launch.script"));
        var options = HostOptions.Parse(["--data-dir", _dataDir], out var error) ?? throw new InvalidOperationException(error);
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();

        var code = ScriptRunner.Run(options, script, "first-launch.script", stdout, stderr, scriptFolder: _dataDir);

        Assert.True(code == HostProgram.Ok, stderr.ToString());
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        var root = json.RootElement;
        var prefs = root.GetProperty("prefs");
        Assert.Equal(3, root.GetProperty("scene").GetInt32());
        Assert.Equal(1, root.GetProperty("level").GetInt32());
        Assert.Equal(1, prefs.GetProperty("UserConsent").GetInt32());
        Assert.Equal(1, prefs.GetProperty("Levels").GetInt32());
        Assert.True(prefs.GetProperty("Cash").GetSingle() > 0f);
        Assert.True(prefs.GetProperty("Exp").GetInt32() > 0);
        Assert.Equal(["StartLevel0", "CompleteLevel0"], root.GetProperty("analytics").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal([0], root.GetProperty("panels").EnumerateArray().Select(e => e.GetInt32()));

        // Level 1's cell has broken open: its picture shows, under its number and name, and the
        // closed cell's label is gone.
        var texts = root.GetProperty("texts");
        Assert.Equal("Level 1\nOffice wing", texts.GetProperty("Codename").GetString());
        Assert.Single(texts.EnumerateObject(), t => t.Value.GetString() == "Level 1\nOffice wing");

        // The analytics file holds whole JSON lines, the start and the completion of level 0.
        var lines = File.ReadAllLines(Path.Combine(_dataDir, "analytics.jsonl"));
        Assert.Equal(["StartLevel0", "CompleteLevel0"], lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()));

        // The next launch does not ask again.
        var again = HostOptions.Parse(["--data-dir", _dataDir], out _)!;
        var second = Path.Combine(_dataDir, "second.json");
        Assert.Equal(HostProgram.Ok, ScriptRunner.Run(again, "wait 0.5\ndump " + second, "second.script", stdout, stderr));
        using var next = JsonDocument.Parse(File.ReadAllText(second));
        Assert.DoesNotContain(next.RootElement.GetProperty("texts").EnumerateObject(), t => t.Name == "ConsentPanelTitle");
    }

    [Fact]
    public void Quit_from_the_exit_panel_ends_the_run_with_the_store_written()
    {
        var options = HostOptions.Parse(["--data-dir", _dataDir], out var error) ?? throw new InvalidOperationException(error);
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();

        // Quit must end the run at once with a success code, so the wait and the dump after it are
        // never reached. The missing never.json is the proof.
        var code = ScriptRunner.Run(options, "click Ok\nwait 7.5\nclick Exit\nclick Quit\nwait 1\ndump " + Path.Combine(_dataDir, "never.json"), "quit.script", stdout, stderr);

        Assert.True(code == HostProgram.Ok, stderr.ToString());
        Assert.False(File.Exists(Path.Combine(_dataDir, "never.json")));
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dataDir, "prefs.json")));
        Assert.Contains("\"UserConsent\"", prefs.RootElement.GetRawText(), StringComparison.Ordinal);
    }

    [Fact]
    public void Restart_goes_back_through_loading_to_the_same_level_and_home_from_the_pause_panel_leads_to_the_menu()
    {
        // The script writes to these paths and Read opens the same ones, so both sides go through
        // this function.
        string Dump(string name) => Path.Combine(_dataDir, name + ".json");
        var options = HostOptions.Parse(["--data-dir", _dataDir, "--scene", "4", "--level", "1"], out var error) ?? throw new InvalidOperationException(error);
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        // The timing picks the scene that each dump sees: 0.2 seconds after Restart loading is
        // still on screen, and 3 seconds later the level is running again. The objective has to be
        // dismissed a second time because the level starts over.
        var script = $"""
            wait 3
            click ObjectiveOk
            click Pause
            click Restart
            wait 0.2
            dump {Dump("loading")}
            wait 3
            dump {Dump("again")}
            click ObjectiveOk
            click Pause
            click Home
            wait 0.5
            dump {Dump("menu")}
            """;

        Assert.True(ScriptRunner.Run(options, script, "restart.script", stdout, stderr) == HostProgram.Ok, stderr.ToString());

        (int Scene, int Level, float TimeScale) Read(string name)
        {
            using var json = JsonDocument.Parse(File.ReadAllText(Dump(name)));
            var r = json.RootElement;
            return (r.GetProperty("scene").GetInt32(), r.GetProperty("level").GetInt32(), r.GetProperty("timeScale").GetSingle());
        }

        // The scenes are loading (4), the level (5) and the menu (2). Each dump follows a way out
        // of the pause panel, so a time scale other than 1 would mean that the pause outlived it.
        Assert.Equal((4, 1, 1f), Read("loading"));
        Assert.Equal((5, 1, 1f), Read("again"));
        Assert.Equal((2, 1, 1f), Read("menu"));
    }
}
