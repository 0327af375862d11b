/*
 * Checks when a scripted source applies the changes queued on it. Changes are ordered by frame
 * number, and within a frame by the order they were queued. Beginning a frame applies whatever is
 * due up to that frame, which covers late changes and skipped frames.
 */
using System.Numerics;
using CityDrive.Engine.Input;

namespace CityDrive.Tests.Engine.Input;

public class ScriptedInputSourceTests
{
    [Fact]
    public void ChangesQueuedOutOfOrderPlayInFrameOrder()
    {
        var rig = new InputRig();
        rig.Script.Release(3, Key.K);
        rig.Script.Press(1, Key.K);

        var held = new List<bool>();
        for (int i = 0; i < 5; i++)
        {
            held.Add(rig.Step().GetKey(Key.K));
        }

        Assert.Equal(new[] { false, true, true, false, false }, held);
    }

    [Fact]
    public void ChangesOfOneFramePlayInTheOrderQueued()
    {
        var rig = new InputRig();
        rig.Script.Press(0, Key.K);
        rig.Script.Release(0, Key.K);
        rig.Script.Release(1, Key.M);
        rig.Script.Press(1, Key.M);

        // Press then release leaves K up, while release then press leaves M down: the last change
        // decides.
        Assert.False(rig.Step().GetKey(Key.K));
        Assert.True(rig.Step().GetKey(Key.M));
    }

    [Fact]
    public void AChangeForAFrameAlreadyPlayedTakesEffectAtTheNextFrame()
    {
        var rig = new InputRig();
        // Frames 0 to 4 are played, so the press queued for frame 2 is late and lands in frame 5.
        rig.StepTo(4);
        rig.Script.Press(2, Key.G);

        Assert.True(rig.Step().GetKeyDown(Key.G));
    }

    [Fact]
    public void SkippedFramesStillApplyTheirChanges()
    {
        var source = new ScriptedInputSource();
        source.Press(1, Key.A);
        source.Press(2, Key.B);
        source.Release(3, Key.A);
        var input = new InputSystem(source);

        input.BeginFrame(0, 0.1f);
        // Jumping from 0 to 2 applies the changes of frames 1 and 2 together; the jump to 10 picks
        // up the release at 3.
        input.BeginFrame(2, 0.1f);
        Assert.True(input.GetKey(Key.A) && input.GetKey(Key.B));
        input.BeginFrame(10, 0.1f);
        Assert.False(input.GetKey(Key.A));
        Assert.True(input.GetKey(Key.B));
    }

    [Fact]
    public void TouchMoveOfAFingerThatIsNotDownPutsItDown()
    {
        var rig = new InputRig();
        rig.Script.TouchMove(0, 2, new Vector2(5, 5));

        var touch = rig.Step().GetTouch(0);
        Assert.Equal((2, TouchPhase.Began), (touch.FingerId, touch.Phase));
    }
}
