/*
 * Switches between keyboard, touch, gamepad and mouse in one running city and checks after each
 * whether the on-screen controls group is active. Input is scripted for coming frames and then
 * stepped through, so each check sees its result. The HUD's safe area is measured as well, because
 * it takes over the room the controls leave.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Game.Common;
using CityDrive.Game.Controls;
using CityDrive.Game.GameFlow;
using CityDrive.Game.World;
using CityDrive.Tests.Game.Controls;

namespace CityDrive.Tests.Scenarios;

/// <summary>In the city, the on-screen controls give way to keys and pads and come back for a touch or a click.</summary>
[Collection(ControlHubCollection.Name)]
public class OnScreenControlsScenarioTests
{
    private static readonly Vector2 MidDrive = new(640f, 400f);

    [Fact]
    public void KeysOrAPadHideTheControlsAndATouchOrClickBringsThemBackWithTheSafeAreaFollowing()
    {
        using var rig = new CityDriveRig();
        rig.StartCity(GameMode.Free);
        SceneObject controls = rig.Engine.FindByName(DrivingUiBuilder.OnScreenGroup)!;
        float shownBottom = HudSafeArea.ScreenRect(rig.Engine).Y;
        Assert.True(controls.ActiveSelf);

        rig.Tap(Key.W);
        Assert.False(controls.ActiveSelf);
        // A lower Y means the area reaches further down, so here Y grows upwards.
        Assert.True(HudSafeArea.ScreenRect(rig.Engine).Y < shownBottom, "the safe area did not grow down");

        int frame = rig.Engine.Clock.FrameCount + 1;
        rig.Game.Script.TouchDown(frame, 1, MidDrive);
        rig.Game.Script.TouchUp(frame + 1, 1);
        // Two steps cover both scripted frames: the finger goes down in the first and lifts in the
        // second.
        rig.Game.Step(2);
        Assert.True(controls.ActiveSelf);
        Assert.Equal(shownBottom, HudSafeArea.ScreenRect(rig.Engine).Y);

        frame = rig.Engine.Clock.FrameCount + 1;
        rig.Game.Script.SetGamepadConnected(frame, true);
        rig.Game.Script.SetGamepadAxis(frame, GamepadAxis.RightTrigger, 0.9f);
        rig.Game.Step(2);
        Assert.False(controls.ActiveSelf);

        // The trigger is released in the same frame as the click; held at 0.9, it could still
        // count as the pad being used.
        rig.Game.Script.SetGamepadAxis(rig.Engine.Clock.FrameCount + 1, GamepadAxis.RightTrigger, 0f);
        rig.Game.Script.Click(rig.Engine.Clock.FrameCount + 1, MidDrive);
        rig.Game.Step(2);
        Assert.True(controls.ActiveSelf);
    }

    [Fact]
    public void TheSettingKeepsThemShownWhateverDrives()
    {
        using var rig = new CityDriveRig();
        // Stored before the city starts, so the setting already holds when the controls are built.
        rig.Engine.Preferences.Set(PrefKeys.TouchControlsShown, 1);
        rig.StartCity(GameMode.Free);

        rig.Tap(Key.W);
        rig.Tap(Key.Space);

        Assert.True(rig.Engine.FindByName(DrivingUiBuilder.OnScreenGroup)!.ActiveSelf);
    }
}
