/*
 * Drives a simulated car on a test track and checks that its speed, gears, braking, turning and
 * reset stay within believable limits. The tests share no track: each makes its own TestTrack,
 * runs it with Drive for some simulated seconds at constant inputs, and reads the car afterwards
 * or in the callback passed as each. A track keeps its state between Drive calls, so a test can
 * build up speed in one call and measure in the next. AssertHolds serves the tests in which a
 * speed has to be kept and not merely reached.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Tests.Platform.Vehicles;

public class VehiclePhysicsControllerTests
{
    [Fact]
    public void Full_throttle_reaches_100_kmh_in_a_believable_time_shifting_up_in_order_and_holds_the_top_speed()
    {
        using var track = new TestTrack();
        VehiclePhysicsController car = track.Car;
        float time = 0f;
        // Stays NaN until the first step at 27.78 m/s. NaN compares below every number in .NET, so
        // a car that never gets there fails the range check at the end.
        float timeTo100 = float.NaN;
        var gears = new List<int> { car.Gear };
        float maxRpm = 0f;
        track.Drive(40f, throttle: 1f, each: () =>
        {
            // Time is counted here, so the result is right only while Drive calls back once per
            // sixtieth of a simulated second.
            time += 1f / 60f;
            if (float.IsNaN(timeTo100) && car.ForwardSpeed >= 100f / 3.6f)
            {
                timeTo100 = time;
            }

            if (car.Gear != gears[^1])
            {
                gears.Add(car.Gear);
            }

            maxRpm = MathF.Max(maxRpm, car.EngineRpm);
        });

        Assert.InRange(timeTo100, 6f, 12f);
        // Gears 1, 2, 3 match the range 1 to 3. A skipped gear or a shift down, as in 1, 2, 1,
        // does not.
        Assert.Equal(Enumerable.Range(1, gears.Count), gears);
        Assert.InRange(maxRpm, 4000f, car.TorqueCurve.MaxRpm);
        AssertHolds(track, throttle: 1f, car.MaxForwardSpeed);
    }

    [Theory]
    [InlineData(1f, 5f)]
    [InlineData(-1f, 14f)]
    [InlineData(-1f, 2f)]
    public void The_top_speed_in_the_direction_of_the_throttle_is_reached_and_held(float throttle, float topSpeed)
    {
        using var track = new TestTrack();
        if (throttle > 0f)
        {
            track.Car.MaxForwardSpeed = topSpeed;
        }
        else
        {
            track.Car.MaxReverseSpeed = topSpeed;
        }

        track.Drive(25f, throttle);
        // The throttle's sign turns the positive cap into a signed speed: throttle -1 with a cap
        // of 14 must hold -14 m/s.
        AssertHolds(track, throttle, throttle * topSpeed);
    }

    [Fact]
    public void A_cap_set_while_driving_fast_brings_the_car_down_to_it_and_holds_it()
    {
        using var track = new TestTrack();
        track.Drive(20f, throttle: 1f);
        // Makes sure there is speed to lose; on a slow car the cap below would prove nothing.
        Assert.True(track.Car.ForwardSpeed > 30f, $"only {track.Car.ForwardSpeed} m/s");

        track.Car.MaxForwardSpeed = 5f;
        track.Car.MaxReverseSpeed = 2f;
        // The throttle stays fully open, so the slowing down has to come from the cap and not from
        // the driver.
        track.Drive(8f, throttle: 1f);
        AssertHolds(track, throttle: 1f, 5f);
    }

    [Fact]
    public void The_brake_stops_the_car_from_100_kmh_in_a_believable_distance_without_it_turning()
    {
        using var track = new TestTrack();
        track.Drive(30f, throttle: 1f, each: () => track.Car.MaxForwardSpeed = 100f / 3.6f);
        Assert.InRange(track.Car.ForwardSpeed, 26.5f, 28f);

        Vector3 start = track.Car.Transform.Position;
        track.Drive(8f, throttle: 0f, brake: 1f);
        float distance = Vector3.Distance(start, track.Car.Transform.Position);
        // From 27.78 m/s, v²/2d gives a mean deceleration of about 12.9 m/s² over 30 m and 5.1
        // m/s² over 75 m.
        Assert.InRange(distance, 30f, 75f);
        Assert.True(MathF.Abs(track.Car.ForwardSpeed) < 0.1f);
        // A dot product of 0.99 lets the nose end up about 8 degrees off the +Z direction.
        Assert.True(Vector3.Dot(track.Car.Transform.Forward, Vector3.UnitZ) > 0.99f);
    }

    [Fact]
    public void Reverse_throttle_while_rolling_forward_brakes_first_and_then_reverses()
    {
        using var track = new TestTrack();
        track.Drive(6f, throttle: 1f);
        float previous = track.Car.ForwardSpeed;
        Assert.True(previous > 10f);
        bool reversedBeforeStopping = false;
        track.Drive(8f, throttle: -1f, each: () =>
        {
            float speed = track.Car.ForwardSpeed;
            // One step in reverse gear above 1 m/s is enough to set the flag for good. Below that
            // speed the shift is allowed, as the car has almost stopped.
            reversedBeforeStopping |= speed > 1f && track.Car.Gear == AutomaticGearbox.ReverseGear;
            previous = speed;
        });

        Assert.False(reversedBeforeStopping);
        Assert.True(previous < -3f, $"speed {previous}");
    }

    [Fact]
    public void A_full_turn_at_speed_does_not_roll_the_car()
    {
        using var track = new TestTrack();
        track.Drive(12f, throttle: 1f, each: () => track.Car.MaxForwardSpeed = 25f);
        // The lowest value of the whole turn is kept, so a car that tips and falls back onto its
        // wheels still fails. An up.y of 0.9 is a lean of about 26 degrees.
        float lowestUp = 1f;
        track.Drive(4f, throttle: 1f, steer: 1f, each: () => lowestUp = MathF.Min(lowestUp, track.Car.Transform.Up.Y));
        Assert.True(lowestUp > 0.9f, $"the car rolled to up.y = {lowestUp}");
        Assert.True(track.Car.ForwardSpeed > 15f, $"speed {track.Car.ForwardSpeed}");
    }

    [Fact]
    public void A_pull_on_the_handbrake_in_a_turn_lets_the_tail_slide_out_a_little_and_the_car_recovers()
    {
        (float Sideways, float Speed) Turn(float handbrakeSeconds)
        {
            using var track = new TestTrack();
            track.Drive(6f, throttle: 1f, each: () => track.Car.MaxForwardSpeed = 16f);
            float largestSideways = 0f;
            void Measure()
            {
                // How fast the rear axle moves sideways: the tail sliding out.
                Transform t = track.Car.Transform;
                Vector3 rearAxle = t.TransformPoint(new Vector3(0f, 0.3f, -1.3f));
                largestSideways = MathF.Max(largestSideways, MathF.Abs(Vector3.Dot(track.Body.GetPointVelocity(rearAxle), t.Right)));
            }

            track.Drive(handbrakeSeconds, throttle: 0.5f, steer: 0.5f, handbrake: 1f, each: Measure);
            // Both runs turn for 3 s in total, 0 + 3 without the handbrake and 0.6 + 2.4 with it,
            // so they differ in the handbrake alone.
            track.Drive(3f - handbrakeSeconds, throttle: 0.5f, steer: 0.5f, each: Measure);
            return (largestSideways, track.Car.ForwardSpeed);
        }

        (float plain, _) = Turn(0f);
        (float slide, float speed) = Turn(0.6f);
        // A plain turn has sideways motion of its own, so the slide is judged by how much it adds
        // to that.
        Assert.True(slide > plain + 0.3f, $"sideways {slide} m/s with the handbrake against {plain} without");
        Assert.True(slide < 4f, $"the tail swung out at {slide} m/s");
        Assert.True(speed > 10f, $"the car spun: {speed} m/s forward after the slide");
    }

    [Fact]
    public void Reset_levels_the_car_on_its_heading_lifts_it_by_1_6_and_stops_it()
    {
        using var track = new TestTrack();
        track.Drive(4f, throttle: 1f, steer: 0.3f);
        Transform t = track.Car.Transform;

        // Knock it onto its side while moving.
        t.Rotation = Euler.ToQuaternion(20f, 70f, 95f);
        track.Body.Teleport(t.Position, t.Rotation);
        track.Body.Velocity = new Vector3(3f, 2f, 8f);
        track.Body.AngularVelocity = new Vector3(1f, 2f, 3f);
        // This is a copy, while t refers to the live transform and shows the new pose after the
        // reset.
        Vector3 before = t.Position;

        track.Car.Reset();

        Assert.True(Vector3.Distance(before + new Vector3(0f, 1.6f, 0f), t.Position) < 1e-3f);
        Vector3 euler = t.EulerAngles;
        Assert.True(MathF.Abs(MathX.DeltaAngle(euler.Y, 70f)) < 0.01f, $"heading {euler.Y}");
        Assert.True(Vector3.Dot(t.Up, Axis.Up) > 0.9999f);
        Assert.Equal(Vector3.Zero, track.Body.Velocity);
        Assert.Equal(Vector3.Zero, track.Body.AngularVelocity);

        track.Drive(3f, throttle: 0f);
        Assert.True(t.Up.Y > 0.999f && MathF.Abs(track.Car.ForwardSpeed) < 0.1f, "the car did not settle on its wheels");
    }

    [Fact]
    public void The_same_inputs_give_the_same_drive()
    {
        (Vector3, Quaternion, float) DriveCourse()
        {
            using var track = new TestTrack();
            track.Drive(5f, throttle: 1f, steer: 0.2f);
            track.Drive(2f, throttle: 0.3f, steer: -1f, handbrake: 1f);
            track.Drive(3f, throttle: -1f, steer: 0.5f);
            return (track.Car.Transform.Position, track.Car.Transform.Rotation, track.Car.EngineRpm);
        }

        // The two courses run on separate tracks and are compared without tolerance, so any state
        // carried over from the first run, or any variation in the simulation, shows up.
        Assert.Equal(DriveCourse(), DriveCourse());
    }

    [Fact]
    public void Wheel_models_follow_their_wheels_and_the_engine_sound_follows_the_engine()
    {
        using var track = new TestTrack();
        SceneObject model = track.Engine.CreateObject("wheel model");
        track.Car.FrontLeftModel = model.Transform;
        EngineSound sound = track.Car.SceneObject.Add<EngineSound>();

        track.Drive(3f, throttle: 1f, steer: 0.5f);
        track.Car.FrontLeft!.GetWorldPose(out Vector3 position, out Quaternion rotation);
        Assert.True(Vector3.Distance(position, model.Transform.Position) < 1e-4f);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, model.Transform.Rotation)) > 0.9999f);
        Assert.Equal(track.Car.EngineRpm, sound.Rpm);
    }

    /// <summary>
    /// Drives on for 5 s and checks at each callback, so a speed that swings around the target
    /// fails even if it ends on it. For a target of 5 m/s the car must stay between 4.4 and 5.6.
    /// </summary>
    private static void AssertHolds(TestTrack track, float throttle, float speed)
    {
        track.Drive(5f, throttle, each: () =>
            Assert.True(MathF.Abs(track.Car.ForwardSpeed - speed) < 0.6f, $"{track.Car.ForwardSpeed} m/s instead of {speed}"));
    }
}
