using System.Text.Json;
using SilentMission.Desktop;
using SilentMission.Game.Tests.Spine;
using SilentMission.Platform.Storage;

namespace SilentMission.Game.Tests;

/// <summary>Plays one of the project's scripts under tests/scripts through the headless runner, in a fresh data folder.</summary>
internal static class ProjectScripts
{
    /// <summary>
    /// Seeds the store with <paramref name="seed"/>, runs <paramref name="script"/> with the host
    /// options <paramref name="args"/> (the data folder and --headless are added), and returns each
    /// dump, written to its own file name in the data folder, in the order the script first names
    /// them; the run's error output comes back in <paramref name="log"/>.
    /// </summary>
    public static List<(string Name, JsonElement Dump)> Play(string script, string[] args, Action<PreferenceStore> seed, out string log)
        => PlayText(script, Read(script), args, seed, out log);

    /// <summary>The text of one of the project's scripts.</summary>
    public static string Read(string script) => File.ReadAllText(Path.Combine(ScriptTests.ScriptsFolder(), script));

    /// <summary>As <see cref="Play"/>, for a script text put together by the test (named <paramref name="name"/> in errors).</summary>
    public static List<(string Name, JsonElement Dump)> PlayText(string name, string text, string[] args, Action<PreferenceStore> seed, out string log)
    {
        var dataDir = Directory.CreateTempSubdirectory("sm-script-");
        try
        {
            var seeded = new PreferenceStore(Path.Combine(dataDir.FullName, "prefs.json"), _ => { });
            seed(seeded);
            seeded.Flush();
            var names = new List<string>();
            var lines = text.Split('\n').Select(l =>
            {
                if (!l.StartsWith("dump ", StringComparison.Ordinal))
                {
                    return l;
                }

                var name = Path.GetFileName(l[5..].Trim());
                if (!names.Contains(name))
                {
                    names.Add(name);
                }

                return "dump " + Path.Combine(dataDir.FullName, name);
            }).ToList();
            var options = HostOptions.Parse([.. args, "--data-dir", dataDir.FullName, "--headless"], out var error)!;
            Assert.Null(error);
            var stderr = new StringWriter();

            var code = ScriptRunner.Run(options, string.Join('\n', lines), name, TextWriter.Null, stderr);

            log = stderr.ToString();
            Assert.True(code == 0, log);
            return names.Select(n => (n, JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir.FullName, n))).RootElement.Clone())).ToList();
        }
        finally
        {
            dataDir.Delete(recursive: true);
        }
    }
}
