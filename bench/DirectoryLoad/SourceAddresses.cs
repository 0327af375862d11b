using System.Net;
using System.Net.Sockets;

namespace CityDrive.Bench.DirectoryLoad;

/// <summary>
/// HTTP clients that each speak from a loopback address of their own (127.1.x.y), so that the
/// directory sees many senders, as it would on the internet, and its limits per address apply to each.
/// </summary>
internal sealed class SourceAddresses : IDisposable
{
    private readonly HttpClient[] _clients;

    public SourceAddresses(int count, Uri directory)
    {
        _clients = new HttpClient[count];
        for (int i = 0; i < count; i++)
        {
            var local = new IPAddress(new byte[] { 127, 1, (byte)(i / 250), (byte)((i % 250) + 1) });
            var handler = new SocketsHttpHandler
            {
                PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
                MaxConnectionsPerServer = 8,
                ConnectCallback = async (context, cancel) =>
                {
                    var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                    try
                    {
                        socket.Bind(new IPEndPoint(local, 0));
                        await socket.ConnectAsync(context.DnsEndPoint, cancel);
                        return new NetworkStream(socket, ownsSocket: true);
                    }
                    catch
                    {
                        socket.Dispose();
                        throw;
                    }
                },
            };
            _clients[i] = new HttpClient(handler) { BaseAddress = directory, Timeout = TimeSpan.FromSeconds(10) };
        }
    }

    public int Count => _clients.Length;

    public HttpClient this[int index] => _clients[index % _clients.Length];

    public void Dispose()
    {
        foreach (HttpClient client in _clients)
        {
            client.Dispose();
        }
    }
}
