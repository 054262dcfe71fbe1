using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Text;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Input;
using SilentMission.Platform.Storage;

namespace SilentMission.Platform.Replay;

/// <summary>A replay file that cannot be played; the message says why, in the player's words.</summary>
public sealed class ReplayException(string message) : Exception(message);

public enum ReplayOutcome : byte
{
    /// <summary>The level was completed.</summary>
    Complete = 1,

    /// <summary>The level was failed.</summary>
    Failed = 2,

    /// <summary>The player left the level (home, restart) before it ended.</summary>
    Left = 3,

    /// <summary>The game ended during the level.</summary>
    Quit = 4,
}

/// <summary>
/// One recorded level run. On disk: a header (magic "SMRP", format version, play version, build,
/// the time it was recorded, level, seed, the clock and the last frame's input at the level's
/// start, the store values the level read, the settings that change play, the run's context, and
/// the end: outcome, frames, seconds, end-state hash), then the frames (<see cref="FrameCodec"/>),
/// and last a CRC-32C of everything before it. Numbers are little-endian; texts are UTF-8 with a
/// 16-bit length.
/// </summary>
public sealed class ReplayFile
{
    public const uint Magic = 0x50524D53; // "SMRP"
    public const ushort FormatVersion = 2;

    /// <summary>A file over this size is no replay: a long run is well under a megabyte.</summary>
    public const int MaxBytes = 32 * 1024 * 1024;

    public const int MaxTextBytes = 4096;

    /// <summary>Raised whenever a change alters play; a replay plays only in the play version it was recorded in.</summary>
    public int PlayVersion { get; init; }

    /// <summary>The build that recorded it (for reports).</summary>
    public string Build { get; init; } = string.Empty;

    /// <summary>When the run ended (the host sets it; play never reads the wall clock).</summary>
    public DateTimeOffset RecordedAt { get; set; }
    public int Level { get; init; }
    public int Seed { get; init; }
    public ClockState Clock { get; init; }

    /// <summary>What the frame before the level's first ended with (keys, buttons, pointer).</summary>
    public InputFrame Previous { get; init; }

    /// <summary>The values the level read from the store, as they were at its start (boxed int, float or string).</summary>
    public IReadOnlyList<KeyValuePair<string, object>> Store { get; init; } = [];

    /// <summary>Settings that change play (key bindings), by name.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Settings { get; init; } = [];

    /// <summary>What else the run held at the level's start that play depends on (adverts ready), by name.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Context { get; init; } = [];

    public ReplayOutcome Outcome { get; init; }
    public int FrameCount { get; init; }

    /// <summary>Scaled seconds from the level's start to its end.</summary>
    public double Seconds { get; init; }

    public ulong EndHash { get; init; }

    /// <summary>The frames, as <see cref="FrameCodec"/> writes them.</summary>
    public byte[] Frames { get; init; } = [];

    public string Setting(string name) => Find(Settings, name);

    public string ContextValue(string name) => Find(Context, name);

    public byte[] ToBytes()
    {
        using var stream = new MemoryStream(256 + Frames.Length);
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write((ushort)0);
            w.Write(PlayVersion);
            Text(w, Build);
            w.Write(RecordedAt.ToUnixTimeMilliseconds());
            w.Write(Level);
            w.Write(Seed);
            w.Write(Clock.Time);
            w.Write(Clock.UnscaledTime);
            w.Write(Clock.FixedAccumulator);
            w.Write(Clock.FixedTime);
            w.Write(Clock.FrameCount);
            w.Write(Clock.TimeScale);
            w.Write((ulong)Previous.Keys);
            w.Write((ulong)(Previous.Keys >> 64));
            w.Write(Previous.Buttons);
            w.Write(Previous.Pointer.X);
            w.Write(Previous.Pointer.Y);
            w.Write(Count(Store.Count));
            foreach (var (key, value) in Store)
            {
                Text(w, key);
                switch (value)
                {
                    case int i: w.Write((byte)0); w.Write(i); break;
                    case float f: w.Write((byte)1); w.Write(f); break;
                    default: w.Write((byte)2); Text(w, (string)value); break;
                }
            }

            Pairs(w, Settings);
            Pairs(w, Context);
            w.Write((byte)Outcome);
            w.Write(FrameCount);
            w.Write(Seconds);
            w.Write(EndHash);
            w.Write(Frames.Length);
            w.Write(Frames);
        }

        var body = stream.GetBuffer().AsSpan(0, (int)stream.Length);
        var crc = Crc32C.Of(body);
        var bytes = new byte[body.Length + 4];
        body.CopyTo(bytes);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(body.Length), crc);
        return bytes;
    }

    /// <summary>
    /// Reads a replay; throws <see cref="ReplayException"/> for a foreign, truncated or damaged
    /// file, or one of another format version. Every frame is read once, so a bad one is found
    /// before anything plays.
    /// </summary>
    public static ReplayFile Parse(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 8 || BinaryPrimitives.ReadUInt32LittleEndian(bytes) != Magic)
        {
            throw new ReplayException("it is not a replay file");
        }

        var format = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        if (format != FormatVersion)
        {
            throw new ReplayException(string.Create(CultureInfo.InvariantCulture, $"it is in replay format {format}; this game reads format {FormatVersion}"));
        }

        var r = new Reader(bytes, 8);
        var play = r.Int();
        var build = r.Text();
        var recorded = r.Long();
        var level = r.Int();
        var seed = r.Int();
        var clock = new ClockState(r.Double(), r.Double(), r.Double(), r.Double(), r.Long(), r.Float());
        var previous = new InputFrame(r.ULong() | ((UInt128)r.ULong() << 64), r.Byte(), new Vector2(r.Float(), r.Float()), Vector2.Zero, 0f, Vector2.Zero);
        var store = new List<KeyValuePair<string, object>>();
        for (int i = 0, n = r.UShort(); i < n; i++)
        {
            var key = r.Text();
            object value = r.Byte() switch
            {
                0 => r.Int(),
                1 => r.Float(),
                2 => r.Text(),
                _ => throw new ReplayException("a store value of unknown kind"),
            };
            store.Add(new(key, value));
        }

        var settings = r.Pairs();
        var context = r.Pairs();
        var outcome = r.Byte();
        var frames = r.Int();
        var seconds = r.Double();
        var hash = r.ULong();
        var length = r.Int();
        if (length < 0)
        {
            throw new ReplayException("damaged: a length is negative");
        }

        var frameBytes = r.Bytes(length).ToArray();
        var crcAt = r.At;
        var crc = BinaryPrimitives.ReadUInt32LittleEndian(r.Bytes(4));
        if (r.At != bytes.Length)
        {
            throw new ReplayException("damaged: there are bytes after its end");
        }

        if (Crc32C.Of(bytes[..crcAt]) != crc)
        {
            throw new ReplayException("damaged: its checksum does not match");
        }

        if (outcome is < (byte)ReplayOutcome.Complete or > (byte)ReplayOutcome.Quit || frames < 0 || !double.IsFinite(seconds) || recorded < 0 || recorded > 253402300799999L)
        {
            throw new ReplayException("damaged: its end is not one a run can have");
        }

        CheckFrames(frameBytes, frames);
        return new ReplayFile
        {
            PlayVersion = play,
            Build = build,
            RecordedAt = DateTimeOffset.FromUnixTimeMilliseconds(recorded),
            Level = level,
            Seed = seed,
            Clock = clock,
            Previous = previous,
            Store = store,
            Settings = settings,
            Context = context,
            Outcome = (ReplayOutcome)outcome,
            FrameCount = frames,
            Seconds = seconds,
            EndHash = hash,
            Frames = frameBytes,
        };
    }

    public static string OutcomeName(ReplayOutcome outcome) => outcome switch
    {
        ReplayOutcome.Complete => "complete",
        ReplayOutcome.Failed => "failed",
        ReplayOutcome.Left => "left",
        _ => "quit",
    };

    internal static string Utf8(ReadOnlySpan<byte> bytes)
    {
        try
        {
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new ReplayException("damaged: a text is not UTF-8");
        }
    }

    private static void CheckFrames(byte[] bytes, int count)
    {
        var at = 0;
        var state = FrameCodec.State.Unknown;
        for (var i = 0; i < count; i++)
        {
            FrameCodec.Read(bytes, ref at, ref state, out var delta, out _, null);
            if (!float.IsFinite(delta))
            {
                throw new ReplayException("damaged: a frame time is not a number");
            }
        }

        if (at != bytes.Length)
        {
            throw new ReplayException("damaged: the frames do not add up to their count");
        }
    }

    private static string Find(IReadOnlyList<KeyValuePair<string, string>> pairs, string name)
    {
        foreach (var (key, value) in pairs)
        {
            if (key == name)
            {
                return value;
            }
        }

        return string.Empty;
    }

    private static ushort Count(int count) => count <= ushort.MaxValue ? (ushort)count : throw new InvalidOperationException("too many entries for a replay header");

    private static void Text(BinaryWriter w, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        if (bytes.Length > MaxTextBytes)
        {
            throw new InvalidOperationException("a text too long for a replay header");
        }

        w.Write((ushort)bytes.Length);
        w.Write(bytes);
    }

    private static void Pairs(BinaryWriter w, IReadOnlyList<KeyValuePair<string, string>> pairs)
    {
        w.Write(Count(pairs.Count));
        foreach (var (key, value) in pairs)
        {
            Text(w, key);
            Text(w, value);
        }
    }

    private ref struct Reader(ReadOnlySpan<byte> bytes, int at)
    {
        private readonly ReadOnlySpan<byte> _bytes = bytes;

        public int At { get; private set; } = at;

        public ReadOnlySpan<byte> Bytes(int count)
        {
            if (count < 0 || At + count > _bytes.Length)
            {
                throw new ReplayException("it is cut short");
            }

            var span = _bytes.Slice(At, count);
            At += count;
            return span;
        }

        public byte Byte() => Bytes(1)[0];
        public ushort UShort() => BinaryPrimitives.ReadUInt16LittleEndian(Bytes(2));
        public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Bytes(4));
        public long Long() => BinaryPrimitives.ReadInt64LittleEndian(Bytes(8));
        public ulong ULong() => BinaryPrimitives.ReadUInt64LittleEndian(Bytes(8));
        public float Float() => BinaryPrimitives.ReadSingleLittleEndian(Bytes(4));
        public double Double() => BinaryPrimitives.ReadDoubleLittleEndian(Bytes(8));

        public string Text()
        {
            var length = UShort();
            if (length > MaxTextBytes)
            {
                throw new ReplayException("damaged: a text is too long");
            }

            return Utf8(Bytes(length));
        }

        public List<KeyValuePair<string, string>> Pairs()
        {
            var pairs = new List<KeyValuePair<string, string>>();
            for (int i = 0, n = UShort(); i < n; i++)
            {
                pairs.Add(new(Text(), Text()));
            }

            return pairs;
        }
    }
}
