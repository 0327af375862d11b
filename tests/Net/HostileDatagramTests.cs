using System.Net;
using System.Net.Sockets;
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Net.Client;
using CityDrive.Net.Client.Discovery;
using CityDrive.Net.Protocol;
using CityDrive.Net.Server;
using CityDrive.Tests.Support;
using LiteNetLib;
using LiteNetLib.Utils;

namespace CityDrive.Tests.Net;

/// <summary>The server and the game against what a hostile peer sends them, as real datagrams.</summary>
public sealed class HostileDatagramTests
{
    [Fact]
    public void Connect_requests_whose_key_is_not_text_hold_no_slot_and_a_player_still_gets_in()
    {
        using var rig = new NetworkRig();

        // The key's length is right, its bytes are not UTF-8.
        var badKey = new NetDataWriter();
        badKey.Put(RoomProtocol.ConnectionKey);
        badKey.Data[badKey.Length - 1] = 0xFF;

        Assert.Equal(0, MostSlotsHeldByFlood(rig, addresses: 16, badKey));
        Assert.True(rig.ServerLog.Contains(LogLevel.Warning, "connection refused: a malformed connection request"));
        Assert.True(NetworkRig.ClientOf(rig.AddGame("A")).InRoom);
    }

    [Fact]
    public void Connect_requests_from_fifty_addresses_that_never_answer_the_challenge_hold_no_slot()
    {
        using var rig = new NetworkRig();
        var key = new NetDataWriter();
        key.Put(RoomProtocol.ConnectionKey);

        // The library's own client tries again and again but cannot answer: a silent or forged sender.
        Assert.Equal(0, MostSlotsHeldByFlood(rig, addresses: 50, key));
        TestGame game = rig.AddGame("A");
        Assert.Equal(1, rig.Server.Transport.Connections);
        Assert.True(NetworkRig.ClientOf(game).InRoom);
    }

    [Fact]
    public void A_game_refused_with_a_key_that_is_not_text_says_so_at_once()
    {
        var listener = new EventBasedNetListener();
        var server = new NetManager(listener) { IPv6Enabled = false };
        var badKey = new NetDataWriter();
        badKey.Put("CityDrive.Room/9");
        badKey.Data[badKey.Length - 1] = 0xC3;
        listener.ConnectionRequestEvent += request => request.Reject(badKey);
        Assert.True(server.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Loopback, 0));
        try
        {
            using var game = new TestGame();
            RoomClient client = NetworkRig.ClientOf(game);
            string? reason = null;
            client.ConnectFailed += why => reason = why;
            client.Connect("127.0.0.1", server.LocalPort);

            Assert.True(Stepping.Until(() => reason is not null, 300, () =>
            {
                server.PollEvents();
                server.ManualUpdate(16f);
                game.Step();
                Thread.Sleep(1);
            }), "the game still waits");
            Assert.Equal("the server refused the connection", reason);
            Assert.Equal(RoomClientState.Disconnected, client.State);
        }
        finally
        {
            server.Stop();
        }
    }

    [SourceForgerFact]
    public void A_state_forged_with_the_servers_address_and_a_sequence_far_ahead_moves_no_car_and_stops_no_stream()
    {
        using var rig = new NetworkRig();
        (TestGame a, TestGame b, ProbeCar car) = rig.TwoGamesAndACar();
        RawPeer watcher = rig.AddRawPeer();
        ProbeCar replica = rig.CopyIn(b);

        car.Transform.Position = new Vector3(10f, 0f, 0f);
        car.Steer = 0.25f;
        Assert.True(rig.RunUntil(() => replica.ReadSteer == 0.25f && watcher.Received.Exists(m => m[0] == (byte)MessageType.StateFrom)));

        // A real state message, as anyone who knows the protocol can make one, with the car far away.
        byte[] forgedMessage = watcher.Received.Last(m => m[0] == (byte)MessageType.StateFrom);
        Replace(forgedMessage, 0.25f, 0.9f);
        Replace(forgedMessage, 10f, 1e30f);

        var server = new IPEndPoint(IPAddress.Loopback, rig.Server.Port);
        var victim = new IPEndPoint(IPAddress.Loopback, NetworkRig.ClientOf(b).LocalPort);
        using var forger = new SourceForger();
        for (int i = 0; i < 20; i++)
        {
            // Its sequence runs far ahead of the real stream's, its check is a guess.
            byte[] datagram = [.. BitConverter.GetBytes((ushort)(30000 + i)), .. forgedMessage, 1, 2, 3, (byte)i];
            forger.Send(server, victim, UnconnectedFrame(datagram));
            rig.Step();
        }

        car.Steer = 0.75f;
        Assert.True(rig.RunUntil(() => replica.ReadSteer == 0.75f), "the real stream stopped");
        Assert.DoesNotContain(0.9f, replica.SteersRead);
        Assert.Equal(10f, replica.ReadPosition.X);
    }

    [Fact]
    public void A_flood_of_discovery_requests_from_one_address_leaves_a_game_its_answers()
    {
        using var rig = new NetworkRig();
        using var flood = new UdpClient(new IPEndPoint(IPAddress.Parse("127.0.0.9"), 0));
        var request = new WireWriter(DiscoveryProtocol.RequestBytes);
        DiscoveryProtocol.WriteRequest(request, 1);
        byte[] floodRequest = UnconnectedFrame(request.Written);
        using var discovery = new ServerDiscovery(new Logger());
        int answers = 0;
        discovery.Answered += _ => answers++;
        const int Asked = 20;
        for (int i = 0; i < Asked; i++)
        {
            for (int f = 0; f < 100; f++)
            {
                flood.Send(floodRequest, new IPEndPoint(IPAddress.Loopback, rig.Server.Port));
            }

            int before = answers;
            discovery.Clear();
            Assert.True(discovery.Search([new IPEndPoint(IPAddress.Loopback, rig.Server.Port)]));
            rig.RunUntil(() =>
            {
                Thread.Sleep(1);
                discovery.Poll();
                return answers > before;
            }, maxFrames: 30);
        }

        Assert.Equal(Asked, answers);
    }

    /// <summary>Eight connection attempts from each of so many addresses, for a second; the most slots they held at once.</summary>
    private static int MostSlotsHeldByFlood(NetworkRig rig, int addresses, NetDataWriter key)
    {
        var flooders = new List<NetManager>();
        try
        {
            for (int address = 0; address < addresses; address++)
            {
                for (int i = 0; i < 8; i++)
                {
                    var flooder = new NetManager(new EventBasedNetListener()) { IPv6Enabled = false };
                    Assert.True(flooder.StartInManualMode(IPAddress.Parse($"127.0.3.{address + 1}"), IPAddress.IPv6Any, 0));
                    flooder.Connect(new IPEndPoint(IPAddress.Loopback, rig.Server.Port), key);
                    flooders.Add(flooder);
                }
            }

            int mostHeld = 0;
            rig.RunUntil(() =>
            {
                flooders.ForEach(f => f.ManualUpdate(16f));
                mostHeld = Math.Max(mostHeld, rig.Server.Transport.Connections);
                return false;
            }, maxFrames: 60);
            return mostHeld;
        }
        finally
        {
            flooders.ForEach(f => f.Stop());
        }
    }

    private static void Replace(byte[] message, float value, float by)
    {
        int at = message.AsSpan().IndexOf(BitConverter.GetBytes(value));
        Assert.True(at > 0, $"no {value} in the state");
        BitConverter.GetBytes(by).CopyTo(message, at);
    }

    /// <summary>A datagram as the transport frames one sent beside a connection, learned from a real send.</summary>
    private static byte[] UnconnectedFrame(ReadOnlySpan<byte> payload)
    {
        using var catcher = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        catcher.Client.ReceiveTimeout = 5000;
        var sender = new NetManager(new EventBasedNetListener()) { UnconnectedMessagesEnabled = true, IPv6Enabled = false };
        Assert.True(sender.StartInManualMode(0));
        try
        {
            Assert.True(sender.SendUnconnectedMessage(payload.ToArray(), (IPEndPoint)catcher.Client.LocalEndPoint!));
            IPEndPoint? from = null;
            return catcher.Receive(ref from);
        }
        finally
        {
            sender.Stop();
        }
    }
}
