/*
 * Binds to port 0 so that the system picks a free number, then closes the socket so the caller can
 * bind it. UDP and TCP ports are separate, so each is asked for on its own.
 */
using System.Net;
using System.Net.Sockets;

namespace CityDrive.Tests.Support;

/// <summary>Loopback ports that nothing listens on at the moment of asking.</summary>
internal static class FreePorts
{
    public static int Udp()
    {
        using var socket = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.Client.LocalEndPoint!).Port;
    }

    public static int Tcp()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
