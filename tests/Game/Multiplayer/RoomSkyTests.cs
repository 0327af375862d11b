/*
 * Runs two players in one networked room and compares the rotation of their suns. Alice connects
 * through a relay that can be shut, while Bob joins directly, so her connection can be broken
 * without touching his. Bob joins late to show that a newcomer takes over the room's time of day,
 * and Alice is then turned off course and reconnected to show that a rejoin does the same.
 */
using System.Numerics;
using CityDrive.Game.Multiplayer;
using CityDrive.Game.World;
using CityDrive.Net.Client;
using CityDrive.Tests.Game.Controls;
using CityDrive.Tests.Scenarios;

namespace CityDrive.Tests.Game.Multiplayer;

[Collection(ControlHubCollection.Name)]
public sealed class RoomSkyTests
{
    private const int FramesPerSecond = 60;

    // A frame or two of message delay either way, at two degrees of sun a second.
    private const float ToleranceDegrees = 1f;

    [Fact]
    public void A_later_joiner_and_a_rejoiner_see_the_sun_where_the_room_has_it()
    {
        using var rig = new NetworkCityRig();
        UdpRelay relay = rig.AddRelay();
        CityDriveRig alice = rig.Join("Alice", seed: 1, via: relay);
        rig.Step(20 * FramesPerSecond);
        CityDriveRig bob = rig.Join("Bob", seed: 2);
        rig.Step(5);

        float bobTurn = Cycle(bob).m_turnAngle;
        // Twenty seconds at two degrees a second is 40 degrees, so a cycle that began afresh when
        // Bob joined would fall short.
        Assert.InRange(bobTurn, 40f, 360f);
        Assert.InRange(SunApart(alice, bob), 0f, ToleranceDegrees);

        // Alice's sun drifts off, then a lost connection and a rejoin put it back where the room's is.
        Cycle(alice).m_turnAngle += 90f;
        RoomConnector connector = JoinNetworkRoom.ConnectorOf(alice.Engine);
        relay.Forwarding = false;
        Assert.True(rig.RunUntil(() => connector.IsReconnecting, 10 * FramesPerSecond));
        relay.Forwarding = true;
        Assert.True(rig.RunUntil(() => !connector.IsReconnecting && RoomClient.For(alice.Engine).InRoom, 10 * FramesPerSecond));
        rig.Step(5);
        Assert.InRange(SunApart(alice, bob), 0f, ToleranceDegrees);
    }

    private static dayNightSystem Cycle(CityDriveRig player) => player.Engine.FindFirst<dayNightSystem>()!;

    private static float SunApart(CityDriveRig a, CityDriveRig b)
    {
        // A quaternion and its negative are the same rotation, hence the absolute value. Rounding
        // can push the dot product just over 1, where Acos would give NaN. Acos yields half the
        // angle: a dot of 0.7071 means 90 degrees.
        float dot = MathF.Abs(Quaternion.Dot(Cycle(a).sun!.Transform.Rotation, Cycle(b).sun!.Transform.Rotation));
        return 2f * MathF.Acos(Math.Min(1f, dot)) * 180f / MathF.PI;
    }
}
