namespace Torvane.Platform.Services.Rooms;

/// <summary>
/// The engine's room service: made on first use from <see cref="EngineOptions.Rooms"/>, polled after
/// the late updates of every frame (whatever the time scale, so a paused race still hears its
/// opponent), and closed with the engine.
/// </summary>
public sealed class RoomSystem : IEngineSystem, IDisposable
{
    private RoomSystem(IRoomService service) => Service = service;

    /// <summary>The service every scene of this engine talks to.</summary>
    public IRoomService Service { get; private set; }

    /// <summary>The room system of <paramref name="engine"/>, made with a <see cref="LiteNetRoomService"/> on first use.</summary>
    public static RoomSystem Of(Engine engine) =>
        engine.GetSystem<RoomSystem>() ?? engine.AddSystem(new RoomSystem(new LiteNetRoomService(engine.Options.Rooms, engine.Log)));

    /// <summary>Makes <paramref name="service"/> the room service of <paramref name="engine"/> (tests, other transports); the old one is closed.</summary>
    public static RoomSystem Use(Engine engine, IRoomService service)
    {
        var existing = engine.GetSystem<RoomSystem>();
        if (existing == null) return engine.AddSystem(new RoomSystem(service));
        if (!ReferenceEquals(existing.Service, service)) existing.Service.Dispose();
        existing.Service = service;
        return existing;
    }

    /// <inheritdoc />
    public void LateFrame() => Service.Poll();

    /// <summary>Closes the service.</summary>
    public void Dispose() => Service.Dispose();
}
