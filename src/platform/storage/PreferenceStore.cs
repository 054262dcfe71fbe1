using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;
using System.Security;
using SilentMission.Platform.Log;

namespace SilentMission.Platform.Storage;

/// <summary>
/// Everything the game remembers between runs: progress, Cash, volumes, flags.
/// </summary>
/// <remarks>
/// Values live in memory and reads are plain dictionary lookups. The runtime calls
/// <see cref="WriteIfDirty"/> at the end of every frame; a changed store is then saved by writing
/// a complete temp file next to the real one, syncing it to disk and renaming it over the target,
/// with the previous file kept as <c>&lt;file&gt;.bak</c>. A crash at any moment therefore leaves
/// either the old or the new file in place, never a partial one.
/// Not thread-safe: use it from the game thread only.
/// </remarks>
public sealed class PreferenceStore
{
    /// <summary>The store's file in the data folder; its backup, temp and set-aside copies add to this name.</summary>
    public const string FileName = "prefs.json";

    // After a failed save, WriteIfDirty waits this many calls (about a second at 60 fps)
    // before trying again, so a full disk is not hammered every frame.
    internal const int RetryDelayCalls = 60;

    // Lines said about the keys of one file that had to be dropped, at most.
    private const int MaxProblemLines = 10;

    private readonly Action<string> _log;
    private readonly HashSet<string> _rejectedFloatKeys = new(StringComparer.Ordinal);
    private Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _said = new(StringComparer.Ordinal);
    private string? _lastWriteError;
    private HashSet<string>? _touched;
    private string? _lastWriteReason;
    private string? _refusedFile;
    private string? _writeTestProblem;
    private int _callsUntilRetry;

    /// <param name="filePath">Where the preferences live; <c>null</c> keeps them in memory only.</param>
    /// <param name="log">Receives one line per noteworthy event (recovery, failed save).</param>
    public PreferenceStore(string? filePath, Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        if (filePath is null)
        {
            return;
        }

        FilePath = Path.GetFullPath(filePath);
        Load(FilePath, BackupPath!);

        // A folder that is not there yet is made by the first save, which says so if it cannot.
        string folder = Path.GetDirectoryName(FilePath)!;
        if (_refusedFile is null && Directory.Exists(folder) && SafeFiles.WriteTest(folder) is { } problem)
        {
            // Found now rather than at the first save: the player is told before playing for nothing.
            _writeTestProblem = $"the data folder cannot be written ({problem})";
            _log($"Progress cannot be saved: the data folder '{folder}' cannot be written ({problem}); playing on with progress kept in memory");
        }
    }

    /// <summary>A store that never touches the disk and discards its log.</summary>
    public static PreferenceStore InMemory() => new(null, static _ => { });

    /// <summary>Full path of the preferences file, or <c>null</c> for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>True when something changed since the last successful save.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>
    /// Why progress cannot be saved, in a few words for the screen, or null when it can: the data
    /// folder failed its write test at start, the last save failed, or the store's file is a link
    /// (then nothing is saved in this run, so the link and where it points stay as they are).
    /// </summary>
    public string? SaveProblem => _refusedFile ?? _writeTestProblem ?? _lastWriteReason;

    /// <summary>Raised after a Set that actually changed the stored value.</summary>
    public event Action? Changed;

    internal string? BackupPath => FilePath is null ? null : FilePath + ".bak";

    internal string? TempPath => FilePath is null ? null : FilePath + ".tmp";

    /// <summary>True if the key holds a value of any type.</summary>
    public bool HasKey(string key) => Touch(key).ContainsKey(key);

    /// <summary>The stored int, or <paramref name="defaultValue"/> if the key is missing or holds another type.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        Touch(key).TryGetValue(key, out PreferenceValue value) && value.Kind == PreferenceKind.Int ? value.Int : defaultValue;

    /// <summary>The stored float, or <paramref name="defaultValue"/> if the key is missing or holds another type.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        Touch(key).TryGetValue(key, out PreferenceValue value) && value.Kind == PreferenceKind.Float ? value.Float : defaultValue;

    /// <summary>The stored string, or <paramref name="defaultValue"/> if the key is missing or holds another type.</summary>
    public string GetString(string key, string defaultValue = "") =>
        Touch(key).TryGetValue(key, out PreferenceValue value) && value.Kind == PreferenceKind.String ? value.String! : defaultValue;

    /// <summary>
    /// Starts noting every key read, asked about or written (a level run's replay keeps the values
    /// of the keys it read); <see cref="TouchedKeys"/> holds them until <see cref="EndTouchLog"/>.
    /// </summary>
    public void BeginTouchLog() => _touched = new HashSet<string>(StringComparer.Ordinal);

    /// <summary>The keys read, asked about or written since <see cref="BeginTouchLog"/>; null when no log runs.</summary>
    public IReadOnlyCollection<string>? TouchedKeys => _touched;

    public void EndTouchLog() => _touched = null;

    /// <summary>The value of a key as a boxed int, float or string; false when it is missing. Not noted as a read.</summary>
    public bool TryGetBoxed(string key, out object value)
    {
        if (_values.TryGetValue(key, out PreferenceValue v))
        {
            value = v.Boxed;
            return true;
        }

        value = 0;
        return false;
    }

    /// <summary>Stores a boxed int, float or string (what <see cref="TryGetBoxed"/> and <see cref="Snapshot"/> give).</summary>
    public void SetBoxed(string key, object value)
    {
        switch (value)
        {
            case int i: SetInt(key, i); break;
            case float f: SetFloat(key, f); break;
            case string t: SetString(key, t); break;
            default: throw new ArgumentException($"a stored value is an int, a float or a string, not {value.GetType().Name}", nameof(value));
        }
    }

    private Dictionary<string, PreferenceValue> Touch(string key)
    {
        _touched?.Add(key);
        return _values;
    }

    public void SetInt(string key, int value) => Set(key, PreferenceValue.FromInt(value));

    /// <summary>
    /// Stores a float. NaN and infinities are refused (logged once per key) and the key keeps
    /// whatever it held before: they cannot be written as JSON and would only poison volumes and timers.
    /// </summary>
    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!float.IsFinite(value))
        {
            if (_rejectedFloatKeys.Add(key))
            {
                _log($"Preferences: ignored {value} for \"{key}\"; only finite floats can be stored.");
            }

            return;
        }

        Set(key, PreferenceValue.FromFloat(value));
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceValue.FromString(value));
    }

    /// <summary>Saves if anything changed. Cheap when nothing did; never throws on I/O trouble.</summary>
    public void WriteIfDirty()
    {
        if (!IsDirty)
        {
            return;
        }

        if (_callsUntilRetry > 0)
        {
            _callsUntilRetry--;
            return;
        }

        Write();
    }

    /// <summary>Saves right now, changed or not. Never throws on I/O trouble.</summary>
    public void Flush() => Write();

    /// <summary>
    /// The last save of a run: writes what changed (without waiting for a retry) and says whether
    /// everything the run changed is on disk; when not, <paramref name="problem"/> says why.
    /// </summary>
    public bool SaveBeforeExit([NotNullWhen(false)] out string? problem)
    {
        if (IsDirty)
        {
            Write(final: true);
        }

        problem = IsDirty ? SaveProblem ?? "saving failed" : null;
        return problem is null;
    }

    /// <summary>Every key with its value (boxed int, float or string), sorted by key ordinally. For debug dumps.</summary>
    public IReadOnlyList<KeyValuePair<string, object>> Snapshot()
    {
        var entries = new List<KeyValuePair<string, object>>(_values.Count);
        foreach (KeyValuePair<string, PreferenceValue> pair in _values)
        {
            entries.Add(new KeyValuePair<string, object>(pair.Key, pair.Value.Boxed));
        }

        entries.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return entries;
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _touched?.Add(key);
        ref PreferenceValue slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out bool existed);
        if (existed && slot.Equals(value))
        {
            return;
        }

        slot = value;
        IsDirty = true;
        Changed?.Invoke();
    }

    private void Load(string path, string backup)
    {
        // Nothing is read through a link (its target may be any file) and the link is left as it is;
        // a pipe would never end. (A folder in the file's place only fails the saves, which retry.)
        if (SafeFiles.KindOf(path) is EntryKind.Link or EntryKind.Other)
        {
            string refusal = SafeFiles.RefusalFor(path)!;
            _refusedFile = $"{FileName} in the data folder is not used ({refusal})";
            _log($"Preferences file '{path}' is not read ({refusal}); starting from fresh progress, which cannot be saved while it is there");
            return;
        }

        if (SafeFiles.KindOf(path) == EntryKind.File)
        {
            if (TryLoad(path, out string? error))
            {
                return;
            }

            string moved = MoveAside(path, out string? moveError);
            string whatNow = SafeFiles.KindOf(backup) != EntryKind.Missing ? "trying the backup" : "no backup, starting with empty preferences";
            _log(moveError is null
                ? $"Preferences file '{path}' is corrupt or unreadable ({error}); moved it aside to '{moved}', {whatNow}."
                : $"Preferences file '{path}' is corrupt or unreadable ({error}) and could not be moved aside to '{moved}' ({moveError}); {whatNow}.");
            if (SafeFiles.KindOf(backup) != EntryKind.Missing)
            {
                LoadBackup(backup, $"Restored preferences from backup '{backup}'.");
            }

            return;
        }

        // The target only goes missing after a recovery above that was not saved yet, or when someone
        // deleted it by hand. Either way the backup is better than nothing; no backup means a fresh install.
        if (SafeFiles.KindOf(backup) != EntryKind.Missing)
        {
            LoadBackup(backup, $"Preferences file '{path}' is missing; restored it from backup '{backup}'.");
        }
    }

    private void LoadBackup(string backup, string successMessage)
    {
        if (SafeFiles.RefusalFor(backup) is { } refusal)
        {
            SayAbout(backup, $"Backup preferences file '{backup}' is not read ({refusal}); starting with empty preferences.");
        }
        else if (TryLoad(backup, out string? error))
        {
            _log(successMessage);
            IsDirty = true; // put the real file back at the next save
        }
        else
        {
            _log($"Backup preferences file '{backup}' is unusable too ({error}); starting with empty preferences.");
        }
    }

    private bool TryLoad(string path, out string? error)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (IsIoFailure(ex))
        {
            error = ex.Message;
            return false;
        }

        var problems = new List<string>();
        if (!PreferenceFile.TryRead(bytes, out Dictionary<string, PreferenceValue>? values, out error, problems))
        {
            error = LogText.Printable(error, 300); // the parser quotes what it could not read
            return false;
        }

        // A bad value costs its own key only; each one is said, up to a few, and the rest counted.
        for (int i = 0; i < problems.Count && i < MaxProblemLines; i++)
        {
            _log($"Preferences file '{path}': {problems[i]}.");
        }

        if (problems.Count > MaxProblemLines)
        {
            _log($"Preferences file '{path}': {problems.Count - MaxProblemLines} more problems like these; the other keys are kept.");
        }

        _values = values;
        return true;
    }

    /// <summary>Renames a bad file to the first free <c>&lt;file&gt;.corrupt-N</c>, so no earlier one is overwritten.</summary>
    private static string MoveAside(string path, out string? error)
    {
        for (int n = 1; ; n++)
        {
            string target = $"{path}.corrupt-{n}";
            if (File.Exists(target) || Directory.Exists(target))
            {
                continue;
            }

            try
            {
                File.Move(path, target, overwrite: false);
                error = null;
                return target;
            }
            catch (Exception ex) when (IsIoFailure(ex))
            {
                if (File.Exists(target))
                {
                    continue; // someone took the name in between
                }

                error = ex.Message;
                return target;
            }
        }
    }

    private void Write(bool final = false)
    {
        if (FilePath is null)
        {
            IsDirty = false;
            return;
        }

        if (_refusedFile is not null)
        {
            return; // the store's file is a link: changes stay in memory, said at start and at exit
        }

        string temp = TempPath!;
        try
        {
            Folders.EnsureFor(FilePath);

            // A link planted under the store's own name since the start is not written through or
            // replaced either: from now on the progress stays in memory.
            if (SafeFiles.KindOf(FilePath) is EntryKind.Link or EntryKind.Other)
            {
                string refusal = SafeFiles.RefusalFor(FilePath)!;
                _refusedFile = $"{FileName} in the data folder is not used ({refusal})";
                _log($"Preferences: '{FilePath}' is not written ({refusal}); changes stay in memory");
                return;
            }

            // Whatever is not a plain file under the temp name (a link, a folder) is left alone: the
            // save goes through a name of its own. The temp file is made afresh and exclusively.
            temp = SafeFiles.TempNameBeside(TempPath!, out string? tempNote);
            if (tempNote is not null)
            {
                SayAbout(TempPath!, $"Preferences: {tempNote}.");
            }

            using (FileStream stream = SafeFiles.CreateNew(temp))
            {
                PreferenceFile.Write(stream, _values);
                stream.Flush(flushToDisk: true);
            }

            // The old file becomes the backup under a new name first (a hard link), which is then
            // renamed over the old backup, and only then the temp file is renamed over the target: at
            // every moment both the target and (after the first save) a whole backup exist.
            switch (SafeFiles.KindOf(FilePath))
            {
                case EntryKind.File when SomethingInTheBackupsWay() is { } obstacle:
                    // A link or a folder where the backup goes is left alone, and it must not stop
                    // every save: the progress comes first.
                    SayAbout(obstacle.Name, $"Preferences: '{obstacle.Name}' is not used ({obstacle.Why}); saved without a new backup.");
                    File.Move(temp, FilePath, overwrite: true);
                    break;
                case EntryKind.File:
                    string fresh = BackupPath + ".new";
                    if (SafeFiles.KindOf(fresh) == EntryKind.File)
                    {
                        File.Delete(fresh);
                    }

                    SafeFiles.LinkOrCopy(FilePath, fresh);
                    File.Move(fresh, BackupPath!, overwrite: true);
                    File.Move(temp, FilePath, overwrite: true);
                    break;
                default:
                    File.Move(temp, FilePath, overwrite: true);
                    break;
            }

            // The rename is only safe from a power cut once the folder's entry is on disk too.
            SafeFiles.SyncFolder(Path.GetDirectoryName(FilePath)!);
        }
        catch (Exception ex) when (IsIoFailure(ex))
        {
            TryDelete(temp);
            _callsUntilRetry = RetryDelayCalls;
            _lastWriteReason = $"saving failed ({SafeFiles.Reason(ex)})";
            string failure = $"{ex.GetType().Name}: {ex.Message}";
            if (failure != _lastWriteError)
            {
                _lastWriteError = failure;
                _log(final
                    ? $"Could not save preferences to '{FilePath}' ({failure})."
                    : $"Could not save preferences to '{FilePath}' ({failure}); keeping changes in memory and retrying.");
            }

            return;
        }

        IsDirty = false;
        _callsUntilRetry = 0;
        _lastWriteReason = null;
        _writeTestProblem = null;
        if (_lastWriteError is not null)
        {
            _lastWriteError = null;
            _log($"Saved preferences to '{FilePath}' again.");
        }
    }

    private (string Name, string Why)? SomethingInTheBackupsWay()
    {
        foreach (var name in new[] { BackupPath!, BackupPath + ".new" })
        {
            if (SafeFiles.RefusalFor(name) is { } why)
            {
                return (name, why);
            }
        }

        return null;
    }

    // One line per name that is in the way (a link, a folder), however often it is met.
    private void SayAbout(string name, string line)
    {
        if (_said.Add(name))
        {
            _log(line);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (IsIoFailure(ex))
        {
            // Leftover temp files are harmless; the next save overwrites it.
        }
    }

    private static bool IsIoFailure(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or NotSupportedException or SecurityException;
}
