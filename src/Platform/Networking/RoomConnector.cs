using CityDrive.Engine.Core;

namespace CityDrive.Platform.Networking;

/// <summary>
/// The game's connect-and-join step: connects to the configured server and joins the room; when no
/// server answers there, it starts one inside the game on loopback and joins that, so Network mode
/// also works alone on one machine. The joined-room notification comes from <see cref="Client"/>.
/// </summary>
public sealed class RoomConnector
{
    private readonly GameEngine _engine;
    private readonly RoomConnectionSettings _settings;
    private string _roomName = string.Empty;
    private bool _triedEmbedded;

    public RoomConnector(GameEngine engine, RoomConnectionSettings settings)
    {
        _engine = engine;
        _settings = settings;
        Client = RoomClient.For(engine);
    }

    /// <summary>Connecting failed for good: at the configured address and, when allowed, on a server started here.</summary>
    public event Action<string>? Failed;

    /// <summary>The engine's client; its ConnectFailed reports every attempt, the first one included.</summary>
    public RoomClient Client { get; }

    /// <summary>The server started inside the game, once none answered at the configured address.</summary>
    public RoomServer? EmbeddedServer { get; private set; }

    public void ConnectAndJoin(string roomName)
    {
        _roomName = roomName;
        _triedEmbedded = false;
        Client.ConnectFailed -= OnConnectFailed;
        Client.ConnectFailed += OnConnectFailed;
        Connect(_settings.Address, _settings.Port);
    }

    private void OnConnectFailed(string reason)
    {
        if (_triedEmbedded || !_settings.StartEmbeddedServer)
        {
            GiveUp(reason);
            return;
        }

        _triedEmbedded = true;
        EmbeddedServer = EmbeddedRoomServer.StartFor(_engine, _settings.Port)?.Server;
        if (EmbeddedServer is null)
        {
            GiveUp("no room server answered and none could be started here");
            return;
        }

        _engine.Log.Info($"no room server answered at {_settings.Address}:{_settings.Port}; playing on one started here, port {EmbeddedServer.Port}", "room client");
        Connect(RoomConnectionSettings.DefaultAddress, EmbeddedServer.Port);
    }

    // The join waits for the connection; an attempt that failed at once reports that instead.
    private void Connect(string address, int port)
    {
        Client.Connect(address, port);
        if (Client.State == RoomClientState.Connecting)
        {
            Client.JoinOrCreateRoom(_roomName);
        }
    }

    private void GiveUp(string reason)
    {
        Client.ConnectFailed -= OnConnectFailed;
        _engine.Log.Error($"cannot play in a room: {reason}", "room client");
        Failed?.Invoke(reason);
    }
}
