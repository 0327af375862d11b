/*
 * Checks the tilt reading that the input system builds from the J and K keys and the gamepad's
 * right stick. An InputRig plays scripted changes frame by frame, and the tests compare the
 * resulting vector. Its X part is the tilt, and Y shrinks to keep the length at one.
 */
using System.Numerics;
using CityDrive.Engine.Input;

namespace CityDrive.Tests.Engine.Input;

public class AccelerationTests
{
    private const float Tolerance = 1e-5f;

    [Fact]
    public void RestsAtOneGravityDown()
    {
        var rig = new InputRig();

        Assert.Equal(new Vector3(0, -1, 0), rig.Input.Acceleration);
        Assert.Equal(new Vector3(0, -1, 0), rig.Step().Acceleration);
    }

    [Theory]
    [InlineData(Key.K, 1f)]
    [InlineData(Key.J, -1f)]
    public void KeysTiltToFullInAFifthOfASecondAndBack(Key key, float sign)
    {
        var rig = new InputRig();
        rig.Script.Press(0, key);
        rig.Script.Release(5, key);

        // A 0.05 s frame is a quarter of 0.2 s, so X moves by 0.25. Release at frame 5 makes the
        // sixth reading the first to drop.
        float[] expected = { 0.25f, 0.5f, 0.75f, 1f, 1f, 0.75f, 0.5f, 0.25f, 0f };
        foreach (float x in expected)
        {
            var reading = rig.Step(0.05f).Acceleration;
            Assert.Equal(x * sign, reading.X, Tolerance);
            Assert.Equal(1f, reading.Length(), Tolerance);
        }
    }

    [Theory]
    [InlineData(0.6f, 0.6f)]
    [InlineData(-1f, -1f)]
    [InlineData(0.1f, 0.25f)]
    public void TheRightStickTiltsAndTheLargerMagnitudeWins(float stick, float expected)
    {
        // One frame of K gives 0.25, which beats a stick at 0.1 but loses to 0.6 or -1.
        var rig = new InputRig();
        rig.Script.Press(0, Key.K);
        rig.Script.SetGamepadAxis(0, GamepadAxis.RightX, stick);

        var reading = rig.Step(0.05f).Acceleration;
        Assert.Equal(expected, reading.X, Tolerance);
        // For 0.6 this is -sqrt(1 - 0.36) = -0.8.
        Assert.Equal(-MathF.Sqrt(1 - (expected * expected)), reading.Y, Tolerance);
        Assert.Equal(0f, reading.Z);
    }
}
