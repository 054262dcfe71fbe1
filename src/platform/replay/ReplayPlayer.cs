using SilentMission.Platform.Engine;

namespace SilentMission.Platform.Replay;

/// <summary>
/// Feeds a recorded run into a runtime, frame by frame: before each frame the recorded input is
/// written as the host would have and the script's actions are done again, then the frame runs
/// with the recorded delta. The runtime must be set up as the level started (see the game's
/// level replays); the first <see cref="Step"/> runs the frame that builds the level.
/// </summary>
public sealed class ReplayPlayer
{
    private readonly GameRuntime _runtime;
    private readonly ReplayFile _file;
    private readonly List<PlayAction> _actions = new(8);
    private FrameCodec.State _state = FrameCodec.State.Unknown;
    private int _at;

    public ReplayPlayer(GameRuntime runtime, ReplayFile file)
    {
        _runtime = runtime;
        _file = file;
        runtime.Input.RestorePrevious(file.Previous);
    }

    /// <summary>Frames played so far.</summary>
    public int Played { get; private set; }

    public int Total => _file.FrameCount;

    public bool Done => Played >= _file.FrameCount;

    /// <summary>An action that could not be done again (the run has gone another way), or null.</summary>
    public string? Divergence { get; private set; }

    /// <summary>Plays the next frame; false when every frame has been played.</summary>
    public bool Step()
    {
        if (Done)
        {
            return false;
        }

        _runtime.MakeCurrent();
        FrameCodec.Read(_file.Frames, ref _at, ref _state, out var delta, out var input, _actions);
        _runtime.Input.Restore(input);
        foreach (var action in _actions)
        {
            if (PlayActions.Redo(_runtime, action) is { } problem)
            {
                Divergence ??= $"frame {Played}: {problem}";
            }
        }

        _runtime.Frame(delta);
        _runtime.Rendering.RaiseBeforeCull();
        Played++;
        return true;
    }
}

/// <summary>FNV-1a over the bits of what is added: the same values in the same order give the same hash on every machine.</summary>
public struct StateHash
{
    private ulong _hash;

    public StateHash() => _hash = 14695981039346656037UL;

    public readonly ulong Value => _hash;

    public void Add(ulong value)
    {
        for (var i = 0; i < 8; i++)
        {
            _hash = (_hash ^ ((value >> (i * 8)) & 0xFF)) * 1099511628211UL;
        }
    }

    public void Add(int value) => Add((ulong)(uint)value);

    public void Add(bool value) => Add(value ? 1UL : 0UL);

    public void Add(float value) => Add((ulong)BitConverter.SingleToUInt32Bits(value));

    public void Add(double value) => Add(BitConverter.DoubleToUInt64Bits(value));

    public void Add(System.Numerics.Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    public void Add(string? text)
    {
        text ??= string.Empty;
        Add(text.Length);
        foreach (var c in text)
        {
            Add((ulong)c);
        }
    }
}
