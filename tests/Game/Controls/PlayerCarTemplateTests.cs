/*
 * Checks the player's car template as PlayerCarRig clones it: the parts other code finds by tag or
 * name, the lamps and the cabin steering wheel. Each test builds its own rig, whose constructor
 * has already stepped the game once, and disposes it at the end. Input goes through the rig's
 * game, and results are read from the car's components and child objects.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Cars;
using CityDrive.Game.Common;
using CityDrive.Game.Controls;
using CityDrive.Platform.Vehicles;
using CityDrive.Tests.Platform.TouchControls;

namespace CityDrive.Tests.Game.Controls;

/// <summary>
/// Shares the collection with the driving UI tests because the rig builds that UI too, and with it
/// the statically reachable hub.
/// </summary>
[Collection(ControlHubCollection.Name)]
public sealed class PlayerCarTemplateTests
{
    [Fact]
    public void The_player_car_is_tagged_and_carries_what_the_other_parts_look_up()
    {
        using var rig = new PlayerCarRig();
        SceneObject car = rig.Car;
        Assert.True(car.CompareTag(CarTags.Player));
        // The literal is deliberate in effect: it ties the constant used above to the tag text
        // that a lookup by plain string needs.
        Assert.Same(car, rig.Game.Engine.FindWithTag("Player"));
        Assert.True(rig.Game.Engine.Templates.Contains(CarTemplates.PlayerCar));
        Assert.NotNull(car.Transform.Find(CarModel.CameraPointName));

        Transform attach = car.Transform.Find(CarModel.AttachPointName)!;
        foreach (string slot in new[] { CarModel.HoodSlot, CarModel.SpoilerSlot, CarModel.SideSkirtsSlot, CarModel.DetailSlot, CarModel.LightsSlot })
        {
            Assert.NotNull(attach.Find(slot));
        }

        VehiclePhysicsController controller = rig.Controller;
        foreach (Transform? wheel in new[] { controller.FrontLeftModel, controller.FrontRightModel, controller.RearLeftModel, controller.RearRightModel })
        {
            Assert.NotNull(wheel);
            // Each wheel model holds four variants as children, and only child 0 may start active;
            // with a second one on, two wheels would be drawn in one place.
            Assert.Equal(4, wheel!.ChildCount);
            for (int v = 0; v < 4; v++)
            {
                Assert.Equal(v == 0, wheel.GetChild(v).SceneObject.ActiveSelf);
            }
        }
    }

    [Fact]
    public void Headlights_start_off_and_the_lights_key_switches_them_with_the_tail_lights()
    {
        using var rig = new PlayerCarRig();
        lightsGabarite lamps = rig.Car.Get<lightsGabarite>()!;
        SceneObject tail = rig.Car.Transform.Find("TailLights")!.SceneObject;
        Assert.False(lamps.fari!.ActiveSelf);
        Assert.False(tail.ActiveSelf);

        rig.Game.Tap(Key.L);
        Assert.True(lamps.fari.ActiveSelf);
        Assert.True(tail.ActiveSelf);
        Assert.NotNull(lamps.fari.Transform.Find(Headlamps.BeamName));
    }

    [Fact]
    public void The_steering_wheel_seen_in_the_cabin_view_turns_with_the_arrows()
    {
        // Scheme 1 selects the arrows. The car floats with gravity off, so contact with the ground
        // plays no part in the result.
        using var rig = new PlayerCarRig(steeringScheme: 1, onGround: false);
        SceneObject cabin = rig.Car.Get<EnableCarInteriorExterior>()!.interiorObject!;
        Transform wheel = rig.Input.driveWheelBone!;
        Assert.True(IsInside(wheel, cabin.Transform));

        rig.Game.Press(Key.D);
        rig.Game.RunSeconds(0.5f);
        float turned = rig.Input.curWheelAngle;
        // Guards the next check, which a wheel resting at angle 0 would also pass.
        Assert.True(turned > 300f, $"wheel angle {turned}");
        // A quaternion and its negative describe the same rotation, hence the absolute value. A
        // dot product above 0.9999 allows a difference of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(Euler.ToQuaternion(-turned, 0f, 0f), wheel.LocalRotation)) > 0.9999f);
    }

    /// <summary>
    /// Starts at the parent, so an object does not count as inside itself.
    /// </summary>
    private static bool IsInside(Transform child, Transform parent)
    {
        for (Transform? t = child.Parent; t is not null; t = t.Parent)
        {
            if (t == parent)
            {
                return true;
            }
        }

        return false;
    }
}
