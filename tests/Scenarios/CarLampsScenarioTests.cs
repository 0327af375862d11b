/*
 * Drives the player's car with scripted keys, samples whether its two rear lamp objects are active
 * at four moments, and compares the whole sequence in one assertion at the end. Key events are
 * booked for frames ahead of the clock, so a press or release only acts while the run that follows
 * it steps through those frames.
 */
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Game.GameFlow;
using CityDrive.Platform.Vehicles;
using CityDrive.Tests.Game.Controls;

namespace CityDrive.Tests.Scenarios;

/// <summary>The player's car shows at the back what it does: brake lamps while it slows, reverse lamps while it backs up.</summary>
[Collection(ControlHubCollection.Name)]
public class CarLampsScenarioTests
{
    [Fact]
    public void Pulling_back_brakes_with_the_brake_lamps_then_reverses_with_the_reverse_lamps()
    {
        using var rig = new CityDriveRig();
        rig.StartCity(GameMode.Free);
        rig.Game.RunSeconds(0.5f);
        SceneObject car = rig.Player!;
        VehiclePhysicsController controller = car.GetInChildren<VehiclePhysicsController>()!;
        SceneObject brake = car.Transform.Find("BrakeLights")!.SceneObject;
        SceneObject reverse = car.Transform.Find("ReverseLights")!.SceneObject;
        var seen = new List<(bool Brake, bool Reverse)>();

        rig.Game.Script.Press(rig.Engine.Clock.FrameCount + 1, Key.W);
        rig.Game.RunSeconds(2f);
        seen.Add((brake.ActiveSelf, reverse.ActiveSelf));
        rig.Game.Script.Release(rig.Engine.Clock.FrameCount + 1, Key.W);
        // S goes down one frame after W comes up, so the two pedals never overlap.
        rig.Game.Script.Press(rig.Engine.Clock.FrameCount + 2, Key.S);
        rig.Game.RunSeconds(0.3f);
        // S brakes or reverses depending on the car's motion, so the next sample counts as braking
        // only while the car still moves forward.
        Assert.True(controller.ForwardSpeed > 1f, $"still rolling forward at {controller.ForwardSpeed} m/s");
        seen.Add((brake.ActiveSelf, reverse.ActiveSelf));

        Assert.True(rig.Game.RunUntil(() => controller.ForwardSpeed < -1f, 600), "the car never backed up");
        seen.Add((brake.ActiveSelf, reverse.ActiveSelf));
        rig.Game.Script.Release(rig.Engine.Clock.FrameCount + 1, Key.S);
        // Short enough that the car is still rolling from its reverse speed: the lamps must follow
        // the pedal, not the direction of travel.
        rig.Game.RunSeconds(0.3f);
        seen.Add((brake.ActiveSelf, reverse.ActiveSelf));

        // Driving, braking, reversing, then rolling back without a pedal.
        Assert.Equal([(false, false), (true, false), (false, true), (false, false)], seen);
    }
}
