/*
 * Checks which picture the promotion button picks, how the choice is stored, and which store page
 * a click opens. Prepared fills the folder before the menu is opened, so the pictures are taken
 * from disk and the tests need no server. The index is kept in the preferences under
 * CPPlugin.ImageSequenceKey, which carries it from one opening to the next.
 */
using SilentMission.Game.Services;
using SilentMission.Tests.Net;

namespace SilentMission.Game.Tests.Services;

/// <summary>The button's choice of picture, over pictures already in the folder (no network).</summary>
public class PromotionButtonTests
{
    /// <summary>
    /// Only the first three count as pictures: the extension must be exactly .png or .jpg in lower
    /// case and end the name.
    /// </summary>
    private static readonly string[] InFolder = ["com.a.png", "com.b.png", "com.c.jpg", "com.d.PNG", "com.e.Jpg", "com.f.jpeg", "com.g.png.txt"];

    /// <summary>
    /// The stored index plus one is used if it lies in the list, otherwise 0. With three pictures 2
    /// gives 3 and wraps to 0, -5 gives -4 and also becomes 0, and a missing value counts as 0 and
    /// gives 1.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(0, 1)]
    [InlineData(null, 1)]
    [InlineData(7, 0)]
    [InlineData(-5, 0)]
    public void In_sequence_the_next_picture_is_shown_and_remembered(int? stored, int expected)
    {
        using var promo = Prepared();
        if (stored is int s)
        {
            promo.Run.Runtime.Prefs.SetInt(CPPlugin.ImageSequenceKey, s);
        }

        promo.OpenMenu();
        var picture = promo.PictureLoaded();
        promo.Run.Advance(0.6f);

        var plugin = promo.Plugin;
        Assert.Equal(["com.a.png", "com.b.png", "com.c.jpg"], plugin.fileNames.Order(StringComparer.Ordinal));
        Assert.Equal(expected, plugin.random);
        Assert.Equal(expected, promo.Run.Runtime.Prefs.GetInt(CPPlugin.ImageSequenceKey));
        Assert.Equal(plugin.fileNames[expected], picture.Sprite!.Name);
        Assert.True(promo.Button.ActiveSelf);
    }

    [Fact]
    public void Each_opening_of_the_home_panel_moves_on_and_the_list_keeps_growing()
    {
        using var promo = Prepared();
        promo.OpenMenu();
        var menu = promo.Run.Find<Game.Frontend.MainMenu>();
        var shown = new List<int> { promo.Plugin.random };

        for (var i = 0; i < 4; i++)
        {
            menu.btnEvents("Settings");
            Assert.False(promo.Button.ActiveSelf);
            menu.btnEvents("Home");
            shown.Add(promo.Plugin.random);
        }

        // Each opening appends the three names again, so the list has 6 entries when index 2 is
        // chosen and 15 at the fifth opening; the index therefore never reaches the end and does
        // not wrap.
        Assert.Equal([1, 2, 3, 4, 5], shown);
        Assert.Equal(15, promo.Plugin.fileNames.Count);
    }

    [Fact]
    public void At_random_every_picture_comes_up_and_the_draw_is_remembered()
    {
        using var promo = Prepared();
        promo.OpenMenu();
        promo.Initializer.loadInSequence = false;
        var seen = new HashSet<string>();

        for (var i = 0; i < 40; i++)
        {
            promo.OpenMenu();
            var plugin = promo.Plugin;
            Assert.InRange(plugin.random, 0, 2);
            Assert.Equal(plugin.random, promo.Run.Runtime.Prefs.GetInt(CPPlugin.ImageSequenceKey));
            seen.Add(plugin.fileNames[plugin.random]);
        }

        // With an even draw, the chance that 40 openings miss one of three pictures is about 3 in
        // ten million.
        Assert.Equal(3, seen.Count);
    }

    /// <summary>
    /// Each .png in the name is dropped, not just the last, so com.png.game.png becomes com.game.
    /// What remains is escaped, so that characters such as &amp; and # stay part of the identifier.
    /// </summary>
    [Theory]
    [InlineData("com.a.png", "com.a")]
    [InlineData("com.png.game.png", "com.game")]
    [InlineData("com.c.jpg", "com.c")]
    [InlineData("odd name&x=1#.png", "odd%20name%26x%3D1%23")]
    public void The_click_opens_the_store_page_of_the_name_without_its_extension(string file, string page)
    {
        using var promo = Prepared(file);
        promo.OpenMenu();
        promo.PictureLoaded();
        promo.Run.Advance(0.6f);

        promo.Run.Click("Promotion");

        Assert.Equal([PromoRun.StorePage + page], promo.Run.Links.Opened);
    }

    /// <summary>A run whose folder already holds the archive and <paramref name="files"/>; the content server is never reached.</summary>
    private static PromoRun Prepared(params string[] files)
    {
        var promo = new PromoRun($"http://127.0.0.1:{LoopbackServer.UnusedPort()}/");
        Directory.CreateDirectory(promo.Folder);
        // An empty file is enough, because only the archive's presence is needed to skip the
        // download.
        File.WriteAllBytes(promo.Archive, []);
        foreach (var name in files.Length > 0 ? files : InFolder)
        {
            File.WriteAllBytes(Path.Combine(promo.Folder, name), name.EndsWith(".jpg", StringComparison.Ordinal) ? Pictures.Jpeg() : Pictures.Png());
        }

        return promo;
    }
}
