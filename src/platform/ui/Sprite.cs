using SilentMission.Platform.Rendering;

namespace SilentMission.Platform.Ui;

public enum SpriteKind
{
    /// <summary>A plain filled rectangle (the image's corner radius still applies).</summary>
    Solid,

    /// <summary>A rounded rectangle, corner radius from the sprite.</summary>
    Rounded,

    /// <summary>A filled circle (ellipse in a non-square rectangle).</summary>
    Circle,

    /// <summary>A small vector icon the host draws by name (<see cref="SpriteIcons"/>).</summary>
    Icon,

    /// <summary>A picture: RGBA pixels in memory or a PNG/JPEG file.</summary>
    Picture,
}

/// <summary>
/// What an image shows. Procedural sprites are drawn by the host; pictures are uploaded once per
/// sprite object. Sprites do not change after they are made: swap the image's sprite instead.
/// </summary>
public sealed class Sprite
{
    private Sprite(string name, SpriteKind kind)
    {
        Name = name;
        Kind = kind;
    }

    public string Name { get; }
    public SpriteKind Kind { get; }

    /// <summary>The icon's name (<see cref="SpriteIcons"/>), for <see cref="SpriteKind.Icon"/>.</summary>
    public string? Icon { get; private init; }

    /// <summary>Corner radius in canvas units, for <see cref="SpriteKind.Rounded"/>.</summary>
    public float CornerRadius { get; private init; }

    /// <summary>An absolute path of a PNG or JPEG file, for a picture loaded by the host.</summary>
    public string? FilePath { get; private init; }

    /// <summary>RGBA bytes, row by row from the top, for a picture made in memory.</summary>
    public byte[]? Pixels { get; private init; }

    public int Width { get; private init; }
    public int Height { get; private init; }

    /// <summary>The sprite's own colour, multiplied with the image's colour (white by default).</summary>
    public Color Tint { get; private init; } = Color.White;

    public static Sprite Solid(string name, Color? tint = null) => new(name, SpriteKind.Solid) { Tint = tint ?? Color.White };

    public static Sprite Rounded(string name, float cornerRadius, Color? tint = null)
        => new(name, SpriteKind.Rounded) { CornerRadius = cornerRadius, Tint = tint ?? Color.White };

    public static Sprite Circle(string name, Color? tint = null) => new(name, SpriteKind.Circle) { Tint = tint ?? Color.White };

    public static Sprite FromIcon(string icon) => new(icon, SpriteKind.Icon) { Icon = icon };

    public static Sprite FromIcon(string name, string icon, Color? tint = null) => new(name, SpriteKind.Icon) { Icon = icon, Tint = tint ?? Color.White };

    /// <summary>A picture file; the path must be absolute (a relative path would depend on the working folder).</summary>
    public static Sprite FromFile(string name, string path)
    {
        if (!Path.IsPathFullyQualified(path))
        {
            throw new ArgumentException($"Picture path must be absolute: '{path}'", nameof(path));
        }

        return new Sprite(name, SpriteKind.Picture) { FilePath = path };
    }

    public static Sprite FromPixels(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"Picture '{name}' needs {width}×{height}×4 bytes, got {rgba.Length}", nameof(rgba));
        }

        return new Sprite(name, SpriteKind.Picture) { Pixels = rgba, Width = width, Height = height };
    }

    public override string ToString() => Name;
}

/// <summary>Names of the icons the host can draw.</summary>
public static class SpriteIcons
{
    public const string Lock = "lock";
    public const string Unlock = "unlock";
    public const string Star = "star";
    public const string Gear = "gear";
    public const string Home = "home";
    public const string Play = "play";
    public const string Pause = "pause";
    public const string Restart = "restart";
    public const string Close = "close";
    public const string Check = "check";
    public const string Cross = "cross";
    public const string Eye = "eye";
    public const string Binoculars = "binoculars";
    public const string ArrowLeft = "arrow_left";
    public const string ArrowRight = "arrow_right";
    public const string Coin = "coin";
    public const string Heart = "heart";
    public const string Clock = "clock";
    public const string Map = "map";
    public const string Key = "key";
    public const string Music = "music";
    public const string Sound = "sound";
    public const string Hand = "hand";
    public const string Gun = "gun";
    public const string Knife = "knife";
    public const string Video = "video";
    public const string Wire = "wire";
    public const string WireCut = "wire_cut";
    public const string Light = "light";
    public const string Target = "target";
    public const string Info = "info";
    public const string Warning = "warning";
    public const string Camera = "camera";
    public const string Door = "door";
    public const string Person = "person";

    /// <summary>A full-screen view through binoculars: dark everywhere but two round lenses.</summary>
    public const string BinocularView = "binocular_view";

    public static readonly IReadOnlyList<string> All = new[]
    {
        Lock, Unlock, Star, Gear, Home, Play, Pause, Restart, Close, Check, Cross, Eye, Binoculars,
        ArrowLeft, ArrowRight, Coin, Heart, Clock, Map, Key, Music, Sound, Hand, Gun, Knife, Video,
        Wire, WireCut, Light, Target, Info, Warning, Camera, Door, Person,
    };
}
