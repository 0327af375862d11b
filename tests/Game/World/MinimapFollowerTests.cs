/*
 * Checks the minimap camera and the car icon, which both follow a target's position across the
 * ground while keeping their own height. Their rotation mixes quaternion parts: X and Z come from
 * their own starting rotation, Y and W from the car, and the result is normalised. The tests place
 * objects, step the game and compare poses through the Near helpers, which allow for float error.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Game.World;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.World;

public sealed class MinimapFollowerTests
{
    private static readonly Quaternion LookDown = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Axis.Up, degrees * MathF.PI / 180f);

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative describe the same rotation, so the absolute value of the dot
    /// product is compared with 1.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1f - 1e-5f, $"expected {expected}, got {actual}");

    private static SceneObject Car(TestGame game, Vector3 position, float yaw)
    {
        SceneObject car = game.Engine.CreateObject("car");
        car.Transform.SetPositionAndRotation(position, Yaw(yaw));
        return car;
    }

    [Fact]
    public void Minimap_camera_waits_then_follows_at_its_first_height_with_mixed_rotation()
    {
        using var game = new TestGame();
        SceneObject cameraObject = game.Engine.CreateObject("minimap");
        cameraObject.Transform.SetPositionAndRotation(new Vector3(3f, 80f, -4f), LookDown);
        var camera = cameraObject.Add<minimapCamera>();

        // With no target set, the camera must stay where it is, yet these frames are when it
        // records its height of 80.
        game.Step(3);
        Near(new Vector3(3f, 80f, -4f), cameraObject.Transform.Position);

        // Moving it after its first frame does not change the height it keeps.
        cameraObject.Transform.Position = new Vector3(0f, 5f, 0f);
        SceneObject car = Car(game, new Vector3(10f, 1f, 20f), 30f);
        camera.target = car.Transform;
        game.Step();

        Near(new Vector3(10f, 80f, 20f), cameraObject.Transform.Position);
        Quaternion carRotation = car.Transform.LocalRotation;
        // For a heading of 30 degrees the mix is about (0.707, 0.259, 0, 0.966), which normalises
        // to (0.577, 0.211, 0, 0.789). This is not the same as multiplying the two rotations.
        Near(Quaternion.Normalize(new Quaternion(LookDown.X, carRotation.Y, LookDown.Z, carRotation.W)), cameraObject.Transform.LocalRotation);

        // A new target takes it over that one on the next frame.
        SceneObject other = Car(game, new Vector3(-50f, 3f, 7f), 200f);
        camera.target = other.Transform;
        game.Step();
        Near(new Vector3(-50f, 80f, 7f), cameraObject.Transform.Position);
    }

    [Fact]
    public void Car_icon_detaches_follows_its_car_level_and_goes_with_it()
    {
        using var game = new TestGame();
        SceneObject car = Car(game, new Vector3(0f, 0.5f, 0f), 0f);
        SceneObject iconObject = game.Engine.CreateObject("icon", car.Transform);
        iconObject.Transform.LocalPosition = new Vector3(0f, 40f, 0f);
        iconObject.Transform.LocalRotation = LookDown;
        var icon = iconObject.Add<minimapCarIcon>();
        icon.target = car.Transform;
        game.Step();

        // Once detached, the icon no longer inherits the car's climb and tilt, and it is not
        // removed merely as the car's child.
        Assert.Null(iconObject.Transform.Parent);
        // The kept height is in world space: the car's 0.5 plus the local 40.
        Assert.Equal(40.5f, icon.cashPos.Y, 4);

        // The car climbs and tilts; the icon keeps its height and its own pitch, taking only the heading.
        car.Transform.SetPositionAndRotation(new Vector3(12f, 6f, -8f), Yaw(90f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f));
        game.Step();
        Near(new Vector3(12f, 40.5f, -8f), iconObject.Transform.Position);
        Quaternion carRotation = car.Transform.LocalRotation;
        // The tilt puts values into the car's X and Z parts, and these are dropped in favour of
        // the icon's own.
        Near(Quaternion.Normalize(new Quaternion(LookDown.X, carRotation.Y, LookDown.Z, carRotation.W)), iconObject.Transform.LocalRotation);

        game.Engine.Destroy(car);
        game.Step();
        Assert.True(car.IsDestroyed);
        // The first step completes the car's removal; this one gives the icon a frame in which to
        // find its target gone and remove itself.
        game.Step();
        Assert.True(iconObject.IsDestroyed);
    }

    [Fact]
    public void Car_icon_without_a_target_removes_itself()
    {
        using var game = new TestGame();
        SceneObject iconObject = game.Engine.CreateObject("icon");
        iconObject.Add<minimapCarIcon>();
        game.Step();
        Assert.True(iconObject.IsDestroyed);
    }
}
