using System.Net;
using System.Net.Sockets;

namespace CityDrive.Net.Client;

/// <summary>
/// A datagram relay on loopback between clients and one server, pumped by its owner's thread: it
/// can hold datagrams back, lose some, or stop forwarding altogether (a network that goes silent).
/// Each client gets its own socket towards the server, as behind a home router.
/// </summary>
public sealed class UdpRelay : IDisposable
{
    private const int MaxDatagramBytes = 65536;

    private readonly Socket _front;
    private readonly IPEndPoint _server;
    private readonly Dictionary<EndPoint, Socket> _backs = new();
    private readonly List<(double Due, Socket From, EndPoint To, byte[] Data)> _queue = new();
    private readonly byte[] _buffer = new byte[MaxDatagramBytes];
    private readonly Random _random;
    private double _now;

    public UdpRelay(IPEndPoint server, int seed = 1)
    {
        _server = server;
        _random = new Random(seed);
        _front = Bind();
    }

    /// <summary>The loopback port that clients send to instead of the server's.</summary>
    public int Port => ((IPEndPoint)_front.LocalEndPoint!).Port;

    public LinkImpairment Impairment { get; set; } = new(0f, 0f, 0f);

    /// <summary>False drops everything in both directions without a word, as a cut cable does.</summary>
    public bool Forwarding { get; set; } = true;

    /// <summary>Moves what arrived on, once its delay has passed.</summary>
    public void Pump(float elapsedSeconds)
    {
        _now += elapsedSeconds;
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        while (_front.Available > 0)
        {
            int length = _front.ReceiveFrom(_buffer, ref from);
            if (!_backs.TryGetValue(from, out Socket? back))
            {
                back = Bind();
                _backs[from] = back;
            }

            Enqueue(back, _server, length);
        }

        foreach ((EndPoint client, Socket back) in _backs)
        {
            while (back.Available > 0)
            {
                EndPoint source = new IPEndPoint(IPAddress.Any, 0);
                int length = back.ReceiveFrom(_buffer, ref source);
                Enqueue(_front, client, length);
            }
        }

        for (int i = 0; i < _queue.Count; i++)
        {
            if (_queue[i].Due <= _now)
            {
                (_, Socket socket, EndPoint to, byte[] data) = _queue[i];
                _queue.RemoveAt(i--);
                try
                {
                    socket.SendTo(data, to);
                }
                catch (SocketException)
                {
                    // A port nobody listens on any more; the datagram is lost, as on a real link.
                }
            }
        }
    }

    public void Dispose()
    {
        _front.Dispose();
        foreach (Socket back in _backs.Values)
        {
            back.Dispose();
        }
    }

    private static Socket Bind()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { Blocking = false };
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return socket;
    }

    private void Enqueue(Socket via, EndPoint to, int length)
    {
        LinkImpairment link = Impairment;
        if (!Forwarding || (link.LossPercent > 0f && _random.NextDouble() * 100.0 < link.LossPercent))
        {
            return;
        }

        double delay = (link.LatencyMs + (((_random.NextDouble() * 2.0) - 1.0) * link.JitterMs)) / 1000.0;
        _queue.Add((_now + Math.Max(0.0, delay), via, to, _buffer.AsSpan(0, length).ToArray()));
    }
}
