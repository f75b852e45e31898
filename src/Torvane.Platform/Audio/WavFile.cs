/*
 * Turns WAVE bytes into mono float clips and mono float samples back into WAVE bytes. Load reads a
 * whole file and hands it to Decode, which first walks the chunks to collect the format fields and
 * the sample bytes, then checks them, and only then converts and mixes down. Write to a path opens
 * the file and passes the clip to the stream overload, which emits a fixed 44-byte header followed
 * by the samples. No state is kept between calls.
 */
using System.Buffers.Binary;
using Torvane.Platform.Logging;

namespace Torvane.Platform.Audio;

/// <summary>
/// Reads and writes RIFF/WAVE files. Reading takes PCM of 8, 16, 24 or 32 bits and 32-bit float,
/// any channel count (mixed down to mono); writing makes 16-bit mono PCM.
/// </summary>
public static class WavFile
{
    /// <summary>Loads a clip, or logs why not and returns null.</summary>
    public static AudioClip? Load(string path, Log log)
    {
        try
        {
            return Decode(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // Decode's InvalidDataException message becomes the reason in the log; exception types
            // outside the filter still reach the caller.
            log.Error($"Could not load the sound \"{path}\": {e.Message}");
            return null;
        }
    }

    /// <summary>Decodes a WAVE file's bytes; throws <see cref="InvalidDataException"/> saying what is wrong.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a WAVE file this can read (the message says
    /// why).</exception>
    public static AudioClip Decode(ReadOnlySpan<byte> data, string name)
    {
        // The length test comes first, so the two slices cannot run past a short input. The RIFF
        // size in bytes 4 to 7 is not checked.
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");
        int format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> samples = default;
        bool haveData = false;
        int at = 12;
        while (at + 8 <= data.Length)
        {
            var id = data.Slice(at, 4);
            // Read as unsigned into a long, so a size above int.MaxValue stays positive, and the
            // Min below cuts it to the bytes left. A truncated last chunk is therefore still used.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(at + 4, 4));
            int body = at + 8;
            int available = (int)Math.Min(size, data.Length - body);
            if (id.SequenceEqual("fmt "u8))
            {
                if (available < 16) throw new InvalidDataException("the format chunk is too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(body + 4, 4));
                // When the chunk is too short to hold the sub-format, format stays 0xFFFE and is
                // rejected after the loop.
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 14, 2));
                // WAVE_FORMAT_EXTENSIBLE keeps the real format in its sub-format GUID.
                if (format == 0xFFFE && available >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 24, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Only a view is kept and conversion waits until the loop ends, so the format
                // chunk may also follow the data. A later data chunk replaces an earlier one.
                samples = data.Slice(body, available);
                haveData = true;
            }
            // Chunks start on even offsets: a 5-byte body at 20 puts the next header at 26, not
            // 25.
            at = body + available + (available & 1);
        }
        if (channels <= 0 || rate <= 0) throw new InvalidDataException("the file has no usable format chunk");
        if (!haveData) throw new InvalidDataException("the file has no data chunk");
        bool pcm = format == 1 && bits is 8 or 16 or 24 or 32;
        bool ieee = format == 3 && bits == 32;
        if (!pcm && !ieee) throw new InvalidDataException($"unsupported sample format {format} with {bits} bits");

        int bytesPerSample = bits / 8;
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo give 2
        // frames.
        int frames = samples.Length / (bytesPerSample * channels);
        var mono = new float[frames];
        for (int f = 0; f < frames; f++)
        {
            float sum = 0f;
            for (int c = 0; c < channels; c++)
            {
                var s = samples.Slice((f * channels + c) * bytesPerSample, bytesPerSample);
                // 8-bit samples are unsigned with silence at 128. For 24 bits, shifting left then
                // right by 8 copies bit 23 into the sign, so FF FF FF becomes -1.
                float v = bits switch
                {
                    8 => (s[0] - 128) / 128f,
                    16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                    24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                    _ when ieee => BinaryPrimitives.ReadSingleLittleEndian(s),
                    _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                };
                // One NaN or infinite channel counts as silence instead of spoiling the frame's
                // average.
                sum += float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
            }
            mono[f] = sum / channels;
        }
        return new AudioClip(name, mono, rate);
    }

    /// <summary>Writes <paramref name="clip"/> as 16-bit mono PCM.</summary>
    public static void Write(string path, AudioClip clip)
    {
        using var file = File.Create(path);
        Write(file, clip.Samples, clip.SampleRate);
    }

    /// <summary>Writes <paramref name="samples"/> (clamped to -1..1) to <paramref name="stream"/> as a
    /// 16-bit mono PCM WAV file at <paramref name="sampleRate"/> hertz.</summary>
    public static void Write(Stream stream, ReadOnlySpan<float> samples, int sampleRate)
    {
        int dataBytes = samples.Length * 2;
        Span<byte> header = stackalloc byte[44];
        "RIFF"u8.CopyTo(header);
        // This size leaves out the first 8 bytes: 100 samples give 200 data bytes and 236 here.
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], dataBytes);
        stream.Write(header);
        var body = new byte[dataBytes];
        for (int i = 0; i < samples.Length; i++)
        {
            float v = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
            // Scaling by 32767 keeps +1 within a short; since Decode divides by 32768, full scale
            // reads back slightly below 1.
            BinaryPrimitives.WriteInt16LittleEndian(body.AsSpan(i * 2), (short)MathF.Round(v * 32767f));
        }
        stream.Write(body);
    }
}
