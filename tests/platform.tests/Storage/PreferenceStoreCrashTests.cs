using System.Diagnostics;
using System.Globalization;
using SilentMission.Platform.Storage;

namespace SilentMission.Platform.Tests.Storage;

/// <summary>
/// Runs tests/storewriter in a child process, which rewrites every key with one counter value and
/// saves in a tight loop, kills it at random moments and checks what it left behind.
/// </summary>
public sealed class PreferenceStoreCrashTests : IDisposable
{
    private const int KeyCount = 150;
    private static readonly TimeSpan StartupLimit = TimeSpan.FromSeconds(30);

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void KillingAWriterMidSaveAlwaysLeavesALoadableConsistentFile()
    {
        string path = _folder.Combine("prefs.json");
        var random = new Random();
        int previousCounter = 0;

        for (int round = 1; round <= 5; round++)
        {
            int delayMs = random.Next(50, 300);
            IReadOnlyList<string> writerErrors = RunWriterAndKill(path, delayMs);

            var log = new List<string>();
            var store = new PreferenceStore(path, log.Add);

            string context = $"round {round}, killed {delayMs} ms after the first save";
            Assert.True(log.Count == 0, $"{context}: {string.Join(" | ", log)}");
            Assert.True(writerErrors.Count == 0, $"{context}: writer said {string.Join(" | ", writerErrors)}");
            int counter = store.GetInt("counter");
            Assert.True(counter > previousCounter, $"{context}: counter {counter} after {previousCounter}");
            Assert.Equal(3 * KeyCount + 1, store.Snapshot().Count);
            for (int k = 0; k < KeyCount; k++)
            {
                Assert.Equal(counter, store.GetInt($"int.{k}"));
                Assert.Equal(counter + 0.25f, store.GetFloat($"float.{k}"));
                Assert.StartsWith(counter.ToString(CultureInfo.InvariantCulture) + " ", store.GetString($"string.{k}"), StringComparison.Ordinal);
            }

            previousCounter = counter;
        }
    }

    private static IReadOnlyList<string> RunWriterAndKill(string path, int delayMs)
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
        start.ArgumentList.Add(path);
        start.ArgumentList.Add(KeyCount.ToString(CultureInfo.InvariantCulture));

        var errors = new List<string>();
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
        process.BeginErrorReadLine();
        try
        {
            Task<string?> firstLine = process.StandardOutput.ReadLineAsync();
            Assert.True(firstLine.Wait(StartupLimit), "store writer did not start");
            Assert.True(firstLine.Result == "ready", $"store writer stopped early: {string.Join(" | ", errors)}");

            Thread.Sleep(delayMs);
            Assert.False(process.HasExited, "store writer quit on its own");
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill();
            }

            process.WaitForExit();
        }

        lock (errors)
        {
            return [.. errors];
        }
    }

    internal static string DotnetHost()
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
