/*
 * Floods a running game's UDP port with random datagrams and checks that its log gets a limited
 * number of lines and that steering still reaches the other game. The rig is stepped during the
 * flood, so bad and good traffic are handled together. The test belongs to a collection that does
 * not run in parallel, because the library's logger is shared by the whole process.
 */
using System.Net;
using System.Net.Sockets;
using CityDrive.Platform.Networking;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Platform.Networking;

/// <summary>The transport library has one logger per process, so these run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TransportLogCollection
{
    public const string Name = "Transport library log";
}

[Collection(TransportLogCollection.Name)]
public class TransportLogTests
{
    [Fact]
    public void A_flood_of_bad_datagrams_at_a_game_goes_to_its_log_bounded_and_it_still_plays()
    {
        using var rig = new NetworkRig();
        (TestGame a, TestGame b, ProbeCar car) = rig.TwoGamesAndACar();
        int port = NetworkRig.ClientOf(b).LocalPort;
        Assert.NotEqual(0, port);

        // Seeded, so each run sends the same bytes.
        var random = new Random(5);
        var datagram = new byte[40];
        using (var udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0)))
        {
            for (int i = 0; i < 3000; i++)
            {
                random.NextBytes(datagram);
                // Lengths are 1 to 40 bytes, the tail of the buffer being left out.
                udp.Send(datagram, 1 + random.Next(datagram.Length), new IPEndPoint(IPAddress.Loopback, port));
                if (i % 100 == 0)
                {
                    rig.Step();
                }
            }
        }

        car.Steer = 0.75f;
        // Waits for a steer value set after the flood, so an older update cannot satisfy it.
        Assert.True(rig.RunUntil(() => b.Engine.FindFirst<ProbeCar>()?.ReadSteer == 0.75f), "the game stopped playing");

        string[] transport = b.Log.Lines.Where(l => l.Context == "transport").Select(l => l.Message).ToArray();

        // Its lines here name no sender, so they share one budget: the flood is cut short, and says so.
        Assert.InRange(transport.Length, 2, RoomClient.LogLinesPerPeer + 1);
        Assert.EndsWith("further problems are not logged", transport[^1]);
        Assert.All(transport, l => Assert.DoesNotContain(l, c => char.IsControl(c)));
    }
}
