/*
 * Sends hand-made datagrams to a connected client one after another and compares the markers that
 * reach its listener with those expected. Datagram builds a five-byte message, a type byte and a
 * marker, and seals it with a sequence number and a key. Those from the server go out through the
 * server's own manager, so they carry its address and port; the others leave from the Spoofer's
 * socket. The order of the rows matters, because a sequence is judged against the last one taken.
 */
using System.Net;
using CityDrive.Net.Protocol;
using CityDrive.Net.Server;
using LiteNetLib;

namespace CityDrive.Tests.Net.Protocol;

public class StateDatagramTests
{
    [Fact]
    public void A_client_takes_state_datagrams_only_from_its_server_with_its_check_only_newer_than_the_last_and_only_state()
    {
        using var rig = new NetworkRig();
        RawPeer peer = rig.AddRawPeer();
        var to = new IPEndPoint(IPAddress.Loopback, peer.LocalPort);
        // The server's one peer is the raw client, and the player object in its Tag holds the key
        // for this connection's datagrams.
        byte[] key = ((ServerPlayer)Assert.Single(rig.Server.Transport.Manager.Cast<NetPeer>()).Tag).StateKey;
        byte[] otherKey = new byte[StateDatagram.KeyBytes];
        using var spoofer = new Spoofer();

        // (marker, sequence, from the server, a state message, made with the connection's key) -> whether the client takes it.
        var cases = new (int Marker, ushort Sequence, bool FromServer, bool IsState, bool Checked, bool Taken)[]
        {
            (1, 65534, true, true, true, true),
            (2, 65535, true, true, true, true),
            (3, 65535, true, true, true, false),   // the same again
            (4, 0, true, true, true, true),        // past the wrap of 16 bits
            (5, 65534, true, true, true, false),   // overtaken
            (6, 3, false, true, true, false),      // another sender on the same machine
            (7, 4, true, false, true, false),      // not state: reliable messages never come this way
            (8, 30000, true, true, false, false),  // far ahead and without the check: not believed
            (9, 3, true, true, true, true),
        };

        // Refused rows must not move the last sequence on: after 0 is taken, 3, 4 and 30000 are
        // refused, and the 3 of the last row still counts as newer.
        foreach ((int marker, ushort sequence, bool fromServer, bool isState, bool isChecked, _) in cases)
        {
            byte[] datagram = Datagram(sequence, isState ? MessageType.StateFrom : MessageType.Joined, marker, isChecked ? key : otherKey);
            if (fromServer)
            {
                Assert.True(rig.Server.Transport.Manager.SendUnconnectedMessage(datagram, to));
            }
            else
            {
                spoofer.Send(datagram, to);
            }

            // Lets the datagram arrive before the next one goes out, so the rows are judged in
            // order.
            rig.Step(3);
        }

        // Joined passes this filter so that marker 7 would show up if the client took it. The
        // length test applies to both types and leaves out messages of other sizes, such as the
        // reply to the real join.
        int[] taken = peer.Received.Where(m => m.Length == 5 && m[0] is (byte)MessageType.StateFrom or (byte)MessageType.Joined)
            .Select(m => BitConverter.ToInt32(m, 1)).ToArray();
        Assert.Equal(cases.Where(c => c.Taken).Select(c => c.Marker), taken);
    }

    private static byte[] Datagram(ushort sequence, MessageType type, int marker, byte[] key)
    {
        // The message starts at HeaderBytes; the rest of the overhead is left behind it for Seal.
        var datagram = new byte[StateDatagram.OverheadBytes + 5];
        datagram[StateDatagram.HeaderBytes] = (byte)type;
        BitConverter.GetBytes(marker).CopyTo(datagram, StateDatagram.HeaderBytes + 1);
        StateDatagram.Seal(datagram, sequence, key);
        return datagram;
    }

    /// <summary>Someone else on loopback who knows the client's port.</summary>
    private sealed class Spoofer : IDisposable
    {
        private readonly NetManager _manager = new(new EventBasedNetListener()) { UnconnectedMessagesEnabled = true };

        /// <summary>
        /// Port 0 lets the system pick a free port, so it differs from the server's.
        /// </summary>
        public Spoofer() => Assert.True(_manager.StartInManualMode(0));

        public void Send(byte[] datagram, IPEndPoint to) => Assert.True(_manager.SendUnconnectedMessage(datagram, to));

        public void Dispose() => _manager.Stop();
    }
}
