/*
 * Starts the city in free mode, schedules one driving key for the next frame and steps the game
 * until a wheel shows motor torque or a steering angle. It also notes the first frame in which the
 * fixed clock advanced. The two frame numbers must match, so a key has to reach the wheels in the
 * first physics step that runs once it is down.
 */
using CityDrive.Engine.Input;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Time;
using CityDrive.Game.GameFlow;
using CityDrive.Platform.Vehicles;
using CityDrive.Tests.Game.Controls;
using Xunit.Abstractions;

namespace CityDrive.Tests.Scenarios;

/// <summary>How many frames a driving key takes to reach the player's wheels in the real city.</summary>
[Collection(ControlHubCollection.Name)]
public sealed class InputDelayScenarioTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(Key.W, "wheel torque")]
    [InlineData(Key.D, "steering angle")]
    public void A_key_moves_the_wheels_in_the_first_physics_step_of_the_frame_it_goes_down(Key key, string what)
    {
        using var rig = new CityDriveRig();
        rig.StartCity(GameMode.Free);
        Assert.True(rig.Game.RunUntil(() => rig.Player is not null, 300), "the city with its car did not come up");
        rig.Game.RunSeconds(1f);
        var wheels = new List<PhysicsWheel>();
        rig.Player!.GetAllInChildren(wheels);
        Assert.NotEmpty(wheels);
        // The wheels must start at exactly zero, because the loop below takes a value above zero
        // as the key's effect.
        Assert.All(wheels, w => Assert.Equal(0f, Moved(w)));

        GameClock clock = rig.Engine.Clock;
        rig.Game.Script.Press(clock.FrameCount + 1, key);
        int firstFrameWithStep = -1;
        int framesToWheels = -1;
        // Both results start at -1, meaning not seen. If six frames pass with neither seen, the
        // equality check would still pass, and the range check is what fails.
        for (int frame = 0; frame < 6 && framesToWheels < 0; frame++)
        {
            float fixedTime = clock.FixedTime;
            rig.Game.Step();
            if (firstFrameWithStep < 0 && clock.FixedTime > fixedTime)
            {
                firstFrameWithStep = frame;
            }

            if (wheels.Exists(w => Moved(w) > 0f))
            {
                framesToWheels = frame;
            }
        }

        output.WriteLine($"{key} to {what}: {framesToWheels} frames after the frame it went down");
        Assert.Equal(firstFrameWithStep, framesToWheels);
        Assert.InRange(framesToWheels, 0, 1);

        float Moved(PhysicsWheel wheel) => key == Key.W ? wheel.MotorTorque : wheel.SteerAngle;
    }
}
