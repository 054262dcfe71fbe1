using System.Diagnostics;
using System.Globalization;

namespace SilentMission.Platform.Tests.Storage;

/// <summary>
/// tests/storewriter in a child process: it rewrites every key with one counter value and saves in
/// a tight loop, saying "ready" once the first save is on disk and "saved N" after each save has
/// returned (or, with "--analytics", logs events; with "--unpack", unpacks two archives in turn).
/// <see cref="RunAndKill"/> kills it at a chosen moment.
/// </summary>
internal static class StoreWriterProcess
{
    private static readonly TimeSpan StartupLimit = TimeSpan.FromSeconds(30);

    /// <summary>What the writer left: the counter of the last save it reported, what it said on stderr, and whether it had quit before the kill.</summary>
    public sealed record Outcome(int Committed, IReadOnlyList<string> Errors, bool QuitOnItsOwn);

    /// <summary>Starts the writer on <paramref name="path"/>, waits until it is ready, lets it run <paramref name="delayMs"/> and kills it.</summary>
    public static Outcome RunAndKill(string path, int keyCount, int delayMs)
        => RunAndKill([path, keyCount.ToString(CultureInfo.InvariantCulture), "--report"], delayMs);

    /// <summary>Starts the writer with <paramref name="arguments"/>, waits until it is ready, lets it run <paramref name="delayMs"/> and kills it.</summary>
    public static Outcome RunAndKill(IReadOnlyList<string> arguments, int delayMs)
    {
        string writer = Path.Combine(AppContext.BaseDirectory, "storewriter", "SilentMission.StoreWriter.dll");
        Assert.True(File.Exists(writer), $"store writer not built next to the tests: {writer}");

        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(writer);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        var errors = new List<string>();
        var committed = 0;
        var quit = false;
        var ready = new ManualResetEventSlim();
        using Process process = Process.Start(start)!;
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (errors)
                {
                    errors.Add(e.Data);
                }
            }
        };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is "ready")
            {
                ready.Set();
            }
            else if (e.Data is { } line && line.StartsWith("saved ", StringComparison.Ordinal))
            {
                Volatile.Write(ref committed, int.Parse(line.AsSpan(6), CultureInfo.InvariantCulture));
            }
        };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        try
        {
            Assert.True(ready.Wait(StartupLimit), $"store writer did not start: {string.Join(" | ", Snapshot(errors))}");
            Thread.Sleep(delayMs);
        }
        finally
        {
            // What was reported before the kill was saved; lines still in the pipe only make it older.
            var reported = Volatile.Read(ref committed);
            quit = process.HasExited;
            if (!quit)
            {
                process.Kill();
            }

            process.WaitForExit();
            committed = reported;
        }

        return new Outcome(committed, Snapshot(errors), quit);
    }

    private static string[] Snapshot(List<string> lines)
    {
        lock (lines)
        {
            return [.. lines];
        }
    }

    private static string DotnetHost()
    {
        // Set by the SDK for anything it launches; the test host itself usually runs under dotnet too.
        string? sdkHost = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(sdkHost) && File.Exists(sdkHost))
        {
            return sdkHost;
        }

        string? current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet")
        {
            return current;
        }

        return "dotnet";
    }
}
