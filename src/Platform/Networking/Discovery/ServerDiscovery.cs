using System.Diagnostics;
using System.Net;
using CityDrive.Engine.Core;
using LiteNetLib;

namespace CityDrive.Platform.Networking;

/// <summary>
/// Looks for room servers without connecting: sends a discovery request to each target (the LAN's
/// broadcast address, or one server) and collects the answers with their round trip, one entry per
/// server. Driven by the caller's thread through <see cref="Poll"/>. An answer is outside input: its
/// name is cleaned for the screen, and a malformed or unasked-for one is dropped with a log line.
/// </summary>
public sealed class ServerDiscovery : IDisposable
{
    private const string LogContext = "server discovery";
    private const int RequestsRemembered = 16;

    private readonly Logger _log;
    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _manager;
    private readonly WireWriter _request = new(DiscoveryProtocol.RequestBytes);
    private readonly List<DiscoveredServer> _servers = new();
    private readonly (int Token, long SentAt)[] _asked = new (int, long)[RequestsRemembered];
    private readonly LogBudget _problems = new(20);
    private int _nextAsked;
    private bool _started;

    public ServerDiscovery(Logger log)
    {
        _log = log;
        _manager = new NetManager(_listener)
        {
            AutoRecycle = true,
            IPv6Enabled = false,
            UnconnectedMessagesEnabled = true,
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
            _started = _manager.StartInManualMode(0);
            if (!_started)
            {
                _log.Warning("cannot look for servers: no local network socket could be opened", LogContext);
                return false;
            }
        }

        int token = Random.Shared.Next();
        _asked[_nextAsked] = (token, Stopwatch.GetTimestamp());
        _nextAsked = (_nextAsked + 1) % RequestsRemembered;
        DiscoveryProtocol.WriteRequest(_request, token);
        for (int i = 0; i < targets.Count; i++)
        {
            if (!_manager.SendUnconnectedMessage(_request.Written, targets[i]))
            {
                _log.Warning($"cannot send a discovery request to {targets[i]}", LogContext);
            }
        }

        _manager.ManualUpdate(0f);
        return true;
    }

    /// <summary>Takes in the answers that arrived; they are reported through <see cref="Answered"/>.</summary>
    public void Poll()
    {
        if (_started)
        {
            _manager.PollEvents();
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
        var answer = DiscoveryProtocol.ReadAnswer(packet.RawData.AsSpan(packet.UserDataOffset, packet.UserDataSize), out string? problem);
        if (answer is not { } read)
        {
            _problems.Warn(_log, from, $"dropped a malformed discovery answer: {problem}", LogContext);
            return;
        }

        long? sentAt = SentAt(read.Token);
        if (sentAt is null)
        {
            _problems.Warn(_log, from, "dropped a discovery answer to no request of ours", LogContext);
            return;
        }

        ServerFigures figures = read.Figures with { Name = NetworkText.Name(read.Figures.Name) };
        int ping = (int)Math.Round(Stopwatch.GetElapsedTime(sentAt.Value, arrived).TotalMilliseconds);
        var server = new DiscoveredServer(new IPEndPoint(from.Address, from.Port), figures, ping);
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

    private long? SentAt(int token)
    {
        for (int i = 0; i < _asked.Length; i++)
        {
            if (_asked[i].SentAt != 0 && _asked[i].Token == token)
            {
                return _asked[i].SentAt;
            }
        }

        return null;
    }
}
