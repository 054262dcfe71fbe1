using System.Numerics;

namespace SilentMission.Platform.Engine;

/// <summary>
/// A scene object: a name, a tag, an active flag, a transform with ordered children and the
/// behaviours attached to it. Creating one while a scene is being built defers its lifecycle calls
/// until the whole scene exists; otherwise they run at once (see <see cref="Behaviour"/>).
/// </summary>
public sealed class GameObject
{
    private readonly List<Behaviour> _behaviours = new();
    /// <summary>
    /// The object's own switch, kept even while an inactive ancestor overrides it, so the subtree
    /// returns to its earlier state when that ancestor is activated again.
    /// </summary>
    private bool _activeSelf = true;

    /// <summary>
    /// Uses the run that is current on the calling thread; GameRuntime.Current throws
    /// InvalidOperationException if there is none.
    /// </summary>
    public GameObject(string name, GameObject? parent = null)
        : this(GameRuntime.Current, name, parent)
    {
    }

    public GameObject(GameRuntime runtime, string name, GameObject? parent = null)
    {
        Runtime = runtime;
        Name = name;
        Transform = new Transform(this);
        Scene = parent?.Scene ?? runtime.Scenes.SceneForNewObjects;
        // Ids come from a counter in the runtime that starts at 1, so they are unique within one
        // run but repeat between runs.
        Id = runtime.NextObjectId();
        runtime.Scenes.NoteCreated(this);
        if (parent is null)
        {
            AttachToRoots();
        }
        else
        {
            Transform.SetParent(parent.Transform, worldPositionStays: false);
        }

        // Assigned directly rather than through PropagateActive, because a new object has no
        // behaviours or children to notify.
        ActiveInHierarchy = parent is null || parent.ActiveInHierarchy;
    }

    public GameRuntime Runtime { get; }
    public long Id { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Scene Scene { get; internal set; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; private set; }
    public bool IsDestroyed { get; private set; }
    public bool SurvivesSceneLoads { get; private set; }
    public IReadOnlyList<Behaviour> Behaviours => _behaviours;

    /// <summary>The parent object, or null for a root.</summary>
    public GameObject? Parent => Transform.Parent?.GameObject;

    internal int RootIndex => Scene.RootIndexOf(this);

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public override string ToString() => Name;

    /// <summary>Adds a behaviour. <paramref name="configure"/> sets its scene fields before any lifecycle call.</summary>
    public T AddBehaviour<T>(Action<T>? configure = null)
        where T : Behaviour, new()
    {
        var b = new T();
        b.Attach(this);
        // The behaviour is listed before configure runs, so configure can already find it through
        // GetBehaviour on this object.
        _behaviours.Add(b);
        configure?.Invoke(b);
        // On an inactive object, or during a scene build, the behaviour is only stored;
        // PropagateActive or RunDeferredLifecycle creates and enables it later.
        if (!Runtime.Scenes.IsBuilding && ActiveInHierarchy)
        {
            b.EnsureCreated();
            b.RefreshEnabledState();
        }

        return b;
    }

    /// <summary>
    /// Returns the first match in the order added. T may be an interface as well as a behaviour
    /// type, and destroyed behaviours are passed over.
    /// </summary>
    public T? GetBehaviour<T>()
        where T : class
    {
        foreach (var b in _behaviours)
        {
            if (b is T t && !b.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetBehaviour<T>(out T behaviour)
        where T : class
    {
        behaviour = GetBehaviour<T>()!;
        return behaviour is not null;
    }

    /// <summary>
    /// Appends to the list without clearing it, which lets CollectInChildren gather a whole subtree
    /// into one list.
    /// </summary>
    public void GetBehaviours<T>(List<T> into)
        where T : class
    {
        foreach (var b in _behaviours)
        {
            if (b is T t && !b.IsDestroyed)
            {
                into.Add(t);
            }
        }
    }

    /// <summary>Finds a behaviour on this object or a descendant (depth first).</summary>
    public T? GetBehaviourInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // An inactive object ends the search for its entire branch, since none of its descendants
        // can be active either.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetBehaviour<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var c in Transform.Children)
        {
            var found = c.GameObject.GetBehaviourInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetBehavioursInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// The search starts at this object itself and climbs to the root, ignoring whether the objects
    /// on the way are active.
    /// </summary>
    public T? GetBehaviourInParent<T>()
        where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var b = o.GetBehaviour<T>();
            if (b is not null)
            {
                return b;
            }
        }

        return null;
    }

    public GameObject GetChild(int index) => Transform.GetChild(index).GameObject;

    public int ChildCount => Transform.ChildCount;

    public GameObject? FindChild(string nameOrPath) => Transform.Find(nameOrPath)?.GameObject;

    /// <summary>Activates or deactivates the object; lifecycle calls of the subtree run before this returns.</summary>
    public void SetActive(bool active)
    {
        if (IsDestroyed || _activeSelf == active)
        {
            return;
        }

        _activeSelf = active;
        // Under an inactive parent only the switch changes: SetActive(true) computes false && true
        // = false, which equals the current effective state, so PropagateActive returns at once.
        // The stored switch takes effect when the parent is activated.
        var parentActive = Parent?.ActiveInHierarchy ?? true;
        PropagateActive(parentActive && active);
    }

    /// <summary>Keeps the object (a root) alive across scene loads.</summary>
    public void DontDestroyOnLoad()
    {
        // Survival is decided per tree, so a call on a child climbs to the root and keeps every
        // object under it.
        var root = this;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        root.MarkSurvivor();
    }

    /// <summary>Destroys the object and its subtree now: OnDisabled, then OnDestroyed, children first.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        // Only the top object is unlinked from its scene or parent; DestroySubtree then works
        // through the descendants without detaching them one by one.
        if (Parent is null)
        {
            DetachFromRoots();
        }
        else
        {
            Parent.Transform.RemoveChildOnDestroy(Transform);
        }

        DestroySubtree();
    }

    public static void Destroy(GameObject? obj) => obj?.Destroy();

    /// <summary>
    /// Calls the public or private instance method <paramref name="methodName"/> (no parameters, or one
    /// matching <paramref name="argument"/>) on every enabled behaviour of this object and its active descendants.
    /// </summary>
    public void BroadcastMessage(string methodName, object? argument = null)
    {
        if (!ActiveInHierarchy)
        {
            return;
        }

        for (var i = 0; i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (b.IsActiveAndEnabled)
            {
                BehaviourTypes.TryCall(b, methodName, argument);
            }
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.BroadcastMessage(methodName, argument);
        }
    }

    /// <summary>Calls the method on the behaviours of this object only.</summary>
    public void SendMessage(string methodName, object? argument = null)
    {
        foreach (var b in _behaviours.ToArray())
        {
            if (b.IsActiveAndEnabled)
            {
                BehaviourTypes.TryCall(b, methodName, argument);
            }
        }
    }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    internal void AttachToRoots() => Scene.AddRoot(this);

    internal void DetachFromRoots() => Scene.RemoveRoot(this);

    internal void OnParentChanged(bool wasActive)
    {
        // The subtree moves to the new parent's scene before any lifecycle call, so those calls
        // already see the right Scene.
        if (Parent is not null && Parent.Scene != Scene)
        {
            SetSceneRecursive(Parent.Scene);
        }

        var now = _activeSelf && (Parent?.ActiveInHierarchy ?? true);
        if (now != wasActive)
        {
            PropagateActive(now);
        }
    }

    /// <summary>Runs the deferred creation of a freshly built scene object (and enables it).</summary>
    internal void RunDeferredLifecycle()
    {
        if (IsDestroyed || !ActiveInHierarchy)
        {
            return;
        }

        foreach (var b in _behaviours.ToArray())
        {
            // Checked again for each behaviour because the calls made for an earlier one may have
            // destroyed or deactivated this object.
            if (IsDestroyed || !ActiveInHierarchy)
            {
                return;
            }

            b.EnsureCreated();
            b.RefreshEnabledState();
        }
    }

    private void PropagateActive(bool nowActive)
    {
        if (ActiveInHierarchy == nowActive)
        {
            return;
        }

        ActiveInHierarchy = nowActive;
        if (!Runtime.Scenes.IsBuilding)
        {
            // Snapshot: a lifecycle call may add behaviours or children. It may also switch this
            // object back (an OnEnabled that hides its own object or a parent): that change has
            // walked the subtree itself, so the rest of this walk follows the state as it is now.
            var count = _behaviours.Count;
            for (var i = 0; i < count && i < _behaviours.Count && ActiveInHierarchy == nowActive; i++)
            {
                var b = _behaviours[i];
                if (nowActive)
                {
                    b.EnsureCreated();
                }

                b.RefreshEnabledState();
                if (!nowActive)
                {
                    b.StopAllRoutines();
                }
            }
        }

        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            child.PropagateActive(ActiveInHierarchy && child._activeSelf);
        }
    }

    private void DestroySubtree()
    {
        var children = Transform.Children;
        // Descendants go first, last child before first, so a parent's behaviours are torn down
        // only after those below them.
        for (var i = children.Count - 1; i >= 0; i--)
        {
            children[i].GameObject.DestroySubtree();
        }

        ActiveInHierarchy = false;
        // IsDestroyed turns true only after this loop, so during their own teardown the behaviours
        // see an object that is inactive but not yet marked destroyed.
        foreach (var b in _behaviours.ToArray())
        {
            b.DestroyInternal();
        }

        IsDestroyed = true;
    }

    private void MarkSurvivor()
    {
        SurvivesSceneLoads = true;
        if (Parent is null && Scene != Runtime.Scenes.PersistentScene)
        {
            // The order matters: both root calls act on the current Scene, so the object must
            // leave the old scene's roots before Scene changes and join the new ones after.
            DetachFromRoots();
            SetSceneRecursive(Runtime.Scenes.PersistentScene);
            AttachToRoots();
        }
    }

    private void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var c in Transform.Children)
        {
            c.GameObject.SetSceneRecursive(scene);
        }
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetBehaviours(list);
        foreach (var c in Transform.Children)
        {
            c.GameObject.CollectInChildren(list, includeInactive);
        }
    }
}
