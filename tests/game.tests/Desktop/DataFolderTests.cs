/*
 * Runs the game by script against a data folder prepared in a certain state, then checks the exit
 * code, the console text and what is left on disk. Most tests go through one helper that plays a
 * short script and collects the output in shared writers, which keep growing until cleared. The
 * foreign-owner case calls the permission step directly instead. Permissions are Unix modes, and a
 * read-only folder must be made writable again before it can be deleted.
 */
using System.Diagnostics;
using SilentMission.Desktop;
using SilentMission.Platform.Storage;

namespace SilentMission.Game.Tests.Desktop;

/// <summary>
/// A data folder the progress cannot be saved in (read-only, the store's file a link) is said at
/// start and at the end, and the run ends with exit 1; a folder the game owns is kept to its owner.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// Holds the data folder and also the file outside it that the link points to, so one recursive
    /// delete removes both.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("sm-datafolder-").FullName;
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public void Dispose()
    {
        // The delete would fail on a folder still locked by a test that stopped halfway, so the
        // lock is lifted first.
        ReadOnly(DataDir, false);
        Directory.Delete(_root, recursive: true);
    }

    private string DataDir => Path.Combine(_root, "data");

    // Consent, then a frame: "UserConsent" is progress of this run.
    private int PlayConsent(string script = "click Ok\nwait 0.2")
    {
        var options = HostOptions.Parse(["--data-dir", DataDir, "--scene", "0"], out _)!;
        // The script goes in as text; no file named s.txt is written by these tests.
        return ScriptRunner.Run(options, script, "s.txt", _out, _err);
    }

    public static TheoryData<string, string> Unsaveable => new()
    {
        { "read-only", "the data folder cannot be written" },
        { "prefs link", "prefs.json in the data folder is not used (it is a link)" },
    };

    [Theory]
    [MemberData(nameof(Unsaveable))]
    public void Progress_that_cannot_be_saved_is_said_at_start_and_at_the_end_and_the_run_fails(string kind, string reason)
    {
        Directory.CreateDirectory(DataDir);
        var victim = Path.Combine(_root, "outside.json");
        // The cash amount is a marker: if the run wrote its own progress through the link, it
        // would be gone from this file afterwards.
        File.WriteAllText(victim, """{"version":1,"ints":{"UserConsent":0},"floats":{"Cash":99999},"strings":{}}""");
        if (kind == "read-only")
        {
            ReadOnly(DataDir, true);
        }
        else
        {
            // The link takes the place of the store's file, while the folder itself stays
            // writable.
            File.CreateSymbolicLink(Path.Combine(DataDir, PreferenceStore.FileName), victim);
        }

        var code = PlayConsent();

        Assert.Equal(HostProgram.Failed, code);
        var console = _out.ToString();
        Assert.Contains(reason, console, StringComparison.Ordinal);
        // Exactly one line may report the failure, and that same line must carry the reason.
        Assert.Single(console.Split('\n'), l => l.StartsWith("error: progress of this run could not be saved: ", StringComparison.Ordinal) && l.Contains(reason, StringComparison.Ordinal));
        // Spaces and the "floats" label are stripped so that layout doesn't matter: "floats":
        // {"Cash": 99999} becomes {"Cash":99999}.
        Assert.Contains("{\"Cash\":99999}", File.ReadAllText(victim).Replace(" ", "", StringComparison.Ordinal).Replace("\"floats\":", "", StringComparison.Ordinal), StringComparison.Ordinal);
        if (kind == "read-only")
        {
            ReadOnly(DataDir, false);
            Assert.Empty(Directory.EnumerateFileSystemEntries(DataDir)); // the write test cleaned up after itself
        }
        else
        {
            // The link must still be a link to the same target, not replaced by a regular file.
            // The folder is writable in this case, so the error has to be in the log file too.
            Assert.Equal(victim, new FileInfo(Path.Combine(DataDir, PreferenceStore.FileName)).LinkTarget);
            Assert.Contains("error: progress of this run could not be saved", File.ReadAllText(Path.Combine(DataDir, GameHost.LogFileName)), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_folder_that_can_be_written_ends_with_exit_0_and_no_word_about_saving()
    {
        Assert.Equal(HostProgram.Ok, PlayConsent());
        Assert.DoesNotContain("saved", _out.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void An_owned_folder_open_to_others_is_closed_to_them_with_one_line()
    {
        var folder = Directory.CreateDirectory(DataDir).FullName;
        var prefs = Path.Combine(folder, PreferenceStore.FileName);
        File.WriteAllText(prefs, """{"version":1,"ints":{"Levels":2}}""");
        // Each group of three bits is one octal digit, here 7, 5 and 5. The modes are set
        // explicitly because the process's umask would otherwise decide them.
        File.SetUnixFileMode(folder, (UnixFileMode)0b111_101_101); // 0755
        File.SetUnixFileMode(prefs, (UnixFileMode)0b110_100_100); // 0644

        Assert.Equal(HostProgram.Ok, PlayConsent());

        Assert.Equal((UnixFileMode)0b111_000_000, File.GetUnixFileMode(folder));
        foreach (var file in Directory.EnumerateFiles(folder))
        {
            // Covers the files the run created as well as the one prepared above.
            Assert.Equal((UnixFileMode)0b110_000_000, File.GetUnixFileMode(file));
        }

        // The count is 1 because only the prefs file was there before the run.
        Assert.Single(_out.ToString().Split('\n'), l => l.Contains("was open to other users (the folder 0755, 1 file wider than 0600); made the folder 0700", StringComparison.Ordinal));
        // The writer still holds the first run's line, which would make the check on the second
        // run fail.
        _out.GetStringBuilder().Clear();
        Assert.Equal(HostProgram.Ok, PlayConsent("wait 0.2"));
        Assert.DoesNotContain("open to other users", _out.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_folder_of_another_user_is_used_as_it_is_with_one_line()
    {
        var folder = Directory.CreateDirectory(DataDir).FullName;
        File.SetUnixFileMode(folder, (UnixFileMode)0b111_101_101);
        Assert.True(SafeFiles.TryOwnerAndMode(folder, out var owner, out _));

        // Claiming to be the user one above the real owner makes the folder foreign without a
        // second account or a change of owner.
        var line = DataFolder.Tighten(folder, user: owner + 1);

        Assert.Equal($"Data folder '{folder}' belongs to another user (uid {owner}); its permissions are left as they are", line);
        Assert.Equal((UnixFileMode)0b111_101_101, File.GetUnixFileMode(folder));
    }

    // Root writes through permissions, so a folder is made read-only for root by the immutable flag.
    private static void ReadOnly(string folder, bool on)
    {
        // Dispose calls this even when a test never created the folder, and then there is nothing
        // to unlock.
        if (!Directory.Exists(folder))
        {
            return;
        }

        if (SafeFiles.CurrentUser() == 0)
        {
            // The flag must be removed by the same route, since it holds even against root. A
            // failing chattr fails the test here instead of leaving a folder that is still
            // writable.
            using var chattr = Process.Start("chattr", [on ? "+i" : "-i", folder]);
            chattr.WaitForExit();
            Assert.Equal(0, chattr.ExitCode);
        }
        else
        {
            // 0555 lets the folder be listed and entered but nothing be created in it. Switching
            // off sets 0700, not whatever mode the folder had before.
            File.SetUnixFileMode(folder, on ? (UnixFileMode)0b101_101_101 : (UnixFileMode)0b111_000_000);
        }
    }
}
