/*
 * Checks how the player's car turns pedals, sticks, keys and tilt into throttle, brake, steering,
 * handbrake and reset. Most tests build a PlayerCarRig with a chosen control scheme, feed the hub
 * or the input script, run a physics step and read the vehicle controller's inputs. The order
 * matters: input and speed are set before the step that is to use them. The last test clones the
 * car in a bare TestGame instead, to see how it behaves with no hub.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Game.Cars;
using CityDrive.Game.Controls;
using CityDrive.Platform.Vehicles;
using CityDrive.Tests.Platform.TouchControls;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.Controls;

[Collection(ControlHubCollection.Name)]
public sealed class CarInputLocalTests
{
    /// <summary>
    /// The rows bracket the speed limits from both sides: with the brake pedal down, 0.1 m/s gives
    /// reverse and 0.5 m/s gives braking; with the forward pedal down, -0.5 m/s brakes and -0.1 m/s
    /// accelerates.
    /// </summary>
    [Theory]
    [InlineData(-1, 0f, -1f, 0f)] // standing, brake pedal: reverse
    [InlineData(-1, 0.1f, -1f, 0f)] // 0.1 m/s still counts as standing
    [InlineData(-1, 0.5f, 0f, 1f)] // driving forward: the brake brakes
    [InlineData(1, -0.5f, 0f, 1f)] // rolling back: the forward pedal brakes first
    [InlineData(1, -0.1f, 1f, 0f)] // -0.1 m/s no longer counts as rolling back
    [InlineData(1, 5f, 1f, 0f)]
    [InlineData(0, 0f, 0f, 0f)]
    [InlineData(3, 0f, 1f, 0f)] // a pedal value of 3 is still full throttle
    [InlineData(-3, 5f, 0f, 1f)]
    public void Pedals_become_throttle_and_brake_by_direction_of_travel(int pedal, float speed, float throttle, float brake)
    {
        using var rig = new PlayerCarRig(onGround: false);
        rig.Hub.ThrottleBtn(pedal);
        rig.SetForwardSpeed(speed);
        rig.StepPhysics();

        Assert.Equal(throttle, rig.Controller.ThrottleInput);
        Assert.Equal(brake, rig.Controller.BrakeInput);
    }

    /// <summary>
    /// Past the dead zone the stick's value is passed on unscaled: 0.5 gives 0.5, whereas
    /// stretching the remaining range would give 0.4 / 0.9, about 0.44.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)] // at the dead zone's edge nothing happens
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    public void Joystick_scheme_reads_the_stick_with_the_standing_dead_zone(float stick, float throttle)
    {
        using var rig = new PlayerCarRig(throttleScheme: 1, onGround: false);
        // The hub's pedal is held at -1 on purpose: neither reverse nor brake may come of it while
        // the joystick scheme is chosen.
        rig.Hub.ThrottleBtn(-1);
        rig.Game.Script.SetGamepadAxis(rig.Game.NextFrame(), GamepadAxis.RightTrigger, stick);
        rig.SetForwardSpeed(0f);
        rig.StepPhysics();

        Assert.Equal(throttle, rig.Controller.ThrottleInput, 4);
        Assert.Equal(0f, rig.Controller.BrakeInput);
    }

    [Fact]
    public void Without_continuous_reverse_a_control_key_turns_the_brake_into_reverse()
    {
        using var rig = new PlayerCarRig(onGround: false);
        rig.Input.continuousForwardAndReverse = false;
        rig.Hub.ThrottleBtn(-1);
        rig.SetForwardSpeed(0f);
        rig.StepPhysics();
        Assert.Equal((0f, 1f), (rig.Controller.ThrottleInput, rig.Controller.BrakeInput));

        rig.Game.Press(Key.RightControl);
        // The speed is zeroed again so that the control key is the only difference between the two
        // steps.
        rig.SetForwardSpeed(0f);
        rig.StepPhysics();
        Assert.Equal((-1f, 0f), (rig.Controller.ThrottleInput, rig.Controller.BrakeInput));
    }

    [Fact]
    public void Handbrake_follows_the_hub()
    {
        using var rig = new PlayerCarRig(onGround: false);
        rig.Hub.btnHandBrake(1);
        rig.StepPhysics();
        Assert.Equal(1f, rig.Controller.HandbrakeInput);
        rig.Hub.btnHandBrake(0);
        rig.StepPhysics();
        Assert.Equal(0f, rig.Controller.HandbrakeInput);
    }

    /// <summary>
    /// The on-screen wheel reports 1 and the D key, held for a second, brings the Horizontal axis
    /// to 1 as well; the sum of 2 must come out as 1.
    /// </summary>
    [Fact]
    public void Wheel_scheme_adds_the_keyboard_to_the_on_screen_wheel_but_never_past_full_lock()
    {
        using var rig = new PlayerCarRig(steeringScheme: 0, onGround: false);
        FakeControl wheel = rig.Game.Engine.CreateObject("extra wheel").Add<FakeControl>();
        wheel.ControlName = ControlNames.SteeringWheel;
        wheel.Horizontal = 1f;
        rig.Game.Press(Key.D);
        rig.Game.RunSeconds(1f);
        Assert.Equal(1f, rig.Game.Engine.Input.GetAxis("Horizontal"));
        Assert.Equal(1f, rig.Controller.SteerInput);

        // The cabin's outside wheel copies the on-screen wheel's turn.
        rig.Ui.Wheel.Transform.LocalEulerAngles = new Vector3(0f, 0f, -40f);
        rig.StepPhysics();
        // A z angle of -40 reads as 320, and the bone takes that angle about its own x axis.
        AssertRotation(Euler.ToQuaternion(320f, 0f, 0f), rig.Input.driveWheelBone!.LocalRotation);
    }

    [Fact]
    public void Arrow_scheme_eases_the_wheel_towards_a_full_turn_without_passing_it()
    {
        using var rig = new PlayerCarRig(steeringScheme: 1, onGround: false);
        rig.Game.Press(Key.D);
        float previous = 0f;
        for (int i = 0; i < 300; i++)
        {
            rig.StepPhysics();
            float angle = rig.Input.curWheelAngle;
            // The previous angle is the lower bound, so this fails both on a step backwards and on
            // passing 360.
            Assert.InRange(angle, previous, 360f);
            previous = angle;
        }

        Assert.Equal(1f, rig.Controller.SteerInput);
        // With a fifth of the remaining way covered per step, the angle goes 72, 129.6, 175.7 and
        // so on, and is within 0.1 of 360 after about 37 steps, well inside the 300 run here.
        Assert.True(previous > 359.9f);
        // The bone turns by the negative of the wheel angle.
        AssertRotation(Euler.ToQuaternion(-previous, 0f, 0f), rig.Input.driveWheelBone!.LocalRotation);

        // One step from rest covers a fifth of the way (10 x 0.02 s).
        using var fresh = new PlayerCarRig(steeringScheme: 1, onGround: false);
        fresh.Game.Press(Key.Right);
        fresh.StepPhysics();
        Assert.Equal(72f, fresh.Input.curWheelAngle, 3);
    }

    /// <summary>
    /// The scripted right stick feeds the accelerometer reading. D is held to steer the other way,
    /// so a steering input equal to the negative tilt shows that the keyboard is ignored in this
    /// scheme.
    /// </summary>
    [Fact]
    public void Tilt_scheme_steers_with_the_accelerometer()
    {
        using var rig = new PlayerCarRig(steeringScheme: 2, onGround: false);
        rig.Game.Script.SetGamepadAxis(rig.Game.NextFrame(), GamepadAxis.RightX, -0.8f);
        rig.Game.Press(Key.D);
        rig.Game.RunSeconds(0.5f);
        float tilt = rig.Game.Engine.Input.Acceleration.X;
        Assert.True(tilt < -0.5f);
        Assert.Equal(tilt, rig.Controller.SteerInput, 4);
        Assert.True(rig.Input.curWheelAngle < 0f);
    }

    [Fact]
    public void A_reset_request_is_carried_out_once_at_the_next_physics_step()
    {
        using var rig = new PlayerCarRig();
        // The car needs time to settle on the ground, as its resting height is the base for the
        // measurements below.
        rig.Game.RunSeconds(1.5f);
        float rest = rig.Car.Transform.Position.Y;

        // Return, the Reset action's key, asks once however long it is held.
        rig.Game.Press(Key.Return);
        // The frame only raises the flag; the height stays the same until a physics step carries
        // the reset out and clears it.
        rig.Game.Step();
        Assert.True(rig.Input.m_doReset);
        Assert.Equal(rest, rig.Car.Transform.Position.Y, 2);

        rig.StepPhysics();
        Assert.False(rig.Input.m_doReset);
        float lifted = rig.Car.Transform.Position.Y;
        Assert.InRange(lifted - rest, 1.5f, 1.65f);

        rig.Game.Release(Key.Return);
        for (int i = 0; i < 30; i++)
        {
            rig.Game.Step();
            // A second reset would lift the car again, so it may only fall or stay from here on.
            Assert.True(rig.Car.Transform.Position.Y <= lifted + 0.001f);
        }
    }

    [Fact]
    public void Without_a_control_hub_the_car_reads_released_pedals_and_says_so_once()
    {
        using var game = new TestGame();
        CarTemplates.Register(game.Engine);
        SceneObject car = game.Engine.Clone(CarTemplates.PlayerCar, new Vector3(0f, 5f, 0f), Quaternion.Identity)!;
        game.Step(10);

        Assert.Equal(0f, car.Get<VehiclePhysicsController>()!.ThrottleInput);
        // Ten frames pass and one message is expected, so a message per frame would fail.
        Assert.Equal(1, game.Log.Lines.Count(l => l.Message.Contains("no control hub", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. A dot product
    /// of 0.9999 allows about 1.6 degrees of difference.
    /// </summary>
    private static void AssertRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"expected {expected}, got {actual}");
}
