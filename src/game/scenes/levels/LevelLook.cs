/*
 * Turns a level's theme into colours, patterns and light, and writes them onto objects the scene
 * already holds. On enabling, the behaviour takes the theme from the current level record, looks
 * up its values in For and passes them to Apply, which changes the materials, the global render
 * settings, the sun and the camera in place. The public fields therefore have to be assigned
 * before the behaviour is enabled, or their share is skipped. DefaultTheme stands apart from that
 * path: prop and room dressing call it with a level number to choose their details.
 */
using System.Numerics;
using SilentMission.Game.Core;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;

namespace SilentMission.Game.Scenes.Levels;

/// <summary>One theme's surfaces (colour, pattern, metres per repeat) and light.</summary>
public sealed record ThemeLook(
    Surface Floor, Surface Wall, Surface Trim, Surface Crate, Surface Metal, Color Door,
    Color Sky, Color Ambient, float AmbientIntensity, Color Sun, float SunIntensity, Vector3 SunAngles, float FogStart, float FogEnd);

/// <summary>
/// A one-argument new(colour) gives a plain surface at scale 1, as the Lab trim does.
/// default(Surface) bypasses these defaults and leaves Scale at 0.
/// </summary>
public readonly record struct Surface(Color Color, SurfacePattern Pattern = SurfacePattern.Plain, float Scale = 1f);

/// <summary>
/// Dresses the gameplay scene for the level being played: when enabled (after the game manager has
/// set the level up) it reads the level record's theme and sets the shared level materials'
/// colours and patterns, the sun, the ambient light, the fog and the sky.
/// </summary>
public sealed class LevelLook : Behaviour
{
    /// <summary>
    /// When null, the surfaces keep their colours and patterns, but light, fog and sky are still
    /// applied.
    /// </summary>
    public SceneMaterials? materials;
    public Light? sun;
    public Camera? view;

    /// <summary>The theme each level is dressed in; a night level outside this table is outside.</summary>
    public static LevelTheme DefaultTheme(int level, bool night) => level switch
    {
        0 or 1 => LevelTheme.Office,
        2 => LevelTheme.Warehouse,
        3 or 5 => LevelTheme.Lab,
        4 => LevelTheme.Archive,
        6 => LevelTheme.Rooftop,
        8 => LevelTheme.Docks,
        9 => LevelTheme.Bank,
        _ => night ? LevelTheme.NightExterior : LevelTheme.Vault,
    };

    /// <summary>
    /// Builds a fresh look on each call. Arguments are positional, and neighbours often share a
    /// type, so swapping two colours still compiles: five surfaces and the door colour come first,
    /// then sky, ambient, sun and fog. Office has no arm of its own and uses the last one, as would
    /// any theme added to the enum without an arm here.
    /// </summary>
    public static ThemeLook For(LevelTheme theme) => theme switch
    {
        LevelTheme.Warehouse => new ThemeLook(
            new(Color.FromHex("#6E7378"), SurfacePattern.Tiles, 3f), new(Color.FromHex("#7F8E9B"), SurfacePattern.Stripes, 0.35f),
            new(Color.FromHex("#E8B923"), SurfacePattern.Hazard, 0.5f), new(Color.FromHex("#A8773F"), SurfacePattern.Stripes, 0.3f),
            new(Color.FromHex("#4E6E8E"), SurfacePattern.Plate, 0.5f), Color.FromHex("#C9722C"),
            Color.FromHex("#1A2129"), Color.FromHex("#D6E2F0"), 0.42f, Color.FromHex("#FFE2B8"), 1f, new Vector3(58f, -40f, 0f), 22f, 70f),
        LevelTheme.Lab => new ThemeLook(
            new(Color.FromHex("#AEBBC5"), SurfacePattern.Tiles, 0.5f), new(Color.FromHex("#C9D3DA"), SurfacePattern.Panels, 1f),
            new(Color.FromHex("#2BB3A8")), new(Color.FromHex("#8FB3C8")),
            new(Color.FromHex("#B8C2CC"), SurfacePattern.Plate, 0.4f), Color.FromHex("#3F8CC0"),
            Color.FromHex("#16242C"), Color.FromHex("#E8F6FF"), 0.42f, Color.FromHex("#FFFFFF"), 0.7f, new Vector3(62f, 20f, 0f), 24f, 80f),
        LevelTheme.Vault => new ThemeLook(
            new(Color.FromHex("#454B55"), SurfacePattern.Plate, 0.8f), new(Color.FromHex("#636C78"), SurfacePattern.Panels, 1.6f),
            new(Color.FromHex("#C8A24A")), new(Color.FromHex("#6D5B3B"), SurfacePattern.Stripes, 0.25f),
            new(Color.FromHex("#8C96A3"), SurfacePattern.Plate, 0.5f), Color.FromHex("#8C7A4B"),
            Color.FromHex("#101419"), Color.FromHex("#FFE8C8"), 0.38f, Color.FromHex("#FFE8C0"), 0.9f, new Vector3(70f, -60f, 0f), 18f, 60f),
        LevelTheme.NightExterior => new ThemeLook(
            new(Color.FromHex("#3A3F45"), SurfacePattern.Tiles, 2f), new(Color.FromHex("#7A5446"), SurfacePattern.Tiles, 0.45f),
            new(Color.FromHex("#E8B923"), SurfacePattern.Hazard, 0.5f), new(Color.FromHex("#6A583E"), SurfacePattern.Stripes, 0.3f),
            new(Color.FromHex("#5A6978"), SurfacePattern.Plate, 0.5f), Color.FromHex("#5E6B78"),
            Color.FromHex("#070B14"), Color.FromHex("#8DA2D8"), 0.65f, Color.FromHex("#B4C6F0"), 1.1f, new Vector3(50f, 120f, 0f), 14f, 50f),
        LevelTheme.Docks => new ThemeLook(
            new(Color.FromHex("#33393F"), SurfacePattern.Plate, 1.2f), new(Color.FromHex("#3F5F6E"), SurfacePattern.Stripes, 0.5f),
            new(Color.FromHex("#E8B923"), SurfacePattern.Hazard, 0.5f), new(Color.FromHex("#9A4A32"), SurfacePattern.Stripes, 0.4f),
            new(Color.FromHex("#3C6E71"), SurfacePattern.Plate, 0.6f), Color.FromHex("#4F6D7A"),
            Color.FromHex("#050A12"), Color.FromHex("#7F9FD0"), 0.52f, Color.FromHex("#A8C0F0"), 0.9f, new Vector3(42f, 150f, 0f), 16f, 55f),
        LevelTheme.Bank => new ThemeLook(
            new(Color.FromHex("#D9D2C3"), SurfacePattern.Tiles, 1.5f), new(Color.FromHex("#8A2F3B"), SurfacePattern.Panels, 1.4f),
            new(Color.FromHex("#C8A24A")), new(Color.FromHex("#5C4033"), SurfacePattern.Stripes, 0.25f),
            new(Color.FromHex("#B5A26A"), SurfacePattern.Plate, 0.5f), Color.FromHex("#C8A24A"),
            Color.FromHex("#140E10"), Color.FromHex("#FFEBD2"), 0.45f, Color.FromHex("#FFE6C4"), 0.9f, new Vector3(65f, 30f, 0f), 22f, 70f),
        LevelTheme.Archive => new ThemeLook(
            new(Color.FromHex("#6B4E37"), SurfacePattern.Stripes, 0.3f), new(Color.FromHex("#5E7A63"), SurfacePattern.Panels, 1.1f),
            new(Color.FromHex("#3B2A1E")), new(Color.FromHex("#8E6B43"), SurfacePattern.Stripes, 0.2f),
            new(Color.FromHex("#8F8A7A"), SurfacePattern.Plate, 0.5f), Color.FromHex("#7A5230"),
            Color.FromHex("#1B1712"), Color.FromHex("#FFE9C9"), 0.46f, Color.FromHex("#FFE0B0"), 0.85f, new Vector3(60f, -20f, 0f), 22f, 70f),
        LevelTheme.Rooftop => new ThemeLook(
            new(Color.FromHex("#4A4F57"), SurfacePattern.Plate, 1.5f), new(Color.FromHex("#6A6F78"), SurfacePattern.Panels, 1.5f),
            new(Color.FromHex("#E8B923"), SurfacePattern.Hazard, 0.5f), new(Color.FromHex("#5A6470"), SurfacePattern.Stripes, 0.35f),
            new(Color.FromHex("#7A8896"), SurfacePattern.Plate, 0.5f), Color.FromHex("#4A5868"),
            Color.FromHex("#0A0D1A"), Color.FromHex("#8A9AD0"), 0.46f, Color.FromHex("#B8C4F0"), 0.8f, new Vector3(45f, 60f, 0f), 14f, 50f),
        _ => new ThemeLook(
            new(Color.FromHex("#56657A"), SurfacePattern.Tiles, 0.6f), new(Color.FromHex("#CBC4B5"), SurfacePattern.Panels, 1.2f),
            new(Color.FromHex("#5B4B3E")), new(Color.FromHex("#8A6A48"), SurfacePattern.Stripes, 0.25f),
            new(Color.FromHex("#7D8794")), Color.FromHex("#3D7EA6"),
            Color.FromHex("#1E2630"), Color.FromHex("#FFF4E6"), 0.48f, Color.FromHex("#FFF1DC"), 0.85f, new Vector3(55f, -35f, 0f), 26f, 80f),
    };

    /// <summary>
    /// The theme is read only at this moment; if the level changes while this stays enabled, Apply
    /// has to be called again.
    /// </summary>
    protected override void OnEnabled()
    {
        // The pattern fails on a missing manager as well as on an empty level list, so
        // currentLevel is not read in either case and the scene keeps the look it had.
        if (GameManager.Instance is { levels.Length: > 0 } manager)
        {
            Apply(For(manager.currentLevel.theme));
        }
    }

    /// <summary>
    /// Each field of the look is written wherever its target exists, so a second call fully
    /// replaces the first look.
    /// </summary>
    public void Apply(ThemeLook look)
    {
        if (materials is not null)
        {
            Dress(materials.Floor, look.Floor);
            Dress(materials.Wall, look.Wall);
            // Trim lands on WallDark, which room dressing also uses for the warehouse skirting and
            // for floor marks; the Warehouse hazard stripes therefore show up there too.
            Dress(materials.WallDark, look.Trim);
            Dress(materials.Crate, look.Crate);
            Dress(materials.Metal, look.Metal);
            // The door has only a colour in the look, so its pattern is left untouched.
            materials.Door.Color = look.Door;
            // Runs after the colours are set, because cabinets wear plain twins such as MetalPlain
            // and TrimPlain that should match the newly dressed materials.
            materials.MatchTwins();
        }

        var settings = RenderSettings.Current;
        settings.AmbientColor = look.Ambient;
        settings.AmbientIntensity = look.AmbientIntensity;
        settings.FogColor = look.Sky;
        // Start stays below end in each theme: Office runs from 26 to 80, while the night exterior
        // closes in from 14 to 50.
        settings.FogStart = look.FogStart;
        settings.FogEnd = look.FogEnd;
        if (sun is not null)
        {
            sun.Color = look.Sun;
            sun.Intensity = look.SunIntensity;
            // Angles are in degrees and replace whatever rotation the light had.
            sun.Transform.Rotation = Rotations.Euler(look.SunAngles);
        }

        if (view is not null)
        {
            // Same colour as the fog, so distant geometry fades into the background instead of
            // standing out against it; change the two together.
            view.ClearColor = look.Sky;
        }
    }

    /// <summary>
    /// Changes the shared material itself instead of swapping in a new one, so meshes already built
    /// with it follow, and the reference comparisons in PropLook.Cabinet still hold.
    /// </summary>
    private static void Dress(Material material, Surface surface)
    {
        material.Color = surface.Color;
        // Called for plain surfaces as well, so a pattern from an earlier look does not linger.
        // Scale is metres per repeat: 0.5 fits two repeats in a metre, 3 stretches one over three
        // metres.
        material.SetPattern(surface.Pattern, surface.Scale);
    }
}
