namespace Torvane.Game.Level.Records;

/// <summary>
/// A growing recording of frames of integer channels, packed as it is written: each channel is stored as
/// the difference from its straight-line prediction out of the two frames before (zig-zag varints), so
/// steady motion costs about a byte per channel before compression. The bytes go in chunks of a fixed
/// size (a frame never straddles two), so a long run holds what it recorded and no more: nothing is
/// copied or doubled as it grows. The first minute's chunks are taken when the track is made (so the
/// steps of a ride's first minute allocate nothing), from a pool shared by every track; <see cref="Release"/>
/// gives them back when the run is done, so the next run's recording allocates nothing.
/// </summary>
public sealed class ReplayTrack
{
    /// <summary>Size of a chunk unless the constructor is told otherwise: 64 KiB, about four seconds of a run, and below the large-object size.</summary>
    public const int DefaultChunkBytes = 64 * 1024;

    private static readonly Stack<byte[]> FreeChunks = new();

    private readonly int[] _last, _beforeLast;
    private readonly int _chunkBytes;
    private readonly List<(byte[] Bytes, int Length)> _full = new(64);
    private readonly Stack<byte[]> _ahead = new();
    private byte[] _bytes = [];
    private int _length;

    /// <param name="channels">Channels per frame (at least 1).</param>
    /// <param name="initialBytes">Bytes of chunks taken ahead (default 1 MiB, about a minute of a run).</param>
    /// <param name="chunkBytes">Bytes per chunk (default <see cref="DefaultChunkBytes"/>; at least one frame's worst case, five bytes a channel).</param>
    public ReplayTrack(int channels, int initialBytes = 1024 * 1024, int chunkBytes = DefaultChunkBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        Channels = channels;
        _last = new int[channels];
        _beforeLast = new int[channels];
        _chunkBytes = Math.Max(chunkBytes, channels * 5);
        for (int taken = 0; taken < initialBytes; taken += _chunkBytes) _ahead.Push(Take());
    }

    /// <summary>Gives the chunks back to the pool; the track is empty afterwards (no frames), and writing starts it again.</summary>
    public void Release()
    {
        lock (FreeChunks)
        {
            foreach (var (bytes, _) in _full) Give(bytes);
            Give(_bytes);
            while (_ahead.TryPop(out var spare)) Give(spare);
        }
        _full.Clear();
        _bytes = [];
        _length = 0;
        Frames = 0;
        Capacity = 0;
        Array.Clear(_last);
        Array.Clear(_beforeLast);
    }

    private void Give(byte[] chunk)
    {
        if (chunk.Length == _chunkBytes && _chunkBytes == DefaultChunkBytes) FreeChunks.Push(chunk);
    }

    /// <summary>Channels per frame.</summary>
    public int Channels { get; }

    /// <summary>Frames written.</summary>
    public int Frames { get; private set; }

    /// <summary>Bytes the chunks taken so far hold.</summary>
    public int Capacity { get; private set; }

    /// <summary>Bytes of packed frames so far.</summary>
    public int PackedBytes
    {
        get
        {
            int n = _length;
            foreach (var (_, length) in _full) n += length;
            return n;
        }
    }

    /// <summary>The last frame written (empty before the first).</summary>
    public ReadOnlySpan<int> Last => Frames == 0 ? ReadOnlySpan<int>.Empty : _last;

    /// <summary>Appends one frame of <see cref="Channels"/> values.</summary>
    public void Write(ReadOnlySpan<int> frame)
    {
        if (frame.Length != Channels) throw new ArgumentException($"A frame has {Channels} channels, not {frame.Length}.", nameof(frame));
        if (_bytes.Length - _length < Channels * 5) NextChunk();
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

    private void NextChunk()
    {
        if (_bytes.Length > 0) _full.Add((_bytes, _length));
        _bytes = _ahead.TryPop(out var ahead) ? ahead : Take();
        _length = 0;
        Capacity += _bytes.Length;
    }

    /// <summary>A chunk from the pool, or a new one.</summary>
    private byte[] Take()
    {
        byte[]? chunk = null;
        if (_chunkBytes == DefaultChunkBytes)
        {
            lock (FreeChunks) FreeChunks.TryPop(out chunk);
        }
        return chunk ?? new byte[_chunkBytes];
    }

    /// <summary>Every frame written, unpacked (frame after frame, <see cref="Channels"/> values each); false when the bytes do not hold them.</summary>
    public bool TryUnpack(out int[] values)
    {
        values = [];
        var result = new int[Frames * Channels];
        int frame = 0;
        foreach (var (bytes, length) in _full)
        {
            if (!TryUnpackInto(bytes.AsSpan(0, length), result, Channels, ref frame)) return false;
        }
        if (!TryUnpackInto(_bytes.AsSpan(0, _length), result, Channels, ref frame) || frame != Frames) return false;
        values = result;
        return true;
    }

    /// <summary>Unpacks whole frames from <paramref name="packed"/> into <paramref name="result"/> from frame <paramref name="frame"/> on, to the end of the bytes.</summary>
    private static bool TryUnpackInto(ReadOnlySpan<byte> packed, int[] result, int channels, ref int frame)
    {
        int at = 0;
        while (at < packed.Length)
        {
            int row = frame * channels;
            if (row + channels > result.Length) return false;
            for (int c = 0; c < channels; c++)
            {
                if (!TryReadVarint(packed, ref at, out uint zig)) return false;
                int last = frame >= 1 ? result[row - channels + c] : 0;
                int beforeLast = frame >= 2 ? result[row - 2 * channels + c] : 0;
                result[row + c] = unchecked(Predict(frame, last, beforeLast) + Unzig(zig));
            }
            frame++;
        }
        return true;
    }

    /// <summary>
    /// Packs frames channel by channel (every frame of channel 0, then of channel 1, ...), each value as the
    /// difference from its prediction: a file layout that compresses far better than frame by frame, since
    /// each channel's run of small differences (or of zeros, for a part at rest) stays together.
    /// </summary>
    public static byte[] PackByChannel(ReadOnlySpan<int> values, int frames, int channels)
    {
        // Sized exactly in a first pass: a worst-case buffer would be five times the values.
        int size = 0;
        for (int c = 0; c < channels; c++)
        {
            int last = 0, beforeLast = 0;
            for (int f = 0; f < frames; f++)
            {
                int value = values[f * channels + c];
                size += VarintLength(Zig(value - Predict(f, last, beforeLast)));
                beforeLast = last;
                last = value;
            }
        }
        var bytes = new byte[size];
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
        return bytes;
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

    private static int VarintLength(uint v)
    {
        int n = 1;
        while (v >= 0x80)
        {
            v >>= 7;
            n++;
        }
        return n;
    }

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
