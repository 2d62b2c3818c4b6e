using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>
/// Reads back what an <see cref="InputLogWriter"/> wrote, one record at a time: a frame (its
/// seconds and input, put into an <see cref="InputFrame"/> by <see cref="Apply"/>) or a game's mark.
/// A record cut off by the end of the data ends the log there: a recording whose writer was killed
/// reads up to its last whole record. Bytes that no writer makes are refused with the offset.
/// </summary>
public sealed class InputLogReader
{
    private readonly ReadOnlyMemory<byte> _data;
    private readonly List<string> _names = [];
    private readonly ControlChange[] _changes = new ControlChange[256];
    private int _at;
    private int _changeCount;
    private float _x;
    private float _y;
    private byte _flags;
    private byte _state;

    public InputLogReader(ReadOnlyMemory<byte> data) => _data = data;

    /// <summary>True when the last record read was a mark; false for a frame.</summary>
    public bool IsMark { get; private set; }

    /// <summary>The last mark's kind.</summary>
    public byte MarkKind { get; private set; }

    /// <summary>The last mark's payload.</summary>
    public ReadOnlyMemory<byte> MarkPayload { get; private set; }

    /// <summary>The last frame's seconds, as the recorded frame lasted.</summary>
    public float Seconds { get; private set; }

    /// <summary>Frames read so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Seconds of every frame read so far.</summary>
    public double TotalSeconds { get; private set; }

    /// <summary>True when the data ended inside a record (the recording was cut short while writing it).</summary>
    public bool EndedInsideRecord { get; private set; }

    /// <summary>Reads the next record; false at the end of the log.</summary>
    /// <exception cref="InvalidDataException">The data holds what no writer makes.</exception>
    public bool Next()
    {
        if (_at >= _data.Length)
        {
            return false;
        }
        try
        {
            Read();
            return true;
        }
        catch (EndOfStreamException)
        {
            // The rest is a record the writer did not finish: the log ends before it.
            _at = _data.Length;
            EndedInsideRecord = true;
            return false;
        }
    }

    /// <summary>Puts the last frame's input into <paramref name="input"/> in place of what the devices gave.</summary>
    public void Apply(InputFrame input)
    {
        input.pointerPosition = new Vector2(_x, _y);
        input.pointerInView = (_state & InputLogWriter.InView) != 0;
        input.pointerHeld = (_state & InputLogWriter.Held) != 0;
        input.windowFocused = (_state & InputLogWriter.Unfocused) == 0;
        input.pointerPressed = (_flags & InputLogWriter.Pressed) != 0;
        input.pointerReleased = (_flags & InputLogWriter.Released) != 0;
        input.ClearChanges();
        for (var i = 0; i < _changeCount; i++)
        {
            ref readonly var c = ref _changes[i];
            input.AddChange(c.device, c.control, c.pressed);
        }
    }

    private void Read()
    {
        var span = _data.Span;
        var at = _at;
        var flags = Byte(span, ref at);
        if (flags == InputLogWriter.MarkRecord)
        {
            var kind = Byte(span, ref at);
            var length = (int)Varint(span, ref at);
            if (length > span.Length - at)
            {
                throw new EndOfStreamException();
            }
            MarkPayload = _data.Slice(at, length);
            MarkKind = kind;
            IsMark = true;
            _at = at + length;
            return;
        }
        if ((flags & InputLogWriter.MarkRecord) != 0 || (flags & (InputLogWriter.NewSeconds | InputLogWriter.SecondsStep)) == (InputLogWriter.NewSeconds | InputLogWriter.SecondsStep))
        {
            throw new InvalidDataException($"input log: byte {_at} starts no record (0x{flags:x2})");
        }
        var seconds = Seconds;
        if ((flags & InputLogWriter.NewSeconds) != 0)
        {
            seconds = BitConverter.UInt32BitsToSingle(UInt32(span, ref at));
        }
        else if ((flags & InputLogWriter.SecondsStep) != 0)
        {
            var zigzag = Varint(span, ref at);
            var step = (int)(zigzag >> 1) ^ -(int)(zigzag & 1);
            seconds = BitConverter.UInt32BitsToSingle(unchecked(BitConverter.SingleToUInt32Bits(seconds) + (uint)step));
        }
        float x = _x, y = _y;
        if ((flags & InputLogWriter.NewPosition) != 0)
        {
            x = BitConverter.UInt32BitsToSingle(UInt32(span, ref at));
            y = BitConverter.UInt32BitsToSingle(UInt32(span, ref at));
        }
        var state = _state;
        if ((flags & InputLogWriter.NewState) != 0)
        {
            state = Byte(span, ref at);
        }
        var count = 0;
        if ((flags & InputLogWriter.HasChanges) != 0)
        {
            count = Byte(span, ref at);
            for (var i = 0; i < count; i++)
            {
                var device = Name(span, ref at);
                var control = Name(span, ref at);
                _changes[i] = new ControlChange(device, control, Byte(span, ref at) != 0);
            }
        }
        // Only a whole record changes the state: a cut-off one leaves the last frame as it was.
        _at = at;
        _flags = flags;
        _state = state;
        _changeCount = count;
        (_x, _y) = (x, y);
        Seconds = seconds;
        IsMark = false;
        Frames++;
        TotalSeconds += seconds;
    }

    private string Name(ReadOnlySpan<byte> span, ref int at)
    {
        var index = (int)Varint(span, ref at);
        if (index < _names.Count)
        {
            return _names[index];
        }
        if (index != _names.Count)
        {
            throw new InvalidDataException($"input log: byte {at}: name {index} before name {_names.Count}");
        }
        int length = Byte(span, ref at);
        if (length > span.Length - at)
        {
            throw new EndOfStreamException();
        }
        var name = Encoding.UTF8.GetString(span.Slice(at, length));
        at += length;
        _names.Add(name);
        return name;
    }

    private static byte Byte(ReadOnlySpan<byte> span, ref int at)
        => at < span.Length ? span[at++] : throw new EndOfStreamException();

    private static uint UInt32(ReadOnlySpan<byte> span, ref int at)
    {
        if (span.Length - at < 4)
        {
            throw new EndOfStreamException();
        }
        var value = BinaryPrimitives.ReadUInt32LittleEndian(span[at..]);
        at += 4;
        return value;
    }

    private static uint Varint(ReadOnlySpan<byte> span, ref int at)
    {
        uint value = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            var b = Byte(span, ref at);
            value |= (uint)(b & 0x7f) << shift;
            if (b < 0x80)
            {
                return value;
            }
        }
        throw new InvalidDataException($"input log: byte {at}: a number longer than five bytes");
    }
}
