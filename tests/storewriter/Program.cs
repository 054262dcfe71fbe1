using System.Globalization;
using SilentMission.Platform.Services;
using SilentMission.Platform.Storage;

// Usage: SilentMission.StoreWriter <prefs file> <key count> [--report]
// Rewrites every key with the same ever-increasing counter, saving after each full batch,
// until the process is killed. Prints "ready" once the first batch is on disk; with --report
// it also prints "saved N" after every save, once the save has returned.
//
// Or: SilentMission.StoreWriter --unpack <folder> <archive> <archive>
// Unpacks the two archives into the folder in turn until the process is killed; prints "ready"
// once the first is in, and an unpack's error on stderr.
if (args is ["--unpack", var target, var first, var second])
{
    var zip = new SafeZipUtility();
    for (var n = 0; ; n++)
    {
        var result = zip.ExtractToDirectory(n % 2 == 0 ? first : second, target);
        if (!result.Ok)
        {
            Console.Error.WriteLine(result.Error);
            return 1;
        }

        if (n == 0)
        {
            Console.Out.WriteLine("ready");
            Console.Out.Flush();
        }
    }
}

// Or: SilentMission.StoreWriter --analytics <folder>
// Logs the events "E1", "E2", ... to the analytics file of the folder until killed, printing
// "saved N" once event N is on disk ("ready" after the first); the service's lines go to stdout.
if (args is ["--analytics", var folder])
{
    var analytics = new LocalAnalyticsService(folder, line => Console.Out.WriteLine("log " + line));
    analytics.SetAnalyticsCollectionEnabled(true);
    await analytics.Repaired;
    analytics.WritePending();
    for (int n = 1; ; n++)
    {
        analytics.LogEvent("E" + n.ToString(CultureInfo.InvariantCulture));
        Console.Out.WriteLine("saved " + n.ToString(CultureInfo.InvariantCulture));
        if (n == 1)
        {
            Console.Out.WriteLine("ready");
        }

        Console.Out.Flush();
    }
}

if (args.Length is < 2 or > 3 || !int.TryParse(args[1], CultureInfo.InvariantCulture, out int keyCount)
    || (args.Length == 3 && args[2] != "--report"))
{
    Console.Error.WriteLine("usage: SilentMission.StoreWriter <prefs file> <key count> [--report]");
    return 2;
}

bool report = args.Length == 3;

var store = new PreferenceStore(args[0], line => Console.Error.WriteLine(line));
int counter = store.GetInt("counter");
bool announced = false;
while (true)
{
    counter++;
    string text = counter.ToString(CultureInfo.InvariantCulture);
    for (int k = 0; k < keyCount; k++)
    {
        string suffix = k.ToString(CultureInfo.InvariantCulture);
        store.SetInt("int." + suffix, counter);
        store.SetFloat("float." + suffix, counter + 0.25f);
        store.SetString("string." + suffix, text + " / padding to make every save a few pages long");
    }

    store.SetInt("counter", counter);
    store.Flush();
    if (report)
    {
        Console.Out.WriteLine("saved " + text);
        Console.Out.Flush();
    }

    if (!announced)
    {
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        announced = true;
    }
}
