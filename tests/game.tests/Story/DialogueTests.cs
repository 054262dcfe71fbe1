/*
 * Runs conversations through DialogueManager inside a started level and checks their order, typing
 * speed, input, panels and effect on the level's task. A test builds a conversation with Talk and
 * passes it to StartDialogue, whose second argument says whether its end reports the task. Each
 * line types out, then the continue button appears, and pressing it brings the next line or ends
 * the conversation. PlayThrough repeats that cycle until Current is null. Panel 11 is the dialogue
 * view, 0 the normal play view.
 */
using SilentMission.Game.Dialogue;
using SilentMission.Game.Tests.Spine;
using SilentMission.Platform.Controller;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Input;
using SilentMission.Platform.Ui;
using Conversation = SilentMission.Game.Dialogue.Dialogue;

namespace SilentMission.Game.Tests.Story;

public class DialogueTests
{
    /// <summary>
    /// The two arguments shape the level's goal: in the level-end test, a finished conversation
    /// completes the level only with isTrigger set and no kills required.
    /// </summary>
    private static Gameplay Play(bool isTrigger = true, int kills = 0)
        => Gameplay.Playing(1, Gameplay.Ten(isTrigger: isTrigger, kills: kills));

    private static DialogueManager Manager(Gameplay play) => play.Runtime.FindBehaviour<DialogueManager>()!;

    /// <summary>
    /// The sentences belong to the named character, whose portrait is OpponentImage. Despite its
    /// name, opponentAnswers holds the player's side, and first tells whether the named character
    /// opens.
    /// </summary>
    private static Conversation Talk(bool first, string[] sentences, string[] answers)
        => new() { name = "Mara Ilves", iTalkFirst = first, sentences = sentences, opponentAnswers = answers };

    /// <summary>
    /// The button is active only once the line has finished, so the tests use its state as the
    /// end-of-line signal.
    /// </summary>
    private static GameObject Continue(DialogueManager m) => m.continueDialogueBtn!;

    /// <summary>Plays the conversation to its end with the continue button; the lines as "speaker: text".</summary>
    private static List<string> PlayThrough(Gameplay play, DialogueManager m, int maxLines = 10)
    {
        var shown = new List<string>();
        // The line limit stops the loop if a conversation never ends; the caller's comparison then
        // fails instead of the test hanging.
        for (var i = 0; i < maxLines && m.Current is not null; i++)
        {
            var frames = 0;
            while (!Continue(m).ActiveSelf)
            {
                play.Frames();
                Assert.True(++frames < 600, "the line never finished typing");
            }

            // Speaker and text must be read before the press, which replaces them with the next
            // line.
            shown.Add(m.personName!.Value + ": " + m.dialogue!.Value);
            play.Press("Continue");
        }

        return shown;
    }

    [Theory]
    [InlineData(true, "A,B", "X", "Mara Ilves: A|Dario Kessel: X|Mara Ilves: B")]
    [InlineData(false, "A", "X", "Dario Kessel: X|Mara Ilves: A")]
    [InlineData(false, "A", "X,Y", "Dario Kessel: X|Mara Ilves: A|Dario Kessel: Y")]
    [InlineData(true, "A", "", "Mara Ilves: A")]
    // Beyond the rule: the speaker with lines left goes on once the other has none.
    [InlineData(true, "A,B,C", "X", "Mara Ilves: A|Dario Kessel: X|Mara Ilves: B|Mara Ilves: C")]
    [InlineData(true, "", "X,Y", "Dario Kessel: X|Dario Kessel: Y")]
    public void The_speakers_alternate_line_by_line_and_the_last_press_ends_it(bool first, string sentences, string answers, string expected)
    {
        using var play = Play();
        var m = Manager(play);
        var ended = 0;
        DialogueManager.DialogueFinished.AddListener(() => ended++);
        // The listener is added first because a conversation can finish inside StartDialogue.
        m.StartDialogue(Talk(first, Split(sentences), Split(answers)), trigger: false);

        var shown = PlayThrough(play, m);

        Assert.Equal(expected, string.Join('|', shown));
        Assert.Equal(1, ended);
        Assert.Null(m.Current);
        // Panel 11 has to be gone by now, leaving only the play view.
        Assert.Equal([0], play.Panels);
    }

    [Fact]
    public void The_portrait_of_the_speaker_shows_and_the_other_hides()
    {
        using var play = Play();
        var m = Manager(play);
        var talk = Talk(true, ["A"], ["X"]);
        talk.image = Portraits.Technician;
        m.StartDialogue(talk, false);
        Assert.True(m.OpponentImage!.GameObject.ActiveSelf);
        Assert.False(m.playerImage!.GameObject.ActiveSelf);
        Assert.Same(Portraits.Technician, m.OpponentImage.Sprite);
        // Long enough for the single character and the wait after it, so the button is there to
        // press.
        play.Seconds(0.3f);
        play.Press("Continue");
        Assert.False(m.OpponentImage.GameObject.ActiveSelf);
        Assert.True(m.playerImage.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The first character appears at once, so the last of n comes after (n - 1) delays and the
    /// button one delay later. Ten characters at 0.2 seconds give 9 x 0.2 = 1.8 and then 2.0.
    /// </summary>
    [Theory]
    [InlineData("0123456789", 0.2f, 1.8f, 2.0f)]
    [InlineData("abcde", 0.1f, 0.4f, 0.5f)]
    public void A_line_types_one_character_per_delay_and_the_button_follows_the_last_wait(string line, float delay, float lastCharAt, float buttonAt)
    {
        using var play = Play();
        var m = Manager(play);
        m.dialogueWritingDelay = delay;
        m.StartDialogue(Talk(true, [line], []), false);
        // No frame has run yet, so the first character must be set by StartDialogue itself.
        Assert.Equal(line[..1], m.dialogue!.Value);

        // The checks fall 0.05 seconds before and after each expected moment, which leaves room
        // for the length of a frame.
        play.Seconds(lastCharAt - 0.05f);
        Assert.Equal(line[..^1], m.dialogue.Value);
        play.Seconds(0.1f);
        Assert.Equal(line, m.dialogue.Value);
        Assert.False(Continue(m).ActiveSelf);

        // The clock now stands at lastCharAt + 0.05, so this step stops 0.05 seconds short of the
        // button.
        play.Seconds(buttonAt - lastCharAt - 0.1f);
        Assert.False(Continue(m).ActiveSelf);
        play.Seconds(0.1f);
        Assert.True(Continue(m).ActiveSelf);
    }

    [Fact]
    public void An_empty_line_shows_empty_text_and_the_button_at_once()
    {
        using var play = Play();
        var m = Manager(play);
        m.StartDialogue(Talk(true, [""], []), false);
        Assert.Equal("", m.dialogue!.Value);
        // With no characters to type there is no delay to wait out, so the button is active
        // without a single frame.
        Assert.True(Continue(m).ActiveSelf);
    }

    [Fact]
    public void Typing_stands_still_while_the_game_is_paused()
    {
        using var play = Play();
        var m = Manager(play);
        m.dialogueWritingDelay = 0.2f;
        m.StartDialogue(Talk(true, ["Hold on"], []), false);
        play.Runtime.Clock.TimeScale = 0f;
        play.Seconds(5f);
        Assert.Equal("H", m.dialogue!.Value);
        play.Runtime.Clock.TimeScale = 1f;
        play.Seconds(0.45f);
        // The five paused seconds count for nothing: after 0.45 running seconds only the steps at
        // 0.2 and 0.4 have added a character.
        Assert.Equal("Hol", m.dialogue.Value);
    }

    [Fact]
    public void A_conversation_without_lines_ends_inside_its_start_in_order()
    {
        using var play = Play();
        var m = Manager(play);
        var order = new List<string>();
        m.dialogueStart.AddListener(() => order.Add("start"));
        m.dialogueFinished.AddListener(() => order.Add("finished"));
        DialogueManager.DialogueFinished.AddListener(() => order.Add("Finished"));
        m.StartDialogue(Talk(true, [], []), false);
        // The manager's own dialogueFinished event comes before the static DialogueFinished, and
        // listeners may rely on that order.
        Assert.Equal(["start", "finished", "Finished"], order);
        Assert.Null(m.Current);
    }

    [Theory]
    [InlineData(true, 0, true)]
    [InlineData(true, 1, false)]
    [InlineData(false, 0, false)]
    public void A_level_end_conversation_reports_the_task_only_at_its_end(bool isTrigger, int kills, bool completes)
    {
        using var play = Play(isTrigger, kills);
        var m = Manager(play);
        m.StartDialogue(Talk(true, ["We are out."], ["Go."]), trigger: true);
        Assert.False(play.Game.taskTrigger);

        PlayThrough(play, m);

        // The task is reported in all three rows. Completing the level is a separate decision, so
        // a remaining kill or a level without a trigger goal holds it back.
        Assert.True(play.Game.taskTrigger);
        Assert.Equal(completes, play.Runtime.Log.Contains("Game Complete"));
        // The completion panel is looked for only after a short wait, while the log line is there
        // at once.
        play.Seconds(0.6f);
        Assert.Equal(completes ? [0, 2] : [0], play.Panels);
    }

    [Fact]
    public void A_manager_disabled_once_reports_nothing_at_a_level_end_conversation()
    {
        using var play = Play();
        var m = Manager(play);
        // Disabling drops the manager's task report and enabling does not restore it. The
        // conversation still runs and ends, but the level hears nothing.
        m.Enabled = false;
        m.Enabled = true;
        // An empty line makes the button available immediately, so Continue can be pressed without
        // running frames.
        m.StartDialogue(Talk(true, [""], []), trigger: true);
        play.Press("Continue");
        Assert.Null(m.Current);
        Assert.False(play.Game.taskTrigger);
        Assert.False(play.Runtime.Log.Contains("Game Complete"));
    }

    [Fact]
    public void A_conversation_started_while_one_runs_waits_for_it()
    {
        using var play = Play();
        var m = Manager(play);
        var first = Talk(true, ["One"], []);
        var second = Talk(false, ["Three"], ["Two"]);
        m.StartDialogue(first, false);
        play.Seconds(0.1f);
        // The trigger flag travels with its own conversation: the first was started without one,
        // and the task is reported only because the second carries it.
        m.StartDialogue(second, true);
        Assert.Same(first, m.Current);

        var shown = PlayThrough(play, m);

        // PlayThrough stops when Current is null, so the waiting conversation must already have
        // taken over when the first one's last press returns.
        Assert.Equal(["Mara Ilves: One", "Dario Kessel: Two", "Mara Ilves: Three"], shown);
        Assert.True(play.Game.taskTrigger);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    public void Space_or_enter_presses_continue_once_per_press(Key key)
    {
        using var play = Play();
        var m = Manager(play);
        m.dialogueWritingDelay = 0.05f;
        m.StartDialogue(Talk(true, ["A", "B", "C"], ["X", "Y"]), false);
        var input = play.Runtime.Input;

        // While a line types the key does nothing.
        input.SetKey(key, true);
        // Even a one-character line waits out its delay, so this press comes before the button
        // exists. The frames after it show that an early press is not remembered.
        play.Frames();
        input.SetKey(key, false);
        play.Frames(5);
        Assert.Equal("Mara Ilves", m.personName!.Value);

        // One press, one line, even when held on.
        input.SetKey(key, true);
        // Long enough for "X" to finish and its button to appear while the key is still down, so
        // an advance on a held key would show up here.
        play.Frames(30);
        Assert.Equal("Dario Kessel", m.personName.Value);
        Assert.Equal("X", m.dialogue!.Value);
        input.SetKey(key, false);
        play.Frames();
        input.SetKey(key, true);
        play.Frames();
        input.SetKey(key, false);
        Assert.Equal("B", m.dialogue.Value);
    }

    [Fact]
    public void The_dialogue_view_clears_the_map_and_the_joystick_and_holds_the_player()
    {
        using var play = Play();
        var m = Manager(play);
        var map = play.Game._map!;
        var stick = play.Runtime.FindBehaviour<Joystick>()!;
        var stickImage = stick.GetBehaviour<Image>()!;
        Assert.True(map.ActiveSelf);

        m.StartDialogue(Talk(true, ["A"], []), false);
        // The dialogue panel lies on top of the play view, which stays open below it.
        Assert.Equal([0, 11], play.Panels);
        Assert.False(map.ActiveSelf);
        Assert.False(stickImage.IsDrawn);
        // Hiding the stick's image would not stop its input; the block is what holds the player.
        Assert.True(stick.IsBlocked);

        PlayThrough(play, m);
        Assert.True(map.ActiveSelf);
        Assert.True(stickImage.IsDrawn);
        Assert.False(stick.IsBlocked);
    }

    [Fact]
    public void A_conversation_interrupted_by_the_pause_panel_comes_back_after_resume_and_still_ends_the_level()
    {
        using var play = Play();
        var m = Manager(play);
        m.StartDialogue(Talk(true, ["Wait for me."], ["Go."]), trigger: true);
        play.Press("Pause");
        // Pausing takes the dialogue panel off the list rather than covering it, so resuming has
        // to bring it back.
        Assert.Equal([0, 1], play.Panels);
        play.Press("Resume");
        play.Frames(2);
        Assert.Equal([0, 11], play.Panels);

        PlayThrough(play, m);
        // The conversation's trigger flag must survive the interruption, or the level would never
        // complete.
        Assert.True(play.Runtime.Log.Contains("Game Complete"));
    }

    [Fact]
    public void A_trigger_without_an_active_manager_does_nothing()
    {
        using var play = Play();
        // The manager has to be active to be used; with its object off, the trigger below opens no
        // panel and throws nothing.
        Manager(play).GameObject.SetActive(false);
        var trigger = new GameObject(play.Runtime, "Talk").AddBehaviour<DialogueTrigger>(t => t.dialogue = Talk(true, ["A"], []));
        trigger.TriggerDialogue();
        Assert.Equal([0], play.Panels);
    }

    /// <summary>
    /// Splitting an empty string would give one empty entry, which means a conversation with a
    /// blank line instead of none.
    /// </summary>
    private static string[] Split(string s) => s.Length == 0 ? [] : s.Split(',');
}
