using CityDrive.Net.Protocol;
using LiteNetLib;

namespace CityDrive.Net.Client;

/// <summary>
/// Packets and bytes a connection sent and received, by message type, each counted with the
/// transport's own header: what the messages really cost on the wire.
/// </summary>
internal sealed class TrafficCounters
{
    private readonly long[] _packetsOut = new long[256];
    private readonly long[] _bytesOut = new long[256];
    private readonly long[] _packetsIn = new long[256];
    private readonly long[] _bytesIn = new long[256];

    /// <summary>The transport's header on every message sent in order (reliably or sequenced).</summary>
    public const int TransportHeaderBytes = NetConstants.ChanneledHeaderSize;

    /// <summary>What a state datagram from the server adds to its message: the transport's header, the sequence number and the check.</summary>
    public const int StateDatagramHeaderBytes = NetConstants.HeaderSize + StateDatagram.OverheadBytes;

    public long PacketsOut(MessageType type) => _packetsOut[(byte)type];

    public long BytesOut(MessageType type) => _bytesOut[(byte)type];

    public long PacketsIn(MessageType type) => _packetsIn[(byte)type];

    public long BytesIn(MessageType type) => _bytesIn[(byte)type];

    internal void CountOut(ReadOnlySpan<byte> message) => Count(_packetsOut, _bytesOut, message, TransportHeaderBytes);

    internal void CountIn(ReadOnlySpan<byte> message, int headerBytes = TransportHeaderBytes) => Count(_packetsIn, _bytesIn, message, headerBytes);

    private static void Count(long[] packets, long[] bytes, ReadOnlySpan<byte> message, int headerBytes)
    {
        if (message.IsEmpty)
        {
            return;
        }

        packets[message[0]]++;
        bytes[message[0]] += message.Length + headerBytes;
    }
}
