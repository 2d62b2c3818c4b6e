using System.Buffers.Binary;
using System.Text;

namespace Engine;

/// <summary>
/// Writes what a world received, frame by frame, to a stream: each frame's seconds and what the
/// backend saw of the devices (<see cref="InputFrame"/>), and between frames the marks a game adds
/// (its own records, opaque here). Only what changed since the frame before is written, so a frame
/// without input costs one byte while the frame time stays the same. Records are written whole, so
/// a stream cut off at any byte still reads back up to its last whole record
/// (<see cref="InputLogReader"/>). Nothing is allocated per frame once the names of the controls
/// have been seen.
/// </summary>
public sealed class InputLogWriter : IDisposable
{
    internal const byte NewSeconds = 0x01;
    internal const byte NewPosition = 0x02;
    internal const byte NewState = 0x04;
    internal const byte Pressed = 0x08;
    internal const byte Released = 0x10;
    internal const byte HasChanges = 0x20;
    internal const byte SecondsStep = 0x40;
    internal const byte MarkRecord = 0x80;

    // The state byte that follows NewState: what holds from frame to frame, written when it changes.
    internal const byte InView = 0x01;
    internal const byte Held = 0x02;
    internal const byte Unfocused = 0x04;

    // The largest record: a frame with every change naming two new names of the longest kind.
    private const int MaxNameBytes = 255;

    private readonly Stream _stream;
    private readonly bool _ownsStream;
    private readonly byte[] _buffer = new byte[64 * 1024];
    private readonly Dictionary<string, int> _names = new(StringComparer.Ordinal);
    private int _used;
    private uint _seconds;
    private float _x = float.NaN;
    private float _y = float.NaN;
    private byte _state;
    private bool _disposed;

    /// <param name="stream">Where the records go; written at <see cref="Flush"/> and when the buffer fills.</param>
    /// <param name="ownsStream">Whether <see cref="Dispose"/> closes the stream.</param>
    public InputLogWriter(Stream stream, bool ownsStream = true)
    {
        _stream = stream;
        _ownsStream = ownsStream;
    }

    /// <summary>Frames written so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Bytes written so far, buffered ones included.</summary>
    public long Bytes { get; private set; }

    /// <summary>Records one frame that lasted <paramref name="seconds"/> and saw <paramref name="input"/>.</summary>
    public void Frame(float seconds, InputFrame input)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Reserve(1 + 4 + 8 + 1 + 1 + (input.changeCount * 2 * (5 + 1 + MaxNameBytes)) + input.changeCount);
        var start = _used;
        _used++;
        byte flags = 0;
        var bits = BitConverter.SingleToUInt32Bits(seconds);
        if (Frames == 0 || bits != _seconds)
        {
            // A window's frames differ by microseconds: the step from the last frame's bits is a short number.
            var step = unchecked((int)(bits - _seconds));
            var zigzag = (uint)((step << 1) ^ (step >> 31));
            if (Frames > 0 && zigzag < (1u << 21))
            {
                flags |= SecondsStep;
                PutVarint(zigzag);
            }
            else
            {
                flags |= NewSeconds;
                PutUInt32(bits);
            }
            _seconds = bits;
        }
        var p = input.pointerPosition;
        // Compared by bits, so NaN and -0 are kept as they came.
        if (BitConverter.SingleToUInt32Bits(p.X) != BitConverter.SingleToUInt32Bits(_x) || BitConverter.SingleToUInt32Bits(p.Y) != BitConverter.SingleToUInt32Bits(_y))
        {
            flags |= NewPosition;
            PutUInt32(BitConverter.SingleToUInt32Bits(p.X));
            PutUInt32(BitConverter.SingleToUInt32Bits(p.Y));
            (_x, _y) = (p.X, p.Y);
        }
        var state = (byte)((input.pointerInView ? InView : 0) | (input.pointerHeld ? Held : 0) | (input.windowFocused ? 0 : Unfocused));
        if (Frames == 0 || state != _state)
        {
            flags |= NewState;
            _buffer[_used++] = state;
            _state = state;
        }
        flags |= input.pointerPressed ? Pressed : (byte)0;
        flags |= input.pointerReleased ? Released : (byte)0;
        if (input.changeCount > 0)
        {
            flags |= HasChanges;
            _buffer[_used++] = (byte)input.changeCount;
            for (var i = 0; i < input.changeCount; i++)
            {
                ref readonly var change = ref input.GetChange(i);
                PutName(change.device);
                PutName(change.control);
                _buffer[_used++] = change.pressed ? (byte)1 : (byte)0;
            }
        }
        _buffer[start] = flags;
        Frames++;
        Bytes += _used - start;
    }

    /// <summary>Records a game's own record of <paramref name="kind"/> between two frames.</summary>
    public void Mark(byte kind, ReadOnlySpan<byte> payload)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Reserve(2 + 5 + payload.Length);
        var start = _used;
        _buffer[_used++] = MarkRecord;
        _buffer[_used++] = kind;
        PutVarint((uint)payload.Length);
        payload.CopyTo(_buffer.AsSpan(_used));
        _used += payload.Length;
        Bytes += _used - start;
    }

    /// <summary>Hands every buffered record to the stream and flushes it, so a process killed after this loses none of them.</summary>
    public void Flush()
    {
        if (_disposed)
        {
            return;
        }
        WriteOut();
        _stream.Flush();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        try
        {
            Flush();
        }
        finally
        {
            _disposed = true;
            if (_ownsStream)
            {
                _stream.Dispose();
            }
        }
    }

    private void Reserve(int bytes)
    {
        if (_used + bytes > _buffer.Length)
        {
            WriteOut();
        }
        if (bytes > _buffer.Length)
        {
            throw new ArgumentException($"a record of {bytes} bytes is larger than the log's buffer");
        }
    }

    private void WriteOut()
    {
        if (_used > 0)
        {
            _stream.Write(_buffer, 0, _used);
            _used = 0;
        }
    }

    // A name is its number in the order names first appeared; a new one is followed by its text.
    private void PutName(string name)
    {
        if (_names.TryGetValue(name, out var index))
        {
            PutVarint((uint)index);
            return;
        }
        index = _names.Count;
        PutVarint((uint)index);
        var length = Encoding.UTF8.GetByteCount(name);
        if (length > MaxNameBytes)
        {
            throw new ArgumentException($"control name '{name[..20]}...' is longer than {MaxNameBytes} bytes");
        }
        _buffer[_used++] = (byte)length;
        _used += Encoding.UTF8.GetBytes(name, _buffer.AsSpan(_used));
        _names.Add(name, index);
    }

    private void PutUInt32(uint value)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(_buffer.AsSpan(_used), value);
        _used += 4;
    }

    private void PutVarint(uint value)
    {
        while (value >= 0x80)
        {
            _buffer[_used++] = (byte)(value | 0x80);
            value >>= 7;
        }
        _buffer[_used++] = (byte)value;
    }
}
