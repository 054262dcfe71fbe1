/*
 * Checks how key bindings are loaded, changed, saved and used. Most tests put a settings.json in a
 * temporary folder, pass it through KeyBindings.Load and Save, then look at the bindings, the log
 * lines and the file itself. They hold two rules together: a bad entry falls back to its default
 * without stopping the load, and saving keeps what others wrote, refusing when it cannot. The last
 * tests work in memory, on swapped keys and on a Joystick driven by the runtime's input.
 */
using System.Numerics;
using System.Text.Json;
using SilentMission.Platform.Controller;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Input;
using SilentMission.Platform.Services;

namespace SilentMission.Platform.Tests.Input;

public sealed class KeyBindingsTests : IDisposable
{
    /// <summary>
    /// A random name for each test instance keeps the planted files, pipes and links of one case
    /// away from the others.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sm-keys-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();

    public KeyBindingsTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string SettingsFile => Path.Combine(_dir, "settings.json");

    [Fact]
    public void Saved_keys_load_again_and_the_links_in_the_same_file_are_kept()
    {
        File.WriteAllText(SettingsFile, """{"rateUsUrl": "https://example.org/rate"}""");
        var keys = KeyBindings.Load(_dir, _log.Add);
        keys.Set(KeyAction.Attack, Key.Q);
        Assert.True(keys.Save(_dir, _log.Add));

        var again = KeyBindings.Load(_dir, _log.Add);
        Assert.Equal(Key.Q, again[KeyAction.Attack]);
        // Pause was not touched, so it must still have its default after the round trip.
        Assert.Equal(Key.P, again[KeyAction.Pause]);
        Assert.Equal("https://example.org/rate", GameSettings.Load(_dir, null, _log.Add).RateUsUrl);
        using var json = JsonDocument.Parse(File.ReadAllText(SettingsFile));
        Assert.Equal("Q", json.RootElement.GetProperty("keys").GetProperty("attack").GetString());
        Assert.Empty(_log);
    }

    [Theory]
    [InlineData("""{"keys": {"attack": "Banana"}}""")]
    [InlineData("""{"keys": {"attack": 7}}""")]
    [InlineData("""{"keys": {"attack": "7"}}""")]
    public void A_key_that_is_not_a_key_name_gives_the_default_with_one_log_line(string text)
    {
        // The text "7" is the subtle case: .NET's enum parsing accepts digits as a value, so a
        // plain parse would bind some key by number where the test expects the default.
        File.WriteAllText(SettingsFile, text);
        var keys = KeyBindings.Load(_dir, _log.Add);
        Assert.Equal(Key.F, keys[KeyAction.Attack]);
        Assert.Equal(["Settings: the attack key is not a key name; using F"], _log);
    }

    [Fact]
    public void A_malformed_settings_file_is_left_alone_when_the_keys_are_saved()
    {
        File.WriteAllText(SettingsFile, "{ not json");
        var keys = KeyBindings.Load(_dir, _log.Add);
        Assert.Equal(Key.E, keys[KeyAction.Interact]);
        Assert.False(keys.Save(_dir, _log.Add));
        Assert.Equal("{ not json", File.ReadAllText(SettingsFile));
    }

    [Theory]
    [InlineData("""{"promoServerUrl": "https://a.example/", "promoServerUrl": "https://b.example/", "keys": {"attack": "Q"}}""", Key.Q)]
    [InlineData("""{"keys": {"attack": "Q", "attack": "R"}}""", Key.R)]
    [InlineData("""{"keys": {"attack": "Q"}, "keys": {"attack": "R"}}""", Key.R)]
    public void A_name_given_twice_in_the_settings_file_is_read_last_one_wins_and_saving_keeps_the_file(string text, Key attack)
    {
        // The doubles sit at three depths: a link beside the keys, an action inside them, and the
        // whole keys object. In the last two R follows Q, so R is expected.
        File.WriteAllText(SettingsFile, text);

        var keys = KeyBindings.Load(_dir, _log.Add);
        Assert.Equal(attack, keys[KeyAction.Attack]);

        // Changing another action forces a rewrite of a file with doubled names; the attack key
        // and the link must read the same afterwards.
        keys.Set(KeyAction.Pause, Key.M);
        Assert.True(keys.Save(_dir, _log.Add));
        Assert.Equal(Key.M, KeyBindings.Load(_dir, _log.Add)[KeyAction.Pause]);
        Assert.Equal(attack, KeyBindings.Load(_dir, _log.Add)[KeyAction.Attack]);
        // Only the first case names the link, so the others expect null.
        Assert.Equal(text.Contains("promoServerUrl", StringComparison.Ordinal) ? "https://b.example/" : null, GameSettings.Load(_dir, null, _log.Add).PromoServerUrl);
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("link")]
    public async Task A_settings_file_that_is_not_a_plain_file_is_neither_read_nor_written_through(string what)
    {
        var victim = Path.Combine(_dir, "victim.json");
        File.WriteAllText(victim, """{"keys": {"attack": "Q"}}""");
        if (what == "pipe")
        {
            // Waiting for the tool to exit makes sure the pipe exists before the load meets it.
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [SettingsFile]);
            mkfifo.WaitForExit();
        }
        else
        {
            File.CreateSymbolicLink(SettingsFile, victim);
        }

        // A pipe would hold the reader for ever: the game must start all the same.
        var keys = await Task.Run(() => KeyBindings.Load(_dir, _log.Add)).WaitAsync(TimeSpan.FromSeconds(10));
        // F and not Q shows that the link was not followed to the other file.
        Assert.Equal(Key.F, keys[KeyAction.Attack]);

        // Opening a pipe to write can block just as reading does. Running Save on another thread
        // lets the ten-second limit fail the test instead of hanging it.
        Assert.False(await Task.Run(() => keys.Save(_dir, _log.Add)).WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal("""{"keys": {"attack": "Q"}}""", File.ReadAllText(victim));
        Assert.Contains(_log, l => l.Contains("not saved", StringComparison.Ordinal));
    }

    [Fact]
    public void Saving_the_keys_never_writes_through_a_link_planted_as_the_temporary_file()
    {
        var victim = Path.Combine(_dir, "victim.txt");
        File.WriteAllText(victim, "theirs");
        // Takes the temporary file's name beforehand; writing through the link would overwrite the
        // other file's text.
        File.CreateSymbolicLink(SettingsFile + ".tmp", victim);

        Assert.True(new KeyBindings().Save(_dir, _log.Add));

        Assert.Equal("theirs", File.ReadAllText(victim));
        Assert.Equal(Key.F, KeyBindings.Load(_dir, _log.Add)[KeyAction.Attack]);
        // The link is left as it is, and said.
        Assert.Equal(victim, new FileInfo(SettingsFile + ".tmp").LinkTarget);
        Assert.Single(_log, l => l.Contains($"'{SettingsFile}.tmp' is not used (it is a link)", StringComparison.Ordinal));
    }

    [Fact]
    public void Taking_another_actions_key_swaps_the_two_and_the_defaults_come_back()
    {
        var keys = new KeyBindings();
        // E belongs to Interact and F to Attack by default, so taking E hands F to Interact and
        // neither action is left without a key.
        keys.Set(KeyAction.Attack, Key.E);
        Assert.Equal(Key.E, keys[KeyAction.Attack]);
        Assert.Equal(Key.F, keys[KeyAction.Interact]);
        keys.ResetToDefaults();
        Assert.Equal(Key.F, keys[KeyAction.Attack]);
    }

    [Fact]
    public void The_walk_key_slows_the_movement_keys_and_the_run_key_makes_a_light_push_run()
    {
        using var runtime = new GameRuntime(new GameRuntimeOptions { Seed = 1 });
        var stick = new GameObject(runtime, "Stick").AddBehaviour<Joystick>();
        var input = runtime.Input;

        input.SetKey(Key.W, true);
        input.SetKey(Key.LeftControl, true);
        runtime.Frame(1f / 60f);
        Assert.Equal(Joystick.WalkPush, stick.Value.Length(), 3);

        // Both keys are let go so that the stick alone gives the push in the second half.
        input.SetKey(Key.LeftControl, false);
        input.SetKey(Key.W, false);
        input.Bindings.Set(KeyAction.Run, Key.R);
        // A push of 0.3 is beyond the default dead zone of 0.15 but far from full, so a length of
        // 1 can come only from the run key, here rebound to R.
        input.LeftStick = new Vector2(0.3f, 0f);
        input.SetKey(Key.R, true);
        runtime.Frame(1f / 60f);
        Assert.Equal(1f, stick.Value.Length(), 3);
    }
}
