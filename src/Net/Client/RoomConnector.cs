using CityDrive.Engine.Core;
using CityDrive.Net.Protocol;
using CityDrive.Net.Server;

namespace CityDrive.Net.Client;

/// <summary>
/// The game's connect-and-join step: connects to the configured server and joins the room; when no
/// server answers at the default address, it starts one inside the game on loopback and joins that,
/// so Network mode also works alone on one machine. A connection lost in the room is tried again,
/// at the same server, for <see cref="RejoinWindowSeconds"/>. The joined-room notification comes
/// from <see cref="Client"/>.
/// </summary>
public sealed class RoomConnector : IPreUpdateSystem
{
    public const float RejoinWindowSeconds = 10f;
    private const float RetryPauseSeconds = 0.5f;
    private const string LogContext = "room client";

    private readonly GameEngine _engine;
    private RoomConnectionSettings _settings;
    private string _roomName = string.Empty;
    private bool _triedEmbedded;
    private string _address;
    private int _port;
    private float _rejoinLeft = -1f;
    private float _retryIn = -1f;
    private string _lostReason = string.Empty;

    public RoomConnector(GameEngine engine, RoomConnectionSettings settings)
    {
        _engine = engine;
        _settings = settings;
        _address = settings.Address;
        _port = settings.Port;
        Client = RoomClient.For(engine);
        Client.Impairment = settings.Impairment;
        engine.AddPreUpdateSystem(this);
    }

    /// <summary>Connecting failed for good: at the configured address and, when allowed, on a server started here.</summary>
    public event Action<string>? Failed;

    /// <summary>The connection was lost in the room; trying to come back has begun.</summary>
    public event Action? ConnectionLost;

    /// <summary>Back in the room after a lost connection.</summary>
    public event Action? Rejoined;

    /// <summary>The room could not be rejoined in time; this player's objects are gone and the client is disconnected.</summary>
    public event Action<string>? RejoinFailed;

    /// <summary>Where the next <see cref="ConnectAndJoin"/> goes; a server chosen in the menu changes it between drives.</summary>
    public RoomConnectionSettings Settings
    {
        get => _settings;
        set
        {
            _settings = value;
            Client.Impairment = value.Impairment;
        }
    }

    /// <summary>The engine's client; its ConnectFailed reports every attempt, the first one included.</summary>
    public RoomClient Client { get; }

    /// <summary>The server started inside the game, once none answered at the default address.</summary>
    public RoomServer? EmbeddedServer { get; private set; }

    public bool IsReconnecting => _rejoinLeft >= 0f;

    /// <summary>How long trying to come back goes on; 0 when not reconnecting.</summary>
    public float ReconnectSecondsLeft => MathF.Max(0f, _rejoinLeft);

    public void ConnectAndJoin(string roomName)
    {
        _roomName = roomName;
        _triedEmbedded = false;
        _rejoinLeft = -1f;
        Client.ConnectFailed -= OnConnectFailed;
        Client.ConnectFailed += OnConnectFailed;
        Client.Disconnected -= OnDisconnected;
        Client.Disconnected += OnDisconnected;
        Client.JoinFailed -= OnJoinFailed;
        Client.JoinFailed += OnJoinFailed;
        Client.Rejoined -= OnRejoined;
        Client.Rejoined += OnRejoined;
        Connect(_settings.Address, _settings.Port);
    }

    void IPreUpdateSystem.BeforeUpdates()
    {
        if (!IsReconnecting)
        {
            return;
        }

        float elapsed = _engine.Clock.UnscaledDeltaTime;
        _rejoinLeft -= elapsed;
        if (_rejoinLeft <= 0f)
        {
            GiveUpRejoining($"no answer from {_address}:{_port} within {RejoinWindowSeconds:0} s ({_lostReason})");
            return;
        }

        if (_retryIn >= 0f)
        {
            _retryIn -= elapsed;
            if (_retryIn < 0f && Client.State == RoomClientState.Disconnected)
            {
                Connect(_address, _port);
            }
        }
    }

    private void OnConnectFailed(string reason)
    {
        if (IsReconnecting)
        {
            _retryIn = RetryPauseSeconds;
            return;
        }

        // A server that answered in another protocol is there: one started here would hide it.
        if (_triedEmbedded || !_settings.StartEmbeddedServer || !_settings.IsDefaultAddress || Client.RefusingServerProtocol is not null)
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

        _engine.Log.Info($"no room server answered at {_settings.Address}:{_settings.Port}; playing on one started here, port {EmbeddedServer.Port}", LogContext);
        Connect(RoomConnectionSettings.DefaultAddress, EmbeddedServer.Port);
    }

    private void OnDisconnected(string reason)
    {
        if (IsReconnecting)
        {
            // Lost again before the join, or the player left: try again, or stop trying.
            if (Client.IsHoldingForRejoin)
            {
                _retryIn = RetryPauseSeconds;
            }
            else
            {
                _rejoinLeft = -1f;
            }

            return;
        }

        if (!Client.IsHoldingForRejoin)
        {
            return;
        }

        _lostReason = reason;
        _rejoinLeft = RejoinWindowSeconds;
        _retryIn = -1f;
        _engine.Log.Warning($"lost the connection to {_address}:{_port}; trying to rejoin for {RejoinWindowSeconds:0} s", LogContext);
        ConnectionLost?.Invoke();
        Connect(_address, _port);
    }

    private void OnJoinFailed(string reason)
    {
        if (IsReconnecting)
        {
            GiveUpRejoining($"the server refused the rejoin: {NetworkText.ForLog(reason)}");
        }
    }

    private void OnRejoined()
    {
        _rejoinLeft = -1f;
        _engine.Log.Info($"rejoined the room at {_address}:{_port}", LogContext);
        Rejoined?.Invoke();
    }

    // The join waits for the connection; an attempt that failed at once reports that instead.
    private void Connect(string address, int port)
    {
        _address = address;
        _port = port;
        _retryIn = -1f;
        Client.Connect(address, port);
        if (Client.State == RoomClientState.Connecting)
        {
            Client.JoinOrCreateRoom(_roomName);
        }
    }

    private void GiveUpRejoining(string reason)
    {
        _rejoinLeft = -1f;
        Client.Disconnect();
        _engine.Log.Error($"cannot rejoin the room: {reason}", LogContext);
        RejoinFailed?.Invoke(reason);
    }

    private void GiveUp(string reason)
    {
        _engine.Log.Error($"cannot play in a room: {reason}", LogContext);
        Failed?.Invoke(reason);
    }
}
