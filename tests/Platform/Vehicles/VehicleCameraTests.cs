/*
 * Checks the vehicle camera's four views in a headless test game: how they are switched, where
 * each settles, how the mouse turns the orbit, and how walls hold the camera in. Each test builds
 * its own scene, sets the camera's Target and then steps frames, because the camera takes its
 * place during a step. The wall tests put a box behind the car and measure the camera against its
 * near face. CabinRecorder stands in for a car's interior and records each flag the camera hands
 * it.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Engine.Physics;
using CityDrive.Platform.Vehicles;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Platform.Vehicles;

public class VehicleCameraTests
{
    [Fact]
    public void Next_view_mode_cycles_through_the_four_modes_and_wraps()
    {
        using var game = new TestGame();
        VehicleCamera camera = game.Engine.CreateObject("camera").Add<VehicleCamera>();
        var seen = new List<int> { camera.ViewMode };
        // One switch per mode after the starting one gives five entries, the last being the wrap
        // back to 0.
        for (int i = 0; i < VehicleCamera.ViewModeCount; i++)
        {
            camera.NextViewMode();
            seen.Add(camera.ViewMode);
        }

        Assert.Equal(new[] { 0, 1, 2, 3, 0 }, seen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Next_view_mode_does_nothing_while_the_camera_is_disabled(bool deactivateObject)
    {
        using var game = new TestGame();
        SceneObject cameraObject = game.Engine.CreateObject("camera");
        VehicleCamera camera = cameraObject.Add<VehicleCamera>();
        // Moves to mode 1 first, so that an ignored call can be told from a reset to 0.
        camera.NextViewMode();
        if (deactivateObject)
        {
            cameraObject.SetActive(false);
        }
        else
        {
            camera.Enabled = false;
        }

        // Must be ignored both when the component is disabled and when its object is inactive.
        camera.NextViewMode();
        Assert.Equal(1, camera.ViewMode);
    }

    [Fact]
    public void The_cabin_flag_is_true_only_in_the_cabin_view_and_is_looked_up_until_the_car_has_one()
    {
        using var game = new TestGame();
        SceneObject car = game.Engine.CreateObject("car");
        VehicleCamera camera = game.Engine.CreateObject("camera").Add<VehicleCamera>();
        camera.Target = car.Transform;
        // Two frames pass with no cabin part on the car, so a camera that looked only once would
        // miss the one added below.
        game.Step(2);

        // The car gets its cabin part late: the camera finds it on the next frame.
        CabinRecorder cabin = car.Add<CabinRecorder>();
        game.Step();
        for (int i = 0; i < VehicleCamera.ViewModeCount; i++)
        {
            camera.NextViewMode();
            game.Step();
        }

        // The first true comes from starting in the cabin view. The loop then passes modes 1, 2
        // and 3, all false, and returns to 0.
        Assert.Equal(new[] { true, false, false, false, true }, cabin.Flags);

        // Looking at another car puts the first one back to its outside look.
        camera.Target = game.Engine.CreateObject("other car").Transform;
        game.Step();
        // The extra false goes to the old car's recorder, although the camera no longer targets
        // that car.
        Assert.Equal(new[] { true, false, false, false, true, false }, cabin.Flags);
    }

    [Fact]
    public void The_cabin_view_sits_on_the_cars_camera_point_and_the_outside_views_look_at_the_car()
    {
        using var game = new TestGame();
        SceneObject car = game.Engine.CreateObject("car");
        SceneObject body = game.Engine.CreateObject("body", car.Transform);
        // The point hangs under the body, not directly under the car, so it has to be found deeper
        // in the tree.
        SceneObject point = game.Engine.CreateObject("CameraPoint", body.Transform);
        point.Transform.LocalPosition = new Vector3(-0.4f, 1.1f, 0.2f);
        // Moved and turned, so a camera that ignored the car's position or heading would end up
        // elsewhere.
        car.Transform.SetPositionAndRotation(new Vector3(10f, 0f, 5f), Euler.ToQuaternion(0f, 90f, 0f));
        VehicleCamera camera = game.Engine.CreateObject("camera").Add<VehicleCamera>();
        camera.Target = car.Transform;

        game.Step();
        // One frame is enough: the cabin view takes its place without easing.
        Assert.True(Vector3.Distance(point.Transform.Position, camera.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Dot(car.Transform.Forward, camera.Transform.Forward) > 0.999f);

        // Starts at 1 because mode 0, the cabin view, was checked above.
        for (int mode = 1; mode < VehicleCamera.ViewModeCount; mode++)
        {
            camera.NextViewMode();
            game.RunSeconds(2f);
            // The aim point is LookHeight above the car's position. A dot product over 0.999
            // allows about 2.6 degrees of error.
            Vector3 toCar = Vector3.Normalize(car.Transform.Position + new Vector3(0f, camera.LookHeight, 0f) - camera.Transform.Position);
            Assert.True(Vector3.Dot(toCar, camera.Transform.Forward) > 0.999f, $"mode {mode} does not look at the car");
            Assert.True(Vector3.Distance(car.Transform.Position, camera.Transform.Position) > 3f, $"mode {mode} sits inside the car");
        }
    }

    [Fact]
    public void The_follow_view_settles_behind_the_car()
    {
        using var game = new TestGame();
        SceneObject car = game.Engine.CreateObject("car");
        car.Transform.Rotation = Euler.ToQuaternion(0f, 90f, 0f);
        VehicleCamera camera = game.Engine.CreateObject("camera").Add<VehicleCamera>();
        camera.Target = car.Transform;
        camera.ViewMode = VehicleCamera.FollowViewMode;

        game.RunSeconds(3f);
        // A yaw of 90 degrees points the car along +X, so behind it is -X.
        Vector3 expected = new(-camera.FollowDistance, camera.FollowHeight, 0f);
        Assert.True(Vector3.Distance(expected, camera.Transform.Position) < 0.01f, $"camera at {camera.Transform.Position}");
    }

    [Fact]
    public void The_orbit_view_turns_with_the_mouse_only_while_a_button_is_held()
    {
        using var game = new TestGame();
        SceneObject car = game.Engine.CreateObject("car");
        VehicleCamera camera = game.Engine.CreateObject("camera").Add<VehicleCamera>();
        camera.Target = car.Transform;
        camera.ViewMode = VehicleCamera.OrbitViewMode;
        int f = game.Engine.Clock.FrameCount + 1;
        // Gives the mouse a known position first, so the next move is exactly 100 pixels and not a
        // jump from wherever it began.
        game.Script.MoveMouse(f, new Vector2(600f, 300f));
        game.Step();
        Vector3 resting = camera.Transform.Position;

        game.Script.MoveMouse(f + 1, new Vector2(700f, 300f));
        game.Step();
        Assert.True(Vector3.Distance(resting, camera.Transform.Position) < 1e-4f, "the orbit moved without a button");

        // The button goes down one frame before the mouse moves, so the whole move happens while
        // it is held. Step(2) plays both frames.
        game.Script.PressMouse(f + 2, MouseButton.Right);
        game.Script.MoveMouse(f + 3, new Vector2(800f, 300f));
        game.Step(2);
        Vector3 focus = car.Transform.Position + new Vector3(0f, camera.LookHeight, 0f);
        Assert.True(Vector3.Distance(resting, camera.Transform.Position) > 1f, "the orbit did not follow the mouse");
        // Dragging may turn the camera around the focus but must not change its distance from it.
        Assert.Equal(camera.OrbitDistance, Vector3.Distance(focus, camera.Transform.Position), 3);
    }

    [Fact]
    public void A_wall_behind_the_car_pulls_the_follow_view_in_at_once_and_its_removal_lets_it_ease_back_out()
    {
        using var game = new TestGame();
        SceneObject car = game.Engine.CreateObject("car");
        // The car has a collider of its own around the focus, so the view must not take the car
        // itself for an obstacle.
        car.Add<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4f);
        // Kinematic, so gravity does not move the car during the test.
        car.Add<RigidBody>().IsKinematic = true;
        VehicleCamera camera = game.Engine.CreateObject("camera").Add<VehicleCamera>();
        camera.Target = car.Transform;
        camera.ViewMode = VehicleCamera.FollowViewMode;
        game.RunSeconds(3f);
        Vector3 focus = new(0f, camera.LookHeight, 0f);
        // The undisturbed distance, taken after the view has settled, is what the camera must
        // return to at the end.
        float open = Vector3.Distance(focus, camera.Transform.Position);

        SceneObject wall = game.Engine.CreateObject("wall");
        // The wall is 0.5 thick and centred on z = -4, so its near face is at -3.75, the limit
        // used below.
        wall.Transform.Position = new Vector3(0f, 2f, -4f);
        wall.Add<BoxCollider>().Size = new Vector3(20f, 4f, 0.5f);
        // A single frame, since the pull inwards must not be eased.
        game.Step();
        float held = Vector3.Distance(focus, camera.Transform.Position);
        Assert.InRange(held, 3.75f - camera.Clearance.Radius - 0.3f, 3.75f);
        Assert.True(camera.Transform.Position.Z > -3.75f, $"the camera is behind the wall at {camera.Transform.Position}");

        game.Engine.Destroy(wall);
        float last = held;
        float dt = 1f / 60f;
        for (int frame = 0; frame < 180; frame++)
        {
            game.Step();
            float now = Vector3.Distance(focus, camera.Transform.Position);
            // Per frame the camera may hardly move in, and may move out by no more than its top
            // easing speed times the frame time. The small margins absorb rounding.
            Assert.InRange(now - last, -1e-4f, (camera.Clearance.MaxEaseOutSpeed * dt) + 1e-3f);
            last = now;
        }

        // 180 frames are three seconds, by which time the camera must be back at the open
        // distance.
        Assert.Equal(open, last, 2);
    }

    [Theory]
    [InlineData(VehicleCamera.CabinViewMode)]
    [InlineData(VehicleCamera.FollowViewMode)]
    [InlineData(VehicleCamera.OrbitViewMode)]
    [InlineData(VehicleCamera.LookAtViewMode)]
    public void Every_view_keeps_clear_of_a_wall_without_allocating(int viewMode)
    {
        using var game = new TestGame();
        SceneObject car = game.Engine.CreateObject("car");
        car.Add<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4f);
        car.Add<RigidBody>().IsKinematic = true;
        SceneObject wall = game.Engine.CreateObject("wall");
        wall.Transform.Position = new Vector3(0f, 2f, -4f);
        wall.Add<BoxCollider>().Size = new Vector3(40f, 4f, 0.5f);
        VehicleCamera camera = game.Engine.CreateObject("camera").Add<VehicleCamera>();
        camera.Target = car.Transform;
        camera.ViewMode = viewMode;
        // Places the look-at view far beyond the wall, so that view also has something to be held
        // back from.
        camera.LookAtPlacement = new Vector3(0f, 3f, -25f);
        // Lets the view settle and one-time allocations happen before the measurement starts.
        game.RunSeconds(1f);

        long allocated = Allocations.LeastOf(() => game.Step(60));

        Assert.Equal(0, allocated);
        Assert.True(camera.Transform.Position.Z > -3.75f, $"view {viewMode} is behind the wall at {camera.Transform.Position}");
    }

    /// <summary>
    /// Keeps every call in order, so tests can check how often the flag was sent as well as its
    /// last value.
    /// </summary>
    private sealed class CabinRecorder : Component, ICabinView
    {
        public List<bool> Flags { get; } = new();

        public void ActiveInterior(bool flag) => Flags.Add(flag);
    }
}
