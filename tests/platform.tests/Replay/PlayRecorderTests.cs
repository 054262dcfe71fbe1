/*
 * Records made-up window play with PlayRecorder and checks that it reads back exactly, that steady
 * recording allocates nothing, and that three minutes stay under a size limit. WindowFrame makes
 * the frames from a seeded random source, so a run can be repeated. A recording goes from Begin
 * through one Record per frame to End, which returns the bytes; an action is passed to Note just
 * before the Record of its frame. FrameCodec.Read then walks those bytes in the same order.
 */
using System.Numerics;
using SilentMission.Platform.Input;
using SilentMission.Platform.Replay;

namespace SilentMission.Platform.Tests.Replay;

public class PlayRecorderTests
{
    // A window's play: uneven frame times, keys changing a few times a second, the pointer moved now and then.
    private static (float Delta, InputFrame Input, PlayAction? Action) WindowFrame(Random random, int i, float rate)
    {
        // The quotient moves on every 20 frames at rate 60 and every 48 at rate 144, three times a
        // second in both.
        var keys = (ulong)(i / (int)(rate / 3)) % 16 switch
        {
            0 => 1UL << (int)Key.W,
            1 => (1UL << (int)Key.W) | (1UL << (int)Key.LeftShift),
            2 => 1UL << (int)Key.D,
            3 => 0UL,
            var k => 1UL << (int)(Key.W + (int)(k % 4)),
        };
        // For 5 frames in 97 the pointer jumps about at random; otherwise it rests at the centre
        // of the 1280 by 720 window.
        var pointer = i % 97 < 5 ? new Vector2(random.Next(1280), random.Next(720)) : new Vector2(640, 360);
        var input = new InputFrame(keys, (byte)(i % 211 < 3 ? 1 : 0), pointer, Vector2.Zero, i % 301 == 0 ? 1f : 0f, new Vector2(1280, 720));
        // Click is tested first, so it wins where both conditions hold, as at frame 0. Frame 500
        // gives a click and frame 777 a steer.
        var action = i % 500 == 0 ? new PlayAction(PlayActionKind.Click, "doorOpneButton") : i % 777 == 0 ? new PlayAction(PlayActionKind.Steer, X: 2.5f, Z: -4f) : (PlayAction?)null;
        // Up to 2 ms of jitter on each frame keeps the time steps from repeating.
        return ((1f / rate) + ((float)random.NextDouble() * 0.002f), input, action);
    }

    [Fact]
    public void Frames_read_back_as_they_were_recorded_with_their_actions()
    {
        var random = new Random(3);
        // ToList is needed: the frames are walked twice, and a lazy sequence would draw new random
        // values the second time.
        var frames = Enumerable.Range(0, 3000).Select(i => WindowFrame(random, i, 60f)).ToList();
        var recorder = new PlayRecorder();
        recorder.Begin();
        foreach (var (delta, input, action) in frames)
        {
            if (action is { } a)
            {
                recorder.Note(a);
            }

            recorder.Record(delta, input);
        }

        var bytes = recorder.End();

        var at = 0;
        // Position and state are carried from one Read to the next by reference, so frames can
        // only be read in order from the start.
        var state = FrameCodec.State.Unknown;
        var actions = new List<PlayAction>();
        foreach (var (delta, input, action) in frames)
        {
            FrameCodec.Read(bytes, ref at, ref state, out var readDelta, out var readInput, actions);
            // Compares the bits, so not even a rounding difference in the time step is accepted.
            Assert.Equal(BitConverter.SingleToInt32Bits(delta), BitConverter.SingleToInt32Bits(readDelta));
            Assert.Equal(input, readInput);
            // The same list goes into every call, so actions left over from an earlier frame would
            // fail here.
            Assert.Equal(action is { } a ? new[] { a } : Array.Empty<PlayAction>(), actions);
        }

        // No bytes may be left once the last frame is read.
        Assert.Equal(bytes.Length, at);
    }

    [Fact]
    public void Recording_a_frame_of_steady_play_allocates_nothing()
    {
        var random = new Random(5);
        var recorder = new PlayRecorder();
        recorder.Begin();
        var i = 0;

        // A whole page's worth first, so the pages kept from run to run exist, as in steady play.
        for (; i < 20000; i++)
        {
            var f = WindowFrame(random, i, 144f);
            recorder.Record(f.Delta, f.Input);
        }

        recorder.End();
        recorder.Begin();
        // Made before the measurement and held in an array, so only the recorder's own allocations
        // are counted.
        var frames = Enumerable.Range(0, 1000).Select(n => WindowFrame(random, n, 144f)).ToArray();
        var bytes = Allocations.LeastBytes(() =>
        {
            foreach (var (delta, input, _) in frames)
            {
                recorder.Record(delta, input);
            }
        });

        Assert.Equal(0, bytes);
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(144f)]
    public void Three_minutes_of_window_play_fit_in_under_200_KB(float rate)
    {
        var random = new Random(7);
        var recorder = new PlayRecorder();
        recorder.Begin();
        // 10,800 frames at rate 60 and 25,920 at 144. The limit of 204,800 bytes leaves the faster
        // rate just under 8 bytes a frame, actions and file header included.
        var count = (int)(rate * 180);
        for (var i = 0; i < count; i++)
        {
            var (delta, input, action) = WindowFrame(random, i, rate);
            if (action is { } a)
            {
                recorder.Note(a);
            }

            recorder.Record(delta, input);
        }

        var file = new ReplayFile { Build = "test", RecordedAt = new DateTimeOffset(2027, 1, 2, 20, 0, 0, TimeSpan.Zero), FrameCount = count, Outcome = ReplayOutcome.Complete, Frames = recorder.End() };
        var length = file.ToBytes().Length;

        Assert.True(length < 200 * 1024, $"{length} bytes for {count} frames");
        Assert.Equal(count, ReplayFile.Parse(file.ToBytes()).FrameCount);
    }
}
