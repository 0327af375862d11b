/*
 * Plays the physics demo scene from loading to the trigger box in one continuous run: drive,
 * switch the camera, reset, then pass through the box. The steps build on each other, since the
 * reset is measured on the car that has just been driven. Keys are scripted for the frame after
 * the current one, and the run that follows delivers them.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Engine.Physics;
using CityDrive.Game.Demo;
using CityDrive.Platform.Vehicles;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.Demo;

public class PhysicsDemoTests
{
    [Fact]
    public void The_keyboard_drives_resets_and_switches_the_camera_and_the_trigger_box_logs_the_car()
    {
        using var game = new TestGame();
        PhysicsDemoContent.Register(game.Engine);
        Assert.True(game.Engine.Scenes.LoadNow(PhysicsDemoContent.Scene));
        // Lets the scene run for a second before the start position is taken.
        game.RunSeconds(1f);
        VehiclePhysicsController car = game.Engine.FindFirst<VehiclePhysicsController>()!;
        VehicleCamera camera = game.Engine.FindFirst<VehicleCamera>()!;
        Vector3 start = car.Transform.Position;

        // A scripted press holds until its release, so W stays down for the full three seconds.
        game.Script.Press(NextFrame(game), Key.W);
        game.RunSeconds(3f);
        Assert.True(car.ForwardSpeed > 8f, $"speed {car.ForwardSpeed}");
        Assert.True(car.Transform.Position.Z > start.Z + 10f);

        game.Script.Release(NextFrame(game), Key.W);
        game.Script.Tap(NextFrame(game), Key.C);
        game.Step(2);
        Assert.Equal(VehicleCamera.OrbitViewMode, camera.ViewMode);

        Vector3 before = car.Transform.Position;
        game.Script.Tap(NextFrame(game), Key.Return);
        game.Step(2);
        Assert.True(car.Transform.Position.Y > before.Y + 1.2f, "the car was not lifted");
        // The car was still rolling from the drive, so this shows that the reset also takes its
        // speed away.
        Assert.True(MathF.Abs(car.ForwardSpeed) < 1f, $"speed {car.ForwardSpeed} after the reset");

        // Put the car through the trigger box and out again.
        RigidBody body = car.Get<RigidBody>()!;
        body.Teleport(new Vector3(20f, 0.2f, 20f), Quaternion.Identity);
        // The car must stay in the box while the simulation runs, or the entry could go unnoticed
        // before the next teleport.
        game.RunSeconds(0.5f);
        body.Teleport(new Vector3(-60f, 0.2f, -60f), Quaternion.Identity);
        game.RunSeconds(0.5f);
        Assert.True(game.Log.Contains(LogLevel.Info, "Trigger Box: Demo Car entered"));
        Assert.True(game.Log.Contains(LogLevel.Info, "Trigger Box: Demo Car left"));
    }

    /// <summary>
    /// With 60 frames counted the result is 61, the first frame that can still receive input.
    /// </summary>
    private static int NextFrame(TestGame game) => game.Engine.Clock.FrameCount + 1;
}
