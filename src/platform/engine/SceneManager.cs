namespace SilentMission.Platform.Engine;

/// <summary>A loaded scene: its build index and root objects in creation order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(int buildIndex, string name)
    {
        BuildIndex = buildIndex;
        Name = name;
    }

    public int BuildIndex { get; }
    public string Name { get; }
    public IReadOnlyList<GameObject> Roots => _roots;

    internal void AddRoot(GameObject o) => _roots.Add(o);

    internal void RemoveRoot(GameObject o) => _roots.Remove(o);

    internal int RootIndexOf(GameObject o) => _roots.IndexOf(o);

    public override string ToString() => $"{BuildIndex}:{Name}";
}

/// <summary>The handle of an asynchronous scene load.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(int index) => BuildIndex = index;

    public int BuildIndex { get; }
    public bool IsDone { get; internal set; }
    public float Progress { get; internal set; }
}

/// <summary>
/// Scenes by build index. A load requested during a frame takes effect at the start of the next
/// frame; a second request in the same frame replaces the first, with a log line.
/// </summary>
public sealed class SceneManager
{
    private readonly GameRuntime _runtime;
    private readonly SortedDictionary<int, (string Name, Action<GameRuntime> Build)> _buildList = new();
    private readonly List<GameObject> _built = new();
    private int? _pending;
    private SceneLoad? _pendingHandle;

    internal SceneManager(GameRuntime runtime)
    {
        _runtime = runtime;
        PersistentScene = new Scene(-1, "DontDestroyOnLoad");
        ActiveScene = new Scene(-1, "(none)");
    }

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }
    public bool IsBuilding { get; private set; }
    public int? PendingLoad => _pending;
    public int SceneCount => _buildList.Count;
    public IEnumerable<int> BuildIndices => _buildList.Keys;

    /// <summary>Number of scene loads applied so far.</summary>
    public int LoadsApplied { get; private set; }

    internal Scene SceneForNewObjects => ActiveScene;

    public void Register(int buildIndex, string name, Action<GameRuntime> build) => _buildList[buildIndex] = (name, build);

    public bool Has(int buildIndex) => _buildList.ContainsKey(buildIndex);

    public string NameOf(int buildIndex) => _buildList.TryGetValue(buildIndex, out var e) ? e.Name : "";

    /// <summary>Requests a load of the scene at <paramref name="buildIndex"/>; it happens at the start of the next frame.</summary>
    public void LoadScene(int buildIndex) => Request(buildIndex, null);

    public SceneLoad LoadSceneAsync(int buildIndex)
    {
        var handle = new SceneLoad(buildIndex);
        Request(buildIndex, handle);
        return handle;
    }

    private void Request(int buildIndex, SceneLoad? handle)
    {
        if (!_buildList.ContainsKey(buildIndex))
        {
            _runtime.Log.Write($"Scene with build index {buildIndex} is not in the build list; load ignored");
            return;
        }

        if (_pending is int previous)
        {
            _runtime.Log.Write($"Scene load of {previous} replaced by a load of {buildIndex} in the same frame");
        }

        _pending = buildIndex;
        _pendingHandle = handle;
        if (handle is not null)
        {
            handle.Progress = 0.9f;
        }
    }

    /// <summary>Frame step 1; true when a scene was loaded.</summary>
    internal bool ApplyPending()
    {
        if (_pending is not int index)
        {
            return false;
        }

        var handle = _pendingHandle;
        _pending = null;
        _pendingHandle = null;
        Load(index);
        if (handle is not null)
        {
            handle.Progress = 1f;
            handle.IsDone = true;
        }

        return true;
    }

    private void Load(int index)
    {
        var old = ActiveScene;
        foreach (var root in old.Roots.ToArray())
        {
            root.Destroy();
        }

        var (name, build) = _buildList[index];
        ActiveScene = new Scene(index, name);
        LoadsApplied++;
        IsBuilding = true;
        _built.Clear();
        try
        {
            build(_runtime);
        }
        finally
        {
            IsBuilding = false;
        }

        // Creation order: each object's behaviours are created, then enabled.
        foreach (var o in _built.ToArray())
        {
            o.RunDeferredLifecycle();
        }

        _built.Clear();
    }

    internal void NoteCreated(GameObject o)
    {
        if (IsBuilding)
        {
            _built.Add(o);
        }
    }
}
