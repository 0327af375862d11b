/*
 * Covers both directions of a protocol mismatch, plus the parsing of the version out of a
 * connection key. ForeignEndpoint plays the other side with bare LiteNetLib, and KeyOf writes the
 * key it presents or rejects with, one version above RoomProtocol.Version. Events on that side are
 * raised inside PollEvents, so each wait loop polls it as well as stepping the side under test.
 */
using System.Net;
using CityDrive.Engine.Core;
using CityDrive.Net.Client;
using CityDrive.Net.Protocol;
using CityDrive.Tests.Support;
using LiteNetLib;
using LiteNetLib.Utils;

namespace CityDrive.Tests.Net.Client;

/// <summary>A game and a server of builds that speak different protocols refuse each other, and both say why.</summary>
public sealed class ProtocolVersionTests
{
    /// <summary>
    /// Everything after the prefix must be an unsigned whole number that fits an int: 99999999999
    /// exceeds 2147483647 and so yields null, as do a sign, a trailing letter or nothing at all.
    /// </summary>
    [Theory]
    [InlineData("CityDrive.Room/1", 1)]
    [InlineData("CityDrive.Room/27", 27)]
    [InlineData("CityDrive.Room/", null)]
    [InlineData("CityDrive.Room/-1", null)]
    [InlineData("CityDrive.Room/1x", null)]
    [InlineData("CityDrive.Room/99999999999", null)]
    [InlineData("SomethingElse/1", null)]
    [InlineData(null, null)]
    public void A_connection_key_names_its_protocol_or_nothing(string? key, int? version) =>
        Assert.Equal(version, RoomProtocol.VersionOf(key));

    [Fact]
    public void The_server_refuses_a_game_of_another_protocol_with_its_own_and_logs_both()
    {
        using var rig = new NetworkRig();
        using var game = new ForeignEndpoint();
        byte[]? answer = null;
        // The payload of the refusal is copied out as bytes inside the event and decoded after the
        // loop.
        game.Listener.PeerDisconnectedEvent += (_, info) => answer = info.AdditionalData.GetRemainingBytes();
        game.Manager.Start();
        game.Manager.Connect("127.0.0.1", rig.Server.Port, KeyOf(RoomProtocol.Version + 1));

        // The server is polled in frame time; the other side's own thread needs a little real time.
        Assert.True(rig.RunUntil(() =>
        {
            Thread.Sleep(1);
            game.Manager.PollEvents();
            return answer is not null;
        }, maxFrames: 3000));
        Assert.Equal(RoomProtocol.ConnectionKey, new NetDataReader(answer!).GetString());
        Assert.True(rig.ServerLog.Contains(LogLevel.Warning, $"the game speaks protocol {RoomProtocol.Version + 1}, this server {RoomProtocol.Version}"));
    }

    [Fact]
    public void A_game_refused_by_a_server_of_another_protocol_says_which_both_speak()
    {
        using var server = new ForeignEndpoint();
        server.Listener.ConnectionRequestEvent += request => request.Reject(KeyOf(RoomProtocol.Version + 1));
        // Port 0 lets the system pick one, which LocalPort then gives to the client.
        Assert.True(server.Manager.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0));
        using var game = new TestGame();
        RoomClient client = NetworkRig.ClientOf(game);
        string? reason = null;
        client.ConnectFailed += why => reason = why;

        client.Connect("127.0.0.1", server.Manager.LocalPort);
        Assert.True(Stepping.Until(() =>
        {
            // Without this poll the request would never reach the rejecting handler, and the
            // client would get no reason.
            server.Manager.PollEvents();
            game.Step();
            return reason is not null;
        }, 600, () => Thread.Sleep(1)));

        Assert.Equal($"the server speaks protocol {RoomProtocol.Version + 1}, this game {RoomProtocol.Version}", reason);
        Assert.Equal(RoomProtocol.Version + 1, client.RefusingServerProtocol);
    }

    /// <summary>
    /// The key is written as a LiteNetLib string, the form that GetString reads back.
    /// </summary>
    private static NetDataWriter KeyOf(int version)
    {
        var writer = new NetDataWriter();
        writer.Put($"CityDrive.Room/{version}");
        return writer;
    }

    /// <summary>The transport library on its own, standing in for a game or server of another build.</summary>
    private sealed class ForeignEndpoint : IDisposable
    {
        /// <summary>
        /// Listener is set by its initialiser, which runs before the constructor body, so it exists
        /// when the manager takes it.
        /// </summary>
        public ForeignEndpoint() => Manager = new NetManager(Listener) { UnconnectedMessagesEnabled = false };

        public EventBasedNetListener Listener { get; } = new();

        public NetManager Manager { get; }

        public void Dispose() => Manager.Stop();
    }
}
