namespace SilentMission.Platform.Rendering;

/// <summary>
/// What the host draws in one run: the enabled renderers, cameras and lights, the named shaders,
/// the global shader floats and the render settings. Reached as <c>runtime.Rendering</c>; the static
/// facades (<see cref="Shader.Find"/>, <see cref="Camera.Main"/>, <see cref="RenderSettings.Current"/>)
/// read the current run's.
/// </summary>
public sealed class RenderingSystem
{
    private readonly Dictionary<string, Shader> _shaders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _globals = new(StringComparer.Ordinal);
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Camera> _byDepth = new();
    private readonly List<Light> _lights = new();

    public RenderingSystem()
    {
        foreach (var s in new[] { Shader.Lit, Shader.Unlit, Shader.Translucent, Shader.NightVision, Shader.SoftShadow })
        {
            _shaders[s.Name] = s;
        }
    }

    public RenderSettings Settings { get; } = new();

    /// <summary>The player's graphics settings: the host reads them before the window opens and follows their changes.</summary>
    public GraphicsSettings Graphics { get; set; } = new();

    /// <summary>The cut-away that keeps the player in view of the main camera (off until a follow camera sets it).</summary>
    public SeeThrough SeeThrough { get; } = new();

    /// <summary>Enabled renderers on active objects (order is not meaningful).</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>Enabled cameras on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>
    /// Changes whenever a static renderer appears, goes, or changes shape, material or visibility;
    /// the host rebuilds its merged static meshes when it differs from the value it built with.
    /// </summary>
    public int StaticRevision { get; private set; }

    public IReadOnlyDictionary<string, float> GlobalFloats => _globals;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (var i = 0; i < _cameras.Count; i++)
            {
                if (_cameras[i].GameObject.CompareTag(Camera.MainCameraTag))
                {
                    return _cameras[i];
                }
            }

            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    /// <summary>Enabled cameras sorted by depth (lower first; ties keep enabling order). The list is reused.</summary>
    public IReadOnlyList<Camera> CamerasByDepth()
    {
        _byDepth.Clear();
        for (var i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            var at = _byDepth.Count;
            while (at > 0 && _byDepth[at - 1].Depth > c.Depth)
            {
                at--;
            }

            _byDepth.Insert(at, c);
        }

        return _byDepth;
    }

    /// <summary>
    /// Raises <see cref="Camera.BeforeCull"/> on every enabled camera in depth order. The host calls it
    /// once per drawn frame, after <c>runtime.Frame</c>; the headless runner calls it too, so what
    /// cameras do before drawing happens in both.
    /// </summary>
    public void RaiseBeforeCull()
    {
        var cams = CamerasByDepth();
        for (var i = 0; i < cams.Count; i++)
        {
            if (cams[i].IsActiveAndEnabled)
            {
                cams[i].BeforeCull.Invoke();
            }
        }
    }

    // ---- Shaders and global floats --------------------------------------------------------------

    public Shader? FindShader(string name) => _shaders.TryGetValue(name, out var s) ? s : null;

    public Shader RegisterShader(string name, ShaderKind kind)
    {
        var s = new Shader(name, kind);
        _shaders[name] = s;
        return s;
    }

    public IEnumerable<Shader> Shaders => _shaders.Values;

    public void SetGlobalFloat(string name, float value) => _globals[name] = value;

    public float GetGlobalFloat(string name) => _globals.TryGetValue(name, out var v) ? v : 0f;

    // ---- Registration by the behaviours ------------------------------------------------------

    internal void AddRenderer(MeshRenderer r)
    {
        if (r.RegistryIndex >= 0)
        {
            return;
        }

        r.RegistryIndex = _renderers.Count;
        _renderers.Add(r);
        if (r.IsStatic)
        {
            StaticRevision++;
        }
    }

    internal void RemoveRenderer(MeshRenderer r)
    {
        var i = r.RegistryIndex;
        if (i < 0)
        {
            return;
        }

        var last = _renderers[^1];
        _renderers[i] = last;
        last.RegistryIndex = i;
        _renderers.RemoveAt(_renderers.Count - 1);
        r.RegistryIndex = -1;
        if (r.IsStatic)
        {
            StaticRevision++;
        }
    }

    internal void BumpStatic() => StaticRevision++;

    internal void AddCamera(Camera c)
    {
        if (!_cameras.Contains(c))
        {
            _cameras.Add(c);
        }
    }

    internal void RemoveCamera(Camera c) => _cameras.Remove(c);

    internal void AddLight(Light l)
    {
        if (!_lights.Contains(l))
        {
            _lights.Add(l);
        }
    }

    internal void RemoveLight(Light l) => _lights.Remove(l);
}
