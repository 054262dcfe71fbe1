/*
 * Plays a timed logo reveal and then moves on to the main menu. Build lays out one label per
 * character plus an arrow, a shine and a tagline, and hands them to a Reveal object. An
 * AnimationController state calls Reveal.Apply with the progress, and Apply computes every piece's
 * position and opacity from the time alone; only the two sound events depend on the previous call.
 * The scene change runs on a separate NextSceneTimer, so MenuDelay must stay longer than Length
 * for the reveal to finish.
 */
using System.Numerics;
using SilentMission.Game.Frontend;
using SilentMission.Platform.Animation;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Scenes;

/// <summary>
/// Build index 1: the second start-up scene, the animated logo. The letters of the name drop in one
/// by one behind an arrow; the arrow stamps the last letter (key frame: <c>StampSound</c>), a shine
/// sweeps over the name (key frame: <c>ShineSound</c>), and the main menu follows.
/// </summary>
public static class LogoScene
{
    public const int BuildIndex = 1;
    public const string Name = "Logo";

    public const string Word = "SILENT MISSION";
    public const float Length = 3.2f;
    public const float StampTime = 1.5f;
    public const float ShineTime = 2.0f;

    /// <summary>Seconds from the scene's start to the main menu.</summary>
    public const float MenuDelay = 4f;

    private const float LetterWidth = 96f;

    public static void Build(GameRuntime runtime)
    {
        SoundRig.Build();
        FrontendStage.MainCamera(new Vector3(0f, 1f, -5f), new Vector3(0f, 1f, 0f), Palette.NightSky);

        var canvas = UiBuilder.Canvas("LogoCanvas");
        var root = canvas.GameObject;
        var logo = root.Group("Logo", Anchor.Center.At(0, -40), new Vector2(Word.Length * LetterWidth, 220));
        var letters = new List<Text>();
        for (var i = 0; i < Word.Length; i++)
        {
            // Centres each letter in its own slot around the middle of the logo. With 14
            // characters of 96 units the word is 1344 wide, so the first letter sits at -624 and
            // the last at 624. The space takes a slot too.
            var x = (i * LetterWidth) + (LetterWidth / 2f) - (Word.Length * LetterWidth / 2f);
            var letter = logo.Label("Letter" + i, Word[i].ToString(), Anchor.Center.At(x, 0), new Vector2(LetterWidth, 200), 150f, TextAlign.Center, Palette.UiText, bold: true);
            letter.Color = Palette.UiText.WithAlpha(0f);
            letters.Add(letter);
        }

        var arrow = logo.Image("Arrow", Anchor.Center.At(-Word.Length * LetterWidth / 2f, 150), new Vector2(110, 110), Palette.Accent, Sprite.FromIcon(SpriteIcons.ArrowRight));
        var shine = logo.Image("Shine", Anchor.Center.At(-1200, 0), new Vector2(60, 240), Color.White.WithAlpha(0f));
        var tagline = root.Label("Tagline", "a stealth game", Anchor.Center.At(0, 120), new Vector2(800, 70), 44f, TextAlign.Center, Palette.UiAccent.WithAlpha(0f));

        var reveal = new Reveal(logo, letters, arrow, shine, tagline);
        // The state reports progress as a fraction, so it is multiplied by Length to get the
        // seconds that the key times are written in.
        logo.AddBehaviour<AnimationController>(a => a.AddState("LogoReveal", Length, loop: false, apply: (_, t) => reveal.Apply(t * Length)));
        logo.AddBehaviour<LogoTyping>();
        root.AddBehaviour<NextSceneTimer>(t =>
        {
            t.delay = MenuDelay;
            t.sceneIndex = MainMenuScene.BuildIndex;
        });
    }

    /// <summary>The logo's key frames: where each piece is at a time, and the two sound events.</summary>
    private sealed class Reveal(GameObject logo, List<Text> letters, Image arrow, Image shine, Text tagline)
    {
        /// <summary>
        /// Time of the previous Apply call. It starts below zero so that even an event placed at
        /// time 0 would count as crossed.
        /// </summary>
        private float _last = -1f;

        public void Apply(float time)
        {
            // Typing ends 0.2 seconds before the stamp, at 1.3, which leaves the arrow just enough
            // time for its final move to land on StampTime.
            var typing = StampTime - 0.2f;
            for (var i = 0; i < letters.Count; i++)
            {
                // Starts are spread evenly over the typing time and each letter takes 0.18
                // seconds. Letter 7 starts at 0.65, so at 0.74 it is half opaque and its offset is
                // -30. The last one starts at about 1.21 and is settled by 1.39, before the stamp.
                var start = typing * i / letters.Count;
                var k = Math.Clamp((time - start) / 0.18f, 0f, 1f);
                letters[i].Color = Palette.UiText.WithAlpha(k);
                var rect = letters[i].GetBehaviour<UiRect>()!;
                rect.AnchoredPosition = rect.AnchoredPosition with { Y = -60f * (1f - k) };
            }

            var half = letters.Count * LetterWidth / 2f;
            var along = Math.Clamp(time / typing, 0f, 1f);
            var arrowRect = arrow.GetBehaviour<UiRect>()!;
            var drop = Math.Clamp((time - typing) / 0.2f, 0f, 1f);
            arrowRect.AnchoredPosition = new Vector2(-half + (2f * half * along), 150f - (40f * drop));
            // Fully visible until 1.9 seconds, then faded out by 2.2.
            arrow.Color = Palette.Accent.WithAlpha(time < StampTime + 0.4f ? 1f : Math.Clamp(1f - ((time - StampTime - 0.4f) / 0.3f), 0f, 1f));

            var sweep = Math.Clamp((time - ShineTime) / 0.7f, 0f, 1f);
            shine.GetBehaviour<UiRect>()!.AnchoredPosition = new Vector2(-half + (2f * half * sweep), 0f);
            // Shown only strictly between the ends of the sweep, so the shine is not left standing
            // at either edge before 2.0 or after 2.7 seconds.
            shine.Color = Color.White.WithAlpha(sweep is > 0f and < 1f ? 0.55f : 0f);
            tagline.Color = Palette.UiAccent.WithAlpha(Math.Clamp((time - ShineTime - 0.4f) / 0.5f, 0f, 1f));

            Event(time, StampTime, "StampSound");
            Event(time, ShineTime, "ShineSound");
            _last = time;
        }

        private void Event(float time, float at, string method)
        {
            // Fires on the call where the time crosses the mark, even if a slow frame jumps past
            // it: going from 1.48 to 1.53 sends StampSound once. This relies on _last being
            // updated only after both events are checked.
            if (_last < at && time >= at)
            {
                logo.SendMessage(method);
            }
        }
    }
}
