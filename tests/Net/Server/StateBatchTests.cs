using System.Numerics;
using CityDrive.Net.Protocol;
using CityDrive.Net.Server;

namespace CityDrive.Tests.Net.Server;

public class StateBatchTests
{
    [Theory]
    [InlineData(2, 0)]
    [InlineData(6, 0)]

    // Eight states of about 250 bytes outgrow one packet: a few messages, nothing lost.
    [InlineData(8, 220)]
    public void What_reaches_the_server_for_a_player_in_one_pass_goes_to_it_as_one_message_or_as_few_as_fit(int senders, int extraBytes)
    {
        // Every raw peer comes from the same address.
        using var rig = new NetworkRig(new RoomServerSettings { MaxConnectionsPerAddress = 16 });
        var senderPeers = new List<(RawPeer Peer, int Actor)>();
        for (int i = 0; i < senders; i++)
        {
            RawPeer peer = rig.AddRawPeer();
            int actor = ActorOf(peer);
            peer.Send(Packets.Instantiate("ProbeCar", Vector3.Zero, (actor * RoomProtocol.ViewIdBlock) + 1));
            senderPeers.Add((peer, actor));
        }

        RawPeer watcher = rig.AddRawPeer();
        rig.Step(5);
        watcher.Received.Clear();

        foreach ((RawPeer peer, int actor) in senderPeers)
        {
            peer.Send(Packets.State((actor * RoomProtocol.ViewIdBlock) + 1, actor, extraBytes), reliable: false);
        }

        Assert.True(rig.RunUntil(() => SendersIn(watcher).Count == senders), "not every state reached the watcher");
        List<byte[]> stateMessages = watcher.Received.Where(m => m[0] == (byte)MessageType.StateFrom).ToList();
        int part = (stateMessages.Sum(m => m.Length) - stateMessages.Count) / senders;
        int partsPerMessage = (watcher.MaxPacketBytes - 1) / part;
        Assert.Equal((senders + partsPerMessage - 1) / partsPerMessage, stateMessages.Count);
        Assert.All(stateMessages, m => Assert.True(m.Length <= watcher.MaxPacketBytes));
        Assert.Equal(senderPeers.Select(s => s.Actor).Order(), SendersIn(watcher).Order());

        // A sender never gets its own state back.
        Assert.DoesNotContain(senderPeers[0].Peer.Received, m => m[0] == (byte)MessageType.StateFrom && SendersOf(m).Contains(senderPeers[0].Actor));
    }

    private static int ActorOf(RawPeer peer)
    {
        byte[] joined = peer.Received.First(m => m[0] == (byte)MessageType.Joined);
        var reader = new WireReader(joined.AsSpan(1));
        reader.ReadString(RoomProtocol.MaxNameBytes);
        return reader.ReadInt();
    }

    private static List<int> SendersIn(RawPeer peer) =>
        peer.Received.Where(m => m[0] == (byte)MessageType.StateFrom).SelectMany(SendersOf).ToList();

    /// <summary>The senders of every part of a state message, which must read to its end.</summary>
    private static List<int> SendersOf(byte[] message)
    {
        var senders = new List<int>();
        var reader = new WireReader(message.AsSpan(1));
        do
        {
            senders.Add(reader.ReadInt());
            int views = reader.ReadByte();
            for (int v = 0; v < views; v++)
            {
                reader.ReadInt();
                reader.ReadBytes(reader.ReadUShort());
            }
        }
        while (reader.Ok && !reader.Finished);

        Assert.True(reader.Finished, "a state message did not read to its end");
        return senders;
    }
}
