using System.Globalization;
using System.Numerics;
using SilentMission.Desktop.Rendering;
using SilentMission.Game.Scenes;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Replay;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlKey = Raylib_cs.KeyboardKey;
using Rectangle = Raylib_cs.Rectangle;

namespace SilentMission.Desktop;

/// <summary>
/// Shows a replay in the window, in a run of its own (an in-memory store: what the replay does
/// pays nothing to the player), one recorded frame per drawn frame, under a bar with pause,
/// fast-forward ×4 and leave (Space, F and Escape do the same). The window's own keys and pointer
/// go to the bar only; the replay gets what was recorded. At the end the last frame stays, and
/// the end line goes to <paramref name="log"/>.
/// </summary>
internal sealed class ReplayWatch(ReplayFile file, SceneRenderer scene, CanvasRenderer canvas, Action<string> log)
{
    private const float BarHeight = 64f;
    private static readonly RlColor BarColour = new(14, 19, 27, 230);
    private static readonly RlColor ButtonColour = new(44, 56, 74, 255);
    private static readonly RlColor HoverColour = new(62, 78, 102, 255);
    private static readonly RlColor AccentColour = new(232, 178, 54, 255);
    private static readonly RlColor TextColour = new(236, 240, 245, 255);
    private static readonly RlColor DimColour = new(150, 162, 178, 255);

    /// <summary>The bar's height in pixels below a game picture <paramref name="gameHeight"/> pixels high (the window is the sum).</summary>
    public static int BarPixels(int gameHeight)
        => (int)MathF.Round(Math.Max(gameHeight * BarHeight / 720f, 0.6f * BarHeight));

    public bool Paused { get; private set; }
    public bool Fast { get; private set; }

    /// <summary>How the replay ended, once it has.</summary>
    public LevelEnd? End { get; private set; }

    public string? Divergence { get; private set; }

    /// <summary>
    /// Runs until the player leaves (or the window closes, or <paramref name="frames"/> frames have
    /// been drawn); <paramref name="lastFrame"/> runs on the last drawn frame before it is shown
    /// (a screenshot). Returns false when the window was closed.
    /// </summary>
    public bool Run(int? frames = null, Action? lastFrame = null)
    {
        var outer = GameRuntime.HasCurrent ? GameRuntime.Current : null;
        var (runtime, player) = ReplayRunner.NewRun(file);
        runtime.Ui.TextWidth = canvas.Fonts.TextWidth;
        var drawn = 0;
        try
        {
            while (true)
            {
                if (WindowShouldClose())
                {
                    return false;
                }

                var width = GetScreenWidth();
                var height = GetScreenHeight();
                var bar = new Bar(width, height);
                var game = (int)MathF.Round(bar.Area.Y);
                if (Input(bar, player.Done))
                {
                    return true;
                }

                if (!Paused && !player.Done)
                {
                    for (var i = 0; i < (Fast ? 4 : 1) && player.Step(); i++)
                    {
                    }

                    if (player.Done)
                    {
                        End = LevelReplays.EndOf(runtime, file.Outcome, file.Clock, player.Played);
                        Divergence = player.Divergence;
                        log("Replay watched: " + End.Value.Line);
                    }
                }

                BeginDrawing();
                // The game takes the window above the bar, so the bar covers none of it, and the
                // interface is laid out for that picture; the next step writes the recorded size again.
                runtime.Input.ScreenSize = new Vector2(width, game);
                var dimmed = scene.Draw(runtime, width, game, height, canvas.Collect(runtime, width, game));
                canvas.Draw(runtime, dimmed, scene.Filter);
                DrawBar(bar, player, runtime);
                drawn++;
                var last = frames is int n && drawn >= n;
                if (last)
                {
                    lastFrame?.Invoke();
                }

                EndDrawing();
                if (last)
                {
                    return true;
                }
            }
        }
        finally
        {
            runtime.Dispose();
            outer?.MakeCurrent();
        }
    }

    // The bar's controls, in window pixels.
    private readonly record struct Bar(int Width, int Height)
    {
        public float Scale => Math.Max(0.6f, Height / (720f + BarHeight));
        public Rectangle Area => new(0, Height - (BarHeight * Scale), Width, BarHeight * Scale);
        public Rectangle Pause => Button(0, 150);
        public Rectangle Fast => Button(162, 110);
        public Rectangle Leave => new(Width - (142 * Scale), Area.Y + (10 * Scale), 130 * Scale, 44 * Scale);
        public Rectangle Track => new(Fast.X + Fast.Width + (24 * Scale), Area.Y + (44 * Scale), Leave.X - (Fast.X + Fast.Width + (48 * Scale)), 8 * Scale);

        private Rectangle Button(float x, float w) => new((12 + x) * Scale, Area.Y + (10 * Scale), w * Scale, 44 * Scale);
    }

    /// <summary>Reads the bar's keys and clicks; true when the player leaves.</summary>
    private bool Input(Bar bar, bool done)
    {
        var click = IsMouseButtonPressed(Raylib_cs.MouseButton.Left) ? GetMousePosition() : new Vector2(-1, -1);
        if (IsKeyPressed(RlKey.Escape) || IsKeyPressed(RlKey.Backspace) || CheckCollisionPointRec(click, bar.Leave))
        {
            return true;
        }

        if (!done && (IsKeyPressed(RlKey.Space) || IsKeyPressed(RlKey.P) || CheckCollisionPointRec(click, bar.Pause)))
        {
            Paused = !Paused;
        }

        if (IsKeyPressed(RlKey.F) || IsKeyPressed(RlKey.Right) || CheckCollisionPointRec(click, bar.Fast))
        {
            Fast = !Fast;
        }

        return false;
    }

    private void DrawBar(Bar bar, ReplayPlayer player, GameRuntime runtime)
    {
        var s = bar.Scale;
        var fonts = canvas.Fonts;
        var mouse = GetMousePosition();
        DrawRectangleRec(bar.Area, BarColour);
        var done = player.Done;
        Button(bar.Pause, done ? "Ended" : Paused ? "Play" : "Pause", active: Paused && !done);
        Button(bar.Fast, "\u00d74", active: Fast);
        Button(bar.Leave, "Leave", active: false);

        var track = bar.Track;
        DrawRectangleRounded(track, 1f, 6, ButtonColour);
        var part = player.Total == 0 ? 1f : player.Played / (float)player.Total;
        DrawRectangleRounded(track with { Width = Math.Max(track.Height, track.Width * part) }, 1f, 6, AccentColour);
        var played = runtime.Clock.Time - file.Clock.Time;
        var state = done ? $"ended: {ReplayFile.OutcomeName(file.Outcome)}" : Fast ? "fast forward \u00d74" : Paused ? "paused" : "playing";
        var text = string.Create(CultureInfo.InvariantCulture, $"Replay, level {file.Level}   {Clock(played)} / {Clock(file.Seconds)}   {state}");
        var size = 22f * s;
        fonts.Draw(false, fonts.Encode(text), new Vector2(track.X, bar.Area.Y + (12 * s)), size, done ? AccentColour : TextColour);

        void Button(Rectangle r, string label, bool active)
        {
            var hover = CheckCollisionPointRec(mouse, r);
            DrawRectangleRounded(r, 0.3f, 6, active ? AccentColour : hover ? HoverColour : ButtonColour);
            var labelSize = 22f * s;
            var width = fonts.Measure(true, label, labelSize);
            fonts.Draw(true, fonts.Encode(label), new Vector2(r.X + ((r.Width - width) / 2f), r.Y + ((r.Height - labelSize) / 2f)), labelSize, active ? BarColour : done && label == "Ended" ? DimColour : TextColour);
        }
    }

    private static string Clock(double seconds)
    {
        var whole = Math.Max(0, seconds);
        return string.Create(CultureInfo.InvariantCulture, $"{(int)(whole / 60)}:{whole % 60:00.0}");
    }
}
