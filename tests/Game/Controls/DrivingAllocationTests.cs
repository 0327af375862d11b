/*
 * Guards against per-frame memory allocation while driving, in each steering scheme and both
 * throttle schemes, with keys and mouse held down.
 */
using System.Numerics;
using CityDrive.Engine.Input;
using CityDrive.Engine.UI;
using CityDrive.Tests.Platform.TouchControls;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.Controls;

[Collection(ControlHubCollection.Name)]
public sealed class DrivingAllocationTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 0)]
    public void Driving_with_the_controls_held_allocates_nothing_per_frame(int steeringScheme, int throttleScheme)
    {
        using var rig = new PlayerCarRig(steeringScheme, throttleScheme);
        rig.Game.Press(Key.W);
        rig.Game.Press(Key.D);
        Vector2 wheel = rig.Ui.Wheel.Get<RectTransform>()!.GetScreenRect().Center;
        rig.Game.Script.MoveMouse(rig.Game.NextFrame(), wheel + new Vector2(0f, 90f));
        rig.Game.Script.PressMouse(rig.Game.NextFrame(), MouseButton.Left);
        // One second of driving comes first, so that one-time allocations at start-up and on the
        // first presses are over before the 60 measured frames.
        rig.Game.RunSeconds(1f);

        long allocated = Allocations.LeastOf(() => rig.Game.Step(60));

        Assert.Equal(0, allocated);
    }
}
