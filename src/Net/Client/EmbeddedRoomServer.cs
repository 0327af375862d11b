using CityDrive.Engine.Core;
using CityDrive.Net.Server;

namespace CityDrive.Net.Client;

/// <summary>A room server inside the game, on loopback, polled once a frame on the main thread.</summary>
internal sealed class EmbeddedRoomServer : IPreUpdateSystem, IDisposable
{
    private readonly GameEngine _engine;

    private EmbeddedRoomServer(GameEngine engine, RoomServer server)
    {
        _engine = engine;
        Server = server;
    }

    public RoomServer Server { get; }

    /// <summary>The engine's embedded server, started on the port (or a free one when it is taken); null when none can start.</summary>
    public static EmbeddedRoomServer? StartFor(GameEngine engine, int preferredPort)
    {
        if (engine.Services.Find<EmbeddedRoomServer>() is { } running)
        {
            return running;
        }

        var server = new RoomServer(new EngineServerLog(engine.Log));
        if (!server.Start(RoomConnectionSettings.DefaultAddress, preferredPort) && !server.Start(RoomConnectionSettings.DefaultAddress, 0))
        {
            server.Dispose();
            return null;
        }

        var embedded = new EmbeddedRoomServer(engine, server);
        engine.Services.Set(embedded);
        engine.AddPreUpdateSystem(embedded);
        engine.Own(embedded);
        return embedded;
    }

    public void BeforeUpdates() => Server.Poll(_engine.Clock.UnscaledDeltaTime);

    public void Dispose() => Server.Dispose();
}
