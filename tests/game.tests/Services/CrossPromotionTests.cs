/*
 * Opens the game's main menu headlessly against a loopback HTTP server and checks what the
 * promotion leaves behind: the button, the files on disk, the log and the stored preferences. Most
 * tests start a server, pass its address to a PromoRun, prepare files or preferences, and only
 * then call OpenMenu, which loads the scene and runs one frame. The download goes on in the
 * background, so FramesUntil keeps running frames until a condition holds. A picture fetched
 * during one opening is shown at the next, which is why several tests open the menu twice. Handler
 * turns a fault name into a server's behaviour, and Faults() supplies the log lines that the
 * failure tests count.
 */
using System.Net;
using SilentMission.Desktop;
using SilentMission.Game.Services;
using SilentMission.Tests.Net;

namespace SilentMission.Game.Tests.Services;

public class CrossPromotionTests
{
    [Fact]
    public void The_first_menu_downloads_and_the_next_one_shows_the_picture_that_opens_its_store_page()
    {
        // The server comes first because the run needs its address; `using` disposes in reverse
        // order, so the run ends before its server does.
        using var server = new LoopbackServer(LoopbackServer.Serve(PromoRun.Pictures("com.example.alpha.png")));
        using var promo = new PromoRun(server.BaseUrl);

        promo.OpenMenu();
        // This line has no colon after "CP Plugin", so Faults() does not count it and the empty
        // check at the end of the test still holds.
        Assert.True(promo.Run.Runtime.Log.Contains("Error: CP Plugin Not Initialized"));
        promo.FramesUntil(() => promo.Initializer.downloadedSuccessfully, "the archive is downloaded");
        Assert.True(File.Exists(promo.Archive));
        Assert.True(File.Exists(Path.Combine(promo.Folder, "com.example.alpha.png")));
        // A finished download does not bring up the button in the menu that is already open.
        Assert.False(promo.Button.ActiveSelf);

        promo.OpenMenu();
        var picture = promo.PictureLoaded().Sprite!;
        // Brackets the delay before the button appears: still hidden 0.4 s after the picture is
        // ready, visible at 0.4 + 0.2 = 0.6 s.
        promo.Run.Advance(0.4f);
        Assert.False(promo.Button.ActiveSelf);
        promo.Run.Advance(0.2f);
        Assert.True(promo.Button.ActiveSelf);
        Assert.Equal((16, 8), (picture.Width, picture.Height));

        promo.Run.Click("Promotion");
        // The app id in the link is the picture's file name without its extension:
        // com.example.alpha.png gives com.example.alpha.
        Assert.Equal([PromoRun.StorePage + "com.example.alpha"], promo.Run.Links.Opened);
        Assert.Empty(promo.Faults());
        // The second opening worked from the files on disk; a second request would mean that the
        // archive was fetched again.
        Assert.Equal(1, server.Requests);
    }

    /// <summary>
    /// Takes the same first launch through the command-line options and the script runner. No
    /// PromoRun owns the data folder here, so the test picks a unique root and deletes it in the
    /// finally block, even when an assertion fails.
    /// </summary>
    [Fact]
    public void A_script_of_a_first_launch_sees_the_button_only_on_the_next_opening_of_the_menu()
    {
        using var server = new LoopbackServer(LoopbackServer.Serve(PromoRun.Pictures("com.example.alpha.png")));
        var root = Path.Combine(Path.GetTempPath(), "sm-promo-script-" + Guid.NewGuid().ToString("N"));
        try
        {
            var options = HostOptions.Parse(["--data-dir", root, "--scene", "2", "--promo-url", server.BaseUrl, "--store-url", PromoRun.StorePage], out var error)
                ?? throw new InvalidOperationException(error);
            using var stdout = new StringWriter();
            using var stderr = new StringWriter();

            // Play leaves the menu and Back opens it a second time, which the caption needs. The
            // final wait of 1 s leaves room for the button's delay of about half a second before
            // the second dump.
            var code = ScriptRunner.Run(options, $"""
                wait 0.5
                dump {root}/first.json
                click Play
                wait 0.5
                click Back
                wait 0.1
                dump {root}/decoded.json
                wait 1
                dump {root}/second.json
                """, "promo.script", stdout, stderr);

            // Passes stderr as the message, so a failing script shows its own error and not just
            // an exit code.
            Assert.True(code == HostProgram.Ok, stderr.ToString());
            var first = Dump(root, "first.json");
            var second = Dump(root, "second.json");
            Assert.False(first.GetProperty("texts").TryGetProperty("PromoCaption", out _));
            Assert.Contains(first.GetProperty("log").EnumerateArray(), l => l.GetString() == "Error: CP Plugin Not Initialized");
            Assert.Equal("More from us", second.GetProperty("texts").GetProperty("PromoCaption").GetString());
            // GetProperty throws on a missing key, so this also proves that the sequence number
            // was saved.
            Assert.Equal(0, second.GetProperty("prefs").GetProperty(CPPlugin.ImageSequenceKey).GetInt32());
            Assert.True(File.Exists(Path.Combine(root, CPPluginInitializer.FolderName, "com.example.alpha.png")));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// The two cases fail at different stages: 404 during the request, not-zip after the body has
    /// arrived and is read as an archive.
    /// </summary>
    [Theory]
    [InlineData("404")]
    [InlineData("not-zip")]
    public void A_password_in_the_content_servers_address_never_reaches_the_log(string fault)
    {
        using var server = new LoopbackServer(Handler(fault));
        using var promo = new PromoRun(server.BaseUrl.Replace("http://", "http://promo:s3cret@", StringComparison.Ordinal));

        promo.OpenMenu();
        promo.FramesUntil(() => promo.Faults().Count > 0, "the fault is logged");

        var line = Assert.Single(promo.Faults());
        // The fault must still name the server, only without the user name and password; dropping
        // the whole address would fail here.
        Assert.Contains(server.BaseUrl, line, StringComparison.Ordinal);
        // Searches the whole log, since the password could also leak through a line that is not a
        // fault.
        Assert.DoesNotContain("s3cret", string.Join('\n', promo.Run.Runtime.Log.Lines), StringComparison.Ordinal);
    }

    /// <summary>
    /// The JsonDocument is left undisposed because the returned element reads from it; disposing it
    /// here would make later GetProperty calls throw.
    /// </summary>
    private static System.Text.Json.JsonElement Dump(string root, string name)
        => System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(root, name))).RootElement;

    /// <summary>
    /// Pairs a fault name for Handler with a fragment its log line must contain. Some fragments
    /// depend on limits: "1.5 s" matches the StallTimeout in PromoRun.Limits, while 255, 4 and 64
    /// come from archive limits that PromoRun does not set. Changing a limit means changing its
    /// text here.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "404", "HTTP/1.1 404" },
        { "500", "HTTP/1.1 500" },
        { "refused", "refused" },
        { "stall", "sent nothing for" },
        { "silent", "the server sent no answer for 1.5 s" },
        { "truncated", "broke off" },
        { "oversized", "larger than the limit" },
        { "not-zip", "could not be read" },
        { "traversal", "leaves the folder" },
        { "absolute", "an absolute path" },
        { "link", "it is a link" },
        { "many", "10000 entries" },
        { "nested-1500", "characters long, more than the limit of 255" },
        { "deep", "5 folders deep, more than the limit of 4" },
        { "many-folders", "more than the limit of 64 folders" },
        { "bomb", "unpacks to more than" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_gives_one_log_line_no_archive_and_no_file_outside_the_folder(string fault, string text)
    {
        using var server = new LoopbackServer(Handler(fault));
        // For "refused" the run is pointed at a port nobody listens on, so the server started
        // above is never contacted.
        using var promo = new PromoRun(fault == "refused" ? $"http://127.0.0.1:{LoopbackServer.UnusedPort()}/" : server.BaseUrl);

        promo.OpenMenu();
        promo.FramesUntil(() => promo.Faults().Count > 0, "the fault is logged");
        // Runs on a little after the first fault, so that a second line for the same failure would
        // be caught by Assert.Single.
        promo.Run.Advance(0.5f);

        var line = Assert.Single(promo.Faults());
        Assert.Contains(text, line, StringComparison.Ordinal);
        Assert.False(promo.Initializer.downloadedSuccessfully);
        // Throws if the folder is missing, so this checks both that the folder exists and that no
        // archive, part file or picture stayed in it.
        Assert.Empty(Directory.GetFileSystemEntries(promo.Folder));
        Assert.Empty(promo.FilesOutsideTheFolder());
        // This path lies outside the run's root, where FilesOutsideTheFolder does not look, so it
        // needs its own check.
        Assert.False(File.Exists("/tmp/silentmission-evil.png"));
        // IsDownloading stays true between a failed try and the next one; it does not mean that a
        // transfer is under way.
        Assert.True(promo.Initializer.IsDownloading, "the retry waits for the recheck time");
    }

    // A run stopped in the middle of an unpack left its staging folder (once 1.6 GB) beside the
    // folder and the part file in it, and no later start removed them.
    [Fact]
    public void At_start_what_an_interrupted_unpack_left_is_removed_with_one_line_and_the_pictures_stay()
    {
        using var server = new LoopbackServer(LoopbackServer.Serve(PromoRun.Pictures("com.example.alpha.png")));
        using var promo = new PromoRun(server.BaseUrl);
        // The leftovers must be in place before OpenMenu, since the cleanup happens when the menu
        // starts.
        Directory.CreateDirectory(promo.Folder);
        File.WriteAllBytes(promo.Archive, PromoRun.Pictures("com.example.alpha.png"));
        File.WriteAllBytes(Path.Combine(promo.Folder, "com.example.alpha.png"), Pictures.Png(16, 8));
        File.WriteAllBytes(promo.Archive + PromoDownload.PartSuffix, [1, 2, 3]);
        // Staging folders sit beside the promotion folder, not in it, so a file left in one would
        // show up in FilesOutsideTheFolder. The nested folders make sure that the removal is
        // recursive.
        var staging = promo.Folder + Platform.Services.SafeZipUtility.StagingMark + "0123456789ab";
        Directory.CreateDirectory(Path.Combine(staging, "a", "a", "a"));
        File.WriteAllBytes(Path.Combine(staging, "a", "a", "a", "x.png"), [1]);

        promo.OpenMenu();
        // Waits for both the removal and the log line, so the test does not depend on which comes
        // first.
        promo.FramesUntil(() => !Directory.Exists(staging) && promo.Run.Runtime.Log.Lines.Any(l => l.Contains("cut short", StringComparison.Ordinal)), "the leftovers are removed");

        var line = Assert.Single(promo.Run.Runtime.Log.Lines, l => l.Contains("cut short", StringComparison.Ordinal));
        Assert.Equal($"CP Plugin: an unpack that was cut short was cleaned up: a staging folder was removed, the part file {GameIdentity.PackageIdentifier}.zip.part was removed", line);
        // GetFiles promises no order, so the names are sorted before they are compared.
        Assert.Equal(["com.example.alpha.png", GameIdentity.PackageIdentifier + ".zip"], Directory.GetFiles(promo.Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Empty(promo.FilesOutsideTheFolder());
        Assert.Empty(promo.Faults());
        promo.OpenMenu();
        Assert.Equal("com.example.alpha.png", promo.PictureLoaded().Sprite!.Name);
        // The archive was already there and no update was due, so neither opening contacted the
        // server.
        Assert.Equal(0, server.Requests);
    }

    [Fact]
    public void A_failed_download_is_retried_after_the_recheck_time()
    {
        // Requests 1 and 2 get a 404 and request 3 gets the archive.
        using var server = new LoopbackServer(PromoRun.FailThenServe(2, PromoRun.Pictures("com.example.beta.jpg")));
        using var promo = new PromoRun(server.BaseUrl);
        promo.OpenMenu();
        // Can only be set after OpenMenu, because Initializer throws until the menu has created
        // the instance.
        promo.Initializer.timeToRecheckInSecondsIfDownloadFails = 2f;

        promo.FramesUntil(() => promo.Faults().Count == 1, "the first failure is logged");
        // 1.8 s is just short of the 2 s recheck time, so the request count must still be 1.
        promo.Run.Advance(1.8f);
        Assert.Equal(1, server.Requests);
        promo.FramesUntil(() => promo.Faults().Count == 2, "the second failure is logged");
        Assert.Equal(2, server.Requests);
        promo.FramesUntil(() => promo.Initializer.downloadedSuccessfully, "the third try succeeds");

        Assert.Equal(3, server.Requests);
        Assert.True(File.Exists(Path.Combine(promo.Folder, "com.example.beta.jpg")));
    }

    [Fact]
    public void The_weekly_download_replaces_the_pictures()
    {
        using var server = new LoopbackServer(LoopbackServer.Serve(PromoRun.Pictures("com.example.new.png")));
        using var promo = new PromoRun(server.BaseUrl, today: "2026-03-10");
        Directory.CreateDirectory(promo.Folder);
        File.WriteAllBytes(promo.Archive, PromoRun.Pictures("com.example.old.png"));
        File.WriteAllBytes(Path.Combine(promo.Folder, "com.example.old.png"), Pictures.Png());
        // These two values, together with the fixed `today`, make a new download due although an
        // archive and a picture are already present. They must be stored before the menu opens.
        promo.Run.Runtime.Prefs.SetInt(UpdateManager.WeeklyUpdateKey, 3);
        promo.Run.Runtime.Prefs.SetInt(UpdateManager.DailyCounterKey, 6);

        promo.OpenMenu();
        promo.FramesUntil(() => promo.Initializer.downloadedSuccessfully, "the archive is downloaded again");

        // The old picture has to be gone: the new archive replaces the folder's contents and is
        // not merged into them.
        Assert.Equal(["com.example.new.png", GameIdentity.PackageIdentifier + ".zip"], Directory.GetFiles(promo.Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(0, promo.Run.Runtime.Prefs.GetInt(UpdateManager.DailyCounterKey));
        Assert.Equal(10, promo.Run.Runtime.Prefs.GetInt(UpdateManager.WeeklyUpdateKey));
        promo.OpenMenu();
        Assert.Equal("com.example.new.png", promo.PictureLoaded().Sprite!.Name);
    }

    /// <summary>
    /// In both cases the archive itself is valid and downloads normally; the failure comes at the
    /// second opening, when the picture is decoded.
    /// </summary>
    [Theory]
    [InlineData("text", "com.example.bad.png was not shown: not a PNG or JPEG picture")]
    [InlineData("20000x20000", "com.example.bad.png was not shown: the picture is too large (20000×20000, larger than 2048×2048)")]
    public void A_picture_that_does_not_decode_leaves_the_button_hidden_with_one_log_line(string picture, string said)
    {
        var bytes = picture == "text" ? "not a picture"u8.ToArray() : Pictures.LargePng(20_000, 20_000);
        using var server = new LoopbackServer(LoopbackServer.Serve(Archives.Zip(("com.example.bad.png", bytes))));
        using var promo = new PromoRun(server.BaseUrl);
        promo.OpenMenu();
        promo.FramesUntil(() => promo.Initializer.downloadedSuccessfully, "the archive is downloaded");

        promo.OpenMenu();
        promo.FramesUntil(() => promo.Faults().Count > 0, "the picture is refused");
        // One second is well past the button's usual delay, so a button still hidden afterwards
        // was held back by the bad picture.
        promo.Run.Advance(1f);

        Assert.False(promo.Button.ActiveSelf);
        Assert.Contains(said, Assert.Single(promo.Faults()), StringComparison.Ordinal);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_logged_once_and_each_download_fails_without_a_crash()
    {
        using var server = new LoopbackServer(LoopbackServer.Serve(PromoRun.Pictures("com.example.alpha.png")));
        using var promo = new PromoRun(server.BaseUrl);
        File.WriteAllText(promo.Folder, "a file where the folder should be");
        promo.OpenMenu();
        promo.Initializer.timeToRecheckInSecondsIfDownloadFails = 1f;

        // Three faults are one for the folder that cannot be made plus one for each of two failed
        // downloads, 1 s apart.
        promo.FramesUntil(() => promo.Faults().Count == 3, "two downloads have failed");

        var faults = promo.Faults();
        Assert.Contains("cannot be made", faults[0], StringComparison.Ordinal);
        Assert.All(faults.Skip(1), f => Assert.Contains("is not a plain folder", f, StringComparison.Ordinal));
        Assert.Equal("a file where the folder should be", File.ReadAllText(promo.Folder));
        // The blocking file is listed because its path equals Folder without a trailing separator,
        // so the filter does not treat it as being inside. Nothing else may appear beside it.
        Assert.Equal([promo.Folder], promo.FilesOutsideTheFolder());
    }

    [Fact]
    public void A_link_planted_where_the_folder_should_be_is_never_written_through()
    {
        using var server = new LoopbackServer(LoopbackServer.Serve(PromoRun.Pictures("com.example.alpha.png")));
        using var promo = new PromoRun(server.BaseUrl);
        // The link's target is inside the run's root, so Dispose removes it with the rest.
        var elsewhere = Directory.CreateDirectory(Path.Combine(promo.Root, "elsewhere")).FullName;
        Directory.CreateSymbolicLink(promo.Folder, elsewhere);
        promo.OpenMenu();

        promo.FramesUntil(() => promo.Faults().Count == 2, "the download is refused");

        var faults = promo.Faults();
        Assert.Contains("it is a link", faults[0], StringComparison.Ordinal);
        Assert.Contains("is not a plain folder", faults[1], StringComparison.Ordinal);
        Assert.Empty(Directory.GetFileSystemEntries(elsewhere));
        // The folder is checked before the request is sent, so a refused folder costs no traffic.
        Assert.Equal(0, server.Requests);
    }

    [Fact]
    public void Without_a_package_identifier_the_folder_is_made_and_nothing_is_downloaded()
    {
        using var server = new LoopbackServer(LoopbackServer.Serve(PromoRun.Pictures("com.example.alpha.png")));
        using var promo = new PromoRun(server.BaseUrl);
        // Overrides the identifier that PromoRun's constructor set, so it must come after the
        // constructor and before the menu opens.
        Platform.Services.Application.SetIdentifier(promo.Run.Runtime, string.Empty);

        promo.OpenMenu();
        promo.Run.Advance(1f);

        Assert.True(promo.Run.Runtime.Log.Contains("Please provice bundle id"));
        Assert.True(promo.Run.Runtime.Log.Contains("Error: CP Plugin Not Initialized"));
        Assert.True(Directory.Exists(promo.Folder));
        // Reads the static field directly, because promo.Initializer would throw on null.
        Assert.Null(CPPluginInitializer.instance);
        Assert.Equal(0, server.Requests);
    }

    [Fact]
    public void Without_a_content_server_the_promotion_is_off_with_one_log_line()
    {
        using var promo = new PromoRun(serverUrl: null);

        promo.OpenMenu();
        promo.Run.Advance(1f);
        promo.OpenMenu();

        // That one line is all: switched off, the button does not report itself as a fault at every opening.
        Assert.Single(promo.Run.Runtime.Log.Lines, l => l.Contains("CP Plugin", StringComparison.Ordinal));
        Assert.Single(promo.Run.Runtime.Log.Lines, l => l.Contains("no content server is configured", StringComparison.Ordinal));
        Assert.False(promo.Button.ActiveSelf);
        // The folder may or may not exist, but it must hold no files; the first test guards
        // GetFiles, which throws on a missing folder.
        Assert.False(Directory.Exists(promo.Folder) && Directory.GetFiles(promo.Folder).Length > 0);
    }

    /// <summary>
    /// Names without an arm of their own fall through to Archives.Bad, which builds the broken
    /// archive. "oversized" sends one byte more than the body limit: 1,048,577 against 1,048,576.
    /// </summary>
    private static Func<HttpListenerContext, Task> Handler(string fault) => fault switch
    {
        "404" => c => LoopbackServer.Send(c, 404, "missing"u8.ToArray()),
        "500" => c => LoopbackServer.Send(c, 500, "broken"u8.ToArray()),
        "oversized" => LoopbackServer.Serve(new byte[PromoRun.Limits.MaxBodyBytes + 1]),
        "stall" or "truncated" => async c =>
        {
            // Announces 50,000 bytes but sends 1,000, so the client knows that the body is
            // incomplete.
            c.Response.ContentLength64 = 50_000;
            await c.Response.OutputStream.WriteAsync(new byte[1000]);
            // Pushes the headers and the first bytes out before the abort, so the client fails in
            // the middle of the body and not while waiting for an answer.
            await c.Response.OutputStream.FlushAsync();
            if (fault == "stall")
            {
                // 3 s is longer than the 1.5 s stall limit, so the client gives up first, and well
                // under the 10 s transfer limit, so that one is not what trips.
                await Task.Delay(TimeSpan.FromSeconds(3));
            }

            c.Response.Abort();
        },
        "refused" => LoopbackServer.Serve([]),
        "silent" => LoopbackServer.Silent(),
        _ => LoopbackServer.Serve(Archives.Bad(fault)),
    };
}
