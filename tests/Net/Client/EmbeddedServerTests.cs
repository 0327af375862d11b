/*
 * Checks how RoomConnector reaches a room: by finding a server at the configured address, by
 * starting an embedded one when none answers, or by failing when that fallback is off. The
 * connection tests take their port from FreeUdpPort, so the address starts out silent, and step
 * frames until an event or state shows the outcome. A cap of 300 frames makes a stuck connection
 * fail the test. The last test covers how the settings are read from preferences.
 */
using System.Net;
using System.Net.Sockets;
using CityDrive.Engine.Core;
using CityDrive.Net.Client;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Net.Client;

public class EmbeddedServerTests
{
    [Fact]
    public void When_no_server_answers_the_game_starts_one_on_loopback_that_a_second_game_joins()
    {
        var settings = new RoomConnectionSettings { Port = FreeUdpPort() };
        using var first = new TestGame();
        using var second = new TestGame();
        var one = new RoomConnector(first.Engine, settings);
        var failed = false;
        // Falling back to an embedded server must not be reported as a failure, so the handler is
        // in place before connecting.
        one.Failed += _ => failed = true;

        one.ConnectAndJoin("city");
        Assert.True(first.RunUntil(() => one.Client.InRoom, maxFrames: 300));
        Assert.NotNull(one.EmbeddedServer);
        Assert.Equal(settings.Port, one.EmbeddedServer!.Port);
        Assert.False(failed);
        Assert.True(first.Log.Contains(LogLevel.Info, "no room server answered"));

        // The second game finds the first one's server at the configured address and starts none.
        var two = new RoomConnector(second.Engine, settings);
        two.ConnectAndJoin("city");
        // Both games are stepped in turn, because the second has to join while the first has to
        // learn of the new player.
        for (int i = 0; i < 300 && !(two.Client.InRoom && one.Client.Players.Count == 2); i++)
        {
            first.Step();
            second.Step();
        }

        Assert.True(two.Client.InRoom);
        Assert.Null(two.EmbeddedServer);
        Assert.Equal(2, two.Client.Players.Count);
        Assert.Equal(2, one.Client.Players.Count);
    }

    [Theory]
    [InlineData("127.0.0.1")]
    [InlineData("300.1.1.1")]
    public void Without_the_fallback_a_silent_or_unknown_address_fails_the_connection(string address)
    {
        var settings = new RoomConnectionSettings { Address = address, Port = FreeUdpPort(), StartEmbeddedServer = false };
        using var game = new TestGame();
        var connector = new RoomConnector(game.Engine, settings);
        string? reason = null;
        var attempts = 0;
        connector.Failed += r => reason = r;
        connector.Client.ConnectFailed += _ => attempts++;

        connector.ConnectAndJoin("city");
        Assert.True(game.RunUntil(() => reason is not null, maxFrames: 300));
        Assert.Equal(1, attempts);
        Assert.Equal(RoomClientState.Disconnected, connector.Client.State);
        Assert.Null(connector.EmbeddedServer);

        // The client can try again afterwards.
        connector.Client.Connect("127.0.0.1", settings.Port);
        Assert.Equal(RoomClientState.Connecting, connector.Client.State);
    }

    /// <summary>
    /// A blank address and a port above 65535 fall back to the defaults, just as missing ones do.
    /// </summary>
    [Theory]
    [InlineData(null, null, "127.0.0.1", 7780)]
    [InlineData("192.168.1.20", 9000, "192.168.1.20", 9000)]
    [InlineData("  ", 70000, "127.0.0.1", 7780)]
    public void The_address_and_port_come_from_optional_preferences(string? address, int? port, string expectedAddress, int expectedPort)
    {
        using var game = new TestGame();
        if (address is not null)
        {
            game.Engine.Preferences.SetString(RoomConnectionSettings.AddressKey, address);
        }

        if (port is not null)
        {
            game.Engine.Preferences.SetInt(RoomConnectionSettings.PortKey, port.Value);
        }

        RoomConnectionSettings settings = RoomConnectionSettings.FromPreferences(game.Engine.Preferences, game.Engine.Log);
        Assert.Equal(expectedAddress, settings.Address);
        Assert.Equal(expectedPort, settings.Port);
        // The warning is expected for the 70000 row alone; a missing port makes the comparison
        // false.
        Assert.Equal(port == 70000, game.Log.Contains(LogLevel.Warning, "is not a port"));
    }

    /// <summary>
    /// Binding to port 0 lets the system choose a free port. The socket is closed on return, which
    /// leaves the number available for a server to bind.
    /// </summary>
    private static int FreeUdpPort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }
}
