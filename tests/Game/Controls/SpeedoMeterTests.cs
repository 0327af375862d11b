/*
 * Checks the two dashboard needles by stepping a real player car and reading how far each needle
 * has turned about its X axis. Both tests take the car from a rig that starts off the ground, set
 * a speed or a rev limit, step, and leave the comparison to AssertTurn.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Game.Controls;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Tests.Game.Controls;

[Collection(ControlHubCollection.Name)]
public sealed class SpeedoMeterTests
{
    /// <summary>
    /// The sign of the speed is dropped, so -10 reads like 10: 10 * 6 = 60 degrees. At 50 the
    /// product would be 300, but the scale ends at 280.
    /// </summary>
    [Theory]
    [InlineData(10f, -60f)]
    [InlineData(-10f, -60f)]
    [InlineData(30f, -180f)]
    [InlineData(50f, -280f)]
    [InlineData(0f, 0f)]
    public void Speed_needle_turns_six_degrees_per_metre_per_second_up_to_full_scale(float speed, float angle)
    {
        using var rig = new PlayerCarRig(onGround: false);
        SpeedoMeter meter = rig.Car.Get<SpeedoMeter>()!;
        rig.SetForwardSpeed(speed);
        rig.StepPhysics();

        Assert.Equal(speed, rig.Controller.ForwardSpeed, 1);
        AssertTurn(angle, meter.speedTransform!, 0.5f);
    }

    [Fact]
    public void Rev_needle_is_at_half_scale_at_half_the_maximum_revolutions()
    {
        using var rig = new PlayerCarRig(onGround: false);
        SpeedoMeter meter = rig.Car.Get<SpeedoMeter>()!;
        EngineSound engine = rig.Car.Get<EngineSound>()!;
        rig.Game.Step();
        Assert.True(engine.Rpm > 0f);

        engine.MaxRpm = engine.Rpm * 2f;
        rig.Game.Step();
        AssertTurn(-140f, meter.rpmTransform!, 0.01f);

        // No maximum at all leaves the needle at rest instead of spinning on a division by zero.
        engine.MaxRpm = 0f;
        rig.Game.Step();
        AssertTurn(0f, meter.rpmTransform!, 0.01f);
    }

    private static void AssertTurn(float degreesAboutX, Transform needle, float tolerance)
    {
        Quaternion expected = Euler.ToQuaternion(degreesAboutX, 0f, 0f);
        // Abs is needed because q and -q are the same rotation; Min keeps rounding above 1 from
        // turning Acos into NaN.
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(expected, needle.LocalRotation)));
        float off = 2f * MathF.Acos(dot) * 180f / MathF.PI;
        Assert.True(off <= tolerance, $"needle {off} degrees away from {degreesAboutX}");
    }
}
