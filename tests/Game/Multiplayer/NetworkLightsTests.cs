/*
 * Sets a networked city to night, waits for the headlights to come on by themselves, then switches
 * them by hand and checks that they stay off.
 */
using CityDrive.Engine.Core;
using CityDrive.Game.Controls;
using CityDrive.Game.Multiplayer;
using CityDrive.Game.World;
using CityDrive.Tests.Game.Controls;
using CityDrive.Tests.Scenarios;

namespace CityDrive.Tests.Game.Multiplayer;

[Collection(ControlHubCollection.Name)]
public sealed class NetworkLightsTests
{
    [Fact]
    public void Headlights_switched_through_the_network_cars_button_relay_stay_as_switched_through_the_night()
    {
        using var rig = new NetworkCityRig();
        CityDriveRig alice = rig.Join("Alice");
        Assert.True(rig.RunUntil(() => NetworkCityRig.OwnCar(alice) is not null));
        dayNightSystem cycle = alice.Engine.FindFirst<dayNightSystem>()!;
        // With the sun stopped, the angle set next holds, so it stays night for the whole test.
        cycle.sunSpeed = 0f;
        cycle.m_turnAngle = 300f;
        rig.Step(5);
        lightsGabarite lights = NetworkCityRig.OwnCar(alice)!.Get<lightsGabarite>()!;
        Assert.True(lights.fari!.ActiveSelf, "the night did not switch the headlights on");

        alice.Engine.FindFirst<CarAccelNetRetranslator>()!.turnNightLight();
        // Thirty more frames of night give the automatic switching time to undo the change.
        rig.Step(30);
        Assert.False(lights.fari.ActiveSelf);
        Assert.True(NetworkCityRig.OwnCar(alice)!.Get<AutoHeadlights>()!.switchedByHand);
    }
}
