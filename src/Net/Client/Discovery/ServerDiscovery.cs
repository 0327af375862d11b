using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using CityDrive.Engine.Core;
using CityDrive.Net.Protocol;
using CityDrive.Net.Server;
using LiteNetLib;

namespace CityDrive.Net.Client.Discovery;

/// <summary>
/// Looks for room servers without connecting: sends a discovery request to each target (the LAN's
/// broadcast address, or one server) and collects the answers with their round trip, one entry per
/// server. Answers are timed on the library's receive thread as they arrive, so the round trip does
/// not wait for the caller's frame; <see cref="Poll"/> hands them to the caller's thread. An answer is
/// outside input: its name is cleaned for the screen, and a malformed or unasked-for one is dropped
/// with a log line.
/// </summary>
public sealed class ServerDiscovery : IDisposable
{
    private const string LogContext = "server discovery";
    private const int RequestsRemembered = 16;

    // What waits for the caller's next poll is bounded, whatever a flood of datagrams holds.
    private const int MaxWaiting = 256;

    private readonly Logger _log;
    private readonly EngineServerLog _transportLog;
    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _manager;
    private readonly WireWriter _request = new(DiscoveryProtocol.RequestBytes);
    private readonly List<DiscoveredServer> _servers = new();
    private readonly ConcurrentQueue<DiscoveredServer> _arrived = new();
    private readonly ConcurrentQueue<(IPEndPoint From, string Problem)> _dropped = new();
    private readonly (int Token, long SentAt)[] _asked = new (int, long)[RequestsRemembered];
    private readonly LogBudget _problems = new(20);
    private int _nextAsked;
    private bool _started;

    public ServerDiscovery(Logger log)
    {
        _log = log;
        _transportLog = new EngineServerLog(log);
        _manager = new NetManager(_listener)
        {
            AutoRecycle = true,
            IPv6Enabled = false,
            UnconnectedMessagesEnabled = true,
            UnsyncedEvents = true,
        };
        _listener.NetworkReceiveUnconnectedEvent += OnAnswer;
    }

    /// <summary>A server answered: one seen for the first time, or a fresh answer of one already listed.</summary>
    public event Action<DiscoveredServer>? Answered;

    /// <summary>Every server that answered since the last <see cref="Clear"/>, in the order they first did.</summary>
    public IReadOnlyList<DiscoveredServer> Servers => _servers;

    /// <summary>Sends one request to each target; false (with a log line) when no socket could be opened.</summary>
    public bool Search(IReadOnlyList<IPEndPoint> targets)
    {
        if (!_started)
        {
            // The library speaks from its own threads here; its lines reach the log in Poll.
            TransportLog.Install(_transportLog, RoomClient.LogLinesPerPeer, queued: true);
            _started = _manager.Start(0);
            if (!_started)
            {
                _log.Warning("cannot look for servers: no local network socket could be opened", LogContext);
                return false;
            }
        }

        int token = Random.Shared.Next();
        lock (_asked)
        {
            _asked[_nextAsked] = (token, Stopwatch.GetTimestamp());
            _nextAsked = (_nextAsked + 1) % RequestsRemembered;
        }

        DiscoveryProtocol.WriteRequest(_request, token);
        for (int i = 0; i < targets.Count; i++)
        {
            if (!_manager.SendUnconnectedMessage(_request.Written, targets[i]))
            {
                _log.Warning($"cannot send a discovery request to {targets[i]}", LogContext);
            }
        }

        return true;
    }

    /// <summary>Takes in the answers that arrived; they are reported through <see cref="Answered"/>.</summary>
    public void Poll()
    {
        // The log is the caller's, so what went wrong on the receive thread is written from here.
        TransportLog.DeliverQueued(_transportLog);
        while (_dropped.TryDequeue(out var dropped))
        {
            if (_problems.Line(dropped.From, dropped.Problem) is { } line)
            {
                _log.Warning(line, LogContext);
            }
        }

        while (_arrived.TryDequeue(out DiscoveredServer? server))
        {
            int known = _servers.FindIndex(s => s.EndPoint.Equals(server.EndPoint));
            if (known >= 0)
            {
                _servers[known] = server;
            }
            else
            {
                _servers.Add(server);
            }

            Answered?.Invoke(server);
        }
    }

    public DiscoveredServer? Find(IPEndPoint endPoint)
    {
        for (int i = 0; i < _servers.Count; i++)
        {
            if (_servers[i].EndPoint.Equals(endPoint))
            {
                return _servers[i];
            }
        }

        return null;
    }

    public void Clear() => _servers.Clear();

    public void Dispose()
    {
        if (_started)
        {
            _manager.Stop();
            _started = false;
        }
    }

    private void OnAnswer(IPEndPoint from, NetPacketReader packet, UnconnectedMessageType type)
    {
        long arrived = Stopwatch.GetTimestamp();
        if (_arrived.Count + _dropped.Count >= MaxWaiting)
        {
            return;
        }

        var answer = DiscoveryProtocol.ReadAnswer(packet.RawData.AsSpan(packet.UserDataOffset, packet.UserDataSize), out string? problem);
        if (answer is not { } read)
        {
            _dropped.Enqueue((new IPEndPoint(from.Address, from.Port), $"dropped a malformed discovery answer: {problem}"));
            return;
        }

        long? sentAt = SentAt(read.Token);
        if (sentAt is null)
        {
            _dropped.Enqueue((new IPEndPoint(from.Address, from.Port), "dropped a discovery answer to no request of ours"));
            return;
        }

        ServerFigures figures = read.Figures with { Name = NetworkText.Name(read.Figures.Name) };
        int ping = (int)Math.Round(Stopwatch.GetElapsedTime(sentAt.Value, arrived).TotalMilliseconds);
        _arrived.Enqueue(new DiscoveredServer(new IPEndPoint(from.Address, from.Port), figures, ping));
    }

    private long? SentAt(int token)
    {
        lock (_asked)
        {
            for (int i = 0; i < _asked.Length; i++)
            {
                if (_asked[i].SentAt != 0 && _asked[i].Token == token)
                {
                    return _asked[i].SentAt;
                }
            }
        }

        return null;
    }
}
