/*
 * Drives ConnectionGate with times passed in by hand, so no test waits for a clock. TryAdmit
 * returns null when it lets a connection in and otherwise the reason as text; Release gives the
 * slot back. Settings and timing keep the other bounds out of reach, so that a refusal comes from
 * the one under test: connections per address, attempts per second, or connections in total.
 */
using System.Net;
using CityDrive.Net.Server;

namespace CityDrive.Tests.Net.Server;

public class ConnectionGateTests
{
    private static readonly IPAddress Flooder = IPAddress.Parse("127.0.0.1");
    private static readonly IPAddress Player = IPAddress.Parse("127.0.0.2");

    /// <summary>
    /// Attempts refill at 4 a second up to a burst of 8, whatever bounds a test picks.
    /// </summary>
    private static RoomServerSettings Settings(int total = 100, int perAddress = 8) => new()
    {
        MaxConnections = total,
        MaxConnectionsPerAddress = perAddress,
        ConnectAttemptsPerSecond = 4f,
        ConnectAttemptBurst = 8f,
    };

    [Fact]
    public void One_address_gets_its_share_and_no_more_while_another_still_gets_in()
    {
        var gate = new ConnectionGate(Settings(perAddress: 3));
        double now = 0;
        int admitted = 0;
        for (int i = 0; i < 1000; i++)
        {
            // Slow enough for the attempt rate: only the per-address bound refuses.
            now += 0.5;
            if (gate.TryAdmit(Flooder, now) is null)
            {
                admitted++;
            }
        }

        Assert.Equal(3, admitted);
        Assert.Null(gate.TryAdmit(Player, now));
        Assert.Contains("3 connections from this address", gate.TryAdmit(Flooder, now + 1));

        // A slot freed by the flooder is its own again, not more.
        gate.Release(Flooder);
        Assert.Null(gate.TryAdmit(Flooder, now + 2));
        Assert.NotNull(gate.TryAdmit(Flooder, now + 3));
        // Three of the flooder and one of the player.
        Assert.Equal(4, gate.Connections);
    }

    [Fact]
    public void Attempts_faster_than_the_rate_are_refused_until_the_bucket_refills()
    {
        var gate = new ConnectionGate(Settings(perAddress: 1000));
        int admitted = Enumerable.Range(0, 1000).Count(_ => gate.TryAdmit(Flooder, 0) is null);
        // Time stands still at 0, so nothing refills and the burst of 8 is all there is.
        Assert.Equal(8, admitted);
        Assert.Contains("connection attempts a second", gate.TryAdmit(Flooder, 0.1));

        // A quarter of a second later the rate has given back one attempt.
        Assert.Null(gate.TryAdmit(Flooder, 0.26));
        // At 0.26 s the bucket held 4 x 0.26 = 1.04 attempts; the one just admitted leaves 0.04,
        // and 0.01 s more makes 0.08.
        Assert.NotNull(gate.TryAdmit(Flooder, 0.27));
        Assert.Null(gate.TryAdmit(Player, 0.27));
    }

    [Fact]
    public void The_server_wide_bound_holds_across_addresses_and_frees_with_releases()
    {
        var gate = new ConnectionGate(Settings(total: 2));
        Assert.Null(gate.TryAdmit(Flooder, 0));
        Assert.Null(gate.TryAdmit(Player, 0));
        Assert.Contains("2 clients already connected", gate.TryAdmit(IPAddress.Parse("127.0.0.3"), 0));

        gate.Release(Player);
        // Releasing an address that has no connection left must not count down again, or the
        // flooder's slot would be given away.
        gate.Release(Player);
        Assert.Equal(1, gate.Connections);
        Assert.Null(gate.TryAdmit(IPAddress.Parse("127.0.0.3"), 1));
    }

    [Fact]
    public void Pruning_idle_addresses_does_not_reset_a_flood_in_progress()
    {
        var gate = new ConnectionGate(Settings(perAddress: 1000));
        for (int i = 0; i < 8; i++)
        {
            Assert.Null(gate.TryAdmit(Flooder, 0));
            gate.Release(Flooder);
        }

        // The address has no connections now, but its bucket is spent and back to just 0.4 of an
        // attempt. Forgetting it here would hand it a new burst of 8.
        gate.Prune(0.1);
        Assert.NotNull(gate.TryAdmit(Flooder, 0.1));
    }
}
