/*
 * Drives the main menu's store, mostly through its buttons, and checks what the player would see
 * against what is stored. Menu seeds preferences and builds the menu scene, Store also opens the
 * inventory, and the helpers turn cards, equip keys and models into short values to compare.
 * Owning an item is a preference under its name with the value 1; wearing it is the text
 * "Equipped" under a category key and index. Several tests set the two apart to show which one
 * decides. The static flags in PluginsInitialization steer the adverts, so the moment at which a
 * test sets them matters.
 */
using SilentMission.Game.Inventory;
using SilentMission.Game.Scenes;
using SilentMission.Game.Services;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Tests.Inventory;

/// <summary>The main menu's store: first opening, buying, equipping, previews and the 50-Cash video.</summary>
public class StoreTests
{
    /// <summary>
    /// The seed runs before the scene is built, so that the menu already sees the stored values.
    /// The advert flag is set after the seed, so a test that wants it false must change it once
    /// Menu has returned.
    /// </summary>
    private static TestRun Menu(Action<TestRun>? seed = null)
    {
        var run = new TestRun();
        seed?.Invoke(run);
        PluginsInitialization.isPluginInitialized = true;
        run.Scene(MainMenuScene.BuildIndex, MainMenuScene.Build);
        return run;
    }

    private static TestRun Store(Action<TestRun>? seed = null)
    {
        var run = Menu(seed);
        run.Click("Inventory");
        return run;
    }

    private static Game.Inventory.Inventory Shop(TestRun run) => run.Find<Game.Inventory.Inventory>();

    /// <summary>Each card of a category as one letter: M equipped marker, B purchase control, E equip control.</summary>
    private static string Cards(TestRun run, string stem, int count) => string.Concat(Enumerable.Range(0, count).Select(i =>
    {
        var card = run.Any("Card" + stem + i);
        // A card should show exactly one of the three. None or several gives '?', which matches no
        // expected string.
        var shown = new[] { (2, 'M'), (3, 'B'), (4, 'E') }.Where(c => card.GetChild(c.Item1).ActiveSelf).Select(c => c.Item2).ToArray();
        return shown.Length == 1 ? shown[0] : '?';
    }));

    /// <summary>
    /// A key that was never written leaves an empty place: "Equipped," means that item 0 is
    /// equipped and item 1 has no value.
    /// </summary>
    private static string Prefs(TestRun run, string prefix, int count)
        => string.Join(",", Enumerable.Range(0, count).Select(i => run.Runtime.Prefs.GetString(prefix + i)));

    private static bool[] Models(IEnumerable<GameObject?> models) => models.Select(m => m!.ActiveSelf).ToArray();

    [Fact]
    public void The_first_opening_of_an_empty_store_gives_the_three_starting_items_and_plays_the_button_twice()
    {
        using var run = Menu();
        run.Audio.Calls.Clear();
        run.Click("Inventory");

        Assert.Equal(["buttonClip", "buttonClip"], run.Effects());
        var prefs = run.Runtime.Prefs;
        Assert.All(new[] { "Fist", "Orange", "None1" }, name => Assert.Equal(1, prefs.GetInt(name)));
        Assert.All(new[] { "IsWeaponEquipped0", "IsApperalEquipped0", "IsAccessoriesEquipped0" }, key => Assert.Equal("Equipped", prefs.GetString(key)));
        Assert.Equal("MBBBBB", Cards(run, "Weapon", 6));
        Assert.Equal("MBB", Cards(run, "Apparel", 3));
        Assert.Equal("MBBBBB", Cards(run, "Accessory", 6));
        Assert.Equal("0", Shop(run).currentCash!.text);
        Assert.True(run.Object("WeaponsItems").ActiveSelf);
        Assert.False(run.Any("ApparelItems").ActiveSelf);
        // The filter keeps calls that end in 0, the number of the store's video, and passes over
        // others.
        Assert.Equal(["LoadRewarded 0"], run.Ads.Calls.Where(c => c.EndsWith(" 0", StringComparison.Ordinal)));

        var shop = Shop(run);
        Assert.Same(shop.selectedSprites[0], shop.inventorySelectinButtons[0].Sprite);
        Assert.Same(shop.normalSprites[1], shop.inventorySelectinButtons[1].Sprite);
        Assert.Same(shop.inventoryCategory.apperals[0].apperalMaterial, Outfit.Worn(shop.inventoryCategory.apperals[0].meshRenderer));
        Assert.Equal([true, false, false, false, false, false], Models(shop.inventoryCategory.weapons.Select(w => w.objt)));
    }

    [Fact]
    public void The_figure_on_the_plinth_wears_the_equipped_items_before_the_store_opens()
    {
        using var run = Menu(r =>
        {
            // Only equip keys are set and no item is owned, so the figure follows the equip keys
            // alone.
            r.Runtime.Prefs.SetString("IsWeaponEquipped5", "Equipped");
            r.Runtime.Prefs.SetString("IsApperalEquipped2", "Equipped");
            r.Runtime.Prefs.SetString("IsAccessoriesEquipped3", "Equipped");
        });
        run.Advance(1.1f);
        var shop = run.Any("InventoryPanel").GetBehaviour<Game.Inventory.Inventory>()!;
        var category = shop.inventoryCategory;

        Assert.Equal([false, false, false, false, false, true], Models(category.weapons.Select(w => w.objt)));
        Assert.Equal([false, false, false, true, false, false], Models(category.accessories.Select(a => a.objt)));
        Assert.Same(category.apperals[2].apperalMaterial, Outfit.Worn(category.apperals[0].meshRenderer));
    }

    [Fact]
    public void Reopening_after_equipping_weapon_2_keeps_it_equipped()
    {
        using var run = Store(r =>
        {
            r.Runtime.Prefs.SetFloat("Cash", 1000f);
        });
        // Buying equips, so choosing weapon 0 and then 2 again makes the last choice a plain
        // equip. Reopening must not hand the place back to the starting item. The price of 200 is
        // taken once, which leaves 800 of 1000.
        run.Click("BuyWeapon2");
        run.Click("EquipWeapon0");
        run.Click("EquipWeapon2");
        run.Click("InventoryBack");
        run.Click("Inventory");

        Assert.Equal("UnEquipped,UnEquipped,Equipped,UnEquipped,UnEquipped,UnEquipped", Prefs(run, "IsWeaponEquipped", 6));
        Assert.Equal("EBMBBB", Cards(run, "Weapon", 6));
        Assert.Equal("800", Shop(run).currentCash!.text);
        Assert.Equal([false, false, true, false, false, false], Models(Shop(run).inventoryCategory.weapons.Select(w => w.objt)));
    }

    /// <summary>
    /// The price is 100: a balance equal to it buys and leaves 0, half a unit less does not, and
    /// 250.5 keeps its fraction as 150.5.
    /// </summary>
    [Theory]
    [InlineData(100f, true, 0f)]
    [InlineData(99.5f, false, 99.5f)]
    [InlineData(250.5f, true, 150.5f)]
    public void Buying_needs_a_balance_of_at_least_the_price(float cash, bool bought, float after)
    {
        using var run = Store(r => r.Runtime.Prefs.SetFloat("Cash", cash));
        Assert.Equal(100, Shop(run).inventoryCategory.weapons[1].weaponPrice);

        run.Click("BuyWeapon1");

        var prefs = run.Runtime.Prefs;
        Assert.Equal(after, prefs.GetFloat("Cash"));
        Assert.Equal(bought, prefs.GetInt("Baton") == 1);
        Assert.Equal(bought ? "EMBBBB" : "MBBBBB", Cards(run, "Weapon", 6));
        // The label uses a point for decimals whatever the machine's language, hence the invariant
        // format.
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), Shop(run).currentCash!.text);
        // Buying also equips: the new item takes over and the starting one reads "UnEquipped".
        // After a refusal item 1 still has no key.
        Assert.Equal(bought ? "UnEquipped,Equipped" : "Equipped,", Prefs(run, "IsWeaponEquipped", 2));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_starting_item_whose_key_holds_something_but_1_stays_locked(int stored)
    {
        // The starting gift goes only to an absent key, so a stored 0 or 2 stays, and since
        // ownership needs exactly 1 the card keeps its purchase control. The equip key was absent
        // and is still filled in, so the item is equipped and locked at the same time.
        using var run = Store(r => r.Runtime.Prefs.SetInt("Fist", stored));

        Assert.Equal(stored, run.Runtime.Prefs.GetInt("Fist"));
        Assert.Equal("BBBBBB", Cards(run, "Weapon", 6));
        Assert.Equal("Equipped", run.Runtime.Prefs.GetString("IsWeaponEquipped0"));
    }

    [Fact]
    public void An_equip_value_in_lower_case_counts_as_not_equipped()
    {
        using var run = Store(r =>
        {
            // The cap is owned and item 0 comes as a starting gift, so both cards offer to equip.
            // The stored "UnEquipped" keeps the opening from equipping item 0, and the lower-case
            // value does not match, which leaves no model shown.
            r.Runtime.Prefs.SetInt("Cap", 1);
            r.Runtime.Prefs.SetString("IsAccessoriesEquipped0", "UnEquipped");
            r.Runtime.Prefs.SetString("IsAccessoriesEquipped1", "equipped");
        });

        Assert.Equal("EEBBBB", Cards(run, "Accessory", 6));
        Assert.Equal([false, false, false, false, false, false], Models(Shop(run).inventoryCategory.accessories.Select(a => a.objt)));
    }

    [Fact]
    public void An_edited_store_with_two_items_equipped_shows_both_models_and_the_last_apparel()
    {
        using var run = Store(r =>
        {
            var prefs = r.Runtime.Prefs;
            foreach (var name in new[] { "Knife", "Katana", "Night Ops", "Urban Camo" })
            {
                prefs.SetInt(name, 1);
            }

            prefs.SetString("IsWeaponEquipped2", "Equipped");
            prefs.SetString("IsWeaponEquipped5", "Equipped");
            prefs.SetString("IsApperalEquipped1", "Equipped");
            prefs.SetString("IsApperalEquipped2", "Equipped");
        });
        var category = Shop(run).inventoryCategory;

        // Three models, not two: weapon 0 had no equip key, so the opening equipped it beside the
        // seeded 2 and 5. Models add up, but the body wears one material, so the last equipped
        // apparel wins.
        Assert.Equal([true, false, true, false, false, true], Models(category.weapons.Select(w => w.objt)));
        Assert.Equal("MBMBBM", Cards(run, "Weapon", 6));
        Assert.Same(category.apperals[2].apperalMaterial, Outfit.Worn(category.apperals[0].meshRenderer));

        // Equipping mends it: one item per category again.
        Shop(run).setWeaponEquipped(5);
        Assert.Equal([false, false, false, false, false, true], Models(category.weapons.Select(w => w.objt)));
    }

    [Fact]
    public void Previews_dress_the_preview_character_without_storing_and_a_tab_choice_undoes_them()
    {
        using var run = Store();
        var category = Shop(run).inventoryCategory;
        run.Click("AccessoriesTab");
        // Taken after the opening, which stores the starting items; from here on nothing may
        // change. A dictionary compares by key, so the order of the snapshot does not matter.
        var keys = run.Runtime.Prefs.Snapshot().ToDictionary(k => k.Key, k => k.Value);

        run.Click("PreviewAccessory4");
        Assert.Equal([false, false, false, false, true, false], Models(category.accessories.Select(a => a.objt)));
        run.Click("ApparelTab");
        Assert.Equal([true, false, false, false, false, false], Models(category.accessories.Select(a => a.objt)));

        run.Click("PreviewApparel2");
        // Read through entry 0 although entry 2 is previewed: the apparel entries dress the same
        // body.
        var body = category.apperals[0].meshRenderer!;
        Assert.Same(category.apperals[2].apperalMaterial, Outfit.Worn(body));
        run.Click("WeaponsTab");
        Assert.Same(category.apperals[0].apperalMaterial, Outfit.Worn(body));

        Assert.Equal(keys, run.Runtime.Prefs.Snapshot().ToDictionary(k => k.Key, k => k.Value));
        Assert.Equal("MBB", Cards(run, "Apparel", 3));
    }

    [Fact]
    public void One_watched_video_pays_50_once_and_only_while_the_store_is_open()
    {
        using var run = Store(r => r.Runtime.Prefs.SetFloat("Cash", 12.5f));
        run.Click("StoreVideo");
        Assert.Contains("ShowRewarded 0", run.Ads.Calls);
        // False means that the reward is still owed. The first completion below pays it and the
        // second adds nothing: 12.5 + 50 = 62.5, not 112.5.
        Assert.False(PluginsInitialization.isRewarded);

        run.Ads.CompleteRewardedVideo();
        run.Ads.CompleteRewardedVideo();

        Assert.Equal(62.5f, run.Runtime.Prefs.GetFloat("Cash"));
        Assert.Equal("62.5", Shop(run).currentCash!.text);
        Assert.Equal("62.5", run.Object("Cash").GetBehaviour<Text>()!.text);

        // Closed, the store hears nothing, even a video whose reward is still owed.
        run.Click("InventoryBack");
        // With the reward marked as owed again, only the closed store can explain the unchanged
        // balance.
        PluginsInitialization.isRewarded = false;
        run.Ads.CompleteRewardedVideo();
        Assert.Equal(62.5f, run.Runtime.Prefs.GetFloat("Cash"));
    }

    [Fact]
    public void Without_a_ready_advert_service_the_store_asks_for_no_video()
    {
        using var run = Menu();
        // Set after Menu, which turns the flag on, and before the store opens, since opening is
        // what asks for the video to load.
        PluginsInitialization.isPluginInitialized = false;
        run.Click("Inventory");
        run.Click("StoreVideo");
        Assert.DoesNotContain(run.Ads.Calls, c => c.EndsWith(" 0", StringComparison.Ordinal));
    }

    [Fact]
    public void The_store_shades_the_menu_background_while_it_is_open()
    {
        using var run = Menu();
        var background = run.Object("MenuBackground").GetBehaviour<Image>()!;
        var original = background.Sprite;
        run.Click("Inventory");
        Assert.Same(Shop(run).backgroundImage, background.Sprite);
        Assert.NotSame(original, background.Sprite);
        run.Click("InventoryBack");
        Assert.Same(original, background.Sprite);
    }

    /// <summary>
    /// 6 is the first index past the six weapons and accessories; apparel has only three entries,
    /// so there it lies further out.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    [InlineData(99)]
    public void An_index_outside_a_catalogue_buys_nothing_and_logs_one_line(int index)
    {
        // A large balance, so that lack of cash is not what stops the purchase.
        using var run = Store(r => r.Runtime.Prefs.SetFloat("Cash", 5000f));
        var shop = Shop(run);

        shop.buyWeapon(index);
        shop.buyApperal(index);
        shop.buyAccessories(index);
        shop.showSelectedApperal(index);

        Assert.Equal(5000f, run.Runtime.Prefs.GetFloat("Cash"));
        Assert.Equal(4, run.Runtime.Log.Lines.Count(l => l.StartsWith("Store: there is no ", StringComparison.Ordinal)));
        Assert.Equal("MBBBBB", Cards(run, "Weapon", 6));
    }

    [Fact]
    public void A_drag_turns_the_figure_on_the_plinth_while_the_store_is_open_and_not_after()
    {
        using var run = Store();
        var figure = run.Any("InventoryPanel").GetBehaviour<Game.Ui.UserInput>()!.targetObj!;
        var before = figure.Rotation;

        Drag(run, 1500f, 1300f);
        var turned = figure.Rotation;
        Assert.True(Rotations.Angle(before, turned) > 5f, "the drag did not turn the figure");

        run.Click("InventoryBack");
        Drag(run, 1500f, 1300f);
        Assert.Equal(turned, figure.Rotation);

        // The button goes down for one frame before the pointer moves, then each step of 50 gets a
        // frame of its own. From 1500 to 1300 the stops are 1500, 1450, 1400, 1350 and 1300, with
        // a last frame for the release.
        static void Drag(TestRun run, float from, float to)
        {
            var input = run.Runtime.Input;
            input.SetPointer(new System.Numerics.Vector2(from, 600f));
            input.SetButton(0, true);
            run.Frame();
            for (var x = from; x >= to; x -= 50f)
            {
                input.SetPointer(new System.Numerics.Vector2(x, 600f));
                run.Frame();
            }

            input.SetButton(0, false);
            run.Frame();
        }
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(9, true)]
    public void The_inventory_button_draws_attention_from_level_3(int levels, bool animated)
    {
        using var run = Menu(r => r.Runtime.Prefs.SetInt("Levels", levels));
        var button = run.Object("InventoryButton");
        // The behaviour is present in each row; what changes from level 3 is whether the animation
        // controller is enabled.
        Assert.NotNull(button.GetBehaviour<InventoryButtonAnimation>());
        Assert.Equal(animated, button.GetBehaviour<Platform.Animation.AnimationController>()!.Enabled);
    }
}
