using SilentMission.Platform.Audio;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Ui;

/// <summary>
/// The caption line at the foot of the view: a short text for each sound that tells the player
/// something (the alarm, a guard giving chase, a door opening, the wire board's beep, a lock pin
/// setting). It shows when the player asked for captions, or, by default, when the host has no
/// sound device; each caption stays <see cref="seconds"/> of play and a new one replaces it.
/// </summary>
public sealed class CaptionLine : Behaviour
{
    public const string Alarm = "[Alarm sounding]";
    public const string GuardSpotted = "[Guard shouts: \"Stop!\"]";
    public const string DoorOpens = "[A door slides open]";
    public const string Beep = "[Beep]";
    public const string PinSets = "[Click: a pin sets]";

    public GameObject? strip;
    public Text? text;

    /// <summary>How long a caption stays, in seconds of play.</summary>
    public float seconds = 3f;

    /// <summary>At most this many captions stand on the line at once, the newest last.</summary>
    public const int MaxShown = 2;

    private readonly List<(string Text, float Left)> _shown = [];

    public static CaptionLine? Instance => Singleton<CaptionLine>.Instance;

    /// <summary>The captions on the line now (empty when none shows).</summary>
    public string Showing => strip is { ActiveSelf: true } && text is not null ? text.Value : string.Empty;

    /// <summary>Whether the host opened a sound device (a run without one gets captions by default).</summary>
    public static bool HasSoundDevice(GameRuntime runtime) => runtime.Audio.Backend is not NullAudioBackend;

    /// <summary>Shows <paramref name="caption"/> on the line of this run, if there is one and captions are on.</summary>
    public static void Say(string caption) => Instance?.Show(caption);

    protected override void OnCreated() => Singleton<CaptionLine>.Claim(this);

    public void Show(string caption)
    {
        if (strip is null || text is null || !Runtime.Input.Assists.CaptionsShown(HasSoundDevice(Runtime)))
        {
            return;
        }

        // The same sound again keeps one caption, for its full time.
        _shown.RemoveAll(c => c.Text == caption);
        _shown.Add((caption, seconds));
        if (_shown.Count > MaxShown)
        {
            _shown.RemoveAt(0);
        }

        Refresh();
    }

    protected override void OnUpdate()
    {
        if (_shown.Count == 0)
        {
            return;
        }

        var dt = Time.deltaTime;
        for (var i = 0; i < _shown.Count; i++)
        {
            _shown[i] = (_shown[i].Text, _shown[i].Left - dt);
        }

        if (_shown.RemoveAll(c => c.Left <= 0f) > 0)
        {
            Refresh();
        }
    }

    private void Refresh()
    {
        text!.Value = string.Join("   ", _shown.Select(c => c.Text));
        strip!.SetActive(_shown.Count > 0);
    }
}
