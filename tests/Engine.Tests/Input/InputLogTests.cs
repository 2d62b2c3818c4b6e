/*
 * Writes a fixed run of frames and one mark into memory with InputLogWriter, then reads the bytes
 * back with InputLogReader. Write is the shared source: it returns the bytes and the end offset of
 * each record. The round-trip test compares the content, and the cut-off test uses the offsets to
 * work out how many records each shortened log should yield. The last test feeds the reader bytes
 * made by hand.
 */
using System.Numerics;

namespace Engine.Tests.Input;

/// <summary>The input log reads back every frame and mark as written, and a log cut off anywhere reads up to its last whole record.</summary>
public class InputLogTests
{
    /// <summary>
    /// The rows cover values that are easy to lose: a frame time repeated exactly, one of zero, NaN
    /// and negative zero as pointer, a device name outside ASCII, and a press and release within
    /// one frame. View and focus flags are not in the rows; Write derives them from the row index,
    /// and the round-trip test repeats the same formulas, so change both together.
    /// </summary>
    private static readonly (float seconds, Vector2 pointer, bool held, bool pressed, bool released, (string, string, bool)[] changes)[] s_Frames =
    [
        (1f / 60f, new(-1f, -1f), false, false, false, []),
        (1f / 60f, new(540f, 960f), false, false, false, []), // only the pointer moved
        (0.0172f, new(540f, 960f), true, true, false, [("Mouse", "leftButton", true)]),
        (0.0172f, new(541.5f, 1200.25f), true, false, false, [("Keyboard", "escape", true), ("Keyboard", "escape", false)]),
        (1f / 3f, new(541.5f, 1200.25f), false, true, true, [("Mouse", "leftButton", true), ("Mouse", "leftButton", false)]), // a tap inside one frame
        (0f, new(float.NaN, -0f), false, false, false, [("鍵盤", "escape", true)]),
        (0.0169f, new(0f, 0f), false, false, false, []),
        (0.0166f, new(0f, 0f), false, false, false, []), // a step down, as a window's frame times go
    ];

    /// <summary>
    /// The offsets come out as nine entries, eight for frames and one for the mark, which lies
    /// between the third and fourth frames.
    /// </summary>
    private static byte[] Write(out long[] recordEnds)
    {
        var stream = new MemoryStream();
        var ends = new List<long>();
        // Disposing the log before the bytes are taken lets it finish its output, and ownsStream:
        // false leaves the stream to this method.
        using (var log = new InputLogWriter(stream, ownsStream: false))
        {
            var input = new InputFrame();
            for (var i = 0; i < s_Frames.Length; i++)
            {
                var f = s_Frames[i];
                // The same InputFrame serves all rows, so each one must start afresh or changes of
                // earlier rows would be logged again.
                input.BeginFrame();
                (input.pointerPosition, input.pointerHeld, input.pointerPressed, input.pointerReleased, input.pointerInView, input.windowFocused) = (f.pointer, f.held, f.pressed, f.released, i % 2 == 0, i != 4);
                foreach (var (device, control, pressed) in f.changes)
                {
                    input.AddChange(device, control, pressed);
                }
                log.Frame(f.seconds, input);
                // Bytes is read straight after each record, which makes it the offset where that
                // record ends.
                ends.Add(log.Bytes);
                if (i == 2)
                {
                    log.Mark(7, [1, 2, 3]);
                    ends.Add(log.Bytes);
                }
            }
        }
        recordEnds = [.. ends];
        return stream.ToArray();
    }

    [Fact]
    public void Frames_and_marks_read_back_as_written()
    {
        var reader = new InputLogReader(Write(out _));
        var input = new InputFrame();
        for (var i = 0; i < s_Frames.Length; i++)
        {
            Assert.True(reader.Next());
            Assert.False(reader.IsMark);
            var f = s_Frames[i];
            input.BeginFrame();
            input.AddChange("Keyboard", "space", true); // what the devices gave: the recording takes its place
            reader.Apply(input);
            // Bits are compared instead of values, because 0 and -0 are equal as floats and a lost
            // sign would go unnoticed.
            Assert.Equal(BitConverter.SingleToUInt32Bits(f.seconds), BitConverter.SingleToUInt32Bits(reader.Seconds));
            Assert.Equal((BitConverter.SingleToUInt32Bits(f.pointer.X), BitConverter.SingleToUInt32Bits(f.pointer.Y)), (BitConverter.SingleToUInt32Bits(input.pointerPosition.X), BitConverter.SingleToUInt32Bits(input.pointerPosition.Y)));
            Assert.Equal((f.held, f.pressed, f.released, i % 2 == 0, i != 4), (input.pointerHeld, input.pointerPressed, input.pointerReleased, input.pointerInView, input.windowFocused));
            Assert.Equal(f.changes, Enumerable.Range(0, input.changeCount).Select(c => (input.GetChange(c).device, input.GetChange(c).control, input.GetChange(c).pressed)).ToArray());
            if (i == 2)
            {
                Assert.True(reader.Next());
                Assert.True(reader.IsMark);
                Assert.Equal(7, reader.MarkKind);
                Assert.Equal([1, 2, 3], reader.MarkPayload.ToArray());
            }
        }
        Assert.False(reader.Next());
        Assert.False(reader.EndedInsideRecord);
        // Next has returned true nine times by now, but Frames must be 8: the mark is not counted
        // as a frame.
        Assert.Equal(s_Frames.Length, reader.Frames);
    }

    [Fact]
    public void A_log_cut_off_at_any_byte_reads_its_whole_records_and_no_more()
    {
        var data = Write(out var ends);
        for (var length = 0; length <= data.Length; length++)
        {
            var reader = new InputLogReader(data.AsMemory(0, length));
            var records = 0;
            while (reader.Next())
            {
                records++;
            }
            // A record counts as whole when its end offset lies within the cut, so a cut exactly
            // on an end includes that record.
            var whole = ends.Count(e => e <= length);
            Assert.True(records == whole, $"cut at {length} of {data.Length} bytes: {records} records read, {whole} whole");
            // If the first record ends at byte E, a cut at E - 1 reads nothing and ends inside a
            // record, while a cut at E reads one and does not. Length 0 needs its own condition,
            // as no record ends there and yet nothing was cut.
            Assert.Equal(!ends.Contains(length) && length > 0, reader.EndedInsideRecord);
        }
    }

    [Fact]
    public void Bytes_no_writer_makes_are_refused_with_their_offset()
    {
        // Unlike a log cut short, which just makes Next return false, these first bytes must make
        // it throw. The reader is built outside the assertion, so the constructor has to accept
        // them.
        foreach (var bad in new byte[] { 0x81, 0x41 })
        {
            var reader = new InputLogReader(new byte[] { bad, 0, 0, 0, 0 });
            Assert.Contains("byte 0", Assert.Throws<InvalidDataException>(() => reader.Next()).Message, StringComparison.Ordinal);
        }
    }
}
