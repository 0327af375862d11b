using System.Diagnostics;
using System.Net;
using System.Numerics;
using CityDrive.Net.Client;
using CityDrive.Net.Protocol;

namespace CityDrive.Bench.ServerLoad;

/// <summary>
/// One player as the game's client speaks to the server: connect, join a room, instantiate one car
/// with one view, then send its state at the game's tick rate. The state carries the time it was
/// sent, so every receiver measures how long the relay took.
/// </summary>
internal sealed class SimulatedPlayer : IConnectionListener
{
    public const string TemplateName = "BenchCar";

    // What a car's state takes in the game's stream; its first 8 bytes carry the time it was sent.
    private const int StateBytes = 24;

    private readonly ClientConnection _connection;
    private readonly WireWriter _out = new(RoomProtocol.MaxMessageBytes);
    private readonly string _room;
    private readonly string _nickName;
    private readonly LatencyHistogram _latency;
    private readonly double _interval;
    private double _nextState;
    private int _viewId;

    public SimulatedPlayer(string room, string nickName, LatencyHistogram latency, double ticksPerSecond, double phase)
    {
        _room = room;
        _nickName = nickName;
        _latency = latency;
        _interval = 1.0 / ticksPerSecond;
        _nextState = phase * _interval;
        _connection = new ClientConnection(this, connectTimeoutSeconds: 10f, new TrafficCounters());
    }

    public bool Joined { get; private set; }

    public bool Failed { get; private set; }

    public long StatesSent { get; private set; }

    public long StatesReceived { get; private set; }

    public long DatagramsReceived => _connection.DatagramsReceived;

    /// <summary>Whether received states count towards the figures.</summary>
    public bool Measuring { get; set; }

    public string? Open(int port, IPAddress localAddress) => _connection.Open("127.0.0.1", port, localAddress);

    /// <summary>Receives, sends the state when it is due, and flushes; <paramref name="now"/> in seconds.</summary>
    public void Step(double now, float elapsed)
    {
        _connection.Receive();
        if (_viewId != 0 && now >= _nextState)
        {
            _nextState = Math.Max(_nextState + _interval, now);
            SendState();
        }

        _connection.Flush(elapsed);
    }

    public void Close() => _connection.Close();

    void IConnectionListener.OnConnected()
    {
        _out.Reset();
        _out.WriteByte((byte)MessageType.JoinOrCreate);
        _out.WriteString(_room);
        _out.WriteString(_nickName);
        _connection.SendReliable(_out.Written);
    }

    void IConnectionListener.OnConnectFailed(string reason, int? serverProtocol) => Failed = true;

    void IConnectionListener.OnDisconnected(string reason) => Failed = true;

    void IConnectionListener.OnMessage(byte[] data, int offset, int length)
    {
        var reader = new WireReader(data.AsSpan(offset + 1, length - 1));
        switch ((MessageType)data[offset])
        {
            case MessageType.Joined:
                reader.ReadString(RoomProtocol.MaxNameBytes);
                OnJoined(reader.ReadInt());
                break;
            case MessageType.JoinRefused:
                Failed = true;
                break;
            case MessageType.StateFrom:
                OnState(ref reader);
                break;
        }
    }

    private void OnJoined(int actor)
    {
        _viewId = (actor * RoomProtocol.ViewIdBlock) + 1;
        _out.Reset();
        _out.WriteByte((byte)MessageType.Instantiate);
        _out.WriteString(TemplateName);
        _out.WriteVector3(Vector3.Zero);
        _out.WriteQuaternion(Quaternion.Identity);
        _out.WriteByte(1);
        _out.WriteInt(_viewId);
        _connection.SendReliable(_out.Written);
        Joined = true;
    }

    private void SendState()
    {
        _out.Reset();
        _out.WriteByte((byte)MessageType.State);
        _out.WriteByte(1);
        _out.WriteInt(_viewId);
        _out.WriteUShort(StateBytes);
        long sent = Stopwatch.GetTimestamp();
        _out.WriteInt((int)sent);
        _out.WriteInt((int)(sent >> 32));
        for (int i = 8; i < StateBytes; i++)
        {
            _out.WriteByte((byte)i);
        }

        _connection.SendUnreliable(_out.Written);
        if (Measuring)
        {
            StatesSent++;
        }
    }

    // One part per sender; a server that sends each state alone sends one part.
    private void OnState(ref WireReader reader)
    {
        long received = Stopwatch.GetTimestamp();
        do
        {
            OnStateFrom(ref reader, received);
        }
        while (reader.Ok && !reader.Finished);
    }

    private void OnStateFrom(ref WireReader reader, long received)
    {
        reader.ReadInt();
        int count = reader.ReadByte();
        for (int i = 0; i < count && reader.Ok; i++)
        {
            reader.ReadInt();
            int length = reader.ReadUShort();
            if (length < 8)
            {
                reader.ReadBytes(length);
                continue;
            }

            long low = (uint)reader.ReadInt();
            long high = reader.ReadInt();
            reader.ReadBytes(length - 8);
            if (Measuring)
            {
                StatesReceived++;
                _latency.Add(received - ((high << 32) | low));
            }
        }
    }
}
