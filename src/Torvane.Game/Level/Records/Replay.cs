using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Torvane.Platform.Storage;

namespace Torvane.Game.Level.Records;

/// <summary>What a replay is of: the level, mode and bike, how the run went, and when it passed each checkpoint.</summary>
public sealed class ReplayInfo
{
    public int level;

    /// <summary>0 Free mode, 1 Time-trial.</summary>
    public int mode;

    public int bike = 1;

    /// <summary>The finishing time, seconds of play.</summary>
    public float time_s;

    public int falls;

    /// <summary>Seconds between frames (the physics step).</summary>
    public float step_s = 0.02f;

    /// <summary>Seconds of play at which each checkpoint was passed, in order.</summary>
    public List<float> checkpoints_s = [];

    /// <summary>When the run was ridden (UTC, ISO 8601).</summary>
    public string recorded = "";
}

/// <summary>
/// A recorded run: its <see cref="ReplayInfo"/> and the frames of a <see cref="PoseRig"/> at the physics rate.
/// The file (<c>.tvr</c>) is "TVRP", the format and layout versions, the info as JSON, the frame and channel
/// counts, the frames packed channel by channel and compressed with Deflate, and a SHA-256 of everything before it; a file of another
/// version, or one whose checksum or content does not add up, is refused with a message.
/// </summary>
public sealed class Replay
{
    /// <summary>Changes whenever the file's structure changes.</summary>
    public const int FormatVersion = 1;

    /// <summary>The file name extension.</summary>
    public const string Extension = ".tvr";

    private static readonly byte[] Magic = "TVRP"u8.ToArray();

    /// <summary>The largest unpacked size a file may claim (a run of hours); anything larger is damaged.</summary>
    private const int MaxPackedBytes = 512 * 1024 * 1024;

    private readonly int[] _values;

    public Replay(ReplayInfo info, int frames, int channels, int[] values)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (values.Length != frames * channels) throw new ArgumentException("The values do not fill the frames.", nameof(values));
        Info = info;
        Frames = frames;
        Channels = channels;
        _values = values;
    }

    /// <summary>The run's info.</summary>
    public ReplayInfo Info { get; }

    /// <summary>Frames recorded.</summary>
    public int Frames { get; }

    /// <summary>Channels per frame.</summary>
    public int Channels { get; }

    /// <summary>Seconds the frames span.</summary>
    public float Duration => Math.Max(0, Frames - 1) * Info.step_s;

    /// <summary>Frame <paramref name="index"/> (clamped to the recording).</summary>
    public ReadOnlySpan<int> Frame(int index) => _values.AsSpan(Math.Clamp(index, 0, Math.Max(0, Frames - 1)) * Channels, Channels);

    /// <summary>The frames either side of <paramref name="seconds"/> and the blend between them.</summary>
    public (int A, int B, float T) At(double seconds)
    {
        if (Frames == 0) return (0, 0, 0f);
        double f = Math.Max(0.0, seconds) / Info.step_s;
        int a = (int)Math.Min(Math.Floor(f), Frames - 1);
        int b = Math.Min(a + 1, Frames - 1);
        return (a, b, a == b ? 0f : (float)(f - a));
    }

    /// <summary>A replay of <paramref name="track"/>'s frames so far.</summary>
    public static Replay From(ReplayInfo info, ReplayTrack track)
    {
        if (!track.TryUnpack(out var values)) throw new InvalidOperationException("The track does not unpack.");
        return new Replay(info, track.Frames, track.Channels, values);
    }

    /// <summary>The file's bytes, from the track that recorded it.</summary>
    public static byte[] Encode(ReplayInfo info, ReplayTrack track) => From(info, track).Encode();

    /// <summary>The file's bytes.</summary>
    public byte[] Encode()
    {
        var info = Info;
        var json = JsonSerializer.SerializeToUtf8Bytes(info, Torvane.Platform.Assets.AssetLibrary.JsonOptions);
        var packed = ReplayTrack.PackByChannel(_values, Frames, Channels);
        using var deflated = new MemoryStream();
        using (var z = new DeflateStream(deflated, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(packed);

        using var file = new MemoryStream();
        Span<byte> word = stackalloc byte[4];
        file.Write(Magic);
        WriteInt(file, FormatVersion, word);
        WriteInt(file, PoseRig.LayoutVersion, word);
        WriteInt(file, json.Length, word);
        file.Write(json);
        WriteInt(file, Frames, word);
        WriteInt(file, Channels, word);
        WriteInt(file, packed.Length, word);
        WriteInt(file, (int)deflated.Length, word);
        file.Write(deflated.GetBuffer().AsSpan(0, (int)deflated.Length));
        file.Write(SHA256.HashData(file.GetBuffer().AsSpan(0, (int)file.Length)));
        return file.ToArray();
    }

    /// <summary>The replay in <paramref name="bytes"/>, or null with the reason in <paramref name="problem"/>.</summary>
    public static Replay? Decode(ReadOnlySpan<byte> bytes, out string? problem)
    {
        problem = null;
        const int fixedHead = 16;
        if (bytes.Length < fixedHead + 16 + SHA256.HashSizeInBytes || !bytes[..4].SequenceEqual(Magic))
        {
            problem = "it is not a replay";
            return null;
        }
        int format = BinaryPrimitives.ReadInt32LittleEndian(bytes[4..]);
        int layout = BinaryPrimitives.ReadInt32LittleEndian(bytes[8..]);
        if (format != FormatVersion || layout != PoseRig.LayoutVersion)
        {
            problem = $"it was recorded by another version of the game (replay format {format}.{layout}; this game plays {FormatVersion}.{PoseRig.LayoutVersion})";
            return null;
        }
        var body = bytes[..^SHA256.HashSizeInBytes];
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(body, hash);
        if (!hash.SequenceEqual(bytes[^SHA256.HashSizeInBytes..]))
        {
            problem = "it is damaged (its checksum does not match)";
            return null;
        }
        try
        {
            int at = 12;
            int jsonLength = ReadInt(body, ref at);
            if (jsonLength < 2 || jsonLength > body.Length - at) throw new InvalidDataException("info length");
            var info = JsonSerializer.Deserialize<ReplayInfo>(body.Slice(at, jsonLength), Torvane.Platform.Assets.AssetLibrary.JsonOptions)
                ?? throw new InvalidDataException("no info");
            at += jsonLength;
            int frames = ReadInt(body, ref at), channels = ReadInt(body, ref at), packedLength = ReadInt(body, ref at), deflatedLength = ReadInt(body, ref at);
            if (channels != PoseRig.ChannelCount || frames < 1 || packedLength < frames || packedLength > MaxPackedBytes
                || deflatedLength != body.Length - at || !(info.step_s > 0f && float.IsFinite(info.step_s)) || !float.IsFinite(info.time_s))
                throw new InvalidDataException("counts");
            var packed = new byte[packedLength];
            using (var z = new DeflateStream(new MemoryStream(body.Slice(at).ToArray()), CompressionMode.Decompress))
            {
                int read = 0;
                while (read < packed.Length)
                {
                    int n = z.Read(packed, read, packed.Length - read);
                    if (n == 0) throw new InvalidDataException("short");
                    read += n;
                }
                if (z.ReadByte() != -1) throw new InvalidDataException("long");
            }
            if (!ReplayTrack.TryUnpackByChannel(packed, frames, channels, out var values)) throw new InvalidDataException("frames");
            info.checkpoints_s ??= [];
            return new Replay(info, frames, channels, values);
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or IOException or ArgumentException or NotSupportedException)
        {
            problem = "it is damaged (its content does not add up)";
            return null;
        }
    }

    /// <summary>Writes the replay file atomically; false (logged by the caller) when it could not be written.</summary>
    public static bool TrySave(string path, byte[] bytes, out string? problem)
    {
        problem = null;
        try
        {
            AtomicFile.Write(path, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>Reads a replay file; null with a message for the player when it is missing, unreadable, of another version or damaged.</summary>
    public static Replay? Load(string path, out string? message)
    {
        message = null;
        byte[] bytes;
        try
        {
            var size = new FileInfo(path).Length;
            if (size > MaxPackedBytes) { message = $"The replay {Path.GetFileName(path)} cannot be played: it is not a replay."; return null; }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            message = $"The replay {Path.GetFileName(path)} cannot be played: it could not be read ({e.Message}).";
            return null;
        }
        var replay = Decode(bytes, out var problem);
        if (replay == null) message = $"The replay {Path.GetFileName(path)} cannot be played: {problem}.";
        return replay;
    }

    private static void WriteInt(Stream s, int v, Span<byte> word)
    {
        BinaryPrimitives.WriteInt32LittleEndian(word, v);
        s.Write(word);
    }

    private static int ReadInt(ReadOnlySpan<byte> b, ref int at)
    {
        if (at + 4 > b.Length) throw new InvalidDataException("short");
        int v = BinaryPrimitives.ReadInt32LittleEndian(b[at..]);
        at += 4;
        return v;
    }
}
