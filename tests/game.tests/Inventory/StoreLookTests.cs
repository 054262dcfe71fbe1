using SilentMission.Game.Inventory;
using SilentMission.Game.Scenes;
using SilentMission.Game.Services;
using SilentMission.Game.Tests.Spine;
using SilentMission.Platform.Animation;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Tests.Inventory;

/// <summary>How the store reads before any press: what the Cash pays for, what is tried on, the agent's first look, the grids, one balance.</summary>
public class StoreLookTests
{
    private static TestRun Store(float cash)
    {
        var run = new TestRun();
        run.Runtime.Prefs.SetFloat("Cash", cash);
        PluginsInitialization.isPluginInitialized = true;
        run.Scene(MainMenuScene.BuildIndex, MainMenuScene.Build);
        run.Click("Inventory");
        run.Frame();
        return run;
    }

    private static float Strength(Color c) => (c.R + c.G + c.B) / 3f * c.A;

    /// <summary>Each weapon card's price as a letter: D drawn dimmed, P drawn plainly, - no price shown (owned).</summary>
    private static string Prices(TestRun run, string stem, int count) => string.Concat(Enumerable.Range(0, count).Select(i =>
    {
        var buy = run.Any("Buy" + stem + i);
        if (!buy.ActiveSelf)
        {
            return '-';
        }

        var back = buy.GetBehaviour<Image>()!.Color;
        var ink = buy.GetBehaviour<Button>()!.Label!.Color;
        return Strength(back) < 0.35f && Strength(ink) < Strength(Palette.UiText) ? 'D' : 'P';
    }));

    [Theory]
    [InlineData(0f, "-DDDDD")]
    [InlineData(199.5f, "-PDDDD")]
    [InlineData(200f, "-PPDDD")]
    [InlineData(700f, "-PPPPP")]
    public void Prices_the_cash_cannot_pay_are_dimmed_before_any_press(float cash, string weapons)
    {
        using var run = Store(cash);
        Assert.Equal(weapons, Prices(run, "Weapon", 6));
    }

    [Fact]
    public void The_dimmed_prices_follow_the_balance_and_a_press_on_one_stays_silent()
    {
        using var run = Store(250f);
        Assert.Equal("-PPDDD", Prices(run, "Weapon", 6));

        run.Audio.Calls.Clear();
        run.Click("BuyWeapon3");
        Assert.Empty(run.Effects());
        Assert.Equal(250f, run.Runtime.Prefs.GetFloat("Cash"));

        // A watched video makes 300: the crowbar can be paid now; paying it leaves nothing for the rest.
        run.Click("StoreVideo");
        run.Ads.CompleteRewardedVideo();
        Assert.Equal("-PPPDD", Prices(run, "Weapon", 6));
        run.Click("BuyWeapon3");
        Assert.Equal("-DD-DD", Prices(run, "Weapon", 6));
    }

    /// <summary>Which cards of a tab show their "Trying on" mark, as a string of T and -.</summary>
    private static string Marks(TestRun run, string stem, int count)
        => string.Concat(Enumerable.Range(0, count).Select(i => run.Any("TryingOn" + stem + i).ActiveInHierarchy ? 'T' : '-'));

    [Theory]
    [InlineData("WeaponsTab", "PreviewWeapon2", "Weapon", 6, "--T---")]
    [InlineData("WeaponsTab", "PreviewWeapon0", "Weapon", 6, "------")]
    [InlineData("ApparelTab", "PreviewApparel1", "Apparel", 3, "-T-")]
    [InlineData("AccessoriesTab", "PreviewAccessory5", "Accessory", 6, "-----T")]
    public void A_card_tried_on_is_marked_until_a_tab_choice_dresses_the_figure_again(string tab, string preview, string stem, int count, string marks)
    {
        using var run = Store(0f);
        run.Click(tab);
        run.Frame();
        Assert.Equal(new string('-', count), Marks(run, stem, count));

        run.Click(preview);
        run.Frame();
        Assert.Equal(marks, Marks(run, stem, count));

        run.Click(tab);
        run.Frame();
        Assert.Equal(new string('-', count), Marks(run, stem, count));
    }

    private static (Color Shirt, Color Trousers) Suit(HumanoidRig rig) => (rig.Surface(RigSurface.Shirt).Color, rig.Surface(RigSurface.Trousers).Color);

    [Fact]
    public void The_agents_first_look_in_the_menu_is_what_he_wears_in_play_and_the_first_store_visit_keeps_it()
    {
        (Color, Color) first;
        List<KeyValuePair<string, object>> keys;
        using (var run = new TestRun())
        {
            run.Scene(MainMenuScene.BuildIndex, MainMenuScene.Build);
            run.Advance(1.1f);
            var figure = run.Object("PreviewCharacter").GetBehaviourInChildren<HumanoidRig>()!;
            first = Suit(figure);

            run.Click("Inventory");
            run.Frame();
            Assert.Equal(first, Suit(figure));
            run.Click("InventoryBack");
            run.Frame();
            Assert.Equal(first, Suit(figure));
            keys = run.Runtime.Prefs.Snapshot().Where(k => k.Key.StartsWith("Is", StringComparison.Ordinal)).ToList();
        }

        // Play before any visit to the store, and after one, with the starting items it equipped.
        using (var before = Gameplay.Start(1))
        {
            Assert.Equal(first, Suit(before.Player.GetBehaviourInChildren<HumanoidRig>()!));
        }

        Assert.NotEmpty(keys);
        using var after = Gameplay.Start(1, before: r =>
        {
            foreach (var (key, value) in keys)
            {
                r.Prefs.SetString(key, (string)value);
            }
        });
        Assert.Equal(first, Suit(after.Player.GetBehaviourInChildren<HumanoidRig>()!));
    }

    [Theory]
    [InlineData("WeaponsTab", "Weapon", 6)]
    [InlineData("ApparelTab", "Apparel", 3)]
    [InlineData("AccessoriesTab", "Accessory", 6)]
    public void Each_tabs_grid_fills_the_item_area_with_its_own_cards(string tab, string stem, int count)
    {
        using var run = Store(0f);
        run.Click(tab);
        run.Frame();
        var area = UiRect.RectOf(run.Object("StoreItems"));
        var cards = Enumerable.Range(0, count).Select(i => UiRect.RectOf(run.Object("Card" + stem + i))).ToList();

        Assert.Equal(area.Y, cards.Min(c => c.Y), 1f);
        Assert.Equal(area.Bottom, cards.Max(c => c.Bottom), 1f);
        Assert.All(cards, c => Assert.True(c.Height >= 230f, $"{c}"));
    }

    [Theory]
    [InlineData(420f, null, "420")]
    [InlineData(420f, "BuyWeapon1", "320")]
    public void The_store_shows_the_cash_once(float cash, string? press, string shown)
    {
        using var run = Store(cash);
        if (press is not null)
        {
            run.Click(press);
            run.Frame();
        }

        var balances = run.Runtime.FindBehaviours<Text>().Where(t => t.IsActiveAndEnabled && t.text == shown).ToList();
        Assert.Single(balances);
    }
}
