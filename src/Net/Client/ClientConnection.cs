using CityDrive.Net.Protocol;
using CityDrive.Net.Server;
using LiteNetLib;

namespace CityDrive.Net.Client;

/// <summary>
/// A client's connection to a room server over reliable UDP, driven entirely by the caller's
/// thread: <see cref="Receive"/> delivers what arrived, <see cref="Flush"/> sends what is queued.
/// </summary>
internal sealed class ClientConnection : IDisposable
{
    private const float ConnectAttemptSeconds = 0.25f;
    private const float LostAfterSeconds = 2.5f;

    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _manager;
    private readonly IConnectionListener _owner;
    private readonly TrafficCounters _traffic;
    private readonly LinkImpairment? _impairment;
    private NetPeer? _peer;
    private UdpRelay? _relay;
    private bool _receiving;
    private string? _failedWhileOpening;
    private bool _opening;
    private bool _closeRequested;
    private bool _closed;
    private bool _answeredChallenge;
    private byte[] _stateKey = [];
    private bool _hasStateSequence;
    private ushort _newestStateSequence;

    /// <param name="impairment">A developer's bad network between this client and its server; null or clean for none.</param>
    private const int IpUdpHeaderBytes = 20 + 8;

    public ClientConnection(IConnectionListener owner, float connectTimeoutSeconds, TrafficCounters traffic, LinkImpairment? impairment = null)
    {
        _owner = owner;
        _traffic = traffic;
        _impairment = impairment is { IsClean: false } ? impairment : null;
        _manager = new NetManager(_listener)
        {
            AutoRecycle = true,
            IPv6Enabled = false,
            EnableStatistics = true,
            ReconnectDelay = (int)(ConnectAttemptSeconds * 1000f),
            MaxConnectAttempts = Math.Max(1, (int)MathF.Ceiling(connectTimeoutSeconds / ConnectAttemptSeconds)),
            // A silent server counts as lost well within 3 s; twice a second keeps a quiet link alive.
            DisconnectTimeout = (int)(LostAfterSeconds * 1000f),
            PingInterval = 500,

            // The server's state stream comes beside the connection (see StateDatagram).
            UnconnectedMessagesEnabled = true,
        };
        _listener.PeerConnectedEvent += OnPeerConnected;
        _listener.PeerDisconnectedEvent += OnPeerDisconnected;
        _listener.NetworkReceiveEvent += OnReceive;
        _listener.NetworkReceiveUnconnectedEvent += OnStateDatagram;
    }

    public bool IsConnected { get; private set; }

    public int LocalPort => _manager.IsRunning ? _manager.LocalPort : 0;

    /// <summary>UDP datagrams that reached this client's socket, whatever they held.</summary>
    public long DatagramsReceived => _manager.Statistics.PacketsReceived;

    /// <summary>
    /// Bytes this client's socket sent and received as they go over the wire: every datagram (states,
    /// messages, acknowledgements, pings) with its IPv4 and UDP headers.
    /// </summary>
    public (long Sent, long Received) WireBytes => (
        _manager.Statistics.BytesSent + (_manager.Statistics.PacketsSent * IpUdpHeaderBytes),
        _manager.Statistics.BytesReceived + (_manager.Statistics.PacketsReceived * IpUdpHeaderBytes));

    /// <summary>The transport's latest measure of a round trip to the server, in seconds; 0 before one.</summary>
    public float RoundTripSeconds => IsConnected && _peer is not null ? _peer.RoundTripTime / 1000f : 0f;

    /// <summary>Largest state packet that goes out unsplit; 0 while not connected.</summary>

    public int MaxUnreliableBytes => IsConnected && _peer is not null ? _peer.GetMaxSinglePacketSize(DeliveryMethod.Sequenced) : 0;

    /// <summary>Starts connecting, from <paramref name="localAddress"/> when given; null when under way, otherwise why it could not start.</summary>
    public string? Open(string host, int port, System.Net.IPAddress? localAddress = null)
    {
        if (port is <= 0 or > ushort.MaxValue)
        {
            return $"port {port} is not a port";
        }

        if (!(localAddress is null ? _manager.StartInManualMode(0) : _manager.StartInManualMode(localAddress, System.Net.IPAddress.IPv6Any, 0)))
        {
            return "no local network socket could be opened";
        }

        // A name that does not resolve fails inside Connect itself; that is reported here, not as an event.
        _opening = true;
        try
        {
            if (_impairment is not null)
            {
                _relay = new UdpRelay(new System.Net.IPEndPoint(ResolveIPv4(host), port)) { Impairment = _impairment };
                _peer = _manager.Connect(RoomConnectionSettings.DefaultAddress, _relay.Port, ConnectPayload.Write(RoomProtocol.ConnectionKey, [])) as NetPeer;
            }
            else
            {
                _peer = _manager.Connect(host, port, ConnectPayload.Write(RoomProtocol.ConnectionKey, [])) as NetPeer;
            }
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or ArgumentException or FormatException)
        {
            _failedWhileOpening = e.Message;
        }
        finally
        {
            _opening = false;
        }

        if (_peer is null || _failedWhileOpening is not null)
        {
            Stop();
            return $"\"{host}\" is not an address that can be reached ({_failedWhileOpening ?? "no such host"})";
        }

        return null;
    }

    public void Receive()
    {
        if (_closed)
        {
            return;
        }

        _relay?.Pump(0f);
        _receiving = true;
        _manager.PollEvents();
        _receiving = false;
        if (_closeRequested)
        {
            Stop();
        }
    }

    public void Flush(float elapsedSeconds)
    {
        if (!_closed)
        {
            _manager.ManualUpdate(elapsedSeconds * 1000f);
            _relay?.Pump(elapsedSeconds);
        }
    }

    public void SendReliable(ReadOnlySpan<byte> data)
    {
        if (IsConnected && !_closeRequested)
        {
            _peer!.Send(data, DeliveryMethod.ReliableOrdered);
            _traffic.CountOut(data);
        }
    }

    public void SendUnreliable(ReadOnlySpan<byte> data)
    {
        if (IsConnected && !_closeRequested)
        {
            _peer!.Send(data, DeliveryMethod.Sequenced);
            _traffic.CountOut(data);
        }
    }

    /// <summary>Sends what is queued, says goodbye and stops; safe to call while a packet is being handled.</summary>
    public void Close()
    {
        if (_receiving)
        {
            _closeRequested = true;
            return;
        }

        Stop();
    }

    public void Dispose() => Close();

    private void Stop()
    {
        if (_closed)
        {
            return;
        }

        _closed = true;
        _manager.ManualUpdate(0f);
        _manager.Stop(sendDisconnectMessages: true);
        _relay?.Pump(0f);
        _relay?.Dispose();
        IsConnected = false;
    }

    private static System.Net.IPAddress ResolveIPv4(string host)
    {
        if (System.Net.IPAddress.TryParse(host, out System.Net.IPAddress? address))
        {
            return address;
        }

        foreach (System.Net.IPAddress candidate in System.Net.Dns.GetHostAddresses(host))
        {
            if (candidate.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork)
            {
                return candidate;
            }
        }

        throw new ArgumentException("the name has no IPv4 address");
    }

    private void OnPeerConnected(NetPeer peer)
    {
        if (_closeRequested)
        {
            return;
        }

        IsConnected = true;
        _hasStateSequence = false;
        _owner.OnConnected();
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (_opening)
        {
            _failedWhileOpening = info.Reason.ToString();
            return;
        }

        bool wasConnected = IsConnected;
        IsConnected = false;
        if (_closeRequested)
        {
            return;
        }

        // Whatever a refusal holds is read without trusting it; one that cannot be read is a refusal all the same.
        string? refusalKey = null;
        ReadOnlySpan<byte> cookie = default;
        bool readable = info.Reason == DisconnectReason.ConnectionRejected
            && ConnectPayload.TryRead(info.AdditionalData, out refusalKey, out cookie);
        if (readable && !wasConnected && !_answeredChallenge && refusalKey == RoomProtocol.ConnectionKey && cookie.Length > 0)
        {
            // The server asks for proof that we are at our address: its cookie, sent back.
            _answeredChallenge = true;
            _peer = _manager.Connect(new System.Net.IPEndPoint(peer.Address, peer.Port), ConnectPayload.Write(RoomProtocol.ConnectionKey, cookie));
            if (_peer is not null)
            {
                return;
            }
        }

        _closeRequested = true;
        if (wasConnected)
        {
            _owner.OnDisconnected(info.Reason.ToString());
        }
        else
        {
            int? serverProtocol = readable ? RoomProtocol.VersionOf(refusalKey) : null;
            string reason = (info.Reason, serverProtocol) switch
            {
                (_, int theirs) when theirs != RoomProtocol.Version => RoomProtocol.Mismatch(theirs, RoomProtocol.Version),
                (DisconnectReason.ConnectionRejected, _) => "the server refused the connection",
                _ => $"no room server answered ({info.Reason})",
            };
            _owner.OnConnectFailed(reason, serverProtocol == RoomProtocol.Version ? null : serverProtocol);
        }
    }

    private void OnReceive(NetPeer peer, NetPacketReader packet, byte channel, DeliveryMethod delivery)
    {
        if (StateDatagram.TryReadKey(packet.RawData.AsSpan(packet.UserDataOffset, packet.UserDataSize), out ReadOnlySpan<byte> key))
        {
            _stateKey = key.ToArray();
            return;
        }

        if (!_closeRequested)
        {
            _traffic.CountIn(packet.RawData.AsSpan(packet.UserDataOffset, packet.UserDataSize));
            _owner.OnMessage(packet.RawData, packet.UserDataOffset, packet.UserDataSize);
        }
    }

    // Only from the server's own address, only state and only with this connection's check: anything
    // else arriving outside the connection is not the server's, and a datagram that was overtaken by a
    // newer one is dropped as stale.
    private void OnStateDatagram(System.Net.IPEndPoint from, NetPacketReader packet, UnconnectedMessageType type)
    {
        ReadOnlySpan<byte> datagram = packet.RawData.AsSpan(packet.UserDataOffset, packet.UserDataSize);
        if (_closeRequested || !IsConnected || type != UnconnectedMessageType.BasicMessage || _peer is null
            || from.Port != _peer.Port || !from.Address.Equals(_peer.Address)
            || !StateDatagram.TryOpen(datagram, _stateKey, out ushort sequence, out ReadOnlySpan<byte> message))
        {
            return;
        }

        if (_hasStateSequence && !StateDatagram.IsNewer(sequence, _newestStateSequence))
        {
            return;
        }

        _hasStateSequence = true;
        _newestStateSequence = sequence;
        _traffic.CountIn(message, TrafficCounters.StateDatagramHeaderBytes);
        _owner.OnMessage(packet.RawData, packet.UserDataOffset + StateDatagram.HeaderBytes, message.Length);
    }
}
