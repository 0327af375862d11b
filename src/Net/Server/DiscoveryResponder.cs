using System.Net;
using CityDrive.Net.Protocol;
using LiteNetLib;

namespace CityDrive.Net.Server;

/// <summary>
/// Answers games that look for servers on the LAN, or ask this one how it is: its name, connections
/// held, capacity and rooms. Anything else that arrives without a connection is dropped. Answers are
/// bounded in rate, so a flood of requests with forged sender addresses cannot turn the server into
/// a sender of floods.
/// </summary>
internal sealed class DiscoveryResponder
{
    private const string LogContext = "room server";
    private const float AnswersPerSecond = 200f;

    private readonly NetManager _manager;
    private readonly IServerLog _log;
    private readonly ServerClock _clock;
    private readonly Func<ServerFigures> _figures;
    private readonly WireWriter _answer = new(DiscoveryProtocol.MaxAnswerBytes);
    private readonly LogBudget _problems = new(50);
    private TokenBucket _rate;

    public DiscoveryResponder(NetManager manager, IServerLog log, ServerClock clock, Func<ServerFigures> figures)
    {
        _manager = manager;
        _log = log;
        _clock = clock;
        _figures = figures;
        _rate = new TokenBucket(AnswersPerSecond, AnswersPerSecond, 0);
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
            if (!_rate.TryTake(_clock.Now))
            {
                _problems.Warn(_log, from, "discovery requests over the rate bound go unanswered", LogContext);
                return;
            }

            DiscoveryProtocol.WriteAnswer(_answer, token.Value, _figures());
            _manager.SendUnconnectedMessage(_answer.Written, from);
        }
    }
}
