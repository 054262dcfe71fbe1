using SilentMission.Platform.Rendering;

namespace SilentMission.Platform.Animation;

/// <summary>What a character wears on its head.</summary>
public enum Headwear
{
    /// <summary>Short hair in the hair colour.</summary>
    Hair,

    /// <summary>A peaked cap in the accent colour (guards).</summary>
    Cap,

    /// <summary>A close knitted hood in the accent colour.</summary>
    Beanie,
}

/// <summary>The colours of one character. Every <see cref="HumanoidRig"/> owns its materials, so two
/// characters with the same palette can still be dressed apart.</summary>
public sealed record CharacterPalette(Color Skin, Color Hair, Color Shirt, Color Trousers, Color Shoes, Color Accent, Headwear Headwear = Headwear.Hair)
{
    /// <summary>The agent: dark blue suit, light blue collar and gloves.</summary>
    public static readonly CharacterPalette Player = new(
        Color.FromHex("#E0AC83"), Color.FromHex("#2B1B12"), Color.FromHex("#1F4E8C"), Color.FromHex("#1C2533"), Color.FromHex("#111418"), Color.FromHex("#5DADE2"), Headwear.Beanie);

    /// <summary>A guard: grey-blue uniform, black trousers, red cap.</summary>
    public static readonly CharacterPalette Guard = new(
        Color.FromHex("#C68863"), Color.FromHex("#1A1A1A"), Color.FromHex("#56606B"), Color.FromHex("#23272E"), Color.FromHex("#0E0F11"), Color.FromHex("#B03A2E"), Headwear.Cap);

    /// <summary>The captive: a crumpled white shirt and brown trousers.</summary>
    public static readonly CharacterPalette Captive = new(
        Color.FromHex("#F1C6A0"), Color.FromHex("#6E4B2A"), Color.FromHex("#D9D4C7"), Color.FromHex("#5A4632"), Color.FromHex("#2E2520"), Color.FromHex("#A0522D"));

    /// <summary>The companion: green field jacket and a green hood.</summary>
    public static readonly CharacterPalette Companion = new(
        Color.FromHex("#8D5B3E"), Color.FromHex("#111111"), Color.FromHex("#2E7D4F"), Color.FromHex("#2B3A2F"), Color.FromHex("#15191A"), Color.FromHex("#58D68D"), Headwear.Beanie);
}

/// <summary>The surfaces of a rig, each one material shared by its parts.</summary>
public enum RigSurface
{
    Skin,
    Hair,
    Shirt,
    Trousers,
    Shoes,
    Accent,
}

/// <summary>Where accessories and weapons hang on a rig.</summary>
public enum RigSlot
{
    /// <summary>The right palm; a weapon's grip goes at its origin, the blade along +Z.</summary>
    RightHand,
    LeftHand,

    /// <summary>The crown of the head (hats, glasses sit just below).</summary>
    Head,

    /// <summary>Between the shoulder blades (packs, holsters).</summary>
    Back,
}

/// <summary>A sign above a character's head: nothing, a question (something caught its eye) or an alarm.</summary>
public enum RigIndicator
{
    None,
    Suspicious,
    Alert,
}
