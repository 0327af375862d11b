using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace CityDrive.Tests.Support;

/// <summary>
/// Sends UDP datagrams with any sender address and port, as anyone can on a network that does not
/// filter forged sources: each IPv4 packet is built whole and sent on a raw socket, which needs root.
/// Elsewhere the tests that need it are skipped.
/// </summary>
public sealed class SourceForger : IDisposable
{
    private const int IpHeaderBytes = 20;
    private const int UdpHeaderBytes = 8;

    private readonly Socket _socket;

    public SourceForger() => _socket = new Socket(AddressFamily.InterNetwork, SocketType.Raw, ProtocolType.Raw);

    public static string? WhyUnavailable { get; } = Probe();

    public void Send(IPEndPoint from, IPEndPoint to, ReadOnlySpan<byte> payload)
    {
        var packet = new byte[IpHeaderBytes + UdpHeaderBytes + payload.Length];
        Span<byte> ip = packet;
        ip[0] = 0x45;
        BinaryPrimitives.WriteUInt16BigEndian(ip[2..], (ushort)packet.Length);
        ip[8] = 64;
        ip[9] = (byte)ProtocolType.Udp;
        from.Address.TryWriteBytes(ip[12..], out _);
        to.Address.TryWriteBytes(ip[16..], out _);
        BinaryPrimitives.WriteUInt16BigEndian(ip[10..], Checksum(ip[..IpHeaderBytes]));

        // A UDP checksum of zero means none, which IPv4 allows.
        Span<byte> udp = ip[IpHeaderBytes..];
        BinaryPrimitives.WriteUInt16BigEndian(udp, (ushort)from.Port);
        BinaryPrimitives.WriteUInt16BigEndian(udp[2..], (ushort)to.Port);
        BinaryPrimitives.WriteUInt16BigEndian(udp[4..], (ushort)(UdpHeaderBytes + payload.Length));
        payload.CopyTo(udp[UdpHeaderBytes..]);
        _socket.SendTo(packet, new IPEndPoint(to.Address, 0));
    }

    public void Dispose() => _socket.Dispose();

    private static ushort Checksum(ReadOnlySpan<byte> header)
    {
        uint sum = 0;
        for (int i = 0; i < header.Length; i += 2)
        {
            sum += BinaryPrimitives.ReadUInt16BigEndian(header[i..]);
        }

        while (sum > 0xFFFF)
        {
            sum = (sum & 0xFFFF) + (sum >> 16);
        }

        return (ushort)~sum;
    }

    private static string? Probe()
    {
        try
        {
            using var forger = new SourceForger();
            return null;
        }
        catch (SocketException)
        {
            return "needs a raw socket (root)";
        }
    }
}

/// <summary>A test that needs <see cref="SourceForger"/>; skipped with the reason where raw sockets are not allowed.</summary>
public sealed class SourceForgerFactAttribute : FactAttribute
{
    public SourceForgerFactAttribute()
    {
        if (SourceForger.WhyUnavailable is { } reason)
        {
            Skip = reason;
        }
    }
}
