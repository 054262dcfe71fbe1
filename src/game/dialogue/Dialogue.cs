using SilentMission.Platform.Ui;

namespace SilentMission.Game.Dialogue;

/// <summary>
/// One scripted conversation between the hero and another character: the other speaker's name,
/// portrait and lines, the hero's replies, and who speaks first. The lines alternate strictly.
/// </summary>
public sealed class Dialogue
{
    /// <summary>The other speaker's displayed name.</summary>
    public string name = "";

    /// <summary>True: the other speaker has the first line; false: the hero has it.</summary>
    public bool iTalkFirst = true;

    /// <summary>The other speaker's portrait.</summary>
    public Sprite? image;

    /// <summary>The other speaker's lines, in order.</summary>
    public string[] sentences = [];

    /// <summary>The hero's lines, in order.</summary>
    public string[] opponentAnswers = [];
}
