/*
 * Plays scripted mouse, touch and key input through a headless engine and checks which widget
 * reacts and which events it raises. A test places buttons on the UiRig canvas, hooks handlers
 * that write to a journal or a counter, then schedules input for the coming frame and steps the
 * engine. The order of the journal entries matters as much as their number. Direct HitTest calls
 * cover the cases where only the choice of widget is in question.
 */
using System.Numerics;
using CityDrive.Engine.Input;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;

namespace CityDrive.Tests.Engine.UI;

public class UiPointerTests
{
    [Fact]
    public void A_button_reports_down_up_and_click_and_no_click_when_released_outside()
    {
        using var rig = new UiRig();
        var button = UiFactory.CreateButton(rig.Root, "btn", "Go", Vector2.Zero, new Vector2(200f, 80f));
        var journal = new List<string>();
        button.OnPointerDown += () => journal.Add("down");
        button.OnPointerUp += () => journal.Add("up");
        button.OnClick += () => journal.Add("click");
        Vector2 center = UiRig.CenterOf(button);

        // MouseDown plays one frame itself, so the hold is visible at once. The three idle frames
        // after it must neither end the hold nor raise a second "down".
        rig.MouseDown(center);
        Assert.True(button.IsHeld);
        rig.Step(3);
        Assert.True(button.IsHeld);
        rig.MouseUp(center);
        Assert.False(button.IsHeld);
        Assert.Equal(new[] { "down", "up", "click" }, journal);

        journal.Clear();
        rig.MouseDown(center);
        // The button is 200 wide, so 300 to the right is well outside it. Dragging out keeps the
        // hold; only the place of the release decides whether a click follows.
        rig.Script.MoveMouse(rig.Next, center + new Vector2(300f, 0f));
        rig.Step();
        Assert.True(button.IsHeld);
        rig.MouseUp(center + new Vector2(300f, 0f));
        Assert.Equal(new[] { "down", "up" }, journal);
    }

    [Fact]
    public void The_front_most_widget_takes_the_pointer()
    {
        using var rig = new UiRig();
        var back = UiFactory.CreateButton(rig.Root, "back", "", Vector2.Zero, new Vector2(200f, 200f));
        var front = UiFactory.CreateButton(rig.Root, "front", "caption", new Vector2(50f, 0f), new Vector2(200f, 200f));
        var center = new Vector2(640f, 360f);

        // A later sibling is in front; its caption lets the pointer through to it.
        Assert.Same(front, rig.Engine.Ui.HitTest(center));
        // The back button covers x 540 to 740 and the front one 590 to 790. Both cover the centre
        // at 640, but x 560 belongs to the back one alone.
        Assert.Same(back, rig.Engine.Ui.HitTest(center + new Vector2(-80f, 0f)));

        // A higher canvas is in front of a lower one, whatever the creation order.
        var overlay = UiFactory.CreateCanvas(rig.Engine, "overlay", sortOrder: 5);
        var top = UiFactory.CreateButton(overlay.Transform, "top", "", Vector2.Zero, new Vector2(40f, 40f));
        // The rig's canvas is raised to 1, still below the overlay's 5, so the small overlay
        // button wins at the centre over both larger ones.
        rig.Canvas.SortOrder = 1;
        Assert.Same(top, rig.Engine.Ui.HitTest(center));

        // A plain panel shields what is behind it and takes the pointer itself for nobody.
        var shield = UiFactory.CreateImage(overlay.Transform, "shield", Color.Black, new Vector2(-80f, 0f), new Vector2(40f, 40f));
        int clicks = 0;
        back.OnClick += () => clicks++;
        // The shield covers x 540 to 580 on the overlay, right over the point at 560 where the
        // back button was hit before. The click stops there, yet the point still counts as over
        // the UI.
        rig.Click(center + new Vector2(-80f, 0f));
        Assert.Equal(0, clicks);
        Assert.True(rig.Engine.Ui.IsOverUi(center + new Vector2(-80f, 0f)));

        // Without RaycastTarget the image is skipped by the hit test, and the same click now
        // reaches the back button on the lower canvas.
        shield.RaycastTarget = false;
        rig.Click(center + new Vector2(-80f, 0f));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Two_fingers_hold_two_controls_at_once()
    {
        using var rig = new UiRig();
        var pedal = UiFactory.CreateButton(rig.Root, "pedal", "", new Vector2(400f, -200f), new Vector2(120f, 200f));
        var brake = UiFactory.CreateButton(rig.Root, "brake", "", new Vector2(200f, -200f), new Vector2(120f, 200f));
        int pedalUps = 0;
        pedal.OnPointerUp += () => pedalUps++;

        // Each finger has its own id and goes down in its own frame. Next has to be read again
        // after each step, because it names the frame about to be played.
        rig.Script.TouchDown(rig.Next, 0, UiRig.CenterOf(pedal));
        rig.Step();
        rig.Script.TouchDown(rig.Next, 1, UiRig.CenterOf(brake));
        rig.Step();
        Assert.True(pedal.IsHeld);
        Assert.True(brake.IsHeld);

        // Lifting finger 0 must end the pedal's hold only; the brake belongs to finger 1 and stays
        // held.
        rig.Script.TouchUp(rig.Next, 0);
        rig.Step();
        Assert.False(pedal.IsHeld);
        Assert.True(brake.IsHeld);
        Assert.Equal(1, pedalUps);

        // A finger lost by the system ends its hold without a click.
        int brakeClicks = 0;
        brake.OnClick += () => brakeClicks++;
        rig.Script.CancelTouches(rig.Next);
        rig.Step();
        Assert.False(brake.IsHeld);
        Assert.Equal(0, brakeClicks);
    }

    [Fact]
    public void A_greyed_button_ignores_pointers_and_keys_but_still_shields()
    {
        using var rig = new UiRig();
        var behind = UiFactory.CreateButton(rig.Root, "behind", "", Vector2.Zero, new Vector2(200f, 200f));
        var greyed = UiFactory.CreateButton(rig.Root, "greyed", "", Vector2.Zero, new Vector2(100f, 100f));
        greyed.Shortcut = Key.H;
        greyed.Interactable = false;
        // One counter serves both buttons, so a final zero shows that the greyed one stayed silent
        // and that the click did not fall through to the one behind it.
        int events = 0;
        greyed.OnPointerDown += () => events++;
        greyed.OnClick += () => events++;
        behind.OnClick += () => events++;

        rig.Click(UiRig.CenterOf(greyed));
        // The shortcut has to be dead as well, since it reaches the button without any hit test.
        rig.Script.Tap(rig.Next, Key.H);
        rig.Step(2);

        Assert.Equal(0, events);
        Assert.False(greyed.IsHeld);
        Assert.Equal(greyed.DisabledTint, greyed.CurrentTint);
    }

    [Fact]
    public void A_held_button_lets_go_when_it_is_greyed_or_hidden()
    {
        using var rig = new UiRig();
        var pedal = UiFactory.CreateButton(rig.Root, "pedal", "", Vector2.Zero, new Vector2(100f, 100f));
        var journal = new List<string>();
        pedal.OnPointerUp += () => journal.Add("up");
        pedal.OnClick += () => journal.Add("click");

        rig.MouseDown(UiRig.CenterOf(pedal));
        // Greying raises "up" on the spot, with no frame played in between. Making the button
        // usable again does not bring the hold back, so the later release adds neither a second
        // "up" nor a click.
        pedal.Interactable = false;
        Assert.False(pedal.IsHeld);
        pedal.Interactable = true;
        rig.MouseUp(UiRig.CenterOf(pedal));
        Assert.Equal(new[] { "up" }, journal);

        rig.MouseDown(UiRig.CenterOf(pedal));
        pedal.SceneObject.SetActive(false);
        Assert.False(pedal.IsHeld);
        Assert.Equal(new[] { "up", "up" }, journal);
        // Hiding the button ends its hold but not the capture: the mouse stays captured until it
        // is released, which the last two lines check.
        Assert.True(rig.Engine.Ui.IsPointerCaptured(UiPointer.MouseId));
        rig.MouseUp(UiRig.CenterOf(pedal));
        Assert.False(rig.Engine.Ui.IsPointerCaptured(UiPointer.MouseId));
    }

    [Fact]
    public void A_shortcut_key_holds_and_clicks_the_button()
    {
        using var rig = new UiRig();
        var horn = UiFactory.CreateButton(rig.Root, "horn", "", Vector2.Zero, new Vector2(100f, 100f));
        horn.Shortcut = Key.H;
        var journal = new List<string>();
        horn.OnPointerDown += () => journal.Add("down");
        horn.OnPointerUp += () => journal.Add("up");
        horn.OnClick += () => journal.Add("click");

        rig.Script.Press(rig.Next, Key.H);
        // The key stays down for three frames, yet the journal ends with a single "down", so a
        // held key does not repeat the event.
        rig.Step(3);
        Assert.True(horn.IsHeld);
        rig.Script.Release(rig.Next, Key.H);
        rig.Step();
        Assert.False(horn.IsHeld);
        Assert.Equal(new[] { "down", "up", "click" }, journal);

        // A hidden button must not answer its shortcut, so the journal stays at the three entries
        // from before.
        horn.SceneObject.SetActive(false);
        rig.Script.Tap(rig.Next, Key.H);
        rig.Step(2);
        Assert.Equal(3, journal.Count);
    }

    [Fact]
    public void A_fault_in_a_click_handler_is_logged_and_the_ui_goes_on()
    {
        using var rig = new UiRig();
        var button = UiFactory.CreateButton(rig.Root, "btn", "", Vector2.Zero, new Vector2(100f, 100f));
        button.OnClick += () => throw new InvalidOperationException("boom");
        int ups = 0;
        button.OnPointerUp += () => ups++;

        rig.Click(UiRig.CenterOf(button));
        rig.Click(UiRig.CenterOf(button));

        // Both clicks still raise "up", so the exception from the first one neither left the
        // button stuck nor stopped the second.
        Assert.Equal(2, ups);
        Assert.True(rig.Log.Contains(CityDrive.Engine.Core.LogLevel.Error, "boom"));
    }
}
