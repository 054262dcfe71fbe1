/*
 * Checks how stored equip keys turn into what the player wears. Level writes the keys while play
 * is being set up, ApplyAccessories acts on them, and the tests compare the body's material and
 * the active flags of the accessory and weapon models. Apparel and accessories are in place at
 * once. The weapon, both its model and its effect on MeleeManager, comes one second later, so the
 * tests let more than a second pass before they expect it. The last test lets the store write the
 * keys and dress a body of its own.
 */
using SilentMission.Game.Inventory;
using SilentMission.Game.Tests.Spine;
using SilentMission.Platform.Animation;
using SilentMission.Platform.Controller;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;

namespace SilentMission.Game.Tests.Inventory;

/// <summary>What the store equipped, worn by the player in the gameplay scene; and a store with four outfits.</summary>
public class OutfitTests
{
    private static Gameplay Level(params (string Key, string Value)[] keys)
        => Gameplay.Start(1, Gameplay.Ten(), r =>
        {
            foreach (var (key, value) in keys)
            {
                r.Prefs.SetString(key, value);
            }
        });

    private static ApplyAccessories Dress(Gameplay play) => play.Player.GetBehaviour<ApplyAccessories>()!;

    private static bool[] Shown(GameObject container) => Enumerable.Range(0, container.ChildCount).Select(i => container.GetChild(i).ActiveSelf).ToArray();

    /// <summary>
    /// The item's number is appended to these prefixes. Their spelling is that of the stored keys,
    /// so a corrected word would no longer match.
    /// </summary>
    private const string Weapon = "IsWeaponEquipped";
    private const string Apperal = "IsApperalEquipped";
    private const string Accessory = "IsAccessoriesEquipped";

    [Fact]
    public void The_starting_outfit_shows_apparel_0_accessory_0_and_weapon_0_a_second_later()
    {
        using var play = Level((Weapon + "0", "Equipped"), (Apperal + "0", "Equipped"), (Accessory + "0", "Equipped"));
        var outfit = Dress(play);

        Assert.Same(outfit.apperalMats[0], Outfit.Worn(outfit.skRenderer));
        Assert.Equal([true, false, false, false, false, false], Shown(outfit.accessoriesContainer!));
        Assert.Equal([false, false, false, false, false, false], Shown(outfit.weaponContainer!));
        play.Seconds(0.9f);
        Assert.Equal([false, false, false, false, false, false], Shown(outfit.weaponContainer!));
        play.Seconds(0.2f);
        Assert.Equal([true, false, false, false, false, false], Shown(outfit.weaponContainer!));
        Assert.Contains("Outfit: apparel 0 (Apparel Orange)", play.Runtime.Log.Lines);
        Assert.Contains("Outfit: weapon 0 (Fist)", play.Runtime.Log.Lines);
    }

    [Fact]
    public void Without_equip_keys_the_body_keeps_its_material_and_every_model_goes()
    {
        using var play = Level();
        var outfit = Dress(play);
        Assert.Equal("RigShirt", Outfit.Worn(outfit.skRenderer)!.Name);
        Assert.All(Shown(outfit.accessoriesContainer!), Assert.False);
        play.Seconds(1.1f);
        Assert.All(Shown(outfit.weaponContainer!), Assert.False);
    }

    /// <summary>
    /// In the first row items 0 and 2 read equipped, so 2 wins; in the second 0 and 1 do, so 1
    /// wins. Index 3 lies outside the range that is read, and lower case does not match.
    /// </summary>
    [Theory]
    [InlineData("Equipped,UnEquipped,Equipped", "Apparel Urban Camo")]
    [InlineData("Equipped,Equipped,", "Apparel Night Ops")]
    [InlineData(",,,Equipped", "RigShirt")]
    [InlineData("equipped,,", "RigShirt")]
    public void The_last_apparel_of_0_to_2_that_reads_equipped_is_worn(string values, string material)
    {
        // The index is taken before empty entries are dropped, so ",,,Equipped" gives one key with
        // the number 3, not 0.
        var keys = values.Split(',').Select((v, i) => (Apperal + i, v)).Where(k => k.v.Length > 0).ToArray();
        using var play = Level(keys);
        Assert.Equal(material, Outfit.Worn(Dress(play).skRenderer)!.Name);
    }

    [Fact]
    public void Every_accessory_and_weapon_that_reads_equipped_shows()
    {
        // Unlike apparel, where the last one wins, several models of one category can show
        // together.
        using var play = Level((Accessory + "1", "Equipped"), (Accessory + "4", "Equipped"), (Weapon + "2", "Equipped"), (Weapon + "3", "Equipped"));
        play.Seconds(1.1f);
        var outfit = Dress(play);
        Assert.Equal([false, true, false, false, true, false], Shown(outfit.accessoriesContainer!));
        Assert.Equal([false, false, true, true, false, false], Shown(outfit.weaponContainer!));
    }

    /// <summary>
    /// Damage and reach are what the weapon adds to bare hands: weapon 1 must give the starting
    /// damage plus 10 and the starting reach plus 0.3. Weapon 0 adds nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0f)]
    [InlineData(1, 10f, 0.3f)]
    [InlineData(2, 20f, 0.1f)]
    [InlineData(5, 50f, 0.8f)]
    public void The_equipped_weapon_becomes_the_melee_weapon_a_second_later(int weapon, float damage, float reach)
    {
        using var play = Level((Weapon + weapon, "Equipped"));
        var melee = play.Player.GetBehaviour<MeleeManager>()!;
        var bare = (melee.Damage, melee.Reach);
        Assert.Null(melee.RightHandWeapon);

        play.Seconds(1.1f);

        var model = Dress(play).weaponContainer!.GetChild(weapon);
        // Weapon 0 has a model without a MeleeWeapon, so in that row both sides are null. The next
        // line makes sure that this happens in no other row.
        Assert.Same(model.GetBehaviour<MeleeWeapon>(), melee.RightHandWeapon);
        Assert.Equal(weapon == 0, melee.RightHandWeapon is null);
        Assert.Equal(bare.Damage + damage, melee.Damage, 3);
        Assert.Equal(bare.Reach + reach, melee.Reach, 3);
    }

    [Fact]
    public void Without_an_equipped_weapon_the_melee_weapon_is_left_as_it_was()
    {
        using var play = Level();
        var melee = play.Player.GetBehaviour<MeleeManager>()!;
        // Put in the hand by the test, so that being overwritten, even with null, would show.
        var held = play.Player.AddBehaviour<MeleeWeapon>();
        melee.RightHandWeapon = held;
        play.Seconds(1.1f);
        Assert.Same(held, melee.RightHandWeapon);
    }

    [Fact]
    public void A_player_disabled_within_the_second_never_gets_the_weapon()
    {
        using var play = Level((Weapon + "1", "Equipped"));
        var outfit = Dress(play);
        // Model 4 is shown by hand as a marker. At 1.5 s it is still on and weapon 1 still off, so
        // the delayed step has touched neither.
        outfit.weaponContainer!.GetChild(4).SetActive(true);
        play.Seconds(0.5f);
        play.Player.SetActive(false);
        play.Seconds(1f);
        Assert.Equal([false, false, false, false, true, false], Shown(outfit.weaponContainer!));
    }

    /// <summary>A store laid out as the scenes lay it out, with four outfits on one body.</summary>
    [Fact]
    public void Buying_apparel_3_of_four_equips_it_alone_and_dresses_the_preview_body()
    {
        using var run = new TestRun();
        Game.Inventory.Inventory? store = null;
        HumanoidRig? body = null;
        var materials = Enumerable.Range(0, 4).Select(i => new Material("Outfit" + i, Color.White)).ToArray();
        run.Scene(9, r =>
        {
            body = HumanoidRig.Create(new GameObject(r, "Body"), CharacterPalette.Player);
            var panels = Enumerable.Range(0, 3).Select(c => Cards(new GameObject(r, "Category" + c), 4)).ToArray();
            var holder = new GameObject(r, "Store");
            // Kept inactive until panels, catalogue and balance are in place, so that switching it
            // on later is the store's first opening.
            holder.SetActive(false);
            store = holder.AddBehaviour<Game.Inventory.Inventory>(s =>
            {
                s.Panels = panels;
                // The four apparel entries share one body and differ by material. Prices rise by
                // 10 from 0, so item 3 costs 30, the whole balance.
                s.inventoryCategory = new InventoryCategory
                {
                    weapons = [new Weapons { Name = "Fist" }],
                    apperals = materials.Select((m, i) => new Apperal { Name = i == 0 ? "Orange" : "Suit" + i, apperalPrice = 10 * i, apperalMaterial = m, meshRenderer = body }).ToArray(),
                    accessories = [new Accessories { Name = "None1" }],
                };
            });
        });
        run.Runtime.Prefs.SetFloat("Cash", 30f);
        run.Any("Store").SetActive(true);
        Assert.Same(materials[0], Outfit.Worn(body));

        store!.buyApperal(3);

        Assert.Equal(["UnEquipped", "UnEquipped", "UnEquipped", "Equipped"], Enumerable.Range(0, 4).Select(i => run.Runtime.Prefs.GetString(Apperal + i)));
        Assert.Same(materials[3], Outfit.Worn(body));
        Assert.Same(materials[3], body!.Surface(RigSurface.Trousers));
        Assert.Equal(0f, run.Runtime.Prefs.GetFloat("Cash"));
        Assert.Equal(1, run.Runtime.Prefs.GetInt("Suit3"));
        var card = run.Any("Category1").GetChild(3);
        // Only child 2, the equipped marker, is on; 3 is the purchase control and 4 the equip
        // control.
        Assert.Equal([false, false, true, false, false], Enumerable.Range(0, 5).Select(i => card.GetChild(i).ActiveSelf));
    }

    /// <summary>
    /// The children start hidden, so one that is active later was switched on by the store.
    /// </summary>
    private static GameObject Cards(GameObject panel, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var card = new GameObject(panel.Runtime, "Card" + i, panel);
            for (var c = 0; c < 5; c++)
            {
                new GameObject(panel.Runtime, "Child" + c, card).SetActive(false);
            }
        }

        return panel;
    }
}
