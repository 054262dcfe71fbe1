/*
 * Checks that levels look the way their theme says. LevelLook.For gives the expected colours and
 * patterns for a theme, and the tests compare them with what a started level really holds: the
 * floor material, the ambient light, the camera's clear colour and the sun. Further tests check
 * that the themes can be told apart and that task markers and exits carry their own colours.
 */
using SilentMission.Game.Core;
using SilentMission.Game.Scenes.Levels;
using SilentMission.Game.Tests.Spine;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;

namespace SilentMission.Game.Tests.Look;

public class LevelLookTests
{
    /// <summary>
    /// The level is the child of the game object at index dummyLevelNum. A level without a child
    /// named "Floor" makes this throw instead of returning null.
    /// </summary>
    private static Material FloorOf(Gameplay play)
        => play.Game.GameObject.GetChild(play.Game.dummyLevelNum).Transform.Find("Floor")!.GameObject.GetBehaviour<MeshRenderer>()!.Material!;

    [Theory]
    [InlineData(0, LevelTheme.Office)]
    [InlineData(2, LevelTheme.Warehouse)]
    [InlineData(3, LevelTheme.Lab)]
    [InlineData(4, LevelTheme.Archive)]
    [InlineData(5, LevelTheme.Lab)]
    [InlineData(6, LevelTheme.Rooftop)]
    [InlineData(7, LevelTheme.Vault)]
    [InlineData(8, LevelTheme.Docks)]
    [InlineData(9, LevelTheme.Bank)]
    public void Each_level_is_dressed_in_its_records_theme(int level, LevelTheme theme)
    {
        using var play = Gameplay.Start(level);
        var look = LevelLook.For(theme);

        Assert.Equal(theme, play.Game.currentLevel.theme);
        var floor = FloorOf(play);
        Assert.Equal(look.Floor.Color, floor.Color);
        Assert.Equal((float)look.Floor.Pattern, floor.GetFloat(Material.Pattern));
        // Guards the comparison above: a floor left Plain on both sides would match without
        // showing any dressing.
        Assert.NotEqual(SurfacePattern.Plain, look.Floor.Pattern);
        Assert.Equal(look.Ambient, RenderSettings.Current.AmbientColor);
        Assert.Equal(look.Sky, Camera.Main!.ClearColor);
        // Single throws unless the level has exactly one directional light, so a second sun fails
        // the test too.
        var sun = play.Runtime.Rendering.Lights.Single(l => l.Kind == LightKind.Directional);
        Assert.Equal(look.Sun, sun.Color);
    }

    [Fact]
    public void The_five_themes_differ_in_floor_walls_and_light()
    {
        // The looks come from the enum itself, so a new LevelTheme value is covered at once. Two
        // themes sharing a floor would make the distinct count one less than the number of looks.
        var looks = Enum.GetValues<LevelTheme>().Select(LevelLook.For).ToList();
        Assert.Equal(looks.Count, looks.Select(l => l.Floor).Distinct().Count());
        Assert.Equal(looks.Count, looks.Select(l => l.Wall).Distinct().Count());
        // Sun and ambient are compared as a pair, so two themes may share one of them but not
        // both.
        Assert.Equal(looks.Count, looks.Select(l => (l.Sun, l.Ambient)).Distinct().Count());
    }

    [Fact]
    public void Task_markers_and_exits_show_a_ring_and_a_beacon_in_the_colour_their_text_names()
    {
        using var play = Gameplay.Start(0);
        var level = play.Game.GameObject.GetChild(0).Transform;
        // Markers are found by their PlacementPointer behaviour, the exit below by its name.
        var marker = level.Children.First(c => c.GameObject.GetBehaviour<PlacementPointer>() is not null);
        var exit = level.Find("LevelCompleteTrigger")!;

        foreach (var (volume, colour) in new[] { (marker, MarkerLook.MarkerColor), (exit, MarkerLook.ExitColor) })
        {
            var ring = volume.Find("Ring")!.GameObject.GetBehaviour<MeshRenderer>()!;
            Assert.Equal(ShaderKind.SoftShadow, ring.Material!.Shader.Kind);
            Assert.Equal(1f, ring.Material.GetFloat(Material.Ring));
            // Alpha is set to 1 on both sides so that only the hue is compared; the ring may have
            // its own transparency. The sign below must match in alpha as well.
            Assert.Equal(colour.WithAlpha(1f), ring.Material.Color.WithAlpha(1f));
            Assert.Equal(colour, volume.Find("Sign")!.GameObject.GetBehaviour<MeshRenderer>()!.Material!.Color);
            Assert.True(volume.Find("Beam")!.GameObject.GetBehaviour<MeshRenderer>()!.Material!.Translucent);
        }
    }
}
