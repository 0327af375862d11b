/*
 * Checks how touches move through their phases, from Began to Ended or Canceled, and what happens
 * at the limits. Tests queue finger changes on an InputRig, step it, and read the touches through
 * the two helpers below. A finger that goes up or is canceled is still listed for one more frame
 * with its final phase, then disappears. Phases compare a frame with the one before it, so frames
 * have to be stepped in order.
 */
using System.Numerics;
using CityDrive.Engine.Input;

namespace CityDrive.Tests.Engine.Input;

public class InputSystemTouchTests
{
    /// <summary>
    /// Reads the list for the current frame, in index order, so it must be called before the rig is
    /// stepped again.
    /// </summary>
    private static List<Touch> Touches(InputSystem input)
    {
        var touches = new List<Touch>();
        for (int i = 0; i < input.TouchCount; i++)
        {
            touches.Add(input.GetTouch(i));
        }

        return touches;
    }

    /// <summary>
    /// Looks a touch up by finger id, not index, and fails unless exactly one matches, which also
    /// catches a duplicated finger.
    /// </summary>
    private static Touch Finger(InputSystem input, int fingerId) =>
        Assert.Single(Touches(input), touch => touch.FingerId == fingerId);

    [Fact]
    public void TwoFingersGoThroughBeganMovedStationaryAndEnded()
    {
        var rig = new InputRig();
        rig.Script.TouchDown(0, 0, new Vector2(10, 10));
        rig.Script.TouchDown(1, 1, new Vector2(500, 300));
        rig.Script.TouchMove(1, 0, new Vector2(14, 7));
        rig.Script.TouchUp(3, 0);
        rig.Script.TouchMove(3, 1, new Vector2(520, 300));
        rig.Script.TouchUp(5, 1);

        var frame0 = rig.Step();
        Assert.Equal(1, frame0.TouchCount);
        Assert.Equal(TouchPhase.Began, Finger(frame0, 0).Phase);
        // A new touch has no earlier position, so its delta is zero.
        Assert.Equal(Vector2.Zero, Finger(frame0, 0).DeltaPosition);

        var frame1 = rig.Step();
        Assert.Equal(TouchPhase.Moved, Finger(frame1, 0).Phase);
        Assert.Equal(new Vector2(4, -3), Finger(frame1, 0).DeltaPosition);
        Assert.Equal(TouchPhase.Began, Finger(frame1, 1).Phase);

        var frame2 = rig.Step();
        Assert.Equal(TouchPhase.Stationary, Finger(frame2, 0).Phase);
        Assert.Equal(Vector2.Zero, Finger(frame2, 0).DeltaPosition);
        Assert.Equal(TouchPhase.Stationary, Finger(frame2, 1).Phase);

        var frame3 = rig.Step();
        Assert.Equal(TouchPhase.Ended, Finger(frame3, 0).Phase);
        // The lift carries no position, so the ended touch keeps the last one it had, from the
        // move at frame 1. Finger 1 moves in the same frame by 520 - 500 = 20.
        Assert.Equal(new Vector2(14, 7), Finger(frame3, 0).Position);
        Assert.Equal(TouchPhase.Moved, Finger(frame3, 1).Phase);
        Assert.Equal(new Vector2(20, 0), Finger(frame3, 1).DeltaPosition);

        var frame4 = rig.Step();
        // Finger 0 had its Ended frame, so only finger 1 is left.
        Assert.Equal(TouchPhase.Stationary, Assert.Single(Touches(frame4)).Phase);

        var frame5 = rig.Step();
        var ended = Assert.Single(Touches(frame5));
        Assert.Equal((1, TouchPhase.Ended, new Vector2(520, 300)), (ended.FingerId, ended.Phase, ended.Position));

        Assert.Equal(0, rig.Step().TouchCount);
    }

    [Fact]
    public void FingerLiftedAndPutBackIsEndedThenBeganAgain()
    {
        var rig = new InputRig();
        rig.Script.TouchDown(0, 3, new Vector2(1, 1));
        rig.Script.TouchUp(1, 3);
        // The same id returns right after its Ended frame. It must start a new touch with Began,
        // not continue the old one as Moved, although the position changed.
        rig.Script.TouchDown(2, 3, new Vector2(9, 9));

        var phases = new List<TouchPhase>();
        for (int i = 0; i < 3; i++)
        {
            phases.Add(Assert.Single(Touches(rig.Step())).Phase);
        }

        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Ended, TouchPhase.Began }, phases);
    }

    [Fact]
    public void CanceledFingersEndAsCanceledForOneFrame()
    {
        var rig = new InputRig();
        rig.Script.TouchDown(0, 0, new Vector2(1, 1));
        rig.Script.TouchDown(0, 1, new Vector2(2, 2));
        rig.Script.CancelTouches(1);

        // Frame 0 puts both fingers down, so the cancel at frame 1 has touches to end.
        rig.Step();
        var canceled = Touches(rig.Step());
        Assert.Equal(2, canceled.Count);
        Assert.All(canceled, touch => Assert.Equal(TouchPhase.Canceled, touch.Phase));
        Assert.Equal(0, rig.Step().TouchCount);
    }

    [Fact]
    public void FingersBeyondTheMaximumAreDropped()
    {
        var rig = new InputRig();
        // Puts down two more fingers than the limit, all in frame 0.
        for (int finger = 0; finger < InputState.MaxTouches + 2; finger++)
        {
            rig.Script.TouchDown(0, finger, new Vector2(finger, 0));
        }

        Assert.Equal(InputState.MaxTouches, rig.Step().TouchCount);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void TouchIndexOutOfRangeReadsAsCanceledAndWarns(int index)
    {
        var rig = new InputRig();
        rig.Script.TouchDown(0, 0, new Vector2(1, 1));
        // One touch is down, so only index 0 is valid: -1 lies before the list and 1 just past it.
        var input = rig.Step();

        var touch = input.GetTouch(index);
        // The second read with the same index must not add another warning.
        input.GetTouch(index);

        Assert.Equal((-1, TouchPhase.Canceled), (touch.FingerId, touch.Phase));
        Assert.Equal(1, rig.WarningCount());
    }
}
