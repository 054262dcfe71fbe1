using System.Diagnostics;
using System.Globalization;
using System.Text;
using SilentMission.Game.Core;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Input;
using SilentMission.Platform.Services;
using SilentMission.Platform.Storage;

// Usage: dotnet run --project tools/fuzz-loaders -c Release -- [--count N] [--seed S]
// Mutates a valid preferences file and a valid settings file N times each (default 10,000), loads
// every mutant the way the game does (a run over a data folder holding it), and counts crashes
// (an exception out of the loader), hangs (a load that takes over 10 s), values out of the game's
// range after loading (a level outside 0 to 9, a volume outside 0 to 1, a negative Cash or Exp,
// a float that is not finite, an outside page that is not an absolute http or https address) and log lines that are
// not printable. Exit code 0 when all four counts are 0.
var count = 10_000;
var seed = 20261223;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--count" when i + 1 < args.Length: count = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--seed" when i + 1 < args.Length: seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        default:
            Console.Error.WriteLine("usage: SilentMission.FuzzLoaders [--count N] [--seed S]");
            return 2;
    }
}

var root = Directory.CreateTempSubdirectory("sm-fuzz-").FullName;
try
{
    var random = new Random(seed);
    var prefs = Fuzz("preferences", count, random, root, PreferencesSeed(), CheckPreferences);
    var settings = Fuzz("settings", count, random, root, SettingsSeed(), CheckSettings);
    return prefs && settings ? 0 : 1;
}
finally
{
    Directory.Delete(root, recursive: true);
}

static bool Fuzz(string label, int count, Random random, string root, byte[] seedFile, Func<string, byte[], List<string>, Outcome> check)
{
    int crashes = 0, hangs = 0, outOfRange = 0, unprintable = 0, rejected = 0, logLines = 0;
    var watch = Stopwatch.StartNew();
    for (var n = 0; n < count; n++)
    {
        var mutant = Mutator.Mutate(seedFile, random);
        var folder = Path.Combine(root, $"{label}-{n}");
        Directory.CreateDirectory(folder);
        var log = new List<string>();
        var work = Task.Run(() => check(folder, mutant, log));
        try
        {
            if (!work.Wait(TimeSpan.FromSeconds(10)))
            {
                hangs++;
                Report(label, n, "hang", mutant);
                continue;
            }
        }
        catch (AggregateException ex)
        {
            crashes++;
            Report(label, n, "crash: " + ex.GetBaseException(), mutant);
            continue;
        }

        var outcome = work.Result;
        if (outcome.OutOfRange is { } what)
        {
            outOfRange++;
            Report(label, n, "out of range: " + what, mutant);
        }

        rejected += outcome.Rejected ? 1 : 0;
        logLines += log.Count;
        foreach (var line in log)
        {
            if (line.Any(c => char.IsControl(c)))
            {
                unprintable++;
                Report(label, n, "unprintable log line", mutant);
                break;
            }
        }

        Directory.Delete(folder, recursive: true);
    }

    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{label}: {count} mutants in {watch.Elapsed.TotalSeconds:F1} s: {crashes} crashes, {hangs} hangs, {outOfRange} out-of-range values, {unprintable} unprintable log lines ({rejected} files refused whole, {logLines} log lines)"));
    return crashes == 0 && hangs == 0 && outOfRange == 0 && unprintable == 0;
}

static void Report(string label, int n, string what, byte[] mutant)
    => Console.WriteLine($"{label} #{n}: {what}; mutant: {Convert.ToBase64String(mutant)}");

// A run over the data folder loads the store as the game does; the game's readers then give the values it would use.
static Outcome CheckPreferences(string folder, byte[] mutant, List<string> log)
{
    File.WriteAllBytes(Path.Combine(folder, PreferenceStore.FileName), mutant);
    using var runtime = new GameRuntime(new GameRuntimeOptions { DataDirectory = folder, LogSinks = [log.Add] });
    var prefs = runtime.Prefs;
    var rejected = File.Exists(Path.Combine(folder, PreferenceStore.FileName + ".corrupt-1"));
    var level = ProgressValues.UnlockedLevel(prefs);
    var music = ProgressValues.Volume(prefs, ProgressKeys.MusicVolume);
    var sound = ProgressValues.Volume(prefs, ProgressKeys.SoundVolume);
    if (level is < 0 or > ProgressKeys.LastLevel)
    {
        return new Outcome($"level {level}", rejected);
    }

    if (music is < 0f or > 1f || sound is < 0f or > 1f || float.IsNaN(music) || float.IsNaN(sound))
    {
        return new Outcome($"volumes {music}, {sound}", rejected);
    }

    var cash = ProgressValues.Cash(prefs);
    var exp = ProgressValues.Exp(prefs);
    if (float.IsNegative(cash) || exp < 0)
    {
        return new Outcome($"Cash {cash}, Exp {exp}", rejected);
    }

    foreach (var (key, value) in prefs.Snapshot())
    {
        if (value is float f && !float.IsFinite(f))
        {
            return new Outcome($"{key} = {f}", rejected);
        }
    }

    // A save after the load must give a file that loads back to the same keys.
    prefs.SetInt("fuzz.saved", 1);
    prefs.Flush();
    var again = new PreferenceStore(Path.Combine(folder, PreferenceStore.FileName), log.Add);
    return again.Snapshot().Count == prefs.Snapshot().Count ? new Outcome(null, rejected) : new Outcome("the saved file did not load back", rejected);
}

static Outcome CheckSettings(string folder, byte[] mutant, List<string> log)
{
    File.WriteAllBytes(Path.Combine(folder, GameSettings.FileName), mutant);
    var settings = GameSettings.Load(folder, null, log.Add);

    // The host reads the same file for the player's keys, and the settings panel writes them back.
    var keys = KeyBindings.Load(folder, log.Add);
    keys.Save(folder, log.Add);
    KeyBindings.Load(folder, log.Add);
    foreach (var action in Enum.GetValues<KeyAction>())
    {
        if (KeyBindings.IsReserved(keys[action]))
        {
            return new Outcome($"the {KeyBindings.NameOf(action)} key is the reserved {keys[action]}", false);
        }
    }

    // The graphics settings come from the same file, and the graphics section writes them back.
    var graphics = SilentMission.Platform.Rendering.GraphicsSettings.Read(folder, log);
    graphics.Save(folder, log.Add);
    var scale = SilentMission.Platform.Rendering.GraphicsSettings.Read(folder, log).RenderScale;
    if ((scale != 0 && (scale < 50 || scale > 100)) || Array.IndexOf(SilentMission.Platform.Rendering.GraphicsSettings.FrameCaps, graphics.FrameCap) < 0)
    {
        return new Outcome($"render scale {scale} or frame cap {graphics.FrameCap}", false);
    }

    string?[] pages = [settings.PrivacyPolicyUrl, settings.RateUsUrl, settings.MoreAppsUrl];
    foreach (var page in pages)
    {
        if (page is null || !LinkRules.IsOpenable(page))
        {
            return new Outcome($"page '{page}'", false);
        }
    }

    string?[] optional = [settings.PromoServerUrl, settings.StorePageUrl];
    foreach (var page in optional)
    {
        if (page is not null && !LinkRules.IsOpenable(page))
        {
            return new Outcome($"page '{page}'", false);
        }
    }

    return new Outcome(null, log.Any(l => l.Contains("malformed", StringComparison.Ordinal)));
}

static byte[] PreferencesSeed() => Encoding.UTF8.GetBytes("""
    {
      "version": 1,
      "ints": {
        "Exp": 350,
        "FirstTimeLockPick": 1,
        "Fist": 1,
        "Levels": 4,
        "None1": 1,
        "Orange": 1,
        "UserConsent": 1
      },
      "floats": {
        "Cash": 1250.5,
        "MusicVolume": 0.5,
        "SoundVolume": 0.75
      },
      "strings": {
        "IsAccessoriesEquipped0": "Equipped",
        "IsApperalEquipped0": "Equipped",
        "IsWeaponEquipped0": "Equipped",
        "IsWeaponEquipped1": "UnEquipped"
      }
    }
    """);

static byte[] SettingsSeed() => Encoding.UTF8.GetBytes("""
    {
      "privacyPolicyUrl": "https://silentmission.example/privacy",
      "rateUsUrl": "https://silentmission.example/rate",
      "moreAppsUrl": "https://silentmission.example/more-apps",
      "promoServerUrl": "http://127.0.0.1:8642/",
      "storePageUrl": "https://store.example/app?id=",
      "keys": { "walk": "LeftControl", "run": "LeftShift", "attack": "F", "interact": "E", "pause": "P" }
    }
    """);

internal sealed record Outcome(string? OutOfRange, bool Rejected);

/// <summary>Byte-level and token-level mutations of a JSON file.</summary>
internal static class Mutator
{
    private static readonly string[] Tokens =
    [
        "\"x\"", "1e39", "-1e39", "-1", "99", "2147483648", "-2147483649", "1.5", "NaN", "null", "true", "{", "}", "[", "]",
        ",", ":", "\"\\uD800\"", "\"\\u001B[2J\"", "\"a\\nb\"", "\"version\"", "\"ints\"", "\"floats\"", "\"strings\"",
        "\"Levels\"", "\"MusicVolume\"", "\"rateUsUrl\"", "\"javascript:alert(1)\"", "\"file:///etc/passwd\"", "0", "-0", "1e-50",
        "\"https://a.example/\\u0000\"", "{\"ints\":{}}", "\"\\\"\"", "\uFEFF", "1", "3", "\"Equipped\"",
    ];

    public static byte[] Mutate(byte[] seed, Random random)
    {
        var data = new List<byte>(seed);
        var steps = random.Next(2) == 0 ? 1 : 1 + random.Next(4); // half of them one step, so more stay valid JSON
        for (var s = 0; s < steps; s++)
        {
            var at = data.Count == 0 ? 0 : random.Next(data.Count);
            switch (random.Next(11))
            {
                case 8 or 9 or 10: // replace a whole value, which keeps most files valid JSON
                    var text = Encoding.UTF8.GetString([.. data]);
                    var values = System.Text.RegularExpressions.Regex.Matches(text, ":\\s*(\"(?:[^\"\\\\]|\\\\.)*\"|[-0-9.eE+]+|true|false|null)");
                    if (values.Count > 0)
                    {
                        var value = values[random.Next(values.Count)].Groups[1];
                        text = string.Concat(text.AsSpan(0, value.Index), Tokens[random.Next(Tokens.Length)], text.AsSpan(value.Index + value.Length));
                        data = new List<byte>(Encoding.UTF8.GetBytes(text));
                    }

                    break;
                case 0: // flip a bit
                    if (data.Count > 0)
                    {
                        data[at] ^= (byte)(1 << random.Next(8));
                    }

                    break;
                case 1: // a random byte
                    data.Insert(at, (byte)random.Next(256));
                    break;
                case 2: // cut a range
                    data.RemoveRange(at, Math.Min(data.Count - at, random.Next(1, 40)));
                    break;
                case 3: // repeat a range
                    var length = Math.Min(data.Count - at, random.Next(1, 80));
                    data.InsertRange(at, data.GetRange(at, length));
                    break;
                case 4: // truncate
                    data.RemoveRange(at, data.Count - at);
                    break;
                case 5: // replace a number with a token
                    var digit = data.FindIndex(at, b => b is >= (byte)'0' and <= (byte)'9');
                    if (digit >= 0)
                    {
                        var end = digit;
                        while (end < data.Count && (data[end] is >= (byte)'0' and <= (byte)'9' or (byte)'.' or (byte)'e' or (byte)'-'))
                        {
                            end++;
                        }

                        data.RemoveRange(digit, end - digit);
                        data.InsertRange(digit, Encoding.UTF8.GetBytes(Tokens[random.Next(Tokens.Length)]));
                    }

                    break;
                default: // insert a token
                    data.InsertRange(at, Encoding.UTF8.GetBytes(Tokens[random.Next(Tokens.Length)]));
                    break;
            }
        }

        return [.. data];
    }
}
