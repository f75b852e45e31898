using System.Net;

namespace Torvane.Platform.Services.Rooms;

/// <summary>Where a room service looks for rooms and hosts its own.</summary>
public sealed class RoomServiceSettings
{
    /// <summary>The default first port of the rooms' range.</summary>
    public const int DefaultFirstPort = 47810;

    /// <summary>
    /// First UDP port of the range rooms are hosted on (default <see cref="DefaultFirstPort"/>). A host
    /// takes the first free port of the range; a search asks every port of the range on the loopback
    /// address, so rooms on the same machine are always found.
    /// </summary>
    public int FirstPort { get; init; } = DefaultFirstPort;

    /// <summary>Ports in the range, 1..64 (default 8): how many rooms one machine can host at once.</summary>
    public int PortCount { get; init; } = 8;

    /// <summary>
    /// Whether searches are also broadcast on the local network and rooms answer them (default false).
    /// Off, every packet stays on the loopback address and on the <see cref="Hosts"/> named.
    /// </summary>
    public bool LanAnnouncement
    {
        get => _lan && LanPermitted;
        set => _lan = value;
    }

    private bool _lan;

    /// <summary>
    /// Whether the game may use the network beyond this machine (default false: every socket is bound to
    /// the loopback address and no broadcast ever leaves it). Permitted, rooms are hosted on all
    /// addresses, so other machines reach them by address and port, and <see cref="LanAnnouncement"/> can
    /// be switched on. Only an explicit choice of the player (the command line's --lan) permits it.
    /// </summary>
    public bool LanPermitted { get; init; }

    /// <summary>Further hosts asked by every search (rooms reached by address and port). Default none.</summary>
    public IReadOnlyList<IPEndPoint> Hosts { get; init; } = [];

    /// <summary>How long a search waits for answers, in real seconds (default 0.3).</summary>
    public double SearchSeconds { get; init; } = 0.3;

    /// <summary>How long a silent peer is kept before it counts as lost, in milliseconds (default 5000).</summary>
    public int DisconnectTimeoutMs { get; init; } = 5000;

    /// <summary>The ports of the range, in order.</summary>
    public IEnumerable<int> Ports()
    {
        int count = Math.Clamp(PortCount, 1, 64);
        for (int i = 0; i < count; i++)
        {
            int port = FirstPort + i;
            if (port is > 0 and <= 65535) yield return port;
        }
    }
}
