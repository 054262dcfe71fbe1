namespace SilentMission.Platform.Rendering;

/// <summary>A pattern the lit shader draws on a surface, in world space (the "_Pattern" float).</summary>
public enum SurfacePattern
{
    Plain = 0,

    /// <summary>Square tiles with grout lines and a faint checker.</summary>
    Tiles = 1,

    /// <summary>Wall panels with seams, a rail at waist height and a dark skirting; tiles on floors.</summary>
    Panels = 2,

    /// <summary>Parallel bands (planks, corrugated sheet).</summary>
    Stripes = 3,

    /// <summary>Diagonal stripes of the colour and near black (hazard edges).</summary>
    Hazard = 4,

    /// <summary>Metal checker plate.</summary>
    Plate = 5,
}

/// <summary>
/// How a renderer looks: a colour, a shader and named float parameters. The lit shader reads
/// "_LightStrength" (default 1), "_Emission" (default 0), "_Pattern" (a <see cref="SurfacePattern"/>)
/// and "_PatternScale" (metres per repeat, default 1). Materials are shared by reference:
/// changing one changes every renderer that uses it. <see cref="Version"/> counts changes so the
/// host can rebuild what it merged.
/// </summary>
public sealed class Material
{
    public const string LightStrength = "_LightStrength";
    public const string Emission = "_Emission";
    public const string Pattern = "_Pattern";
    public const string PatternScale = "_PatternScale";

    /// <summary>On the "SoftShadow" shader: 1 draws a ring (a floor marker) instead of a soft disc.</summary>
    public const string Ring = "_Ring";

    /// <summary>1 keeps the material's own shader and colour when a camera draws through a replacement shader (the live beams in the night view).</summary>
    public const string KeepOwnShader = "_KeepOwnShader";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private Color _color;
    private Shader _shader;
    private bool _translucent;

    public Material(string name, Color color, Shader? shader = null)
    {
        Name = name;
        _color = color;
        _shader = shader ?? (color.A < 1f ? Shader.Translucent : Shader.Lit);
    }

    public string Name { get; set; }

    public Color Color
    {
        get => _color;
        set { _color = value; Version++; }
    }

    public Shader Shader
    {
        get => _shader;
        set { _shader = value; Version++; }
    }

    /// <summary>Alpha-blended (drawn after solid objects, without writing depth): set, or implied by
    /// the translucent shader or a colour with alpha below 1.</summary>
    public bool Translucent
    {
        get => _translucent || _shader.Kind == ShaderKind.Translucent || _color.A < 1f;
        set { _translucent = value; Version++; }
    }

    /// <summary>Bumped on every change of colour, shader or parameter.</summary>
    public int Version { get; private set; }

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    /// <summary>The parameter's value; 1 for "_LightStrength" and 0 for anything else when never set.</summary>
    public float GetFloat(string name)
        => _floats.TryGetValue(name, out var v) ? v : name == LightStrength ? 1f : 0f;

    public float GetFloat(string name, float fallback) => _floats.TryGetValue(name, out var v) ? v : fallback;

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    /// <summary>Sets the surface pattern and its size in metres per repeat.</summary>
    public void SetPattern(SurfacePattern pattern, float scale = 1f)
    {
        SetFloat(Pattern, (float)pattern);
        SetFloat(PatternScale, scale);
    }

    public override string ToString() => Name;
}
