using SilentMission.Game.Core;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Input;
using SilentMission.Platform.Log;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Dialogue;

/// <summary>
/// Plays conversations on the dialogue view: the two speakers' lines alternate, each typed out one
/// character every <see cref="dialogueWritingDelay"/> seconds of scaled time, and the continue
/// button (or Space or Enter, which press it) shows the next line. When both speakers have run out
/// of lines the conversation ends; one started as the level's end then reports the level's
/// trigger task to the game manager.
/// <para>A conversation started while another runs waits and begins when that one ends, so no
/// conversation (and no level end) is lost and two lines never type into the same label. A
/// speaker who has no line left on their turn is passed over, with a log line, and the other
/// goes on.</para>
/// </summary>
public class DialogueManager : Behaviour
{
    private static readonly RunSlot<GameEvent> s_dialogueFinished = new(static () => new GameEvent());

    private readonly Queue<(Dialogue Dialogue, bool Trigger)> _waiting = new();
    private Routine? _typing;

    /// <summary>The hero's displayed name.</summary>
    public string heroName = "Dario Kessel";

    /// <summary>Shows the current speaker's name.</summary>
    public Text? personName;

    /// <summary>Shows the line being typed.</summary>
    public Text? dialogue;

    /// <summary>The hero's portrait.</summary>
    public Image? playerImage;

    /// <summary>The other speaker's portrait; its sprite is replaced for each conversation.</summary>
    public Image? OpponentImage;

    /// <summary>Seconds between one typed character and the next.</summary>
    public float dialogueWritingDelay = 0.2f;

    /// <summary>The continue button; its click calls <see cref="DisplayNextSentence"/> (bound in the scene).</summary>
    public GameObject? continueDialogueBtn;

    /// <summary>Raised when a conversation starts.</summary>
    public GameEvent dialogueStart = new();

    /// <summary>Raised when a conversation ends, before <see cref="DialogueFinished"/>.</summary>
    public GameEvent dialogueFinished = new();

    public Queue<string>? opponentDialogues;
    public Queue<string>? playerDialogues;
    public bool opponentTurn = true;
    public string opponentName = "";
    public bool endGame;

    /// <summary>Raised at the end of every conversation, after <see cref="dialogueFinished"/>.</summary>
    public static GameEvent DialogueFinished => s_dialogueFinished.Value;

    /// <summary>The conversation being played, or null between conversations.</summary>
    public Dialogue? Current { get; private set; }

    /// <summary>The conversation that ended last (set before the end events are raised).</summary>
    public Dialogue? LastFinished { get; private set; }

    protected override void OnStart()
    {
        DialogueFinished.AddListener(GameEndTrigger);
        Queues();
        InitialSettings();
    }

    protected override void OnDisabled() => DialogueFinished.RemoveListener(GameEndTrigger);

    protected override void OnUpdate()
    {
        // Desktop players advance with Space or Enter, through the continue button's own click.
        var input = Runtime.Input;
        if ((input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter))
            && continueDialogueBtn is { ActiveInHierarchy: true } && continueDialogueBtn.GetBehaviour<Button>() is { } button)
        {
            Runtime.Ui.Click(button);
        }
    }

    /// <summary>Starts a conversation (or queues it behind the one running).</summary>
    public void StartDialogue(Dialogue dialogue, bool trigger)
    {
        if (Current is not null)
        {
            Debug.Log($"Dialogue '{dialogue.name}' waits for '{Current.name}' to end");
            _waiting.Enqueue((dialogue, trigger));
            return;
        }

        Current = dialogue;
        dialogueStart.Invoke();
        endGame = trigger;
        opponentName = dialogue.name;
        if (OpponentImage is not null)
        {
            OpponentImage.Sprite = dialogue.image;
        }

        opponentTurn = dialogue.iTalkFirst;
        var (others, hero) = Queues();
        others.Clear();
        hero.Clear();
        foreach (var s in dialogue.sentences ?? [])
        {
            others.Enqueue(s ?? "");
        }

        foreach (var s in dialogue.opponentAnswers ?? [])
        {
            hero.Enqueue(s ?? "");
        }

        DisplayNextSentence();
    }

    /// <summary>Shows the next line, or ends the conversation when both speakers are done.</summary>
    public void DisplayNextSentence()
    {
        continueDialogueBtn?.SetActive(false);
        var (others, hero) = Queues();
        if (others.Count == 0 && hero.Count == 0)
        {
            EndDialogue();
            return;
        }

        if (opponentTurn ? others.Count == 0 : hero.Count == 0)
        {
            Debug.Log($"Dialogue '{opponentName}': {(opponentTurn ? opponentName : heroName)} has no line left; the other speaker goes on");
            opponentTurn = !opponentTurn;
        }

        string line;
        if (opponentTurn)
        {
            opponentTurn = false;
            SetText(personName, opponentName);
            OpponentImage?.GameObject.SetActive(true);
            playerImage?.GameObject.SetActive(false);
            line = others.Dequeue();
        }
        else
        {
            opponentTurn = true;
            SetText(personName, heroName);
            OpponentImage?.GameObject.SetActive(false);
            playerImage?.GameObject.SetActive(true);
            line = hero.Dequeue();
        }

        StopRoutine(_typing);
        _typing = StartRoutine(TypeWritterEffect(line, dialogueWritingDelay));
    }

    /// <summary>Ends the conversation; a waiting one starts next.</summary>
    public void EndDialogue()
    {
        LastFinished = Current;
        Current = null;
        dialogueFinished.Invoke();
        DialogueFinished.Invoke();
        if (Current is null && _waiting.TryDequeue(out var next))
        {
            StartDialogue(next.Dialogue, next.Trigger);
        }
    }

    /// <summary>Types <paramref name="nextPhrase"/> one text unit at a time, then shows the continue button.</summary>
    public IEnumerator<Wait> TypeWritterEffect(string nextPhrase, float delay)
    {
        SetText(dialogue, "");
        for (var i = 0; i < nextPhrase.Length; i++)
        {
            SetText(dialogue, nextPhrase[..(i + 1)]);
            yield return Wait.Seconds(delay);
        }

        continueDialogueBtn?.SetActive(true);
        yield return Wait.NextFrame;
    }

    /// <summary>A conversation started as the level's end reports the level's trigger task.</summary>
    public void GameEndTrigger()
    {
        if (!endGame || GameManager.Instance is not { } manager)
        {
            return;
        }

        manager.taskTrigger = true;
        manager.checkTask();
    }

    /// <summary>Hides both portraits and the continue button.</summary>
    public void InitialSettings()
    {
        playerImage?.GameObject.SetActive(false);
        OpponentImage?.GameObject.SetActive(false);
        continueDialogueBtn?.SetActive(false);
    }

    // Made when the manager starts; a conversation started before that (in the same frame) makes them.
    private (Queue<string> Others, Queue<string> Hero) Queues()
        => (opponentDialogues ??= new Queue<string>(), playerDialogues ??= new Queue<string>());

    private static void SetText(Text? label, string value)
    {
        if (label is not null)
        {
            label.Value = value;
        }
    }
}
