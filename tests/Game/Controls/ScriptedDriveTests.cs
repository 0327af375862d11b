/*
 * Plays one continuous keyboard drive on flat ground, where each stage starts from the speed and
 * heading the last one left, so the order of key presses matters.
 */
using System.Numerics;
using CityDrive.Engine.Input;
using CityDrive.Tests.Platform.TouchControls;

namespace CityDrive.Tests.Game.Controls;

/// <summary>A drive on the keyboard through the real car template and driving UI, frame by frame.</summary>
[Collection(ControlHubCollection.Name)]
public sealed class ScriptedDriveTests
{
    [Fact]
    public void Forward_then_right_then_brake_moves_turns_stops_and_reverses()
    {
        using var rig = new PlayerCarRig();
        // The car settles for a second before its start position is taken, so the drop onto the
        // wheels does not count as travel.
        rig.Game.RunSeconds(1f);
        Vector3 start = rig.Car.Transform.Position;

        rig.Game.Press(Key.W);
        rig.Game.RunSeconds(3f);
        Assert.True(rig.Controller.ForwardSpeed > 5f, $"speed {rig.Controller.ForwardSpeed}");
        Assert.True(rig.Car.Transform.Position.Z - start.Z > 8f);
        Assert.InRange(rig.Car.Transform.Position.X - start.X, -1f, 1f);

        float headingBefore = Heading(rig);
        rig.Game.Press(Key.D);
        rig.Game.RunSeconds(1.5f);
        rig.Game.Release(Key.D);
        rig.Game.Release(Key.W);
        rig.Game.Step();
        Assert.True(Heading(rig) - headingBefore > 20f, $"turned {Heading(rig) - headingBefore} degrees");

        rig.Game.Press(Key.S);
        // Three frames are enough for a physics step to pick up the brake key while the car is
        // still rolling forward.
        rig.Game.Step(3);
        Assert.Equal(1f, rig.Controller.BrakeInput);
        Assert.True(rig.Car.Transform.Find("BrakeLights")!.SceneObject.ActiveSelf);
        // S stays down through both waits: it brakes to a near standstill and then, with no new
        // press, drives the car backwards. Each wait gives up after 600 steps.
        Assert.True(rig.Game.RunUntil(() => MathF.Abs(rig.Controller.ForwardSpeed) < 0.3f, 600), "never stopped");
        Assert.True(rig.Game.RunUntil(() => rig.Controller.ForwardSpeed < -1.5f, 600), "never reversed");
        Assert.Equal(-1f, rig.Controller.ThrottleInput);
        Assert.Equal(0f, rig.Controller.BrakeInput);
        Assert.False(rig.Car.Transform.Find("BrakeLights")!.SceneObject.ActiveSelf);
    }

    /// <summary>Degrees of turn to the right from straight ahead (+z).</summary>
    private static float Heading(PlayerCarRig rig)
    {
        Vector3 forward = rig.Car.Transform.Forward;
        // X comes before Z so that zero lies along +z: a forward vector of (1, 0, 0) gives 90
        // degrees.
        return MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
    }
}
