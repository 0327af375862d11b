/*
 * Guards the per-frame input path against heap allocation, for a scripted source and for a live
 * one. Both tests play ten warm-up frames, then measure blocks of 300 more while ReadEverything
 * queries the system. Buffers and one-time work must be finished in the warm-up, because the
 * measured result has to be exactly zero.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Engine.Input;

public class InputAllocationTests
{
    private static readonly string[] AxisNames = { "Horizontal", "Vertical", "Fire2", "Fire3", "Mouse X", "Mouse Y" };

    /// <summary>
    /// Folds the readings into one sum; callers ignore it and only need the queries to run.
    /// </summary>
    private static float ReadEverything(InputSystem input)
    {
        float sum = input.Acceleration.X + input.MouseDelta.X + input.ScrollDelta.Y + input.TypedCharacters.Length;
        foreach (string name in AxisNames)
        {
            sum += input.GetAxis(name);
        }

        for (int i = 0; i < input.TouchCount; i++)
        {
            sum += input.GetTouch(i).Position.X;
        }

        // The conditional covers the whole || chain, so this adds 1 at most, and a true operand
        // skips the queries after it.
        sum += input.GetKeyDown(Key.Return) || input.AnyKeyDown || input.GetMouseButtonUp(MouseButton.Left) ? 1 : 0;
        return sum;
    }

    [Fact]
    public void ScriptedFramesAllocateNothingInASteadyState()
    {
        var source = new ScriptedInputSource();
        source.Press(0, Key.D);
        source.Press(0, Key.L);
        source.SetGamepadAxis(0, GamepadAxis.RightTrigger, 0.5f);
        source.TouchDown(0, 0, new Vector2(1, 1));
        source.TouchDown(0, 1, new Vector2(2, 2));
        var log = new Logger();
        log.AddSink(new MemoryLogSink());
        var input = new InputSystem(source, log);
        // The first request for an unknown axis logs a warning. Making it here keeps that one-time
        // cost out of the measurement, where the same name is asked for again.
        input.GetAxis("Unknown");
        int frame = 0;
        for (; frame < 10; frame++)
        {
            input.BeginFrame(frame, 0.016f);
            ReadEverything(input);
        }

        long allocated = Allocations.LeastOf(() =>
        {
            // The captured counter carries on from the warm-up, so frame numbers keep rising even
            // if the lambda runs more than once.
            for (int end = frame + 300; frame < end; frame++)
            {
                input.BeginFrame(frame, 0.016f);
                ReadEverything(input);
                input.GetAxis("Unknown");
            }
        });

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void LiveFramesAllocateNothingWhileTheHostFeedsThem()
    {
        var source = new LiveInputSource();
        var input = new InputSystem(source);
        // Reused for each frame so that the test's own feeding adds no allocation.
        var touches = new TouchPoint[2];
        int frame = 0;

        void Feed(int i)
        {
            source.SetKey(Key.A, i % 3 == 0);
            source.SetMouseButton(MouseButton.Left, i % 2 == 0);
            source.SetMousePosition(new Vector2(i % 50, 10));
            source.AddScroll(new Vector2(0, 1));
            source.AddTypedChar('x');
            source.SetGamepadConnected(true);
            source.SetGamepadAxis(GamepadAxis.LeftX, (i % 10) / 10f);
            touches[0] = new TouchPoint(0, new Vector2(i % 7, 0));
            // The id alternates between 1 and 2, so a finger ends and another begins on successive
            // frames.
            touches[1] = new TouchPoint(1 + (i % 2), Vector2.One);
            source.SetTouches(touches);
            input.BeginFrame(i, 0.016f);
            ReadEverything(input);
        }

        for (; frame < 10; frame++)
        {
            Feed(frame);
        }

        long allocated = Allocations.LeastOf(() =>
        {
            for (int end = frame + 300; frame < end; frame++)
            {
                Feed(frame);
            }
        });

        Assert.Equal(0, allocated);
    }
}
