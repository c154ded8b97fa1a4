using System.Buffers.Binary;
using System.Numerics;

namespace Curbside.Engine;

/// <summary>
/// The input a run was given, frame by frame, kept as changes only in a buffer made once: what the writers set
/// (<see cref="InputState.ReadTape"/>) and the edges they queued. Recording allocates nothing.
/// </summary>
/// <remarks>
/// The bytes are a series of unsigned variable-length numbers (7 bits a byte, low first). A token with its low bit
/// clear is a run of (token &gt;&gt; 1) frames like the one before, with no edges. A token with its low bit set opens
/// a frame with (token &gt;&gt; 1) changed channels, each given as the gap from the last changed channel and the new
/// value; the frame's edges follow (a count, then per edge its flags, its index and, for the pointer, where).
/// A value is a small whole number (zig-zag, shifted left one) or a one followed by the float's four bytes.
/// Every row is compared against the one before it; the first against a row of zeros. A recorder may add channels
/// of its own after the input's (the wall clock), given beside the input state on each call.
/// </remarks>
public sealed class InputTape
{
    private readonly byte[] _bytes;
    private readonly float[] _last;
    private readonly float[] _row;
    private int _length;
    private int _idle;

    public InputTape(int capacityBytes, int extraChannels = 0)
    {
        _bytes = new byte[capacityBytes];
        _last = new float[InputState.TapeChannels + extraChannels];
        _row = new float[InputState.TapeChannels + extraChannels];
    }

    /// <summary>Frames recorded since the last <see cref="Reset"/>.</summary>
    public int Frames { get; private set; }

    /// <summary>The buffer ran out: later frames were not kept and the tape is no use for a replay.</summary>
    public bool Full { get; private set; }

    /// <summary>Bytes the tape takes (what <see cref="CopyTo"/> writes).</summary>
    public int Length => _length + (_idle > 0 ? VarSize((ulong)_idle << 1) : 0);

    public void Reset()
    {
        Array.Clear(_last);
        _length = 0;
        _idle = 0;
        Frames = 0;
        Full = false;
    }

    /// <summary>Keeps what the writers set for this frame. Returns false once the buffer is full.</summary>
    public bool Record(InputState state, ReadOnlySpan<float> extra = default)
    {
        if (Full) return false;
        state.ReadTape(_row);
        extra.CopyTo(_row.AsSpan(InputState.TapeChannels));
        var changes = 0;
        for (var i = 0; i < _row.Length; i++)
            if (!Same(_row[i], _last[i])) changes++;
        var edges = state.QueuedEdgeCount;
        if (changes == 0 && edges == 0)
        {
            _idle++;
            Frames++;
            return true;
        }
        // Worst case of this frame: every channel raw, every edge a pointer, plus the run before it.
        var room = 10 + 10 + changes * 10 + 10 + edges * 22;
        if (_length + room > _bytes.Length)
        {
            Full = true;
            return false;
        }
        FlushIdle();
        Put(((ulong)changes << 1) | 1);
        var last = -1;
        for (var i = 0; i < _row.Length; i++)
        {
            if (Same(_row[i], _last[i])) continue;
            Put((ulong)(i - last - 1));
            PutValue(_row[i]);
            _last[i] = _row[i];
            last = i;
        }
        Put((ulong)edges);
        for (var e = 0; e < edges; e++)
        {
            state.ReadQueuedEdge(e, out var pointer, out var index, out var down, out var at);
            Put((pointer ? 1UL : 0UL) | (down ? 2UL : 0UL));
            Put((ulong)index);
            if (!pointer) continue;
            PutValue(at.X);
            PutValue(at.Y);
        }
        Frames++;
        return true;
    }

    /// <summary>Copies the tape so far into <paramref name="into"/> (at least <see cref="Length"/> long) and returns
    /// its length; recording goes on afterwards.</summary>
    public int CopyTo(Span<byte> into)
    {
        _bytes.AsSpan(0, _length).CopyTo(into);
        var n = _length;
        if (_idle > 0) n += WriteVar(into, n, (ulong)_idle << 1);
        return n;
    }

    private void FlushIdle()
    {
        if (_idle == 0) return;
        Put((ulong)_idle << 1);
        _idle = 0;
    }

    // Bit-for-bit, so a -0 or a NaN is kept as the writer left it.
    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private void Put(ulong v) => _length += WriteVar(_bytes, _length, v);

    private void PutValue(float v)
    {
        if (IsSmallWhole(v))
        {
            var i = (int)v;
            Put((ulong)(uint)((i << 1) ^ (i >> 31)) << 1);
            return;
        }
        Put(1);
        BinaryPrimitives.WriteInt32LittleEndian(_bytes.AsSpan(_length), BitConverter.SingleToInt32Bits(v));
        _length += 4;
    }

    internal static bool IsSmallWhole(float v) =>
        v == MathF.Floor(v) && MathF.Abs(v) < 1 << 24 && BitConverter.SingleToInt32Bits(v) != int.MinValue;

    private static int WriteVar(Span<byte> into, int at, ulong v)
    {
        var n = 0;
        while (v >= 0x80)
        {
            into[at + n++] = (byte)(v | 0x80);
            v >>= 7;
        }
        into[at + n++] = (byte)v;
        return n;
    }

    private static int VarSize(ulong v)
    {
        var n = 1;
        while (v >= 0x80) { v >>= 7; n++; }
        return n;
    }

    /// <summary>Plays a tape back into an input state, one frame a call.</summary>
    public sealed class Reader
    {
        private readonly byte[] _bytes;
        private readonly int _end;
        private readonly float[] _row;
        private int _at;
        private int _idle;

        public Reader(byte[] bytes, int offset, int length, int extraChannels = 0)
        {
            _row = new float[InputState.TapeChannels + extraChannels];
            _bytes = bytes;
            _at = offset;
            _end = offset + length;
        }

        /// <summary>Frames played so far.</summary>
        public int Frames { get; private set; }

        /// <summary>The recorder's own channels as of the last frame played.</summary>
        public ReadOnlySpan<float> Extra => _row.AsSpan(InputState.TapeChannels);

        /// <summary>Writes the next frame's input into <paramref name="state"/>; false when the tape has ended.</summary>
        /// <exception cref="InvalidDataException">The bytes are not a tape.</exception>
        public bool Next(InputState state)
        {
            if (_idle == 0)
            {
                if (_at >= _end) return false;
                var token = Get();
                if ((token & 1) == 0)
                {
                    _idle = checked((int)(token >> 1));
                    if (_idle == 0) throw new InvalidDataException("an empty run in the input tape");
                }
                else
                {
                    ReadFrame(state, checked((int)(token >> 1)));
                    Frames++;
                    return true;
                }
            }
            _idle--;
            state.WriteTape(_row);
            Frames++;
            return true;
        }

        private void ReadFrame(InputState state, int changes)
        {
            var channel = -1;
            for (var c = 0; c < changes; c++)
            {
                channel += checked((int)Get()) + 1;
                if ((uint)channel >= (uint)_row.Length) throw new InvalidDataException("a channel past the end of the input row");
                _row[channel] = GetValue();
            }
            state.WriteTape(_row);
            var edges = checked((int)Get());
            for (var e = 0; e < edges; e++)
            {
                var flags = Get();
                var index = checked((int)Get());
                var pointer = (flags & 1) != 0;
                var at = pointer ? new Vector2(GetValue(), GetValue()) : default;
                state.QueueEdge(pointer, index, (flags & 2) != 0, at);
            }
        }

        private ulong Get()
        {
            ulong v = 0;
            for (var shift = 0; shift < 64; shift += 7)
            {
                if (_at >= _end) throw new InvalidDataException("the input tape ends inside a number");
                var b = _bytes[_at++];
                v |= (ulong)(b & 0x7F) << shift;
                if (b < 0x80) return v;
            }
            throw new InvalidDataException("a number too long in the input tape");
        }

        private float GetValue()
        {
            var tag = Get();
            if ((tag & 1) == 0)
            {
                var z = (uint)(tag >> 1);
                return (int)(z >> 1) ^ -(int)(z & 1);
            }
            if (_at + 4 > _end) throw new InvalidDataException("the input tape ends inside a value");
            var bits = BinaryPrimitives.ReadInt32LittleEndian(_bytes.AsSpan(_at));
            _at += 4;
            return BitConverter.Int32BitsToSingle(bits);
        }
    }
}
