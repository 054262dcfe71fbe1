using System.Text.Json;
using SilentMission.Game.Scenes;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Services;
using SilentMission.Platform.Storage;
using SilentMission.Platform.Ui;

namespace SilentMission.Desktop;

/// <summary>
/// A JSON snapshot of a run for checking it from outside: <c>scene</c>, <c>timeScale</c>,
/// <c>level</c>, <c>prefs</c>, <c>panels</c>, <c>texts</c>, <c>log</c>, <c>analytics</c>.
/// </summary>
public static class DebugDump
{
    public static readonly string[] Keys = ["scene", "timeScale", "level", "prefs", "panels", "texts", "log", "analytics"];

    /// <summary>
    /// Writes the snapshot to <paramref name="path"/>: a relative path is taken from
    /// <paramref name="baseFolder"/> (the script's folder). Throws <see cref="IOException"/> with
    /// the reason when the path is refused (see <see cref="Target"/>).
    /// </summary>
    public static string Write(GameRuntime runtime, string path, string baseFolder)
    {
        var full = Target(path, baseFolder, runtime.DataDirectory);
        var folder = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(folder))
        {
            Directory.CreateDirectory(folder);
        }

        using (var stream = SafeFiles.CreateNew(full))
        {
            Write(runtime, stream);
        }

        return full;
    }

    /// <summary>
    /// Where a dump to <paramref name="path"/> goes. Relative paths are taken from
    /// <paramref name="baseFolder"/>; <c>~</c> is not a home folder here; only the dump's own folder
    /// may be missing (it is then created), not the folders above it; nothing inside the data
    /// folder, where the game keeps its own files, and nothing that is a link, a pipe or a device is
    /// written; a file already there is replaced only when it is itself a dump (<see cref="IsDump"/>).
    /// Throws <see cref="IOException"/> saying why a path is refused.
    /// </summary>
    public static string Target(string path, string baseFolder, string? dataDirectory)
    {
        if (path.StartsWith('~'))
        {
            throw new IOException("'~' is not a home folder here; give a path relative to the script's folder, or an absolute one");
        }

        var full = Path.GetFullPath(Path.IsPathRooted(path) ? path : Path.Combine(baseFolder, path));
        var folder = Path.GetDirectoryName(full);
        if (folder is null || full.EndsWith(Path.DirectorySeparatorChar))
        {
            throw new IOException("it names a folder, not a file");
        }

        // Spelt either way: a folder reached through a link is the folder it links to.
        if (dataDirectory is not null
            && (IsGameFile(full, Path.GetFullPath(dataDirectory)) || IsGameFile(WithoutLinks(full), WithoutLinks(dataDirectory))))
        {
            throw new IOException("it is one of the game's own files in the data folder; dump somewhere else");
        }

        if (!Directory.Exists(folder) && Path.GetDirectoryName(folder) is { } parent && !Directory.Exists(parent))
        {
            throw new IOException($"the folder '{parent}' does not exist (only the dump's own folder is made)");
        }

        if (SafeFiles.RefusalFor(full) is { } refusal)
        {
            throw new IOException(refusal);
        }

        if (SafeFiles.KindOf(full) == EntryKind.File && !IsDump(full))
        {
            throw new IOException("the file there is not a dump (a dump replaces only an earlier dump)");
        }

        return full;
    }

    /// <summary>The largest file taken for an earlier dump; a dump of a long run stays far below it.</summary>
    public const long MaxDumpBytes = 64L * 1024 * 1024;

    /// <summary>Whether the plain file <paramref name="path"/> is a dump: a JSON object with exactly the dump's keys.</summary>
    internal static bool IsDump(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (stream.Length > MaxDumpBytes)
            {
                return false;
            }

            using var json = JsonDocument.Parse(stream);
            return json.RootElement.ValueKind == JsonValueKind.Object
                && json.RootElement.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal).SequenceEqual(Keys.Order(StringComparer.Ordinal));
        }
        catch (JsonException)
        {
            return false;
        }
    }

    public static void Write(GameRuntime runtime, Stream stream)
    {
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteNumber("scene", runtime.Scenes.ActiveScene.BuildIndex);
        json.WriteNumber("timeScale", runtime.Clock.TimeScale);
        json.WriteNumber("level", BuildList.SelectedLevel(runtime));

        json.WriteStartObject("prefs");
        foreach (var (key, value) in runtime.Prefs.Snapshot())
        {
            switch (value)
            {
                case int i: json.WriteNumber(key, i); break;
                case float f: json.WriteNumber(key, f); break;
                default: json.WriteString(key, value?.ToString() ?? string.Empty); break;
            }
        }

        json.WriteEndObject();

        json.WriteStartArray("panels");
        if (runtime.FindBehaviour<IPanelHolder>() is { } holder)
        {
            for (var i = 0; i < holder.Panels.Count; i++)
            {
                if (holder.Panels[i] is { IsDestroyed: false, ActiveInHierarchy: true })
                {
                    json.WriteNumberValue(i);
                }
            }
        }

        json.WriteEndArray();

        json.WriteStartObject("texts");
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var text in runtime.FindBehaviours<Text>())
        {
            if (!text.IsActiveAndEnabled)
            {
                continue;
            }

            var name = text.GameObject.Name;
            var count = seen.TryGetValue(name, out var n) ? n + 1 : 1;
            seen[name] = count;
            json.WriteString(count == 1 ? name : $"{name}#{count}", text.Value);
        }

        json.WriteEndObject();

        json.WriteStartArray("log");
        foreach (var line in runtime.Log.Lines)
        {
            json.WriteStringValue(line);
        }

        json.WriteEndArray();

        json.WriteStartArray("analytics");
        if (runtime.Services.Find<IAnalyticsService>() is { } analytics)
        {
            foreach (var e in analytics.LoggedEvents)
            {
                json.WriteStringValue(e);
            }
        }

        json.WriteEndArray();
        json.WriteEndObject();
    }

    /// <summary>
    /// <paramref name="path"/> as a full path in which no existing folder or file is a link (each
    /// link replaced by what it points at); the part that does not exist yet is kept as written.
    /// </summary>
    internal static string WithoutLinks(string path, int depth = 0)
    {
        var full = Path.GetFullPath(path);
        var root = Path.GetPathRoot(full) ?? string.Empty;
        var current = root;
        foreach (var part in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            current = Path.Combine(current, part);
            string? target;
            try
            {
                target = new FileInfo(current).LinkTarget;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                target = null;
            }

            // A loop of links resolves to nothing real; it is left as written (and then refused as a link).
            if (target is not null && depth < 40)
            {
                current = WithoutLinks(Path.Combine(Path.GetDirectoryName(current) ?? root, target), depth + 1);
            }
        }

        return current;
    }

    // The files the game itself keeps in the data folder, and the downloads' folder there.
    private static bool IsGameFile(string path, string dataFolder)
    {
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        var folder = Path.TrimEndingDirectorySeparator(dataFolder) + Path.DirectorySeparatorChar;
        if (!path.StartsWith(folder, comparison))
        {
            return false;
        }

        var inside = path[folder.Length..];
        var first = inside.Split(Path.DirectorySeparatorChar)[0];
        return first.StartsWith(PreferenceStore.FileName, comparison)
            || string.Equals(first, GameSettings.FileName, comparison)
            || string.Equals(first, LocalAnalyticsService.FileName, comparison)
            || string.Equals(first, GameHost.LogFileName, comparison)
            || string.Equals(first, DownloadsFolder, comparison);
    }

    /// <summary>Where downloaded promotion pictures are unpacked inside the data folder.</summary>
    private const string DownloadsFolder = "CP Plugin";
}
