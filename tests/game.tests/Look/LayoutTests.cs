/*
 * Measures the built interface for layout faults at several window sizes and interface scales.
 * Open starts a scene at a given size and lets it settle, a test then steps through the panels,
 * and Faults returns a line of text for each problem it finds on the screen as it stands. The
 * tests gather these lines over all their screens and assert once at the end, so a failure names
 * the whole set of faults. Faults looks at the present moment, so a panel must be opened, and
 * where needed given frames, before the call.
 */
using System.Numerics;
using SilentMission.Game.Frontend;
using SilentMission.Game.Scenes;
using SilentMission.Game.Services;
using SilentMission.Game.Ui;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Tests.Look;

/// <summary>
/// Every control a player can reach on every screen and panel lies inside the window and apart
/// from its neighbours, at a 4:3, a 16:9, a full-HD and an ultra-wide window.
/// </summary>
public class LayoutTests
{
    /// <summary>
    /// Each row is the window's width and height in pixels, then the interface scale in percent.
    /// </summary>
    public static readonly TheoryData<int, int, int> Sizes = new()
    {
        { 1024, 768, 100 }, { 1280, 720, 100 }, { 1920, 1080, 100 }, { 2560, 1080, 100 },

        // The largest interface scale, from the smallest window it is meant for.
        { 1280, 720, 150 }, { 1280, 1024, 150 }, { 1920, 1080, 150 }, { 2560, 1080, 150 },
    };

    /// <summary>
    /// The window size, scale, plugin flag and level number are set before the scene is built, so
    /// the build can already read them. The flag and the level number are static and outlive the
    /// run, which is why both are written on each call. The caller disposes the run.
    /// </summary>
    private static TestRun Open(int width, int height, int percent, int scene, Action<GameRuntime> build, int level = 0)
    {
        var run = new TestRun();
        run.Runtime.Input.ScreenSize = new Vector2(width, height);
        run.Runtime.Input.Assists.InterfaceScale = percent;
        PluginsInitialization.isPluginInitialized = true;
        LevelSelection.levelNumber = level;
        run.Scene(scene, build);
        run.Advance(3f);
        return run;
    }

    /// <summary>
    /// What is wrong with the screen now: a reachable control outside the window or overlapping
    /// another, or a shown text leaving the window.
    /// </summary>
    private static List<string> Faults(TestRun run, string screen, bool controlsExpected = true)
    {
        var ui = run.Runtime.Ui;
        var window = ui.CanvasSize;
        var controls = new List<(string Name, Rect Rect)>();
        foreach (var s in ui.AllSelectables())
        {
            var centre = s.Rect.Center;
            // A control counts as reachable when a hit at its centre leads back to that same
            // control. Those covered by a pop-up or disabled are left out, so a panel is not
            // reported as overlapping the screen it covers.
            var hit = ui.HitTest(centre);
            if (!s.IsInteractable || hit is null || UiSystem.SelectableOf(hit) != s)
            {
                continue;
            }

            // Inside a mask, only the visible part counts. An entry scrolled fully out of view is
            // clipped to nothing and is dropped here, so it cannot be reported as outside the
            // window.
            var rect = RectMask.Of(s.GameObject) is { } mask ? mask.Clip(s.Rect) : s.Rect;
            if (rect.Width > 0f && rect.Height > 0f)
            {
                controls.Add((s.GameObject.Name, rect));
            }
        }

        var faults = new List<string>();
        // An empty list would pass the later checks without testing anything, so it is a fault in
        // itself unless the caller expects no controls, as on the loading screen.
        if (controls.Count == 0 && controlsExpected)
        {
            faults.Add($"{screen}: no control can be reached");
        }

        foreach (var canvas in ui.CanvasesInDrawOrder)
        {
            foreach (var text in canvas.GameObject.GetBehavioursInChildren<Text>())
            {
                var r = RectMask.Of(text.GameObject) is { } mask ? mask.Clip(text.Rect) : text.Rect;
                // Hidden, empty and clipped-away texts are passed over. The half unit of slack on
                // each side absorbs rounding in the layout.
                if (text.IsActiveAndEnabled && text.Value.Length > 0 && r.Width > 0f
                    && (r.X < -0.5f || r.Y < -0.5f || r.Right > window.X + 0.5f || r.Bottom > window.Y + 0.5f))
                {
                    faults.Add($"{screen}: text {text.GameObject.Name} {r} leaves the {window.X}x{window.Y} window");
                }
            }
        }

        foreach (var (name, r) in controls)
        {
            if (r.X < -0.5f || r.Y < -0.5f || r.Right > window.X + 0.5f || r.Bottom > window.Y + 0.5f)
            {
                faults.Add($"{screen}: {name} {r} leaves the {window.X}x{window.Y} window");
            }
        }

        for (var i = 0; i < controls.Count; i++)
        {
            // Starting at i + 1 compares each pair once and never a control with itself.
            for (var j = i + 1; j < controls.Count; j++)
            {
                var a = controls[i].Rect;
                var b = controls[j].Rect;
                // The shared width is the nearer right edge minus the farther left edge. Spans 100
                // to 200 and 190 to 300 give 200 - 190 = 10, touching spans give 0 and separate
                // ones a negative number. Both width and height must exceed the slack, so
                // neighbours that merely touch are accepted.
                var w = Math.Min(a.Right, b.Right) - Math.Max(a.X, b.X);
                var h = Math.Min(a.Bottom, b.Bottom) - Math.Max(a.Y, b.Y);
                if (w > 0.5f && h > 0.5f)
                {
                    faults.Add($"{screen}: {controls[i].Name} {a} overlaps {controls[j].Name} {b}");
                }
            }
        }

        return faults;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_front_end_screens_and_their_pop_ups_fit(int width, int height, int percent)
    {
        var faults = new List<string>();
        using (var run = Open(width, height, percent, ConsentScene.BuildIndex, ConsentScene.Build))
        {
            faults.AddRange(Faults(run, "consent"));
        }

        using (var run = Open(width, height, percent, MainMenuScene.BuildIndex, MainMenuScene.Build))
        {
            var menu = run.Find<MainMenu>();
            foreach (var command in new[] { "Home", "Settings", "Accessibility", "Inventory", "Exit" })
            {
                menu.btnEvents(command);
                // Half a second lets the panel just opened settle before it is measured.
                run.Advance(0.5f);
                faults.AddRange(Faults(run, "menu " + command));
            }

            // The settings panel's graphics section, over the settings.
            menu.btnEvents("Settings");
            run.Click("Graphics");
            run.Advance(0.5f);
            faults.AddRange(Faults(run, "menu graphics section"));
            run.Click("GraphicsBack");

            // Each of the store's tabs, with an item tried on.
            menu.btnEvents("Inventory");
            foreach (var (tab, preview) in new[] { ("WeaponsTab", "PreviewWeapon3"), ("ApparelTab", "PreviewApparel2"), ("AccessoriesTab", "PreviewAccessory1") })
            {
                // The store stays open between rounds, so each tab is clicked before its own
                // preview button is looked for.
                run.Click(tab);
                run.Click(preview);
                run.Advance(0.5f);
                faults.AddRange(Faults(run, "store " + tab));
            }

            // The notice of a link no browser opened, over the home panel.
            menu.btnEvents("Home");
            menu.linkNotice!.Show(Platform.Services.GameSettings.DefaultMoreAppsUrl);
            run.Advance(0.5f);
            faults.AddRange(Faults(run, "menu link notice"));
        }

        using (var run = Open(width, height, percent, LevelSelectionScene.BuildIndex, LevelSelectionScene.Build))
        {
            var screen = run.Find<LevelSelection>();
            foreach (var panel in new[] { 0, 1, 2 })
            {
                screen.activatingPanels(panel);
                faults.AddRange(Faults(run, "level selection panel " + panel));
            }
        }

        using (var run = Open(width, height, percent, LoadingScene.BuildIndex, LoadingScene.Build))
        {
            faults.AddRange(Faults(run, "loading", controlsExpected: false));
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_gameplay_panel_fits(int width, int height, int percent)
    {
        var faults = new List<string>();
        using var run = Open(width, height, percent, GameplayScene.BuildIndex, GameplayScene.Build, level: 6);
        var ui = UIManager.Instance!;

        // The heads-up display with everything it can show at once.
        ui.activatingPanels(0);
        ui.doorButtonActivation(true);
        ui.btnNightVision!.SetActive(true);
        GameManagerShowsMap(true);
        run.Frame();
        faults.AddRange(Faults(run, "heads-up display"));
        // The door button belongs to the display measured above, so it is taken away before the
        // other panels are opened.
        ui.doorButtonActivation(false);

        // Starts at 1 because panel 0 is the heads-up display, already measured with its extra
        // controls shown.
        for (var panel = 1; panel < ui.panels.Length; panel++)
        {
            ui.activatingPanels(panel);
            run.Frame();
            faults.AddRange(Faults(run, "gameplay panel " + panel));
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static void GameManagerShowsMap(bool show) => Core.GameManager.Instance!.enableMap(show);
}
