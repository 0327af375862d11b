/*
 * Starts a real server process and checks that a broadcast search on loopback finds it and reports
 * the right figures. One game joins the room before the search, so the player count in the answer
 * has a known value of 1. The search is sent once, then polled between rig steps until a server is
 * listed.
 */
using System.Net;
using CityDrive.Engine.Core;
using CityDrive.Net.Client;
using CityDrive.Net.Client.Discovery;
using CityDrive.Net.Protocol;
using CityDrive.Tests.Net;
using CityDrive.Tests.Net.Client;

namespace CityDrive.Tests.StandaloneServer;

public class StandaloneDiscoveryTests
{
    [Fact]
    public void A_broadcast_finds_the_standalone_server_with_its_name_players_and_capacity()
    {
        using var rig = new StandaloneRig("--bind", "0.0.0.0", "--name", "Basement box", "--max-players", "20", "--threads", "1");
        RoomClient player = NetworkRig.ClientOf(rig.AddGame("A", "127.0.0.2"));
        Assert.True(rig.RunUntil(() => player.InRoom));
        var log = new MemoryLogSink();
        using var discovery = new ServerDiscovery(ServerDiscoveryTests.LoggerTo(log));

        // Loopback's broadcast address reaches a server listening on every interface, as the LAN's would.
        Assert.True(discovery.Search([new IPEndPoint(IPAddress.Parse("127.255.255.255"), rig.Server.Port)]));
        // The rig steps only its games, so the condition itself has to poll the discovery.
        Assert.True(rig.RunUntil(() =>
        {
            discovery.Poll();
            return discovery.Servers.Count > 0;
        }));

        DiscoveredServer found = Assert.Single(discovery.Servers);
        Assert.Equal(new ServerFigures("Basement box", 1, 20, 1), found.Figures);
        Assert.Equal(rig.Server.Port, found.EndPoint.Port);
        Assert.Empty(log.Lines);
    }
}
