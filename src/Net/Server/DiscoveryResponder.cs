using System.Net;
using System.Runtime.InteropServices;
using CityDrive.Net.Protocol;
using LiteNetLib;

namespace CityDrive.Net.Server;

/// <summary>
/// Answers games that look for servers on the LAN, or ask this one how it is: its name, connections
/// held, capacity and rooms. Anything else that arrives without a connection is dropped. Answers are
/// bounded in rate for each address, so one flooder cannot use up the answers owed to others, and
/// in all, so a flood of requests with forged sender addresses cannot turn the server into a sender
/// of floods.
/// </summary>
internal sealed class DiscoveryResponder
{
    private const string LogContext = "room server";
    private const float AnswersPerSecond = 200f;
    private const float AnswersPerAddressPerSecond = 10f;
    private const float AnswerBurstPerAddress = 20f;
    private const int MaxTrackedAddresses = 4096;

    private readonly NetManager _manager;
    private readonly IServerLog _log;
    private readonly ServerClock _clock;
    private readonly Func<ServerFigures> _figures;
    private readonly byte[] _identityKey;
    private readonly WireWriter _answer = new(DiscoveryProtocol.MaxAnswerBytes);
    private readonly LogBudget _problems = new(50);
    private readonly Dictionary<IPAddress, TokenBucket> _perAddress = new();
    private readonly List<IPAddress> _forgiven = new();
    private TokenBucket _rate;
    private TokenBucket _untracked;

    /// <param name="identityKey">Signs each answer, so a game can tell this server from one that copies its answers.</param>
    public DiscoveryResponder(NetManager manager, IServerLog log, ServerClock clock, Func<ServerFigures> figures, byte[] identityKey)
    {
        _manager = manager;
        _log = log;
        _clock = clock;
        _figures = figures;
        _identityKey = identityKey;
        _rate = new TokenBucket(AnswersPerSecond, AnswersPerSecond, 0);
        _untracked = new TokenBucket(AnswersPerAddressPerSecond, AnswerBurstPerAddress, 0);
    }

    public void OnUnconnected(IPEndPoint from, NetPacketReader packet, UnconnectedMessageType type)
    {
        int? token = DiscoveryProtocol.ReadRequest(packet.RawData.AsSpan(packet.UserDataOffset, packet.UserDataSize));
        if (token is null)
        {
            _problems.Warn(_log, from, $"dropped an unconnected datagram of {packet.UserDataSize} bytes that is not a discovery request", LogContext);
            return;
        }

        // The library's receive thread, or the host's poll: either way one at a time per socket, but guarded all the same.
        lock (_answer)
        {
            double now = _clock.Now;
            if (!TakeFor(from.Address, now) || !_rate.TryTake(now))
            {
                _problems.Warn(_log, from, "discovery requests over the rate bound go unanswered", LogContext);
                return;
            }

            DiscoveryProtocol.WriteAnswer(_answer, token.Value, _figures(), _identityKey);
            _manager.SendUnconnectedMessage(_answer.Written, from);
        }
    }

    private bool TakeFor(IPAddress address, double now)
    {
        if (_perAddress.Count >= MaxTrackedAddresses && !_perAddress.ContainsKey(address) && !Forgive(now))
        {
            // Past what is tracked, the addresses not yet forgiven share one bound.
            return _untracked.TryTake(now);
        }

        ref TokenBucket bucket = ref CollectionsMarshal.GetValueRefOrAddDefault(_perAddress, address, out bool tracked);
        if (!tracked)
        {
            bucket = new TokenBucket(AnswersPerAddressPerSecond, AnswerBurstPerAddress, now);
        }

        return bucket.TryTake(now);
    }

    /// <summary>Forgets the addresses whose bounds are whole again; true when that made room.</summary>
    private bool Forgive(double now)
    {
        _forgiven.Clear();
        foreach ((IPAddress address, TokenBucket bucket) in _perAddress)
        {
            if (bucket.IsFullAt(now))
            {
                _forgiven.Add(address);
            }
        }

        foreach (IPAddress address in _forgiven)
        {
            _perAddress.Remove(address);
        }

        return _perAddress.Count < MaxTrackedAddresses;
    }
}
