/*
 * Drives the room server through a test rig with raw peers and checks how the unreliable states of
 * several players are forwarded to another player in their room. Senders join and spawn a car
 * first, then a watcher joins and its inbox is cleared, so that what it holds afterwards comes
 * from the states under test. PartsOf takes a state message apart, and the sender lists and the
 * byte comparison are both built on it. Relay repeats the scenario for tests that vary only the
 * server settings, the number of senders and the rounds.
 */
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
            // The view id lies in the actor's own block of ids, and the state sent later must name
            // the same id.
            peer.Send(Packets.Instantiate("ProbeCar", Vector3.Zero, (actor * RoomProtocol.ViewIdBlock) + 1));
            senderPeers.Add((peer, actor));
        }

        RawPeer watcher = rig.AddRawPeer();
        // A few steps let the spawns and joins arrive before the inbox is emptied; otherwise late
        // ones would land among the states.
        rig.Step(5);
        watcher.Received.Clear();

        foreach ((RawPeer peer, int actor) in senderPeers)
        {
            // Nothing steps the rig inside this loop, so the states are all under way before the
            // server's next pass.
            peer.Send(Packets.State((actor * RoomProtocol.ViewIdBlock) + 1, actor, extraBytes), reliable: false);
        }

        Assert.True(rig.RunUntil(() => SendersIn(watcher).Count == senders), "not every state reached the watcher");
        List<byte[]> stateMessages = watcher.Received.Where(m => m[0] == (byte)MessageType.StateFrom).ToList();
        // Each message starts with one type byte, so taking one byte per message off the total
        // leaves only parts. They are equally long because every sender uses the same extraBytes,
        // which makes the division give the size of one part.
        int part = (stateMessages.Sum(m => m.Length) - stateMessages.Count) / senders;
        int partsPerMessage = (watcher.MaxPacketBytes - 1) / part;
        // Division rounded up: with parts of 250 bytes and room for 1000 after the type byte, 4
        // fit in a message, and 8 senders need (8 + 4 - 1) / 4 = 2 messages.
        Assert.Equal((senders + partsPerMessage - 1) / partsPerMessage, stateMessages.Count);
        Assert.All(stateMessages, m => Assert.True(m.Length <= watcher.MaxPacketBytes));
        // Sorted because the order of parts is not promised. Equal lists also rule out a sender
        // that appears twice.
        Assert.Equal(senderPeers.Select(s => s.Actor).Order(), SendersIn(watcher).Order());

        // A sender never gets its own state back.
        Assert.DoesNotContain(senderPeers[0].Peer.Received, m => m[0] == (byte)MessageType.StateFrom && SendersOf(m).Contains(senderPeers[0].Actor));
    }

    [Fact]
    public void The_bare_relay_sends_every_state_in_a_datagram_of_its_own()
    {
        (List<byte[]> stateMessages, List<int> actors) = Relay(new RoomServerSettings { MaxConnectionsPerAddress = 16, SendEachStateAlone = true }, senders: 5, rounds: 1);
        // With five senders and one round this means five messages, each holding a single part.
        Assert.All(stateMessages, m => Assert.Single(SendersOf(m)));
        Assert.Equal(actors.Order(), stateMessages.SelectMany(SendersOf).Order());
    }

    [Fact]
    public void States_sent_several_to_a_kernel_call_arrive_as_the_same_states_as_sent_one_by_one()
    {
        // Both runs yield 6 senders x 3 rounds = 18 parts, so a lost, doubled or altered part
        // makes the sorted lists differ.
        Assert.Equal(PartsThroughRoomThread(inBatches: false), PartsThroughRoomThread(inBatches: true));
    }

    /// <summary>Every sender's part of every state message a watcher got through a room thread, byte for byte (which datagram carried it may differ).</summary>
    private static List<string> PartsThroughRoomThread(bool inBatches)
    {
        // Only SendsStatesInBatches differs between the two runs, so a difference in the result
        // comes from that setting.
        var settings = new RoomServerSettings { MaxConnectionsPerAddress = 16, WorkerThreads = 1, StateSendWindowMilliseconds = 4, SendsStatesInBatches = inBatches };
        return Relay(settings, senders: 6, rounds: 3).StateMessages.SelectMany(PartsOf).Select(p => p.Bytes).Order().ToList();
    }

    /// <summary>The state messages a watcher receives of a few rounds of one state from each of the other players of its room.</summary>
    private static (List<byte[]> StateMessages, List<int> Actors) Relay(RoomServerSettings settings, int senders, int rounds)
    {
        using var rig = new NetworkRig(settings);
        var actors = new List<int>();
        var peers = new List<RawPeer>();
        for (int i = 0; i < senders; i++)
        {
            RawPeer peer = rig.AddRawPeer();
            actors.Add(ActorOf(peer));
            peer.Send(Packets.Instantiate("ProbeCar", Vector3.Zero, (actors[i] * RoomProtocol.ViewIdBlock) + 1));
            peers.Add(peer);
        }

        RawPeer watcher = rig.AddRawPeer();
        rig.Step(5);
        watcher.Received.Clear();
        for (int round = 0; round < rounds; round++)
        {
            for (int i = 0; i < peers.Count; i++)
            {
                // Adding the round gives each of a sender's states a different argument, so one
                // round's state can be told from the next.
                peers[i].Send(Packets.State((actors[i] * RoomProtocol.ViewIdBlock) + 1, actors[i] + round, 0), reliable: false);
            }

            // The inbox is not cleared between rounds, so the awaited total grows: 6, 12, then 18
            // for six senders. The next round starts only once this one has arrived in full.
            Assert.True(rig.RunUntil(() => SendersIn(watcher).Count == senders * (round + 1)), "not every state reached the watcher");
        }

        return (watcher.Received.Where(m => m[0] == (byte)MessageType.StateFrom).ToList(), actors);
    }

    private static int ActorOf(RawPeer peer)
    {
        // Throws if the peer has not yet received its Joined message, so call this only after the
        // peer has joined.
        byte[] joined = peer.Received.First(m => m[0] == (byte)MessageType.Joined);
        var reader = new WireReader(joined.AsSpan(1));
        // The string comes before the actor number and is read only to move the reader past it.
        reader.ReadString(RoomProtocol.MaxNameBytes);
        return reader.ReadInt();
    }

    /// <summary>
    /// Gives one entry per part, not per distinct player: a sender with two states counts twice,
    /// which the waits on Count rely on.
    /// </summary>
    private static List<int> SendersIn(RawPeer peer) =>
        peer.Received.Where(m => m[0] == (byte)MessageType.StateFrom).SelectMany(SendersOf).ToList();

    private static List<int> SendersOf(byte[] message) => PartsOf(message).Select(p => p.Sender).ToList();

    /// <summary>The sender and the bytes of every part of a state message, which must read to its end.</summary>
    private static List<(int Sender, string Bytes)> PartsOf(byte[] message)
    {
        var parts = new List<(int, string)>();
        var reader = new WireReader(message.AsSpan(1));
        // The body runs at least once, so a message with no part after its type byte does not pass
        // as an empty list. A failed read ends the loop through Ok, and the assertion below then
        // reports it.
        do
        {
            int start = reader.Position;
            int sender = reader.ReadInt();
            int views = reader.ReadByte();
            for (int v = 0; v < views; v++)
            {
                reader.ReadInt();
                reader.ReadBytes(reader.ReadUShort());
            }

            // Positions count from after the type byte, hence the added 1: a part read from
            // position 0 to 21 is bytes 1 to 21 of the message.
            parts.Add((sender, Convert.ToHexString(message, 1 + start, reader.Position - start)));
        }
        while (reader.Ok && !reader.Finished);

        Assert.True(reader.Finished, "a state message did not read to its end");
        return parts;
    }
}
