using System.Buffers;
using System.Net;
using SilentMission.Platform.Log;

namespace SilentMission.Platform.Services;

/// <summary>How a GET ended.</summary>
public enum WebResultKind
{
    Success,

    /// <summary>No answer, a refused or dropped connection, a time-out, a stall, a body over the limit.</summary>
    NetworkError,

    /// <summary>The server answered with a status outside 200-299.</summary>
    HttpError,

    /// <summary>The body could not be written to the local file.</summary>
    FileError,
}

/// <summary>The outcome of a GET: its kind, the status code (0 without an answer), the body's length and an error text.</summary>
public sealed record WebResult(WebResultKind Kind, int ResponseCode, long Bytes, string Error)
{
    public bool IsSuccess => Kind == WebResultKind.Success;
    public bool IsNetworkError => Kind == WebResultKind.NetworkError;
    public bool IsHttpError => Kind == WebResultKind.HttpError;
}

/// <summary>Limits of one download.</summary>
public sealed record DownloadLimits
{
    /// <summary>A larger body is refused: at once when the server announces its length, else as soon as it is passed.</summary>
    public long MaxBodyBytes { get; init; } = 24L * 1024 * 1024;

    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>The whole transfer, headers to last byte.</summary>
    public TimeSpan TransferTimeout { get; init; } = TimeSpan.FromSeconds(120);

    /// <summary>Longest wait for the server's next bytes: the answer after the request, then each part of the body.</summary>
    public TimeSpan StallTimeout { get; init; } = TimeSpan.FromSeconds(15);
}

/// <summary>HTTP GET of a file. Calls may come from any thread; the work runs off the caller's thread.</summary>
public interface IWebRequests
{
    /// <summary>
    /// Streams the body of <paramref name="url"/> into <paramref name="destinationPath"/>. On anything but
    /// success the file is removed. Never throws: every fault is a <see cref="WebResult"/>.
    /// </summary>
    Task<WebResult> DownloadFileAsync(string url, string destinationPath, CancellationToken cancellation = default);
}

/// <summary>
/// GETs over one shared <see cref="HttpClient"/>, streamed to disk so a large body never sits in memory
/// whole. Disposing (the host does it when the game ends) cancels every transfer still running.
/// </summary>
public sealed class HttpWebRequests : IWebRequests, IDisposable
{
    private const int BufferSize = 64 * 1024;

    private readonly HttpClient _client;
    private readonly CancellationTokenSource _stop = new();
    private int _disposed;

    public HttpWebRequests(DownloadLimits? limits = null)
    {
        Limits = limits ?? new DownloadLimits();
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = Limits.ConnectTimeout,
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 3,
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        _client = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public DownloadLimits Limits { get; }

    /// <summary>Cancels every running transfer; later calls fail at once.</summary>
    public void CancelAll()
    {
        _stop.Cancel();
    }

    public Task<WebResult> DownloadFileAsync(string url, string destinationPath, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(destinationPath);
        return Task.Run(() => DownloadAsync(url, destinationPath, cancellation), CancellationToken.None);
    }

    private async Task<WebResult> DownloadAsync(string url, string destinationPath, CancellationToken cancellation)
    {
        if (!LinkRules.IsOpenable(url))
        {
            return Fail(WebResultKind.NetworkError, 0, $"not an absolute http or https address: {LinkRules.ForLog(url)}");
        }

        var result = await TryDownloadAsync(url, destinationPath, cancellation).ConfigureAwait(false);
        if (!result.IsSuccess)
        {
            TryDelete(destinationPath);
        }

        return result;
    }

    private async Task<WebResult> TryDownloadAsync(string url, string destinationPath, CancellationToken cancellation)
    {
        using (var transfer = CancellationTokenSource.CreateLinkedTokenSource(cancellation, _stop.Token))
        {
            transfer.CancelAfter(Limits.TransferTimeout);
            var max = Limits.MaxBodyBytes;
            try
            {
                using var response = await AnswerAsync(url, transfer.Token).ConfigureAwait(false);
                if (response is null)
                {
                    return Fail(WebResultKind.NetworkError, 0, $"the server sent no answer for {Limits.StallTimeout.TotalSeconds:0.#} s");
                }

                var code = (int)response.StatusCode;
                if (!response.IsSuccessStatusCode)
                {
                    return Fail(WebResultKind.HttpError, code, $"HTTP/{response.Version} {code} {LogText.Printable(response.ReasonPhrase)}".TrimEnd());
                }

                if (response.Content.Headers.ContentLength is long announced && announced > max)
                {
                    return Fail(WebResultKind.NetworkError, code, $"the response of {announced} bytes is larger than the limit of {max} bytes");
                }

                await using var body = await response.Content.ReadAsStreamAsync(transfer.Token).ConfigureAwait(false);
                FileStream file;
                try
                {
                    // A file or link already there is removed, not written through: the body only ever lands in a new file.
                    Storage.Folders.EnsureFor(destinationPath);
                    File.Delete(destinationPath);
                    file = new FileStream(destinationPath, FileMode.CreateNew, FileAccess.Write, FileShare.None, BufferSize, useAsync: true);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
                {
                    return Fail(WebResultKind.FileError, code, $"the download could not be saved ({ex.Message})");
                }

                await using (file)
                {
                    var copied = await CopyAsync(body, file, max, transfer.Token).ConfigureAwait(false);
                    if (copied < 0)
                    {
                        return Fail(WebResultKind.NetworkError, code, copied == -1
                            ? $"the response is larger than the limit of {max} bytes"
                            : $"the server sent nothing for {Limits.StallTimeout.TotalSeconds:0.#} s in the middle of the body");
                    }

                    await file.FlushAsync(transfer.Token).ConfigureAwait(false);
                    return new WebResult(WebResultKind.Success, code, copied, string.Empty);
                }
            }
            catch (OperationCanceledException) when (_stop.IsCancellationRequested || cancellation.IsCancellationRequested)
            {
                return Fail(WebResultKind.NetworkError, 0, "the download was cancelled");
            }
            catch (OperationCanceledException)
            {
                return Fail(WebResultKind.NetworkError, 0, $"the download took longer than {Limits.TransferTimeout.TotalSeconds:0.#} s");
            }
            catch (HttpRequestException ex)
            {
                return Fail(WebResultKind.NetworkError, 0, LogText.Printable(ex.Message));
            }
            catch (LocalWriteException ex)
            {
                return Fail(WebResultKind.FileError, 0, $"the download could not be saved ({ex.Message})");
            }
            catch (IOException ex)
            {
                return Fail(WebResultKind.NetworkError, 0, $"the transfer broke off ({LogText.Printable(ex.Message)})");
            }
            catch (ObjectDisposedException)
            {
                return Fail(WebResultKind.NetworkError, 0, "the download was cancelled: the game is ending");
            }
        }
    }

    /// <summary>
    /// The answer's status and headers, or null when the server has sent none within the stall
    /// time-out: a server that takes the request and stays silent is given up like a stalled body.
    /// </summary>
    private async Task<HttpResponseMessage?> AnswerAsync(string url, CancellationToken transfer)
    {
        using var answer = CancellationTokenSource.CreateLinkedTokenSource(transfer);
        answer.CancelAfter(Limits.StallTimeout);
        try
        {
            return await _client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, answer.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!transfer.IsCancellationRequested)
        {
            return null;
        }
    }

    /// <summary>Copies the body; returns its length, -1 when it passes <paramref name="max"/>, -2 when it stalls.</summary>
    private async Task<long> CopyAsync(Stream body, FileStream file, long max, CancellationToken transfer)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        try
        {
            long total = 0;
            using var stall = CancellationTokenSource.CreateLinkedTokenSource(transfer);
            while (true)
            {
                stall.CancelAfter(Limits.StallTimeout);
                int read;
                try
                {
                    read = await body.ReadAsync(buffer.AsMemory(0, BufferSize), stall.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException) when (!transfer.IsCancellationRequested)
                {
                    return -2;
                }

                if (read == 0)
                {
                    return total;
                }

                total += read;
                if (total > max)
                {
                    return -1;
                }

                try
                {
                    await file.WriteAsync(buffer.AsMemory(0, read), transfer).ConfigureAwait(false);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    throw new LocalWriteException(ex.Message);
                }
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static WebResult Fail(WebResultKind kind, int code, string error) => new(kind, code, 0, error);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Nothing more can be done; the caller reports the failed download.
        }
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }

        CancelAll();
        _client.Dispose();
    }

    private sealed class LocalWriteException(string message) : IOException(message);
}
