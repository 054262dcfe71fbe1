using System.Numerics;
using SilentMission.Platform.Animation;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Scenes;

/// <summary>One flat shape of an item's card picture, in a 280×130 frame with its origin at the centre.</summary>
internal readonly record struct PicturePart(float X, float Y, float Width, float Height, Color Color, bool Round = false);

/// <summary>
/// One primitive of an item's 3D model, placed relative to the rig slot it hangs on: a weapon's
/// grip at the right hand's origin with the blade along +Z, a hat or glasses below the crown.
/// <paramref name="Tilt"/> is an Euler rotation in degrees (90 about X lays a cylinder along +Z).
/// </summary>
internal readonly record struct ModelPart(PrimitiveShape Shape, Vector3 Position, Vector3 Scale, Color Color, float Emission = 0f, float Tilt = 0f);

/// <summary>An item of the store as the scenes build it: its name (also its ownership key), its price, its card picture and its model.</summary>
internal sealed record StoreItem(string Name, int Price, PicturePart[] Picture, ModelPart[] Model, string? Icon = null, Color? IconColor = null);

/// <summary>A weapon: the store item plus what it adds to a bare-hand blow (damage, and reach in metres); the fist adds nothing.</summary>
internal sealed record StoreWeapon(StoreItem Item, float Damage, float Reach);

/// <summary>
/// The store's catalogue, shared by the main menu's store and preview character and by the player
/// in the gameplay scene, so that item i is the same thing everywhere. The first item of each list
/// is the free starting item. A full play-through (each level completed once) pays 3500 Cash;
/// everything in the store together costs 3350.
/// </summary>
internal static class StoreCatalogue
{
    private static readonly Color Steel = Color.FromHex("#B8C2CC");
    private static readonly Color DarkSteel = Color.FromHex("#4A525C");
    private static readonly Color Grip = Color.FromHex("#2B2B2B");
    private static readonly Color Wrap = Color.FromHex("#E8E2D0");
    private static readonly Color Red = Color.FromHex("#C0392B");
    private static readonly Color Volt = Color.FromHex("#5DADE2");
    private static readonly Color Hazard = Color.FromHex("#F4D03F");
    private static readonly Color Lens = Color.FromHex("#1C2833");
    private static readonly Color NightGreen = Color.FromHex("#58D68D");
    private static readonly Color CapBlue = Color.FromHex("#1F618D");
    private static readonly Color Wool = Color.FromHex("#A93226");
    private static readonly Color WoolDark = Color.FromHex("#7B241C");

    public static readonly StoreWeapon[] Weapons =
    [
        new(new("Fist", 0, [], [new(PrimitiveShape.Box, new(0f, 0.01f, 0f), new(0.12f, 0.1f, 0.13f), Wrap)], SpriteIcons.Hand, Wrap), 0f, 0f),
        new(new("Baton", 100, [new(0, -5, 26, 110, Grip, true), new(0, 40, 34, 22, DarkSteel, true)],
            [new(PrimitiveShape.Cylinder, new(0f, 0f, 0.2f), new(0.05f, 0.5f, 0.05f), Grip, Tilt: 90f)]), 10f, 0.3f),
        new(new("Knife", 200, [new(0, 38, 24, 44, Grip, true), new(0, 12, 46, 8, DarkSteel), new(0, -28, 18, 70, Steel, true)],
            [new(PrimitiveShape.Box, new(0f, 0f, 0.02f), new(0.04f, 0.04f, 0.12f), Grip), new(PrimitiveShape.Box, new(0f, 0f, 0.18f), new(0.015f, 0.05f, 0.22f), Steel)]), 20f, 0.1f),
        new(new("Crowbar", 300, [new(0, 5, 16, 116, Red, true), new(-14, -52, 40, 14, Red, true)],
            [new(PrimitiveShape.Cylinder, new(0f, 0f, 0.3f), new(0.035f, 0.7f, 0.035f), Red, Tilt: 90f), new(PrimitiveShape.Box, new(0f, 0.05f, 0.66f), new(0.035f, 0.14f, 0.035f), Red)]), 25f, 0.4f),
        new(new("Stun Baton", 450, [new(0, 20, 26, 80, Hazard, true), new(0, -32, 20, 40, Volt, true)],
            [new(PrimitiveShape.Cylinder, new(0f, 0f, 0.18f), new(0.055f, 0.42f, 0.055f), Hazard, Tilt: 90f), new(PrimitiveShape.Cylinder, new(0f, 0f, 0.46f), new(0.04f, 0.16f, 0.04f), Volt, 0.9f, 90f)]), 35f, 0.4f),
        new(new("Katana", 700, [new(0, 46, 18, 36, Grip, true), new(0, 26, 56, 8, Hazard), new(0, -24, 12, 92, Steel, true)],
            [new(PrimitiveShape.Box, new(0f, 0f, 0.04f), new(0.04f, 0.04f, 0.2f), Grip), new(PrimitiveShape.Box, new(0f, 0f, 0.16f), new(0.14f, 0.05f, 0.02f), Hazard), new(PrimitiveShape.Box, new(0f, 0f, 0.6f), new(0.02f, 0.05f, 0.85f), Steel)]), 50f, 0.8f),
    ];

    /// <summary>The three outfits; the player wears apparel 0 to 2 only.</summary>
    public static readonly (string Name, int Price, Color Color)[] Apperals =
    [
        ("Orange", 0, Color.FromHex("#FF8A1F")),
        ("Night Ops", 300, Color.FromHex("#2C3440")),
        ("Urban Camo", 500, Color.FromHex("#7D8A6A")),
    ];

    /// <summary>
    /// The agent as every scene first dresses him: in the starting outfit (apparel 0) over the
    /// player's palette. The body wears this before any equip key exists, so the store's first
    /// opening, which equips apparel 0, changes nothing the player sees, in the menu or in play.
    /// </summary>
    public static readonly CharacterPalette AgentPalette = CharacterPalette.Player with { Shirt = Apperals[0].Color, Trousers = Apperals[0].Color };

    public static readonly StoreItem[] Accessories =
    [
        new("None1", 0, [], [], SpriteIcons.Cross, Palette.UiTextDim),
        new("Cap", 50, [new(0, -10, 110, 90, CapBlue, true), new(46, 26, 90, 18, CapBlue, true)],
            [new(PrimitiveShape.Sphere, new(0f, -0.06f, 0f), new(0.29f, 0.2f, 0.29f), CapBlue), new(PrimitiveShape.Box, new(0f, -0.09f, 0.15f), new(0.21f, 0.025f, 0.13f), CapBlue)]),
        new("Shades", 100, [new(-32, 0, 56, 40, Lens, true), new(32, 0, 56, 40, Lens, true), new(0, -8, 20, 8, Lens)],
            [new(PrimitiveShape.Box, new(0f, -0.12f, 0.135f), new(0.22f, 0.05f, 0.03f), Lens)]),
        new("Beanie", 150, [new(0, -6, 110, 96, Wool, true), new(0, 36, 120, 22, WoolDark, true)],
            [new(PrimitiveShape.Sphere, new(0f, -0.06f, -0.005f), new(0.3f, 0.23f, 0.3f), Wool), new(PrimitiveShape.Cylinder, new(0f, -0.14f, -0.005f), new(0.3f, 0.05f, 0.3f), WoolDark)]),
        new("Headset", 200, [new(0, -30, 110, 14, Grip, true), new(-52, 10, 26, 50, Grip, true), new(52, 10, 26, 50, Grip, true), new(28, 40, 50, 8, Volt)],
            [new(PrimitiveShape.Box, new(0f, 0.005f, 0f), new(0.3f, 0.025f, 0.05f), Grip), new(PrimitiveShape.Box, new(-0.145f, -0.14f, 0f), new(0.05f, 0.1f, 0.09f), Grip), new(PrimitiveShape.Box, new(0.145f, -0.14f, 0f), new(0.05f, 0.1f, 0.09f), Grip), new(PrimitiveShape.Box, new(0.09f, -0.21f, 0.09f), new(0.015f, 0.015f, 0.12f), Volt, 0.6f)]),
        new("Night Goggles", 300, [new(-30, 0, 50, 50, NightGreen, true), new(30, 0, 50, 50, NightGreen, true), new(0, -34, 110, 12, Grip, true)],
            [new(PrimitiveShape.Box, new(0f, -0.11f, 0.14f), new(0.2f, 0.07f, 0.04f), Grip), new(PrimitiveShape.Cylinder, new(-0.05f, -0.11f, 0.17f), new(0.06f, 0.05f, 0.06f), NightGreen, 0.9f, 90f), new(PrimitiveShape.Cylinder, new(0.05f, -0.11f, 0.17f), new(0.06f, 0.05f, 0.06f), NightGreen, 0.9f, 90f)]),
    ];

    /// <summary>Cash paid by completing each level once, in level order (the level records hold the same amounts).</summary>
    public static readonly float[] LevelCash = [100f, 150f, 200f, 250f, 300f, 350f, 400f, 450f, 500f, 600f];

    /// <summary>The outfit material of each apparel, one per call so each scene owns its own.</summary>
    public static Material[] ApperalMaterials()
        => Apperals.Select(a => new Material("Apparel " + a.Name, a.Color)).ToArray();

    /// <summary>Builds an item's model under <paramref name="parent"/> (an empty object when it has no parts), inactive.</summary>
    public static GameObject Model(GameObject parent, StoreItem item)
    {
        var root = new GameObject(parent.Runtime, item.Name, parent);
        var index = 0;
        foreach (var part in item.Model)
        {
            var material = new Material(item.Name + " " + index++, part.Color);
            if (part.Emission > 0f)
            {
                material.SetFloat(Material.Emission, part.Emission);
            }

            var piece = ScenePieces.Mesh(parent.Runtime, item.Name + "Part" + index, root, part.Shape, material, part.Position, part.Scale);
            piece.Transform.LocalRotation = Rotations.Euler(part.Tilt, 0f, 0f);
        }

        root.SetActive(false);
        return root;
    }
}
