using System.Buffers;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using CityDrive.Net.Protocol;
using LiteNetLib;
using LiteNetLib.Utils;

namespace CityDrive.Net.Server;

/// <summary>
/// The server's socket: admits connections through the <see cref="ConnectionGate"/>, bounds each
/// client's packet sizes and rates where they arrive, and hands each packet to its player's shard.
/// With worker threads it runs the library's own threads (blocking on the socket, callbacks right
/// away); without, the host's poll drives it.
/// </summary>
internal sealed class ServerTransport
{
    private const string LogContext = "room server";
    private const float ChallengesPerSecond = 2000f;

    private readonly RoomServerSettings _settings;
    private readonly IServerLog _log;
    private readonly ServerClock _clock;
    private readonly ServerCounters _counters;
    private readonly RoomShard[] _shards;
    private readonly EventBasedNetListener _listener = new();
    private readonly ConnectionGate _gate;
    private readonly List<ServerPlayer> _connections = new();
    private readonly List<ServerPlayer> _expired = new();
    private readonly LogBudget _refusedConnections = new(50);
    private readonly ConnectChallenge _challenge = new();
    private TokenBucket _challenges;
    private int _nextShard;

    /// <param name="shards">Where new players go; filled in by the server before the socket opens.</param>
    public ServerTransport(RoomServerSettings settings, IServerLog log, ServerClock clock, ServerCounters counters, RoomShard[] shards, RoomQuota rooms)
    {
        _settings = settings;
        _log = log;
        _clock = clock;
        _counters = counters;
        _shards = shards;
        _gate = new ConnectionGate(settings);
        _challenges = new TokenBucket(ChallengesPerSecond, ChallengesPerSecond, 0);
        bool threaded = settings.WorkerThreads > 0;
        Manager = new NetManager(_listener)
        {
            AutoRecycle = true,
            IPv6Enabled = false,
            EnableStatistics = true,
            UnsyncedEvents = threaded,
            DisconnectTimeout = (int)(settings.DisconnectTimeoutSeconds * 1000f),

            // Reassembly stops well short of what a client could otherwise make the server buffer.
            MaxFragmentsCount = 16,

            // Games on the LAN find the server by asking without a connection, by broadcast or directly.
            UnconnectedMessagesEnabled = true,
            BroadcastReceiveEnabled = true,
        };
        var discovery = new DiscoveryResponder(Manager, log, clock, () => new ServerFigures(settings.ServerName, Connections, settings.MaxConnections, rooms.Count), settings.IdentityKey);
        _listener.NetworkReceiveUnconnectedEvent += discovery.OnUnconnected;
        _listener.ConnectionRequestEvent += OnConnectionRequest;
        _listener.PeerConnectedEvent += OnPeerConnected;
        _listener.PeerDisconnectedEvent += OnPeerDisconnected;
        _listener.NetworkReceiveEvent += OnReceive;
        _listener.NetworkErrorEvent += (endPoint, error) => _log.Warning($"socket error {error} with {endPoint}", LogContext);
    }

    public NetManager Manager { get; }

    public int Connections => _gate.Connections;

    public bool Start(IPAddress address, int port) => _settings.WorkerThreads > 0
        ? Manager.Start(address, IPAddress.IPv6Any, port)
        : Manager.StartInManualMode(address, IPAddress.IPv6Any, port);

    /// <summary>
    /// Sends one state datagram to a player at once, from the calling thread: beside the connection, so
    /// that the library's own thread (which walks every peer at each update) carries none of the stream.
    /// </summary>
    public void SendState(ServerPlayer to, ReadOnlySpan<byte> datagram)
    {
        if (!Manager.SendUnconnectedMessage(datagram, to.Peer))
        {
            _counters.Drop(DropReason.SendFailed);
            to.Problems.Warn(_log, to, $"a state datagram of {datagram.Length} bytes could not be sent", LogContext);
        }
    }

    /// <summary>Sends what the shards queued: at once on the library's thread, or in the host's poll.</summary>
    public void Flush()
    {
        if (_settings.WorkerThreads > 0)
        {
            Manager.TriggerUpdate();
        }
    }

    /// <summary>Drops connections that stayed out of every room too long, and forgets idle addresses.</summary>
    public void Sweep(double now)
    {
        _expired.Clear();
        lock (_connections)
        {
            for (int i = 0; i < _connections.Count; i++)
            {
                if (_connections[i].IdleOutsideRoom(now, _settings.JoinTimeoutSeconds))
                {
                    _expired.Add(_connections[i]);
                }
            }
        }

        for (int i = 0; i < _expired.Count; i++)
        {
            ServerPlayer player = _expired[i];
            _counters.Drop(DropReason.JoinTimeout);
            player.Problems.Warn(_log, player, $"dropped: not in a room for {_settings.JoinTimeoutSeconds:0.#} s", LogContext);
            Manager.DisconnectPeer(player.Peer);
        }

        _gate.Prune(now);
    }

    public void Stop()
    {
        if (Manager.IsRunning)
        {
            Manager.Stop(sendDisconnectMessages: true);
        }

        lock (_connections)
        {
            _connections.Clear();
        }
    }

    private void OnConnectionRequest(ConnectionRequest request)
    {
        IPEndPoint from = request.RemoteEndPoint;
        double now = _clock.Now;
        string? refusal;
        if (!ConnectPayload.TryRead(request.Data, out string? key, out ReadOnlySpan<byte> cookie))
        {
            refusal = "a malformed connection request";
            request.Reject();
        }
        else if (key != RoomProtocol.ConnectionKey)
        {
            int? theirs = RoomProtocol.VersionOf(key);
            refusal = theirs is int version
                ? $"the game speaks protocol {version}, this server {RoomProtocol.Version}"
                : "not a room client";
            request.Reject(OwnKey);
        }
        else if (!_challenge.Verify(from, now, cookie))
        {
            // Answered, not admitted: the cookie reaches only a client that really is at this address.
            // The answer is smaller than the request and bounded in rate, so nobody is flooded with them.
            if (TryTakeChallenge(now))
            {
                Span<byte> fresh = stackalloc byte[ConnectPayload.CookieBytes];
                _challenge.Issue(from, now, fresh);
                request.Reject(ConnectPayload.Write(RoomProtocol.ConnectionKey, fresh));
            }
            else
            {
                request.Reject();
            }

            return;
        }
        else if ((refusal = _gate.TryAdmit(from.Address, now)) is not null)
        {
            request.Reject();
        }
        else
        {
            request.Accept();
            return;
        }

        _counters.Drop(DropReason.ConnectionRefused);
        _refusedConnections.Warn(_log, from, $"connection refused: {refusal}", LogContext);
    }

    private bool TryTakeChallenge(double now)
    {
        lock (_challenge)
        {
            return _challenges.TryTake(now);
        }
    }

    // Our own key goes back with a refusal, so that a game of another build can tell its player why.
    private static readonly byte[] OwnKey = ConnectPayload.Write(RoomProtocol.ConnectionKey, []).CopyData();

    private void OnPeerConnected(NetPeer peer)
    {
        // New players spread over the shards; a join moves one to its room's shard.
        RoomShard shard = _shards[(int)((uint)Interlocked.Increment(ref _nextShard) % (uint)_shards.Length)];
        var player = new ServerPlayer(peer, _settings, shard, _clock.Now);
        peer.Tag = player;
        lock (_connections)
        {
            _connections.Add(player);
        }

        peer.Send(StateDatagram.KeyMessage(player.StateKey), DeliveryMethod.ReliableOrdered);
        _log.Info($"{player} connected", LogContext);
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer.Tag is not ServerPlayer player)
        {
            return;
        }

        peer.Tag = null;
        lock (_connections)
        {
            _connections.Remove(player);
        }

        _gate.Release(player.Address);
        _log.Info($"client {player.Address}:{peer.Port} disconnected ({info.Reason})", LogContext);
        player.Owner.Take(new ServerWork(player, null, 0, Stopwatch.GetTimestamp()));
    }

    private void OnReceive(NetPeer peer, NetPacketReader packet, byte channel, DeliveryMethod delivery)
    {
        if (peer.Tag is not ServerPlayer player)
        {
            return;
        }

        long arrived = Stopwatch.GetTimestamp();
        int length = packet.UserDataSize;
        if (length == 0 || length > RoomProtocol.MaxMessageBytes)
        {
            _counters.Drop(DropReason.Malformed);
            player.Problems.Warn(_log, player, $"dropped a packet of {length} bytes (1 to {RoomProtocol.MaxMessageBytes} allowed)", LogContext);
            return;
        }

        var type = (MessageType)packet.RawData[packet.UserDataOffset];
        double now = _clock.Now;
        if (!(type == MessageType.State ? player.TakeState(now) : player.TakeReliable(now)))
        {
            _counters.Drop(DropReason.RateLimit);
            player.Problems.Warn(_log, player, $"dropped a {type} packet over the rate bound", LogContext);
            return;
        }

        byte[] buffer = ArrayPool<byte>.Shared.Rent(length);
        packet.RawData.AsSpan(packet.UserDataOffset, length).CopyTo(buffer);
        player.Owner.Take(new ServerWork(player, buffer, length, arrived));
    }
}
