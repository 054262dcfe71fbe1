using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using SilentMission.Platform.Input;

namespace SilentMission.Platform.Replay;

/// <summary>
/// Records a level run frame by frame: each frame's real delta and raw input, and the script's own
/// actions before it. A frame is one flag byte saying what changed since the frame before, then
/// only what changed (<see cref="FrameCodec"/>): steady play costs five bytes a frame (the flags
/// and the delta, which a window's clock changes every frame). The bytes go into pages that the
/// recorder keeps from run to run, so recording allocates nothing once the first run's pages exist.
/// </summary>
public sealed class PlayRecorder
{
    /// <summary>Bytes of one page: about three and a half minutes of play at 60 frames a second.</summary>
    public const int PageSize = 64 * 1024;

    private readonly List<byte[]> _pages = new();
    private readonly List<int> _used = new();
    private readonly List<PlayAction> _actions = new(8);
    private int _page;
    private int _at;
    private FrameCodec.State _last;

    public bool IsRecording { get; private set; }

    /// <summary>Frames recorded since <see cref="Begin"/>.</summary>
    public int Frames { get; private set; }

    /// <summary>Bytes recorded since <see cref="Begin"/>.</summary>
    public long Length
    {
        get
        {
            long total = _at;
            for (var i = 0; i < _page; i++)
            {
                total += _used[i];
            }

            return total;
        }
    }

    /// <summary>Starts a recording; the first frame is written whole.</summary>
    public void Begin()
    {
        _page = 0;
        _at = 0;
        _used.Clear();
        _actions.Clear();
        _last = FrameCodec.State.Unknown;
        Frames = 0;
        IsRecording = true;
        if (_pages.Count == 0)
        {
            _pages.Add(new byte[PageSize]);
        }
    }

    /// <summary>Keeps a script action for the coming frame (nothing while not recording).</summary>
    public void Note(in PlayAction action)
    {
        if (IsRecording)
        {
            _actions.Add(action);
        }
    }

    /// <summary>Records one frame: its real delta, the host's input and the actions noted since the last frame.</summary>
    public void Record(float delta, in InputFrame input)
    {
        if (!IsRecording)
        {
            return;
        }

        var room = FrameCodec.MaxFrameBytes;
        foreach (var action in _actions)
        {
            room += FrameCodec.MaxActionBytes(action);
        }

        var span = Room(room);
        var written = FrameCodec.Write(span, ref _last, delta, input, _actions);
        _at += written;
        _actions.Clear();
        Frames++;
    }

    /// <summary>Ends the recording and returns its frames' bytes; the pages stay for the next one.</summary>
    public byte[] End()
    {
        IsRecording = false;
        _actions.Clear();
        var bytes = new byte[Length];
        var at = 0;
        for (var i = 0; i <= _page; i++)
        {
            var used = i < _page ? _used[i] : _at;
            _pages[i].AsSpan(0, used).CopyTo(bytes.AsSpan(at));
            at += used;
        }

        return bytes;
    }

    private Span<byte> Room(int bytes)
    {
        if (PageSize - _at < bytes)
        {
            _used.Add(_at);
            _page++;
            _at = 0;
            if (_page == _pages.Count)
            {
                _pages.Add(new byte[Math.Max(PageSize, bytes)]);
            }
        }

        return _pages[_page].AsSpan(_at);
    }
}

/// <summary>How a frame is written and read (the frame stream of a replay file).</summary>
public static class FrameCodec
{
    public const byte DeltaChanged = 0x01;
    public const byte KeysChanged = 0x02;
    public const byte ButtonsChanged = 0x04;
    public const byte PointerChanged = 0x08;
    public const byte StickChanged = 0x10;
    public const byte Scrolled = 0x20;
    public const byte ScreenChanged = 0x40;
    public const byte HasActions = 0x80;

    /// <summary>A frame's bytes without its actions, at most.</summary>
    public const int MaxFrameBytes = 1 + 4 + 16 + 1 + 16 + 8 + 8 + 4 + 8 + 1;

    // The buttons byte: bits 0-2 the buttons held, 3-5 those pressed since the frame before, and
    // this bit when the 16 bytes of keys pressed since the frame before follow it.
    private const byte ButtonBits = 0x07;
    private const int PressShift = 3;
    private const byte KeyPressesFollow = 0x80;

    /// <summary>The longest button name an action keeps, in UTF-8 bytes.</summary>
    public const int MaxNameBytes = 1024;

    /// <summary>At most this many actions go with one frame.</summary>
    public const int MaxActions = 255;

    /// <summary>The values the next frame is told against.</summary>
    public struct State
    {
        public bool Known;
        public uint DeltaBits;
        public InputFrame Input;

        public static State Unknown => default;
    }

    public static int MaxActionBytes(in PlayAction action) => 1 + 8 + (action.Kind == PlayActionKind.Click ? 2 + MaxNameBytes : 0);

    /// <summary>Writes one frame; returns its length. Allocates nothing.</summary>
    public static int Write(Span<byte> to, ref State last, float delta, in InputFrame input, List<PlayAction> actions)
    {
        var deltaBits = BitConverter.SingleToUInt32Bits(delta);
        var all = !last.Known;
        var was = last.Input;
        byte flags = 0;
        if (all || deltaBits != last.DeltaBits)
        {
            flags |= DeltaChanged;
        }

        if (all || input.Keys != was.Keys)
        {
            flags |= KeysChanged;
        }

        if (all || input.Buttons != was.Buttons || input.ButtonPresses != 0 || input.KeyPresses != UInt128.Zero)
        {
            flags |= ButtonsChanged;
        }

        if (all || !Same(input.Pointer, was.Pointer))
        {
            flags |= PointerChanged;
        }

        if (all || !Same(input.Stick, was.Stick))
        {
            flags |= StickChanged;
        }

        if (BitConverter.SingleToUInt32Bits(input.Scroll) != 0)
        {
            flags |= Scrolled;
        }

        if (all || !Same(input.ScreenSize, was.ScreenSize))
        {
            flags |= ScreenChanged;
        }

        var count = Math.Min(actions.Count, MaxActions);
        if (count > 0)
        {
            flags |= HasActions;
        }

        to[0] = flags;
        var at = 1;
        if ((flags & DeltaChanged) != 0)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(to[at..], deltaBits);
            at += 4;
        }

        if ((flags & KeysChanged) != 0)
        {
            BinaryPrimitives.WriteUInt128LittleEndian(to[at..], input.Keys);
            at += 16;
        }

        if ((flags & ButtonsChanged) != 0)
        {
            var keyPresses = input.KeyPresses != UInt128.Zero;
            to[at++] = (byte)((input.Buttons & ButtonBits) | ((input.ButtonPresses & ButtonBits) << PressShift) | (keyPresses ? KeyPressesFollow : 0));
            if (keyPresses)
            {
                BinaryPrimitives.WriteUInt128LittleEndian(to[at..], input.KeyPresses);
                at += 16;
            }
        }

        if ((flags & PointerChanged) != 0)
        {
            at += WriteVector(to[at..], input.Pointer);
        }

        if ((flags & StickChanged) != 0)
        {
            at += WriteVector(to[at..], input.Stick);
        }

        if ((flags & Scrolled) != 0)
        {
            BinaryPrimitives.WriteSingleLittleEndian(to[at..], input.Scroll);
            at += 4;
        }

        if ((flags & ScreenChanged) != 0)
        {
            at += WriteVector(to[at..], input.ScreenSize);
        }

        if (count > 0)
        {
            to[at++] = (byte)count;
            for (var i = 0; i < count; i++)
            {
                at += WriteAction(to[at..], actions[i]);
            }
        }

        last.Known = true;
        last.DeltaBits = deltaBits;
        last.Input = OneFrameCleared(input);
        return at;
    }

    /// <summary>
    /// Reads the frame at <paramref name="at"/>, moving past it; actions go into
    /// <paramref name="actions"/> (cleared first). Throws <see cref="ReplayException"/> on bytes that are no frame.
    /// </summary>
    public static void Read(ReadOnlySpan<byte> from, ref int at, ref State last, out float delta, out InputFrame input, List<PlayAction>? actions)
    {
        actions?.Clear();
        var flags = Byte(from, ref at);
        if (!last.Known && (flags & (DeltaChanged | KeysChanged | ButtonsChanged | PointerChanged | StickChanged | ScreenChanged)) != (DeltaChanged | KeysChanged | ButtonsChanged | PointerChanged | StickChanged | ScreenChanged))
        {
            throw new ReplayException("the first frame is not whole");
        }

        var was = last.Input;
        var deltaBits = (flags & DeltaChanged) != 0 ? BinaryPrimitives.ReadUInt32LittleEndian(Take(from, ref at, 4)) : last.DeltaBits;
        var keys = (flags & KeysChanged) != 0 ? BinaryPrimitives.ReadUInt128LittleEndian(Take(from, ref at, 16)) : was.Keys;
        var buttons = was.Buttons;
        byte buttonPresses = 0;
        var keyPresses = UInt128.Zero;
        if ((flags & ButtonsChanged) != 0)
        {
            var b = Byte(from, ref at);
            if ((b & ~(ButtonBits | (ButtonBits << PressShift) | KeyPressesFollow)) != 0)
            {
                throw new ReplayException("a frame's buttons are no buttons");
            }

            buttons = (byte)(b & ButtonBits);
            buttonPresses = (byte)((b >> PressShift) & ButtonBits);
            if ((b & KeyPressesFollow) != 0)
            {
                keyPresses = BinaryPrimitives.ReadUInt128LittleEndian(Take(from, ref at, 16));
            }
        }

        var pointer = (flags & PointerChanged) != 0 ? ReadVector(from, ref at) : was.Pointer;
        var stick = (flags & StickChanged) != 0 ? ReadVector(from, ref at) : was.Stick;
        var scroll = (flags & Scrolled) != 0 ? BinaryPrimitives.ReadSingleLittleEndian(Take(from, ref at, 4)) : 0f;
        var screen = (flags & ScreenChanged) != 0 ? ReadVector(from, ref at) : was.ScreenSize;
        delta = BitConverter.UInt32BitsToSingle(deltaBits);
        input = new InputFrame(keys, buttons, pointer, stick, scroll, screen, keyPresses, buttonPresses);
        if ((flags & HasActions) != 0)
        {
            var count = Byte(from, ref at);
            if (count == 0)
            {
                throw new ReplayException("a frame says it has actions and has none");
            }

            for (var i = 0; i < count; i++)
            {
                var action = ReadAction(from, ref at);
                actions?.Add(action);
            }
        }

        last.Known = true;
        last.DeltaBits = deltaBits;
        last.Input = OneFrameCleared(input);
    }

    // What lasts one frame only (the wheel, the latched presses) is not told against.
    private static InputFrame OneFrameCleared(in InputFrame input)
        => input with { Scroll = 0f, KeyPresses = UInt128.Zero, ButtonPresses = 0 };

    private static bool Same(Vector2 a, Vector2 b)
        => BitConverter.SingleToUInt32Bits(a.X) == BitConverter.SingleToUInt32Bits(b.X)
            && BitConverter.SingleToUInt32Bits(a.Y) == BitConverter.SingleToUInt32Bits(b.Y);

    private static int WriteVector(Span<byte> to, Vector2 v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(to, v.X);
        BinaryPrimitives.WriteSingleLittleEndian(to[4..], v.Y);
        return 8;
    }

    private static Vector2 ReadVector(ReadOnlySpan<byte> from, ref int at)
    {
        var bytes = Take(from, ref at, 8);
        return new Vector2(BinaryPrimitives.ReadSingleLittleEndian(bytes), BinaryPrimitives.ReadSingleLittleEndian(bytes[4..]));
    }

    private static int WriteAction(Span<byte> to, in PlayAction action)
    {
        to[0] = (byte)action.Kind;
        switch (action.Kind)
        {
            case PlayActionKind.Click:
                var name = action.Name ?? string.Empty;
                var length = Encoding.UTF8.GetByteCount(name);
                if (length > MaxNameBytes)
                {
                    // Longer names are no button's; a shortened one finds no button either.
                    name = name[..(MaxNameBytes / 3)];
                    length = Encoding.UTF8.GetByteCount(name);
                }

                BinaryPrimitives.WriteUInt16LittleEndian(to[1..], (ushort)length);
                Encoding.UTF8.GetBytes(name, to[3..]);
                return 3 + length;
            case PlayActionKind.Steer:
                BinaryPrimitives.WriteSingleLittleEndian(to[1..], action.X);
                BinaryPrimitives.WriteSingleLittleEndian(to[5..], action.Z);
                return 9;
            case PlayActionKind.Seed or PlayActionKind.Panel:
                BinaryPrimitives.WriteInt32LittleEndian(to[1..], action.Number);
                return 5;
            default:
                return 1;
        }
    }

    private static PlayAction ReadAction(ReadOnlySpan<byte> from, ref int at)
    {
        var kind = (PlayActionKind)Byte(from, ref at);
        switch (kind)
        {
            case PlayActionKind.Click:
                var length = BinaryPrimitives.ReadUInt16LittleEndian(Take(from, ref at, 2));
                if (length > MaxNameBytes)
                {
                    throw new ReplayException("a button name is too long");
                }

                return new PlayAction(kind, ReplayFile.Utf8(Take(from, ref at, length)));
            case PlayActionKind.Steer:
                var xz = Take(from, ref at, 8);
                return new PlayAction(kind, X: BinaryPrimitives.ReadSingleLittleEndian(xz), Z: BinaryPrimitives.ReadSingleLittleEndian(xz[4..]));
            case PlayActionKind.Seed or PlayActionKind.Panel:
                return new PlayAction(kind, Number: BinaryPrimitives.ReadInt32LittleEndian(Take(from, ref at, 4)));
            case PlayActionKind.Release:
                return new PlayAction(kind);
            default:
                throw new ReplayException($"an action of unknown kind {(byte)kind}");
        }
    }

    private static byte Byte(ReadOnlySpan<byte> from, ref int at) => Take(from, ref at, 1)[0];

    private static ReadOnlySpan<byte> Take(ReadOnlySpan<byte> from, ref int at, int count)
    {
        if (at + count > from.Length)
        {
            throw new ReplayException("the frames end in the middle of one");
        }

        var span = from.Slice(at, count);
        at += count;
        return span;
    }
}
