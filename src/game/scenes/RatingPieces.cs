using System.Numerics;
using SilentMission.Game.Ui;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Scenes;

/// <summary>The rating's pieces of the screens: the end panels' block, a level card's line, the level selection's total.</summary>
internal static class RatingPieces
{
    /// <summary>This run's stars, clock time and par, and "New best", on a level-complete panel, <paramref name="y"/> from its top.</summary>
    public static void EndPanelBlock(GameObject panel, float y)
    {
        var block = panel.Group("RunRating", Anchor.Top.At(0, y), new Vector2(760, 104));
        var stars = Stars(block, "RunStar", 0f, 56f, 70f);
        var time = block.Label("RunTime", "", Anchor.Top.At(0, 60), new Vector2(760, 44), 32f, TextAlign.Center, Palette.UiTextDim);
        var best = block.Label("NewBest", "New best", Anchor.Top.At(230, 4), new Vector2(200, 50), 32f, TextAlign.Center, Palette.UiGood, bold: true);
        block.AddBehaviour<RatingView>(v =>
        {
            v.stars = stars;
            v.timeText = time;
            v.newBest = best.GameObject;
        });
    }

    /// <summary>A level card's best time and stars, along its bottom over everything else of the card.</summary>
    public static void CardLine(GameObject cell, int level, float width)
    {
        var line = cell.Group("LevelRating", Anchor.Bottom.At(0, -34), new Vector2(width - 60, 56));
        var back = line.Panel("LevelRatingBack", Anchor.Stretch, Vector2.Zero, Palette.UiPanel.WithAlpha(0.85f), cornerRadius: 14f);
        back.GetBehaviour<Image>()!.RaycastTarget = false;
        var stars = Stars(back, "CardStar", -82f, 38f, 42f);
        var time = back.Label("LevelBestTime", "", Anchor.Right.At(-12, 0), new Vector2(190, 50), 28f, TextAlign.Right, Palette.UiText, bold: true);
        line.AddBehaviour<RatingView>(v =>
        {
            v.level = level;
            v.stars = stars;
            v.timeText = time;
        });
    }

    /// <summary>The total of stars in the level selection's top bar.</summary>
    public static void StarTotal(GameObject bar)
    {
        var box = bar.Panel("StarTotalBar", Anchor.Left.At(40, 0), new Vector2(260, 84), Palette.UiPanelLight, cornerRadius: 42f);
        box.Image("StarTotalIcon", Anchor.Left.At(20, 0), new Vector2(56, 56), Palette.UiAccent, Sprite.FromIcon(SpriteIcons.Star));
        var total = box.Label("StarTotal", "0 / 30", Anchor.Stretch.At(36, 0), new Vector2(-110, 0), 40f, TextAlign.Center, Palette.UiText, bold: true);
        box.AddBehaviour<Ui.StarTotal>(t => t.total = total);
    }

    private static Image[] Stars(GameObject parent, string name, float x, float size, float step)
    {
        var stars = new Image[3];
        for (var i = 0; i < stars.Length; i++)
        {
            stars[i] = parent.Image(name + i.ToString(System.Globalization.CultureInfo.InvariantCulture), (parent.GetBehaviour<Image>() is null ? Anchor.Top.At(x + ((i - 1) * step), 0) : Anchor.Center.At(x + ((i - 1) * step), 0)), new Vector2(size, size), Palette.UiTextDim, Sprite.FromIcon(SpriteIcons.Star));
        }

        return stars;
    }
}
