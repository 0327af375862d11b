using System.Diagnostics;
using System.Net;
using System.Numerics;
using CityDrive.Tests.Net;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.StandaloneServer;

public class ConnectionFloodTests
{
    private const int FloodAttempts = 1000;

    [Fact]
    public void One_address_holding_a_thousand_connection_attempts_leaves_room_for_real_players_and_its_slots_free_on_time()
    {
        using var rig = new StandaloneRig();
        var flood = Enumerable.Range(0, FloodAttempts).Select(_ => new RawPeer(rig.Server.Port, IPAddress.Loopback)).ToList();
        var clock = Stopwatch.StartNew();
        double last = 0;
        rig.OnStep = () =>
        {
            double now = clock.Elapsed.TotalSeconds;
            flood.ForEach(p => p.Step((float)(now - last)));
            last = now;
        };

        try
        {
            // The flood first: its share of slots taken, the rest of its attempts refused.
            Assert.True(rig.RunUntil(() => flood.Exists(p => p.IsConnected) && rig.Server.Lines.Any(l => l.Contains("connection refused"))), "the flood did not get going");
            TestGame a = rig.AddGame("A", "127.0.0.2");
            TestGame b = rig.AddGame("B", "127.0.0.3");
            Assert.True(rig.RunUntil(() => NetworkRig.ClientOf(a).InRoom && NetworkRig.ClientOf(b).InRoom), "the players did not get in");
            ProbeCar car = NetworkRig.ClientOf(a).Instantiate(ProbeCar.TemplateName, Vector3.Zero, Quaternion.Identity)!.Get<ProbeCar>()!;
            car.Steer = 0.25f;
            Assert.True(rig.RunUntil(() => b.Engine.FindFirst<ProbeCar>()?.ReadSteer == 0.25f), "the car did not reach the other player");

            // The flood's connections never join a room, so their slots come free. The server's lines are
            // read from its output as they come, so they are waited for too.
            Assert.True(rig.RunUntil(() => flood.TrueForAll(p => !p.IsConnected), seconds: 15), "the flood's connections were not dropped");
            Assert.True(rig.RunUntil(() => rig.Server.Lines.Any(l => l.Contains("not in a room for 5 s"))), "the server did not say why it dropped them");
            Assert.True(NetworkRig.ClientOf(a).InRoom);
            Assert.InRange(MostConnectedAtOnce(rig.Server.Lines, "127.0.0.1:"), 1, 8);
        }
        finally
        {
            flood.ForEach(p => p.Dispose());
        }
    }

    /// <summary>Connections from one address at once, as the server's log tells them in order.</summary>
    private static int MostConnectedAtOnce(IEnumerable<string> serverLines, string addressAndColon)
    {
        int now = 0;
        int most = 0;
        foreach (string line in serverLines.Where(l => l.Contains("client " + addressAndColon)))
        {
            now += line.Contains(" disconnected ") ? -1 : line.Contains(" connected ") ? 1 : 0;
            most = Math.Max(most, now);
        }

        return most;
    }
}
