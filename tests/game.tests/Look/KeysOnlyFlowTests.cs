/*
 * Plays from the consent screen to the end of level 0 through the desktop script runner, using a
 * script that may only wait, press keys and dump state. The run writes keys-only.json into a
 * temporary data folder, and the test reads the outcome from that file.
 */
using System.Text.Json;
using SilentMission.Desktop;

namespace SilentMission.Game.Tests.Look;

public sealed class KeysOnlyFlowTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the GUID gives each run its own folder and no
    /// saved consent carries over.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "sm-keys-only-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dataDir))
        {
            Directory.Delete(_dataDir, recursive: true);
        }
    }

    [Fact]
    public void Consent_to_level_0s_completion_is_played_with_keys_alone()
    {
        var script = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Look", "Scripts", "keys-only.script"));
        // Blank lines and # comments are dropped and the first word of each line is kept. The
        // comparison is ordered, so the verbs must first appear as wait, key, dump.
        var verbs = script.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')).Select(l => l.Split(' ')[0]).Distinct();
        Assert.Equal(["wait", "key", "dump"], verbs);
        var options = HostOptions.Parse(["--data-dir", _dataDir], out var error) ?? throw new InvalidOperationException(error);
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();

        var code = ScriptRunner.Run(options, script, "keys-only.script", stdout, stderr, scriptFolder: _dataDir);

        // Passing stderr as the message shows the script's own error when the exit code is not Ok.
        Assert.True(code == HostProgram.Ok, stderr.ToString());
        using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dataDir, "keys-only.json")));
        var root = json.RootElement;
        Assert.Equal(5, root.GetProperty("scene").GetInt32());
        Assert.Equal([0, 2], root.GetProperty("panels").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Equal(["StartLevel0", "CompleteLevel0"], root.GetProperty("analytics").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(1, root.GetProperty("prefs").GetProperty("UserConsent").GetInt32());
    }
}
