/*
 * Runs HttpWebRequests.DownloadFileAsync against an HTTP server on the loopback address and checks
 * the result's kind, its error text and what lies on disk afterwards. Each test has its own
 * TempFolder and server, so no test sees another's files. A fault is known by a short name: Faults
 * pairs it with the expected outcome, and Handler turns the same name into the way the server
 * misbehaves. The two cancelling tests start a slow transfer, wait briefly and then end it from
 * outside.
 */
using System.Net;
using SilentMission.Platform.Services;
using SilentMission.Tests.Net;

namespace SilentMission.Platform.Tests.Services;

public class WebRequestsTests
{
    /// <summary>
    /// The numbers depend on the handlers below: 64 * 1024 = 65,536 bytes lets the 50,000-byte body
    /// through, and the 1.5 s stall limit runs out well inside the 3 s pause of "stall".
    /// </summary>
    private static readonly DownloadLimits Short = new()
    {
        MaxBodyBytes = 64 * 1024,
        ConnectTimeout = TimeSpan.FromSeconds(2),
        TransferTimeout = TimeSpan.FromSeconds(10),
        StallTimeout = TimeSpan.FromMilliseconds(1500),
    };

    [Fact]
    public async Task A_good_body_is_streamed_to_the_file()
    {
        using var folder = new TempFolder();
        var body = new byte[50_000];
        // The fixed seed gives the same bytes on each run, and varied bytes let the comparison
        // catch a misplaced or repeated block.
        new Random(3).NextBytes(body);
        using var server = new LoopbackServer(LoopbackServer.Serve(body));
        using var web = new HttpWebRequests(Short);

        var result = await web.DownloadFileAsync(server.BaseUrl + "a.zip", folder.Combine("sub", "a.zip"));

        Assert.True(result.IsSuccess, result.Error);
        Assert.Equal(200, result.ResponseCode);
        Assert.Equal(body.Length, result.Bytes);
        Assert.Equal(body, File.ReadAllBytes(folder.Combine("sub", "a.zip")));
    }

    /// <summary>
    /// Each row holds the name passed to Handler, the expected kind and a fragment of the error. A
    /// new name needs an arm in Handler too, or the server answers with an empty body.
    /// </summary>
    public static TheoryData<string, WebResultKind, string> Faults => new()
    {
        { "404", WebResultKind.HttpError, "404" },
        { "500", WebResultKind.HttpError, "500" },
        { "refused", WebResultKind.NetworkError, "refused" },
        { "stall", WebResultKind.NetworkError, "sent nothing for" },
        { "silent", WebResultKind.NetworkError, "the server sent no answer for 1.5 s" },
        { "truncated", WebResultKind.NetworkError, "broke off" },
        { "announced-too-large", WebResultKind.NetworkError, "larger than the limit" },
        { "streamed-too-large", WebResultKind.NetworkError, "larger than the limit" },
        { "not-http", WebResultKind.NetworkError, "not an absolute http" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task Each_fault_is_reported_with_its_text_and_leaves_no_file(string fault, WebResultKind kind, string text)
    {
        using var folder = new TempFolder();
        using var server = new LoopbackServer(Handler(fault));
        using var web = new HttpWebRequests(Short);
        // "refused" and "not-http" never reach the server: one goes to a port nobody listens on,
        // the other is no http address. Their fault lies in the URL alone, so Handler has no arm
        // for them.
        var url = fault switch
        {
            "refused" => $"http://127.0.0.1:{LoopbackServer.UnusedPort()}/a.zip",
            "not-http" => "file:///etc/passwd",
            _ => server.BaseUrl + "a.zip",
        };
        var path = folder.Combine("a.zip");

        var result = await web.DownloadFileAsync(url, path);

        Assert.Equal(kind, result.Kind);
        Assert.Contains(text, result.Error, StringComparison.OrdinalIgnoreCase);
        // "stall" and "truncated" fail after 1,000 bytes have been sent, so this also covers a
        // partly received body.
        Assert.False(File.Exists(path));
    }

    [Fact]
    public async Task Disposing_cancels_a_transfer_that_is_running()
    {
        using var folder = new TempFolder();
        using var server = new LoopbackServer(Handler("slow"));
        // With the usual 1.5 s stall limit the transfer could end by itself. At 30 s, with the
        // server holding the connection for 10 s, only Dispose can end it within the 5 s allowed
        // below.
        var web = new HttpWebRequests(Short with { StallTimeout = TimeSpan.FromSeconds(30) });

        var download = web.DownloadFileAsync(server.BaseUrl + "a.zip", folder.Combine("a.zip"));
        await Task.Delay(200);
        web.Dispose();
        // WaitAsync throws once the 5 s are over, so a download that ignores the cancelling fails
        // the test instead of hanging it.
        var result = await download.WaitAsync(TimeSpan.FromSeconds(5));

        Assert.Equal(WebResultKind.NetworkError, result.Kind);
        Assert.Contains("cancelled", result.Error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_link_planted_at_the_file_is_replaced_not_written_through()
    {
        using var folder = new TempFolder();
        var outside = folder.Combine("outside.txt");
        File.WriteAllText(outside, "keep");
        var path = folder.Combine("a.zip");
        // The link sits at the download's own path: simply opening that path for writing would
        // follow it and overwrite outside.txt.
        File.CreateSymbolicLink(path, outside);
        using var server = new LoopbackServer(LoopbackServer.Serve([1, 2, 3]));
        using var web = new HttpWebRequests(Short);

        var result = await web.DownloadFileAsync(server.BaseUrl + "a.zip", path);

        Assert.True(result.IsSuccess, result.Error);
        Assert.Equal("keep", File.ReadAllText(outside));
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
    }

    [Fact]
    public async Task The_game_asking_to_quit_cancels_the_downloads_of_its_run()
    {
        using var folder = new TempFolder();
        using var server = new LoopbackServer(Handler("slow"));
        using var runtime = new SilentMission.Platform.Engine.GameRuntime();
        // Install has to come before Get, which fetches the web service from this runtime; the
        // quit request below must reach the download through the runtime, as the test never
        // cancels it directly.
        LocalServices.Install(runtime);
        var web = runtime.Services.Get<IWebRequests>();

        var download = web.DownloadFileAsync(server.BaseUrl + "a.zip", folder.Combine("a.zip"));
        await Task.Delay(200);
        Application.Lifetime(runtime).RequestQuit();
        var result = await download.WaitAsync(TimeSpan.FromSeconds(5));

        Assert.Contains("cancelled", result.Error, StringComparison.Ordinal);
        Assert.False(File.Exists(folder.Combine("a.zip")));
        (web as IDisposable)?.Dispose();
    }

    [Fact]
    public async Task A_folder_that_cannot_be_written_is_a_file_error()
    {
        using var folder = new TempFolder();
        // A plain file cannot be a parent folder, so "blocked/a.zip" cannot be created whatever
        // rights the user running the test has.
        File.WriteAllText(folder.Combine("blocked"), "a file where the folder should be");
        using var server = new LoopbackServer(LoopbackServer.Serve([1, 2, 3]));
        using var web = new HttpWebRequests(Short);

        var result = await web.DownloadFileAsync(server.BaseUrl + "a.zip", folder.Combine("blocked", "a.zip"));

        Assert.Equal(WebResultKind.FileError, result.Kind);
        Assert.Contains("could not be saved", result.Error, StringComparison.Ordinal);
    }

    private static Func<HttpListenerContext, Task> Handler(string fault) => fault switch
    {
        "404" => c => LoopbackServer.Send(c, 404, "missing"u8.ToArray()),
        "500" => c => LoopbackServer.Send(c, 500, "broken"u8.ToArray()),
        "silent" => LoopbackServer.Silent(),
        "announced-too-large" => LoopbackServer.Serve(new byte[Short.MaxBodyBytes + 1]),
        "streamed-too-large" => async c =>
        {
            // Chunked sending announces no length, so the client can find out only by counting: 20
            // * 8192 = 163,840 bytes are offered, and the ninth block passes the limit of 65,536.
            c.Response.SendChunked = true;
            for (var i = 0; i < 20; i++)
            {
                await c.Response.OutputStream.WriteAsync(new byte[8192]);
            }

            c.Response.Close();
        },
        "stall" or "slow" => async c =>
        {
            c.Response.ContentLength64 = 50_000;
            await c.Response.OutputStream.WriteAsync(new byte[1000]);
            // Without the flush the 1,000 bytes could stay in a buffer during the pause, and the
            // client would see a server that never answered, which is the "silent" case.
            await c.Response.OutputStream.FlushAsync();
            await Task.Delay(TimeSpan.FromSeconds(fault == "slow" ? 10 : 3));
            c.Response.Abort();
        },
        "truncated" => async c =>
        {
            c.Response.ContentLength64 = 50_000;
            await c.Response.OutputStream.WriteAsync(new byte[1000]);
            await c.Response.OutputStream.FlushAsync();
            // The connection ends at 1,000 of the 50,000 bytes promised, with no pause, so the
            // client meets a broken body and not a stall.
            c.Response.Abort();
        },
        _ => LoopbackServer.Serve([]),
    };
}
