/*
 * Checks named axes: how keys ramp over time, how sticks, triggers and mouse movement feed in, and
 * how unknown names behave. Most tests queue changes on an InputRig, step it, and compare GetAxis
 * with hand-computed values. Key-driven values build on the previous frame, so the number of steps
 * and their delta time decide the result. The last tests build the input system directly, to leave
 * out the logger or to supply another axis table.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;

namespace CityDrive.Tests.Engine.Input;

public class InputAxisTests
{
    private const float Tolerance = 1e-5f;

    /// <summary>
    /// Steps the rig once per value and records the axis after that step. It continues from the
    /// rig's current frame, so a second call on the same rig sees the axis where the first call
    /// left it.
    /// </summary>
    private static float[] Play(InputRig rig, string axis, int frames, float deltaTime = 0.1f)
    {
        var values = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            values[i] = rig.Step(deltaTime).GetAxis(axis);
        }

        return values;
    }

    private static void AssertValues(float[] expected, float[] actual)
    {
        // Comparing lengths first keeps the indexing below in range and stops a short result from
        // passing.
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.True(Math.Abs(expected[i] - actual[i]) < Tolerance, $"frame {i}: expected {expected[i]}, got {actual[i]}");
        }
    }

    [Theory]
    [InlineData(Key.D, 1f)]
    [InlineData(Key.Right, 1f)]
    [InlineData(Key.A, -1f)]
    [InlineData(Key.Left, -1f)]
    public void HorizontalKeysRampAtThreePerSecondAndFallBack(Key key, float sign)
    {
        var rig = new InputRig();
        rig.Script.Press(0, key);
        rig.Script.Release(4, key);

        // Three per second at 0.1 s is 0.3 a frame: 0.9 + 0.3 is capped at 1. The key is up from
        // frame 4, giving 0.7, 0.4, 0.1, and the last fall stops at 0 instead of crossing it.
        float[] ramp = { 0.3f, 0.6f, 0.9f, 1f, 0.7f, 0.4f, 0.1f, 0f, 0f };
        AssertValues(Array.ConvertAll(ramp, v => v * sign), Play(rig, "Horizontal", ramp.Length));
    }

    [Fact]
    public void HorizontalSnapsThroughZeroWhenTheDirectionFlips()
    {
        var rig = new InputRig();
        rig.Script.Press(0, Key.D);
        rig.Script.Release(3, Key.D);
        rig.Script.Press(3, Key.A);

        // On the flip at frame 3 the axis drops its 0.9 and starts from zero in the same frame,
        // giving -0.3. Without the snap it would read 0.6 and need several frames to change sign.
        AssertValues(new[] { 0.3f, 0.6f, 0.9f, -0.3f, -0.6f }, Play(rig, "Horizontal", 5));
    }

    [Fact]
    public void OpposingKeysCancelAndBothPairsTogetherDoNotExceedOne()
    {
        var rig = new InputRig();
        rig.Script.Press(0, Key.D);
        rig.Script.Press(0, Key.Right);
        rig.Script.Press(5, Key.A);

        // D and Right together still top out at 1. Once A joins at frame 5 the directions cancel,
        // although two keys pull right and one left, so the value falls towards zero by 0.3 a
        // frame.
        AssertValues(new[] { 0.3f, 0.6f, 0.9f, 1f, 1f, 0.7f, 0.4f }, Play(rig, "Horizontal", 7));
    }

    [Fact]
    public void HorizontalFollowsTheFrameTime()
    {
        var rig = new InputRig();
        rig.Script.Press(0, Key.D);

        // 3 × 0.02 = 0.06 per frame. The two calls below continue on the same rig and show that a
        // zero or negative delta time leaves the value at 0.12.
        AssertValues(new[] { 0.06f, 0.12f }, Play(rig, "Horizontal", 2, deltaTime: 0.02f));
        AssertValues(new[] { 0.12f }, Play(rig, "Horizontal", 1, deltaTime: 0f));
        AssertValues(new[] { 0.12f }, Play(rig, "Horizontal", 1, deltaTime: -1f));
    }

    [Theory]
    [InlineData(-0.8f, -0.8f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(-0.2f, 0.3f)]
    public void TheStickAndTheKeysGiveTheLargerMagnitude(float stick, float expected)
    {
        // After one 0.1 s frame the held key contributes 0.3. A stick at -0.8 wins and keeps its
        // sign, while -0.2 is smaller in magnitude and loses.
        var rig = new InputRig();
        rig.Script.Press(0, Key.D);
        rig.Script.SetGamepadAxis(0, GamepadAxis.LeftX, stick);

        Assert.Equal(expected, rig.Step().GetAxis("Horizontal"), Tolerance);
    }

    /// <summary>
    /// A value of 0.1 falls inside the dead zone and reads 0, while 0.2 comes through unchanged, so
    /// the range outside the zone is not rescaled. No ramp applies either: -1 is reached in the
    /// first frame.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.2f, 0.2f)]
    [InlineData(-1f, -1f)]
    public void StickIsReadDirectlyOutsideTheDeadZone(float stick, float expected)
    {
        var rig = new InputRig();
        rig.Script.SetGamepadAxis(0, GamepadAxis.LeftX, stick);
        rig.Script.SetGamepadAxis(0, GamepadAxis.LeftY, stick);

        var input = rig.Step();
        Assert.Equal(expected, input.GetAxis("Horizontal"), Tolerance);
        Assert.Equal(expected, input.GetAxis("Vertical"), Tolerance);
    }

    [Theory]
    [InlineData(Key.W, 0.3f)]
    [InlineData(Key.Up, 0.3f)]
    [InlineData(Key.S, -0.3f)]
    [InlineData(Key.Down, -0.3f)]
    public void VerticalKeysPointUpPositive(Key key, float expected)
    {
        var rig = new InputRig();
        rig.Script.Press(0, key);

        Assert.Equal(expected, rig.Step().GetAxis("Vertical"), Tolerance);
    }

    /// <summary>
    /// Raw pulls outside the range are clamped, so 7 reads 1 and -1 reads 0. The right trigger
    /// drives only Fire2 and the left only Fire3, hence the zero in the other column.
    /// </summary>
    [Theory]
    [InlineData(GamepadAxis.RightTrigger, 0.4f, 0.4f, 0f)]
    [InlineData(GamepadAxis.RightTrigger, 1f, 1f, 0f)]
    [InlineData(GamepadAxis.RightTrigger, 7f, 1f, 0f)]
    [InlineData(GamepadAxis.LeftTrigger, 0.25f, 0f, 0.25f)]
    [InlineData(GamepadAxis.LeftTrigger, -1f, 0f, 0f)]
    public void ThrottleAndBrakeComeFromTheTriggersInZeroToOne(GamepadAxis trigger, float pulled, float fire2, float fire3)
    {
        var rig = new InputRig();
        rig.Script.SetGamepadAxis(0, trigger, pulled);

        var input = rig.Step();
        Assert.Equal(fire2, input.GetAxis("Fire2"), Tolerance);
        Assert.Equal(fire3, input.GetAxis("Fire3"), Tolerance);
    }

    [Fact]
    public void PedalAxesReadZeroWithoutAGamepadAndIgnoreKeys()
    {
        var rig = new InputRig();
        rig.Script.Press(0, Key.W);
        rig.Script.Press(0, Key.LeftControl);

        var input = rig.Step();
        Assert.Equal(0f, input.GetAxis("Fire2"));
        Assert.Equal(0f, input.GetAxis("Fire3"));
    }

    [Fact]
    public void MouseAxesFollowTheMouseDelta()
    {
        var rig = new InputRig();
        rig.Script.MoveMouse(0, new Vector2(100, 100));
        rig.Script.MoveMouse(1, new Vector2(130, 80));

        // The first frame only sets the starting position. The second moves by (30, -20), which
        // the axes scale by 0.1 to 3 and -2; the third has no move and reads 0.
        rig.Step();
        var input = rig.Step();
        Assert.Equal(3f, input.GetAxis("Mouse X"), Tolerance);
        Assert.Equal(-2f, input.GetAxis("Mouse Y"), Tolerance);
        Assert.Equal(0f, rig.Step().GetAxis("Mouse X"));
    }

    [Fact]
    public void UnknownAxisReadsZeroAndWarnsOncePerName()
    {
        var rig = new InputRig();
        var input = rig.Step();

        Assert.Equal(0f, input.GetAxis("Jump"));
        Assert.Equal(0f, rig.Step().GetAxis("Jump"));
        Assert.Equal(0f, input.GetAxis("horizontal"));
        Assert.Equal(0f, input.GetAxis(""));

        // Four queries use three distinct names, and the repeated one warns only once even though
        // a frame passed in between. The lower-case horizontal counts as unknown, so names are
        // case-sensitive.
        Assert.Equal(3, rig.WarningCount());
        Assert.True(rig.Log.Contains(LogLevel.Warning, "\"Jump\""));
    }

    [Fact]
    public void UnknownAxisWithoutALoggerStillReadsZero()
    {
        // The logger argument is optional, so the unknown-name path must work with nowhere to send
        // its warning.
        var input = new InputSystem(new ScriptedInputSource());
        input.BeginFrame(0, 0.1f);

        Assert.Equal(0f, input.GetAxis("Jump"));
    }

    [Fact]
    public void ATableOfItsOwnReplacesTheDefaults()
    {
        var table = new InputAxisTable(new[]
        {
            new InputAxisDefinition { Name = "Yaw", NegativeKey = Key.Q, PositiveKey = Key.E, Sensitivity = 10f },
        });
        var source = new ScriptedInputSource();
        source.Press(0, Key.E);
        var input = new InputSystem(source, axes: table);
        input.BeginFrame(0, 0.05f);

        // Sensitivity 10 × 0.05 s = 0.5 after one frame. Horizontal is missing from this table, so
        // it now reads as an unknown axis.
        Assert.Equal(0.5f, input.GetAxis("Yaw"), Tolerance);
        Assert.Equal(0f, input.GetAxis("Horizontal"));
    }

    [Fact]
    public void ATableRejectsARepeatedName()
    {
        var axes = new[] { new InputAxisDefinition { Name = "Fire2" }, new InputAxisDefinition { Name = "Fire2" } };

        // The duplicate is refused when the table is built, before any input system uses it.
        Assert.Throws<ArgumentException>(() => new InputAxisTable(axes));
    }
}
