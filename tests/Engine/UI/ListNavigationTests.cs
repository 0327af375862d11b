/*
 * Drives a list that sits on a modal panel through one frame-scripted input session and checks the
 * step that each device reports. Input is queued on the rig's script for coming frames, Step plays
 * those frames, and OnMove appends each step to one list that is compared at the end.
 */
using CityDrive.Engine.Input;
using CityDrive.Engine.UI;

namespace CityDrive.Tests.Engine.UI;

public class ListNavigationTests
{
    /// <summary>
    /// Down, Tab, wheel down, pad down and stick down give 1; Up, Shift+Tab and stick up give -1.
    /// Steps pile up in order, so a missing or doubled one shifts the rest.
    /// </summary>
    [Fact]
    public void Arrows_tab_the_wheel_the_pad_and_the_stick_step_along_a_list_on_a_modal_panel()
    {
        using var rig = new UiRig();
        ModalLayer panel = UiFactory.CreateModal(rig.Root, "panel", CityDrive.Engine.Rendering.Color.Clear);
        ListNavigation navigation = UiFactory.CreateRect(panel.Transform, "list", default, default).SceneObject.Add<ListNavigation>();
        var steps = new List<int>();
        navigation.OnMove += steps.Add;

        rig.Script.Tap(rig.Next, Key.Down);
        rig.Step(2);
        rig.Script.Tap(rig.Next, Key.Up);
        rig.Step(2);
        rig.Script.Tap(rig.Next, Key.Tab);
        rig.Step(2);
        // Shift goes down a frame before Tab and is released a frame after it, so Tab is read with
        // Shift held.
        rig.Script.Press(rig.Next, Key.LeftShift);
        rig.Script.Tap(rig.Next + 1, Key.Tab);
        rig.Script.Release(rig.Next + 2, Key.LeftShift);
        rig.Step(3);
        rig.Script.Scroll(rig.Next, new System.Numerics.Vector2(0f, -1f));
        rig.Script.Scroll(rig.Next + 1, System.Numerics.Vector2.Zero);
        rig.Step(2);
        rig.Script.SetGamepadConnected(rig.Next, true);
        rig.Script.PressGamepadButton(rig.Next, GamepadButton.DPadDown);
        rig.Script.ReleaseGamepadButton(rig.Next + 1, GamepadButton.DPadDown);
        rig.Step(2);

        // Held down past half way, the stick steps once; let back and pushed again, once more.
        rig.Script.SetGamepadAxis(rig.Next, GamepadAxis.LeftY, -0.9f);
        rig.Step(5);
        rig.Script.SetGamepadAxis(rig.Next, GamepadAxis.LeftY, 0f);
        rig.Step();
        // The axis was back at 0 for a frame, so this push counts as new.
        rig.Script.SetGamepadAxis(rig.Next, GamepadAxis.LeftY, 0.8f);
        rig.Step(3);

        Assert.Equal([1, -1, 1, -1, 1, 1, 1, -1], steps);
    }
}
