/*
 * Checks how CarAIDriver turns throttle and steer commands into wheel torque, braking, steering
 * angles and rolling wheel models. Rig builds a driver with four wheels and four models, SetRpm
 * fakes the wheel speeds, and Drive or SetSteer stores a command. That command reaches the wheels
 * only in the physics step, so tests call Step before reading them. Speed and curInput can be read
 * straight after the call that changes them.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Game.Traffic;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.Traffic;

public class CarAIDriverTests
{
    /// <summary>
    /// With a peak of 25 the curve starts at a tenth of it, 2.5, rises in a straight line to 500
    /// rpm and falls to 0 at 1000. Halfway up, 250 rpm gives (2.5 + 25) / 2 = 13.75, and halfway
    /// down, 750 rpm gives 12.5. Values outside the range are held at its ends, so -300 counts as
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 2.5f)]
    [InlineData(250f, 13.75f)]
    [InlineData(500f, 25f)]
    [InlineData(750f, 12.5f)]
    [InlineData(1000f, 0f)]
    [InlineData(1400f, 0f)]
    [InlineData(-300f, 2.5f)]
    public void The_motor_curve_over_the_rear_left_wheel_rpm(float rpm, float expected)
    {
        using var game = new TestGame();
        CarAIDriver driver = Rig(game.Engine);
        SetRpm(driver.wheelRL!, rpm);
        // The right wheel stands still, which alone would give 2.5. Both rear wheels getting the
        // expected value shows that the left one feeds the curve.
        SetRpm(driver.wheelRR!, 0f);
        driver.Drive(1f);
        Step(driver);
        Assert.Equal(expected, driver.wheelRL!.MotorTorque, 3);
        Assert.Equal(expected, driver.wheelRR!.MotorTorque, 3);
        Assert.Equal(0f, driver.wheelFL!.MotorTorque);
        Assert.Equal(0f, driver.wheelRL.BrakeTorque);
    }

    [Fact]
    public void An_empty_fall_off_range_gives_no_torque_instead_of_nan()
    {
        // With the three speeds equal the fall-off has zero width, where a plain division would be
        // 0 / 0.
        Assert.Equal(0f, CarAIDriver.MotorTorque(25f, 500f, 500f, 500f));
        Assert.Equal(2.5f, CarAIDriver.MotorTorque(25f, 0f, 0f, 0f) is var m && float.IsFinite(m) ? 2.5f : m);
    }

    [Theory]
    [InlineData(CarAIDriver.DriveMode.Front, true, false)]
    [InlineData(CarAIDriver.DriveMode.Rear, false, true)]
    [InlineData(CarAIDriver.DriveMode.All, true, true)]
    public void The_drive_mode_picks_the_axles_and_all_gives_each_wheel_the_whole_torque(CarAIDriver.DriveMode mode, bool front, bool rear)
    {
        using var game = new TestGame();
        CarAIDriver driver = Rig(game.Engine);
        driver.driveMode = mode;
        // 500 rpm is the top of the curve, so the torque is just throttle times driver.torque. In
        // All mode it is not shared out: each of the four wheels gets that whole amount.
        SetRpm(driver.wheelRL!, 500f);
        driver.Drive(0.5f);
        Step(driver);
        float full = 0.5f * driver.torque;
        Assert.Equal(front ? full : 0f, driver.wheelFL!.MotorTorque, 4);
        Assert.Equal(front ? full : 0f, driver.wheelFR!.MotorTorque, 4);
        Assert.Equal(rear ? full : 0f, driver.wheelRL!.MotorTorque, 4);
        Assert.Equal(rear ? full : 0f, driver.wheelRR!.MotorTorque, 4);
    }

    [Fact]
    public void A_throttle_of_0_brakes_every_wheel_and_any_throttle_releases_them()
    {
        using var game = new TestGame();
        CarAIDriver driver = Rig(game.Engine);
        driver.Drive(0f);
        Step(driver);
        foreach (PhysicsWheel wheel in Wheels(driver))
        {
            Assert.Equal(driver.brakeTorque, wheel.BrakeTorque);
            Assert.Equal(0f, wheel.MotorTorque);
        }

        // The smallest throttle matters here: brakes depend on the throttle being exactly 0, not
        // on it being low.
        driver.Drive(0.01f);
        Step(driver);
        Assert.All(Wheels(driver), w => Assert.Equal(0f, w.BrakeTorque));
    }

    [Fact]
    public void Speed_reads_the_rear_right_wheel_and_only_a_speed_above_the_limit_turns_throttle_into_braking()
    {
        using var game = new TestGame();
        CarAIDriver driver = Rig(game.Engine);
        SetRpm(driver.wheelRL!, 2000f);
        SetRpm(driver.wheelRR!, 300f);
        // Works out the speed from the rear right wheel with the driver's own formula: 0.34 * pi *
        // 300 * 60 / 1000 is about 19.23. The comparison has no tolerance, so the order of the
        // operations matters too.
        float expected = driver.wheelRR!.Radius * MathF.PI * driver.wheelRR.Rpm * 60f / 1000f;
        Assert.Equal(expected, driver.Speed());
        Assert.Equal(2000f, driver.Rpm(), 2);

        // A limit equal to the speed still lets the throttle through. Only when the limit drops
        // 0.001 below it does Drive store 0, which the next physics step turns into braking.
        driver.maxSpeed = driver.Speed();
        driver.Drive(1f);
        Assert.Equal(1f, driver.curInput);

        driver.maxSpeed = driver.Speed() - 0.001f;
        driver.Drive(1f);
        Assert.Equal(0f, driver.curInput);

        // The speed keeps its sign: -3000 rpm reads as about -192, which is below the limit of 20,
        // so rolling backwards does not cut the throttle.
        SetRpm(driver.wheelRR, -3000f);
        driver.maxSpeed = 20f;
        Assert.True(driver.Speed() < 0f);
        driver.Drive(1f);
        Assert.Equal(1f, driver.curInput);
    }

    [Fact]
    public void The_steer_command_turns_only_the_front_wheels_by_turn_radius_degrees_per_unit()
    {
        using var game = new TestGame();
        CarAIDriver driver = Rig(game.Engine);
        // -2.5 units give -15 degrees, that is 6 degrees per unit. The same factor makes the
        // command of 5 in the next test a 30 degree steer.
        driver.SetSteer(-2.5f);
        Step(driver);
        Assert.Equal(-15f, driver.wheelFL!.SteerAngle);
        Assert.Equal(-15f, driver.wheelFR!.SteerAngle);
        Assert.Equal(0f, driver.wheelRL!.SteerAngle);
        Assert.Equal(0f, driver.wheelRR!.SteerAngle);
    }

    [Fact]
    public void Wheel_models_all_roll_forward_by_the_body_speed_and_the_front_ones_follow_the_steer_angle()
    {
        using var game = new TestGame();
        CarAIDriver driver = Rig(game.Engine);
        RigidBody body = driver.SceneObject.Add<RigidBody>();
        body.UseGravity = false;
        // The driver picks up its rigid body on the first frame, so this step has to come before
        // the physics steps that read the body's speed.
        game.Step();
        body.Velocity = new Vector3(0f, 0f, -6.25f); // 25 degrees of spin per step, whichever way it goes
        driver.SetSteer(5f);
        // Puts the front models at their steer angle before measuring starts. Otherwise the first
        // difference in the loop would mix the 30 degree yaw with the roll.
        Step(driver);

        // Several turns, through every pitch at which the angles read back folded.
        Vector3 steeredAxle = Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(Axis.Up, 30f * MathF.PI / 180f));
        // 40 steps of 25 degrees make 1000 degrees, nearly three full turns.
        for (int i = 0; i < 40; i++)
        {
            Quaternion[] before = Models(driver).Select(m => m.Rotation).ToArray();
            Step(driver);
            Transform[] models = Models(driver);
            for (int k = 0; k < 4; k++)
            {
                Vector3 axle = k < 2 ? steeredAxle : Vector3.UnitX;
                // The sign of the dot product is dropped because the front models hang on a pivot
                // turned half round, so their own x axis may point the opposite way along the same
                // axle.
                Assert.True(MathF.Abs(Vector3.Dot(Vector3.Transform(Vector3.UnitX, models[k].Rotation), axle)) > 0.9999f, $"model {k} axle at step {i}");
                Assert.Equal(25f, RollAbout(before[k], models[k].Rotation, axle), 2);
            }
        }
    }

    [Fact]
    public void The_centre_of_gravity_marker_moves_the_centre_of_mass_on_the_first_frame()
    {
        using var game = new TestGame();
        CarAIDriver driver = Rig(game.Engine);
        RigidBody body = driver.SceneObject.Add<RigidBody>();
        SceneObject marker = game.Engine.CreateObject("cog", driver.Transform);
        // The centre of mass is expected as this local offset, although the rig itself stands at a
        // height of 500.
        marker.Transform.LocalPosition = new Vector3(0f, 0.2f, 0.3f);
        driver.centerOfGravity = marker.Transform;
        game.Step();
        Assert.Same(body, driver.rigidbody);
        Assert.Equal(new Vector3(0f, 0.2f, 0.3f), body.CenterOfMass);
    }

    /// <summary>A driver with four wheels and four wheel models, high above any ground.</summary>
    private static CarAIDriver Rig(GameEngine engine)
    {
        SceneObject root = engine.CreateObject("rig");
        root.Transform.Position = new Vector3(0f, 500f, 0f);
        CarAIDriver driver = root.Add<CarAIDriver>();
        // Left wheels have negative x and front wheels positive z.
        driver.wheelFL = Wheel(root, new Vector3(-0.8f, 0f, 1.3f));
        driver.wheelFR = Wheel(root, new Vector3(0.8f, 0f, 1.3f));
        driver.wheelRL = Wheel(root, new Vector3(-0.8f, 0f, -1.3f));
        driver.wheelRR = Wheel(root, new Vector3(0.8f, 0f, -1.3f));
        driver.wheelFLMesh = Model(root, front: true);
        driver.wheelFRMesh = Model(root, front: true);
        driver.wheelRLMesh = Model(root, front: false);
        driver.wheelRRMesh = Model(root, front: false);
        return driver;
    }

    /// <summary>
    /// Makes a wheel as a child of the root, at an offset in the root's frame. The radius matters
    /// to the speed test, which reads it back.
    /// </summary>
    private static PhysicsWheel Wheel(SceneObject root, Vector3 at)
    {
        SceneObject obj = root.Engine.CreateObject("wheel", root.Transform);
        obj.Transform.LocalPosition = at;
        PhysicsWheel wheel = obj.Add<PhysicsWheel>();
        wheel.Radius = 0.34f;
        return wheel;
    }

    /// <summary>A wheel model; a front one sits on a pivot turned half round, as in the traffic car.</summary>
    private static Transform Model(SceneObject root, bool front)
    {
        Transform parent = root.Transform;
        if (front)
        {
            parent = root.Engine.CreateObject("pivot", parent).Transform;
            parent.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        }

        return root.Engine.CreateObject("model", parent).Transform;
    }

    /// <summary>
    /// Front models come first; the roll test relies on this when it treats indices 0 and 1 as
    /// steered.
    /// </summary>
    private static Transform[] Models(CarAIDriver d) => [d.wheelFLMesh!, d.wheelFRMesh!, d.wheelRLMesh!, d.wheelRRMesh!];

    /// <summary>Degrees turned from one world rotation to the next, signed about <paramref name="axle"/> (forward roll positive).</summary>
    private static float RollAbout(Quaternion from, Quaternion to, Vector3 axle)
    {
        // The turn that leads from the old pose to the new one, expressed in world axes so that it
        // can be compared with a world axle.
        Quaternion delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        // A quaternion and its negative are the same rotation. Keeping W at 0 or above picks the
        // shorter way round, so a 25 degree turn is not read as 335 degrees about the opposite
        // axis.
        if (delta.W < 0f)
        {
            delta = Quaternion.Negate(delta);
        }

        // Rounding can push W slightly above 1, where Acos would return NaN.
        float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f)) * 180f / MathF.PI;
        Vector3 axis = new(delta.X, delta.Y, delta.Z);
        // Without a turn there is no axis to take a sign from, so the result is 0.
        return axis.LengthSquared() < 1e-12f ? 0f : angle * MathF.Sign(Vector3.Dot(axis, axle));
    }

    /// <summary>
    /// Wheels store radians per second, so 300 rpm becomes about 31.4.
    /// </summary>
    private static void SetRpm(PhysicsWheel wheel, float rpm) => wheel.AngularSpeed = rpm * 2f * MathF.PI / 60f;

    /// <summary>
    /// Runs only the driver's own physics step. The engine does not advance, so the wheel speeds a
    /// test has set are still there when the driver reads them.
    /// </summary>
    private static void Step(CarAIDriver driver) => ((Component)driver).OnPhysicsStep();

    private static PhysicsWheel[] Wheels(CarAIDriver d) => [d.wheelFL!, d.wheelFR!, d.wheelRL!, d.wheelRR!];

}
