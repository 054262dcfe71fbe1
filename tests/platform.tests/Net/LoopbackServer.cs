using System.Net;
using System.Net.Sockets;

namespace SilentMission.Tests.Net;

/// <summary>
/// An HTTP server on 127.0.0.1 for one test: each request goes to <see cref="Handler"/> on its own task;
/// disposing stops it.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private int _requests;

    public LoopbackServer(Func<HttpListenerContext, Task> handler)
    {
        Handler = handler;
        (_listener, Port) = Listen();
        BaseUrl = $"http://127.0.0.1:{Port}/";
        _loop = Task.Run(LoopAsync);
    }

    public int Port { get; }

    /// <summary>The server's address, with a closing slash.</summary>
    public string BaseUrl { get; }

    public Func<HttpListenerContext, Task> Handler { get; set; }

    public int Requests => Volatile.Read(ref _requests);

    /// <summary>A free port on the loopback interface that nothing listens on (for "connection refused").</summary>
    public static int UnusedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>Answers with <paramref name="body"/> and status 200.</summary>
    public static Func<HttpListenerContext, Task> Serve(byte[] body) => context => Send(context, 200, body);

    /// <summary>Takes the request and answers nothing, not even a status line, until the connection is dropped a minute later.</summary>
    public static Func<HttpListenerContext, Task> Silent() => async context =>
    {
        await Task.Delay(TimeSpan.FromMinutes(1));
        context.Response.Abort();
    };

    public static async Task Send(HttpListenerContext context, int status, byte[] body)
    {
        context.Response.StatusCode = status;
        context.Response.ContentLength64 = body.Length;
        await context.Response.OutputStream.WriteAsync(body);
        context.Response.Close();
    }

    private static (HttpListener, int) Listen()
    {
        for (var attempt = 0; ; attempt++)
        {
            var port = UnusedPort();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                return (listener, port);
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                // Another process took the port between the probe and the start.
                listener.Close();
            }
        }
    }

    private async Task LoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            Interlocked.Increment(ref _requests);
            _ = Task.Run(async () =>
            {
                try
                {
                    await Handler(context);
                }
                catch (Exception ex) when (ex is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
                {
                    // The client went away (as the tests of time-outs and limits make it do).
                }
            });
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Close();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
            // The loop ends with the listener.
        }
    }
}
