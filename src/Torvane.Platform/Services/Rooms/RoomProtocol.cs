using System.Buffers.Binary;
using System.Text;

namespace Torvane.Platform.Services.Rooms;

/// <summary>
/// The room service's packets. Every packet starts with the magic "TVRM", the protocol version and a
/// kind byte; texts are a length byte and UTF-8. Readers check every length and refuse what does not
/// fit, so a malformed packet is reported as such and never throws.
/// </summary>
public static class RoomProtocol
{
    /// <summary>The version of this protocol; peers of another version are refused with a message.</summary>
    public const byte Version = 1;

    /// <summary>The largest packet the service reads, in bytes; longer ones are dropped.</summary>
    public const int MaxPacket = 512;

    /// <summary>The largest game message, in bytes.</summary>
    public const int MaxGameMessage = 256;

    /// <summary>The longest room, player or level name, in UTF-8 bytes.</summary>
    public const int MaxText = 64;

    /// <summary>Bytes of the header: magic, version, kind.</summary>
    public const int HeaderSize = 6;

    internal static ReadOnlySpan<byte> Magic => "TVRM"u8;

    /// <summary>The kinds of packet.</summary>
    public enum Kind : byte
    {
        /// <summary>A search for rooms (unconnected): nonce.</summary>
        Search = 1,

        /// <summary>A room's answer to a search (unconnected): nonce, open, players, max, name, level, host.</summary>
        RoomInfo = 2,

        /// <summary>The joining player's greeting, sent with the connection request: player name, room name.</summary>
        Hello = 10,

        /// <summary>The host's refusal of a connection: reason, message.</summary>
        Refused = 11,

        /// <summary>The race starts (host to guest): level, host name, guest name.</summary>
        Start = 20,

        /// <summary>A game message: its bytes.</summary>
        Game = 21,
    }

    /// <summary>Starts a packet of <paramref name="kind"/> in <paramref name="into"/>.</summary>
    public static void Header(List<byte> into, Kind kind, byte version = Version)
    {
        into.Clear();
        foreach (byte b in Magic) into.Add(b);
        into.Add(version);
        into.Add((byte)kind);
    }

    /// <summary>Appends a text of at most <see cref="MaxText"/> UTF-8 bytes (longer texts are cut at a character).</summary>
    public static void Text(List<byte> into, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(Fit(text));
        into.Add((byte)bytes.Length);
        into.AddRange(bytes);
    }

    /// <summary>Appends a 32-bit number, little-endian.</summary>
    public static void UInt(List<byte> into, uint value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(b, value);
        foreach (byte x in b) into.Add(x);
    }

    /// <summary><paramref name="text"/> cut to at most <see cref="MaxText"/> UTF-8 bytes at a character boundary.</summary>
    public static string Fit(string text)
    {
        if (Encoding.UTF8.GetByteCount(text) <= MaxText) return text;
        var sb = new StringBuilder();
        int used = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (used + rune.Utf8SequenceLength > MaxText) break;
            used += rune.Utf8SequenceLength;
            sb.Append(rune.ToString());
        }
        return sb.ToString();
    }

    /// <summary>
    /// Reads a packet's header: false with <paramref name="problem"/> when it is too short or too long,
    /// lacks the magic or is of an unknown kind. A packet of another version reads as true with that
    /// <paramref name="version"/>, so the caller can answer with a clear refusal.
    /// </summary>
    public static bool TryHeader(ReadOnlySpan<byte> packet, out byte version, out Kind kind, out string problem)
    {
        version = 0;
        kind = 0;
        if (packet.Length > MaxPacket) { problem = $"oversized ({packet.Length} bytes)"; return false; }
        if (packet.Length < HeaderSize) { problem = $"truncated ({packet.Length} bytes)"; return false; }
        if (!packet[..4].SequenceEqual(Magic)) { problem = "not a room packet"; return false; }
        version = packet[4];
        kind = (Kind)packet[5];
        if (!Enum.IsDefined(kind)) { problem = $"unknown kind {packet[5]}"; return false; }
        problem = "";
        return true;
    }
}

/// <summary>Reads the fields of a packet after its header; every read fails cleanly past the end.</summary>
public ref struct RoomPacketReader
{
    private readonly ReadOnlySpan<byte> _data;
    private int _at;

    /// <summary>A reader over <paramref name="packet"/>, placed after the header.</summary>
    public RoomPacketReader(ReadOnlySpan<byte> packet)
    {
        _data = packet;
        _at = RoomProtocol.HeaderSize;
    }

    /// <summary>True when every byte was read.</summary>
    public readonly bool AtEnd => _at == _data.Length;

    /// <summary>The bytes not yet read.</summary>
    public readonly ReadOnlySpan<byte> Rest => _data[_at..];

    /// <summary>Reads one byte; false past the end.</summary>
    public bool Byte(out byte value)
    {
        value = 0;
        if (_at + 1 > _data.Length) return false;
        value = _data[_at++];
        return true;
    }

    /// <summary>Reads a little-endian 32-bit number; false past the end.</summary>
    public bool UInt(out uint value)
    {
        value = 0;
        if (_at + 4 > _data.Length) return false;
        value = BinaryPrimitives.ReadUInt32LittleEndian(_data.Slice(_at, 4));
        _at += 4;
        return true;
    }

    /// <summary>
    /// Reads a text: false when it runs past the end, is longer than <see cref="RoomProtocol.MaxText"/>,
    /// is not valid UTF-8 or holds control characters.
    /// </summary>
    public bool Text(out string value)
    {
        value = "";
        if (!Byte(out byte length)) return false;
        if (length > RoomProtocol.MaxText || _at + length > _data.Length) return false;
        try
        {
            value = Strict.GetString(_data.Slice(_at, length));
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
        _at += length;
        foreach (char c in value)
        {
            if (char.IsControl(c)) return false;
        }
        return true;
    }

    private static readonly Encoding Strict = new UTF8Encoding(false, throwOnInvalidBytes: true);
}
