/*
 * Tests the ray-cast wheels through a whole car: springs, rolling, drive, brakes, steering,
 * slopes, layers and free spin. A test builds a TestCar, usually lets it settle, sets inputs with
 * Drive, steps the engine and compares the result with a hand calculation. Those calculations
 * repeat values that TestCar leaves at the wheel's defaults: 0.3 m of suspension travel, a spring
 * rate of 35000 and a wheel mass of 20 kg. Changing a default or TestCar's dimensions means
 * changing the numbers here.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Engine.Physics;

public class PhysicsWheelTests
{
    [Fact]
    public void A_parked_car_settles_on_its_springs_with_its_wheels_on_the_ground()
    {
        using var game = new TestGame();
        BoxCollider ground = PhysicsFixture.Ground(game);
        var car = new TestCar(game, new Vector3(0f, 0.75f, 0f));

        PhysicsFixture.Steps(game, 150);

        // Each spring carries a quarter of the weight: 1200 * 9.81 / (4 * 35000) m of compression.
        float compression = 1200f * 9.81f / (4f * 35000f);
        // The wheel mount is 0.1 m below the root, followed by the full travel and the radius,
        // less the compression: 0.75 - 0.084 = 0.666 m. The car starts at 0.75, where the springs
        // are just unloaded.
        float expected = 0.1f + 0.3f + TestCar.WheelRadius - compression;
        Assert.Equal(expected, car.Root.Transform.Position.Y, 2);
        Assert.True(car.Body.Velocity.Length() < 0.01f, $"moving at {car.Body.Velocity}");
        foreach (PhysicsWheel wheel in car.Wheels)
        {
            Assert.True(wheel.IsGrounded);
            Assert.True(wheel.GetGroundHit(out WheelHit hit));
            Assert.Same(ground, hit.Collider);
            // A quarter of the weight is 1200 * 9.81 / 4 = 2943 N, allowed to be 2% off.
            Assert.InRange(hit.Force, 0.98f * 1200f * 9.81f / 4f, 1.02f * 1200f * 9.81f / 4f);
            Assert.Equal(0f, wheel.Rpm, 1);
            wheel.GetWorldPose(out Vector3 center, out _);
            Assert.Equal(TestCar.WheelRadius, center.Y, 2);
        }
    }

    [Theory]
    [InlineData(12f)]
    [InlineData(3f)]
    [InlineData(-6f)]
    public void A_freely_rolling_wheel_turns_at_the_ground_speed(float speed)
    {
        using var game = new TestGame();
        PhysicsFixture.Ground(game);
        // Starts close to the settled height of 0.666 m, so the springs hardly bounce. The 30
        // degree heading keeps the car off the world axes, so mixing up world and wheel directions
        // would show.
        var car = new TestCar(game, new Vector3(0f, 0.67f, 0f), headingDegrees: 30f);
        car.Body.Velocity = car.Root.Transform.Forward * speed;

        PhysicsFixture.Steps(game, 40);

        // Zero decimals compare whole metres per second, which leaves room for a small loss of
        // speed while the ground spins up the wheels.
        Assert.Equal(speed, car.ForwardSpeed, 0);
        foreach (PhysicsWheel wheel in car.Wheels)
        {
            // The wheel's spin has to match the car's actual speed more tightly than that speed
            // matches the start: at 12 m/s a 0.35 m wheel turns at about 327 rpm, and in reverse
            // the sign flips.
            Assert.Equal(car.ForwardSpeed, TestCar.GroundSpeedOf(wheel), 2);
            Assert.Equal(MathF.Sign(speed), MathF.Sign(wheel.Rpm));
        }
    }

    [Fact]
    public void Motor_torque_drives_the_car_and_brakes_bring_it_to_rest()
    {
        using var game = new TestGame();
        PhysicsFixture.Ground(game, size: 1000f);
        var car = new TestCar(game, new Vector3(0f, 0.67f, 0f));
        PhysicsFixture.Steps(game, 25);

        car.Drive(motorTorque: 600f);
        PhysicsFixture.Steps(game, 250);
        float speed = car.ForwardSpeed;
        // Two driven wheels: 1200 N m / 0.35 m / 1200 kg = 2.9 m/s^2 for 5 s, a little less with slip.
        Assert.InRange(speed, 12f, 14.6f);
        Assert.True(car.Root.Transform.Position.Z > 25f);
        Assert.InRange(car.Root.Transform.Position.X, -0.05f, 0.05f);
        // Wheel 2 is a driven rear wheel and slips a little under torque, so its rim speed is
        // compared with the car's only to the whole metre per second.
        Assert.Equal(speed, TestCar.GroundSpeedOf(car.Wheels[2]), 0);

        car.Drive(motorTorque: 0f, brakeTorque: 1500f);
        PhysicsFixture.Steps(game, 200);
        Assert.True(MathF.Abs(car.ForwardSpeed) < 0.05f, $"still at {car.ForwardSpeed}");
        Assert.All(car.Wheels, w => Assert.Equal(0f, w.Rpm, 1));
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(-20f)]
    public void A_steered_car_turns_towards_its_steer_angle(float steer)
    {
        using var game = new TestGame();
        PhysicsFixture.Ground(game, size: 1000f);
        var car = new TestCar(game, new Vector3(0f, 0.67f, 0f));
        car.Body.Velocity = new Vector3(0f, 0f, 8f);
        PhysicsFixture.Steps(game, 10);

        car.Drive(motorTorque: 150f, steer: steer);
        PhysicsFixture.Steps(game, 100);

        // Steering to the positive side turns the car from +Z towards +X, so both signs follow the
        // angle. This holds while the car has turned less than half a circle; many more steps
        // could carry it past that and flip the sign.
        Vector3 forward = car.Root.Transform.Forward;
        Assert.Equal(MathF.Sign(steer), MathF.Sign(forward.X));
        Assert.Equal(MathF.Sign(steer), MathF.Sign(car.Root.Transform.Position.X));
        Assert.True(car.Root.Transform.Up.Y > 0.95f, "the car stays on its wheels");
        // The outer front wheel carries the load in the turn; the inner one may lift now and then.
        Assert.True(car.Wheels[steer > 0f ? 0 : 1].GetGroundHit(out WheelHit hit));
        // A dot product of 0.99 is an angle of about 8 degrees, well below the 20 degrees steered,
        // so a wheel that ignored its steering would fail.
        Assert.True(Vector3.Dot(hit.ForwardDirection, forward) < 0.99f, "the front wheel points off the body's heading");
    }

    [Fact]
    public void A_braked_car_stays_put_on_a_slope()
    {
        using var game = new TestGame();
        SceneObject ramp = game.Engine.CreateObject("Ramp");
        // Turning -8 degrees about X raises the +Z side, so the car, given the same rotation,
        // faces uphill.
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -8f * MathF.PI / 180f);
        ramp.Add<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        ramp.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var car = new TestCar(game, new Vector3(0f, 0.9f, 0f));
        car.Root.Transform.Rotation = ramp.Transform.Rotation;
        car.Drive(motorTorque: 0f, brakeTorque: 2000f);

        PhysicsFixture.Steps(game, 100);
        // The first 2 s let the springs settle, so that movement does not count as creeping. In
        // the 5 s after it an unbraked car would roll about 0.5 * 9.81 * sin(8°) * 25 = 17 m.
        Vector3 settled = car.Root.Transform.Position;
        PhysicsFixture.Steps(game, 250);

        Assert.True(Vector3.Distance(settled, car.Root.Transform.Position) < 0.02f, $"crept from {settled} to {car.Root.Transform.Position}");
    }

    [Fact]
    public void Wheels_ignore_their_own_car_and_layers_set_to_pass_through()
    {
        using var game = new TestGame();
        const int carLayer = 12;
        const int ghostFloor = 13;
        game.Engine.Physics.IgnoreLayerCollision(carLayer, ghostFloor);
        PhysicsFixture.Ground(game);
        SceneObject floor = game.Engine.CreateObject("Ghost floor");
        floor.Layer = ghostFloor;
        // The floor spans y = 0.25 to 0.35, between the wheel mounts and the ground, so the wheels
        // would stand on it if the layer rule did not apply. The mounts also lie inside the car's
        // own box, which must not count as ground either.
        floor.Transform.Position = new Vector3(0f, 0.3f, 0f);
        floor.Add<BoxCollider>().Size = new Vector3(20f, 0.1f, 20f);
        var car = new TestCar(game, new Vector3(0f, 0.67f, 0f), layer: carLayer);

        PhysicsFixture.Steps(game, 100);

        Assert.All(car.Wheels, w => Assert.True(w.GetGroundHit(out WheelHit hit) && hit.Collider.SceneObject.Name == "Ground"));
    }

    [Fact]
    public void An_airborne_wheel_spins_up_under_torque_and_reports_no_ground()
    {
        using var game = new TestGame();
        var car = new TestCar(game, new Vector3(0f, 50f, 0f));
        // Without gravity the car stays at y = 50, so the wheel's pose can be checked to the
        // millimetre.
        car.Body.UseGravity = false;
        car.Drive(motorTorque: 100f);

        PhysicsFixture.Steps(game, 10);

        // 100 N m on 0.5 * 20 kg * (0.35 m)^2 for 0.2 s.
        float expectedRpm = 100f / (0.5f * 20f * 0.35f * 0.35f) * 0.2f * 60f / (2f * MathF.PI);
        Assert.False(car.Wheels[2].IsGrounded);
        Assert.False(car.Wheels[2].GetGroundHit(out _));
        Assert.Equal(expectedRpm, car.Wheels[2].Rpm, 1);
        Assert.Equal(0f, car.Wheels[0].Rpm);
        car.Wheels[2].GetWorldPose(out Vector3 position, out _);
        // With no load the spring is fully extended, so the wheel centre hangs the whole 0.3 m
        // below its mount.
        Assert.Equal(50f - 0.1f - 0.3f, position.Y, 3);
    }
}
