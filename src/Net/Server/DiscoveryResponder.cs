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

    private readonly RoomServer _server;
    private readonly NetManager _manager;
    private readonly IServerLog _log;
    private readonly WireWriter _answer = new(DiscoveryProtocol.MaxAnswerBytes);
    private readonly LogBudget _problems = new(50);
    private TokenBucket _rate;

    public DiscoveryResponder(RoomServer server, NetManager manager, IServerLog log)
    {
        _server = server;
        _manager = manager;
        _log = log;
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
            if (!_rate.TryTake(_server.Now))
            {
                _problems.Warn(_log, from, "discovery requests over the rate bound go unanswered", LogContext);
                return;
            }

            DiscoveryProtocol.WriteAnswer(_answer, token.Value, new ServerFigures(_server.Name, _server.PlayerCount, _server.Capacity, _server.RoomCount));
            _manager.SendUnconnectedMessage(_answer.Written, from);
        }
    }
}
