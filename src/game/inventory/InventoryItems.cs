using System.Globalization;
using SilentMission.Platform.Animation;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;

namespace SilentMission.Game.Inventory;

/// <summary>
/// The store's keys: an item's ownership lives under its <c>Name</c> (int 1 = owned), and the equip
/// state of item i under a category prefix followed by i in decimal ("Equipped" or "UnEquipped").
/// </summary>
public static class InventoryKeys
{
    public const string WeaponEquipped = "IsWeaponEquipped";
    public const string ApperalEquipped = "IsApperalEquipped";
    public const string AccessoriesEquipped = "IsAccessoriesEquipped";

    public const string Equipped = "Equipped";
    public const string UnEquipped = "UnEquipped";

    /// <summary>The three free starting items, the first entry of each catalogue.</summary>
    public const string StartingWeapon = "Fist";
    public const string StartingApperal = "Orange";
    public const string StartingAccessory = "None1";

    /// <summary>The equip key of item <paramref name="index"/>: "IsApperalEquipped" and 12 give "IsApperalEquipped12".</summary>
    public static string Key(string prefix, int index) => prefix + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>Only the exact text "Equipped" counts; "equipped", "UnEquipped" or a missing key do not.</summary>
    public static bool IsEquipped(string prefix, int index)
        => string.Equals(GameRuntime.Current.Prefs.GetString(Key(prefix, index)), Equipped, StringComparison.Ordinal);

    /// <summary>Only the int 1 counts as owned; 0, 2 or a missing key read as locked.</summary>
    public static bool IsOwned(string name) => GameRuntime.Current.Prefs.GetInt(name) == 1;

    public static void SetOwned(string name, bool value) => GameRuntime.Current.Prefs.SetInt(name, value ? 1 : 0);
}

/// <summary>How a body wears an outfit: one material over the whole suit, shirt, sleeves and trousers.</summary>
public static class Outfit
{
    public static readonly RigSurface[] Surfaces = [RigSurface.Shirt, RigSurface.Trousers];

    /// <summary>Dresses <paramref name="body"/> in <paramref name="material"/>; nothing happens when either is missing.</summary>
    public static void Wear(HumanoidRig? body, Material? material)
    {
        if (body is null || material is null)
        {
            return;
        }

        foreach (var surface in Surfaces)
        {
            body.SetSurface(surface, material);
        }
    }

    /// <summary>The material <paramref name="body"/> wears as its suit.</summary>
    public static Material? Worn(HumanoidRig? body) => body?.Surface(Surfaces[0]);
}

/// <summary>
/// What every item record shares: its <see cref="Name"/>, which is also the key of its ownership
/// flag, and <see cref="isEquiped"/>, the working copy of its equip state.
/// </summary>
public abstract class InventoryItem
{
    public string Name = string.Empty;

    /// <summary>Working copy of the equip state, refreshed from the store.</summary>
    public bool isEquiped;

    internal abstract int Price { get; }

    /// <summary>The item's model on the preview character; none for apparel or when absent.</summary>
    internal virtual GameObject? Model => null;

    /// <summary>The preview character shows this item now: its model is up, or its outfit is worn.</summary>
    internal virtual bool IsOnPreview => Model is { ActiveSelf: true };

    internal bool Owned
    {
        get => InventoryKeys.IsOwned(Name);
        set => InventoryKeys.SetOwned(Name, value);
    }
}

/// <summary>A weapon of the store; its model is <see cref="objt"/> on the preview character.</summary>
public sealed class Weapons : InventoryItem
{
    public int weaponNo;
    public int weaponPrice;

    /// <summary>The weapon's model on the preview character; may be absent.</summary>
    public GameObject? objt;

    public bool weaponUnlocked
    {
        get => Owned;
        set => Owned = value;
    }

    internal override int Price => weaponPrice;
    internal override GameObject? Model => objt;
}

/// <summary>An outfit of the store: a material that the preview body wears.</summary>
public sealed class Apperal : InventoryItem
{
    public int apperalNo;
    public int apperalPrice;

    /// <summary>The outfit material.</summary>
    public Material? apperalMaterial;

    /// <summary>The preview character's body (its rig), which wears the material.</summary>
    public HumanoidRig? meshRenderer;

    public bool apperalUnlocked
    {
        get => Owned;
        set => Owned = value;
    }

    internal override int Price => apperalPrice;

    internal override bool IsOnPreview => apperalMaterial is not null && ReferenceEquals(Outfit.Worn(meshRenderer), apperalMaterial);

    /// <summary>Puts the outfit on the preview body; nothing happens when either is missing.</summary>
    internal void Wear() => Outfit.Wear(meshRenderer, apperalMaterial);
}

/// <summary>An accessory of the store; its model is <see cref="objt"/> on the preview character.</summary>
public sealed class Accessories : InventoryItem
{
    public int accessoriesNo;
    public int accessoriesPrice;

    /// <summary>The accessory's model on the preview character; may be absent.</summary>
    public GameObject? objt;

    public bool accessoriesUnlocked
    {
        get => Owned;
        set => Owned = value;
    }

    internal override int Price => accessoriesPrice;
    internal override GameObject? Model => objt;
}

/// <summary>The store's catalogue: the position of an item in its array is its item index.</summary>
public sealed class InventoryCategory
{
    public Weapons[] weapons = [];
    public Apperal[] apperals = [];
    public Accessories[] accessories = [];
}
