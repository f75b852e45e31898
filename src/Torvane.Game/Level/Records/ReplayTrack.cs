namespace Torvane.Game.Level.Records;

/// <summary>
/// A growing recording of frames of integer channels, packed as it is written: each channel is stored as
/// the difference from its straight-line prediction out of the two frames before (zig-zag varints), so
/// steady motion costs about a byte per channel before compression. The buffer comes from the shared array
/// pool and doubles when full (the smaller one going back to the pool); <see cref="Release"/> gives it back
/// when the run is done, so the next run's recording allocates nothing.
/// </summary>
public sealed class ReplayTrack
{
    private readonly int[] _last, _beforeLast;
    private byte[] _bytes;
    private int _length;

    /// <param name="channels">Channels per frame (at least 1).</param>
    /// <param name="initialBytes">Starting size of the buffer (default 1 MiB, about a minute of a run).</param>
    public ReplayTrack(int channels, int initialBytes = 1024 * 1024)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        Channels = channels;
        _last = new int[channels];
        _beforeLast = new int[channels];
        _bytes = System.Buffers.ArrayPool<byte>.Shared.Rent(Math.Max(1024, initialBytes));
    }

    /// <summary>Gives the buffer back to the pool; the track is empty afterwards (no frames), and writing starts it again.</summary>
    public void Release()
    {
        var bytes = _bytes;
        _bytes = [];
        _length = 0;
        Frames = 0;
        Array.Clear(_last);
        Array.Clear(_beforeLast);
        if (bytes.Length > 0) System.Buffers.ArrayPool<byte>.Shared.Return(bytes);
    }

    /// <summary>Channels per frame.</summary>
    public int Channels { get; }

    /// <summary>Frames written.</summary>
    public int Frames { get; private set; }

    /// <summary>Bytes the buffer holds before it must grow.</summary>
    public int Capacity => _bytes.Length;

    /// <summary>The packed frames so far.</summary>
    public ReadOnlySpan<byte> Packed => _bytes.AsSpan(0, _length);

    /// <summary>The last frame written (empty before the first).</summary>
    public ReadOnlySpan<int> Last => Frames == 0 ? ReadOnlySpan<int>.Empty : _last;

    /// <summary>Appends one frame of <see cref="Channels"/> values.</summary>
    public void Write(ReadOnlySpan<int> frame)
    {
        if (frame.Length != Channels) throw new ArgumentException($"A frame has {Channels} channels, not {frame.Length}.", nameof(frame));
        if (_bytes.Length - _length < Channels * 5) Grow();
        for (int c = 0; c < Channels; c++)
        {
            int value = frame[c];
            int predicted = Predict(Frames, _last[c], _beforeLast[c]);
            _length = WriteVarint(_bytes, _length, Zig(value - predicted));
            _beforeLast[c] = _last[c];
            _last[c] = value;
        }
        Frames++;
    }

    private void Grow()
    {
        var pool = System.Buffers.ArrayPool<byte>.Shared;
        var bigger = pool.Rent(Math.Max(Math.Max(_bytes.Length * 2, 1024), _length + Channels * 5));
        _bytes.AsSpan(0, _length).CopyTo(bigger);
        if (_bytes.Length > 0) pool.Return(_bytes);
        _bytes = bigger;
    }

    /// <summary>Unpacks <paramref name="frames"/> frames of <paramref name="channels"/> channels; false when the bytes do not hold exactly that.</summary>
    public static bool TryUnpack(ReadOnlySpan<byte> packed, int frames, int channels, out int[] values)
    {
        values = [];
        if (frames < 0 || channels < 1 || (long)frames * channels > packed.Length) return false;
        var result = new int[frames * channels];
        int at = 0;
        for (int f = 0; f < frames; f++)
        {
            int row = f * channels;
            for (int c = 0; c < channels; c++)
            {
                if (!TryReadVarint(packed, ref at, out uint zig)) return false;
                int last = f >= 1 ? result[row - channels + c] : 0;
                int beforeLast = f >= 2 ? result[row - 2 * channels + c] : 0;
                result[row + c] = unchecked(Predict(f, last, beforeLast) + Unzig(zig));
            }
        }
        if (at != packed.Length) return false;
        values = result;
        return true;
    }

    /// <summary>
    /// Packs frames channel by channel (every frame of channel 0, then of channel 1, ...), each value as the
    /// difference from its prediction: a file layout that compresses far better than frame by frame, since
    /// each channel's run of small differences (or of zeros, for a part at rest) stays together.
    /// </summary>
    public static byte[] PackByChannel(ReadOnlySpan<int> values, int frames, int channels)
    {
        var bytes = new byte[Math.Max(16, values.Length * 5)];
        int at = 0;
        for (int c = 0; c < channels; c++)
        {
            int last = 0, beforeLast = 0;
            for (int f = 0; f < frames; f++)
            {
                int value = values[f * channels + c];
                at = WriteVarint(bytes, at, Zig(value - Predict(f, last, beforeLast)));
                beforeLast = last;
                last = value;
            }
        }
        return bytes.AsSpan(0, at).ToArray();
    }

    /// <summary>The inverse of <see cref="PackByChannel"/>; false when the bytes do not hold exactly that many frames.</summary>
    public static bool TryUnpackByChannel(ReadOnlySpan<byte> packed, int frames, int channels, out int[] values)
    {
        values = [];
        if (frames < 0 || channels < 1 || (long)frames * channels > packed.Length) return false;
        var result = new int[frames * channels];
        int at = 0;
        for (int c = 0; c < channels; c++)
        {
            int last = 0, beforeLast = 0;
            for (int f = 0; f < frames; f++)
            {
                if (!TryReadVarint(packed, ref at, out uint zig)) return false;
                int value = unchecked(Predict(f, last, beforeLast) + Unzig(zig));
                result[f * channels + c] = value;
                beforeLast = last;
                last = value;
            }
        }
        if (at != packed.Length) return false;
        values = result;
        return true;
    }

    private static int Predict(int frame, int last, int beforeLast) =>
        frame switch { 0 => 0, 1 => last, _ => unchecked(2 * last - beforeLast) };

    private static uint Zig(int v) => unchecked((uint)((v << 1) ^ (v >> 31)));

    private static int Unzig(uint z) => unchecked((int)(z >> 1) ^ -(int)(z & 1));

    private static int WriteVarint(byte[] into, int at, uint v)
    {
        while (v >= 0x80)
        {
            into[at++] = (byte)(v | 0x80);
            v >>= 7;
        }
        into[at++] = (byte)v;
        return at;
    }

    private static bool TryReadVarint(ReadOnlySpan<byte> from, ref int at, out uint value)
    {
        value = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            if (at >= from.Length) return false;
            byte b = from[at++];
            value |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return shift < 28 || b <= 0x0F;
        }
        return false;
    }
}
