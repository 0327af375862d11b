using CityDrive.Net.Client;

namespace CityDrive.Tests.Net;

/// <summary>
/// A connection that sends whatever bytes a test gives it: a client that does not follow the rules,
/// for checking what the server refuses.
/// </summary>
internal sealed class RawPeer : IConnectionListener, IDisposable
{
    private readonly ClientConnection _connection;

    public RawPeer(int port, System.Net.IPAddress? localAddress = null)
    {
        _connection = new ClientConnection(this, connectTimeoutSeconds: 2f, new TrafficCounters());
        Assert.Null(_connection.Open("127.0.0.1", port, localAddress));
    }

    public bool IsConnected { get; private set; }

    public int LocalPort => _connection.LocalPort;

    /// <summary>Largest unreliable message that reaches it in one packet.</summary>
    public int MaxPacketBytes => _connection.MaxUnreliableBytes;

    public List<byte[]> Received { get; } = new();

    public void Step(float elapsed)
    {
        _connection.Receive();
        _connection.Flush(elapsed);
    }

    public void Send(byte[] packet, bool reliable = true)
    {
        if (reliable)
        {
            _connection.SendReliable(packet);
        }
        else
        {
            _connection.SendUnreliable(packet);
        }
    }

    public void Dispose() => _connection.Dispose();

    void IConnectionListener.OnConnected() => IsConnected = true;

    void IConnectionListener.OnConnectFailed(string reason, int? serverProtocol) => IsConnected = false;

    void IConnectionListener.OnDisconnected(string reason) => IsConnected = false;

    void IConnectionListener.OnMessage(byte[] data, int offset, int length) => Received.Add(data.AsSpan(offset, length).ToArray());
}
