/*
 * Steps a server and its clients through simulated seconds and looks on both sides of the
 * five-second limit: still connected after 4 s, gone within the 2 s that follow.
 */
using CityDrive.Engine.Core;
using CityDrive.Net.Protocol;
using CityDrive.Net.Server;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Net.Server;

/// <summary>Connections cannot hold a slot without playing: out of every room for 5 s, they are dropped.</summary>
public class IdleConnectionTests
{
    private const int FramesPerSecond = 60;

    [Fact]
    public void A_connection_that_never_joins_is_dropped_after_five_seconds_and_players_in_rooms_stay()
    {
        using var rig = new NetworkRig();
        TestGame a = rig.AddGame("A");
        RawPeer idle = rig.AddRawPeer(joinRoom: null);

        rig.Step(4 * FramesPerSecond);
        Assert.True(idle.IsConnected);
        Assert.True(rig.RunUntil(() => !idle.IsConnected, maxFrames: 2 * FramesPerSecond));

        Assert.True(NetworkRig.ClientOf(a).InRoom);
        // The joined game has been connected at least as long and is the one player left.
        Assert.Equal(1, rig.Server.PlayerCount);
        Assert.Equal(1, rig.Server.Counters.Dropped(DropReason.JoinTimeout));
        Assert.True(rig.ServerLog.Contains(LogLevel.Warning, "not in a room for 5 s"));
    }

    [Fact]
    public void Leaving_the_room_starts_the_clock_again()
    {
        using var rig = new NetworkRig();
        RawPeer peer = rig.AddRawPeer();
        // Six seconds in a room is past the limit, so time spent there does not count.
        rig.Step(6 * FramesPerSecond);
        Assert.True(peer.IsConnected);

        peer.Send(new[] { (byte)MessageType.Leave });
        // Ten seconds have passed since joining but four since leaving: the limit runs from the
        // leave.
        rig.Step(4 * FramesPerSecond);
        Assert.True(peer.IsConnected);
        Assert.True(rig.RunUntil(() => !peer.IsConnected, maxFrames: 2 * FramesPerSecond));
    }
}
