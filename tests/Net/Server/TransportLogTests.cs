/*
 * Checks that problems reported by the transport library end up in the game's log in limited
 * number and without raw control characters. One test floods a running game's UDP port with random
 * bytes and then checks that play goes on. The other installs the log bridge itself and writes to
 * the library's logger from a second thread, where lines wait until DeliverQueued is called. Both
 * touch the library's process-wide logger, so the collection keeps them from running beside other
 * tests.
 */
using System.Net;
using System.Net.Sockets;
using CityDrive.Engine.Core;
using CityDrive.Net.Client;
using CityDrive.Net.Server;
using CityDrive.Tests.Support;
using LiteNetLib;

namespace CityDrive.Tests.Net.Server;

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
        // Port 0 would mean that no socket is bound, and the flood would then test nothing.
        Assert.NotEqual(0, port);

        // A fixed seed repeats the same datagrams on every run.
        var random = new Random(5);
        var datagram = new byte[40];
        using (var udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0)))
        {
            for (int i = 0; i < 3000; i++)
            {
                random.NextBytes(datagram);
                // Next(40) gives 0 to 39, so lengths run from 1 to 40 bytes and no datagram is
                // empty.
                udp.Send(datagram, 1 + random.Next(datagram.Length), new IPEndPoint(IPAddress.Loopback, port));
                // Stepping once per hundred datagrams, 30 times in all, lets the game read during
                // the flood instead of only after it.
                if (i % 100 == 0)
                {
                    rig.Step();
                }
            }
        }

        car.Steer = 0.75f;
        // 0.75 has an exact binary form, so a float that arrives unchanged can be compared with
        // ==.
        Assert.True(rig.RunUntil(() => b.Engine.FindFirst<ProbeCar>()?.ReadSteer == 0.75f), "the game stopped playing");

        string[] transport = b.Log.Lines.Where(l => l.Context == "transport").Select(l => l.Message).ToArray();

        // Its lines here name no sender, so they share one budget: the flood is cut short, and says so.
        Assert.InRange(transport.Length, 2, RoomClient.LogLinesPerPeer + 1);
        // The note must come last: at most LogLinesPerPeer problems are logged, plus this one
        // line.
        Assert.EndsWith("further problems are not logged", transport[^1]);
        Assert.All(transport, l => Assert.DoesNotContain(l, c => char.IsControl(c)));
    }

    [Fact]
    public void Lines_the_library_writes_from_its_own_threads_wait_for_the_logs_thread_escaped_and_bounded_per_address()
    {
        var log = new Logger();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        TransportLog.Install(new EngineServerLog(log), linesPerAddress: 3, queued: true);
        var library = new Thread(() =>
        {
            for (int i = 0; i < 10; i++)
            {
                // The second argument is a terminal control sequence, which must reach the log as
                // visible text.
                NetDebug.Logger.WriteNet(NetLogLevel.Warning, "bad packet from {0}: {1}", "10.0.0.7:5000", "\u001b[2J");
                // The port changes on every pass, 6000 to 6009, while the address stays the same.
                NetDebug.Logger.WriteNet(NetLogLevel.Warning, "bad packet from 10.0.0.8:" + (6000 + i));
            }
        });
        library.Start();
        library.Join();
        // Join has returned, so all 20 writes are over. An empty sink therefore shows that they
        // were held back, not that they are still to come.
        Assert.Empty(lines.Lines);

        TransportLog.DeliverQueued(new EngineServerLog(log));
        string[] seven = lines.Lines.Select(l => l.Message).Where(m => m.Contains("10.0.0.7")).ToArray();
        // Ten lines came from this address and linesPerAddress is 3.
        Assert.Equal(3, seven.Length);
        Assert.All(seven, m => Assert.Contains("\\u001B[2J", m));

        // Another port of the same machine is the same sender: three lines and the note that more were not logged.
        Assert.Equal(3, lines.Lines.Count(l => l.Message.Contains("10.0.0.8")));
        // One note for each of the two addresses, since each has a budget of its own.
        Assert.Equal(2, lines.Lines.Count(l => l.Message.EndsWith("further problems are not logged")));
    }
}
