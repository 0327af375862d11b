/*
 * Tests the slider, toggle, text field and drag area through simulated mouse, touch and keyboard
 * input. Each test creates one control on a fresh rig, collects its events in a list or counter,
 * queues input for coming frames and steps the engine. Checking values and events together shows
 * both that a control changed and that it reported the change the right number of times.
 */
using System.Numerics;
using CityDrive.Engine.Input;
using CityDrive.Engine.UI;

namespace CityDrive.Tests.Engine.UI;

public class UiControlTests
{
    [Fact]
    public void A_slider_follows_the_pointer_along_its_track_and_shows_the_value()
    {
        using var rig = new UiRig();
        var slider = UiFactory.CreateSlider(rig.Root, "volume", 0f, 10f, 5f, Vector2.Zero, new Vector2(400f, 20f));
        var reported = new List<float>();
        slider.OnValueChanged += reported.Add;
        UiRect track = slider.SceneObject.Get<RectTransform>()!.GetScreenRect();

        // A quarter of the way along a 400-pixel track with a range of 0 to 10 gives 2.5.
        rig.MouseDown(new Vector2(track.X + 100f, track.Center.Y));
        Assert.Equal(2.5f, slider.Value, 4);
        // The pointer is now 500 pixels past the end and well above the track; the slider still
        // follows it and stops at 10. Releasing there changes no value, so nothing more is
        // reported.
        rig.Script.MoveMouse(rig.Next, new Vector2(track.X + 900f, track.Center.Y + 300f));
        rig.Step();
        rig.MouseUp(new Vector2(track.X + 900f, track.Center.Y));

        Assert.Equal(10f, slider.Value);
        Assert.Equal(new[] { 2.5f, 10f }, reported);
        Assert.Equal(1f, slider.FillRect!.AnchorMax.X);

        // The value is still clamped to the range and the handle still moves; only the event is
        // left out.
        slider.SetValueWithoutNotify(-3f);
        Assert.Equal(0f, slider.Value);
        Assert.Equal(2, reported.Count);
        Assert.Equal(0f, slider.HandleRect!.AnchorMin.X);
    }

    /// <summary>
    /// The checkmark follows the state in both directions, and each click reports exactly once with
    /// the new value.
    /// </summary>
    [Fact]
    public void A_toggle_flips_on_click_and_shows_its_checkmark()
    {
        using var rig = new UiRig();
        var toggle = UiFactory.CreateToggle(rig.Root, "fps", "Show FPS", false, Vector2.Zero, new Vector2(300f, 40f));
        var reported = new List<bool>();
        toggle.OnValueChanged += reported.Add;
        Assert.False(toggle.Checkmark!.Enabled);

        rig.Click(UiRig.CenterOf(toggle));
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Checkmark.Enabled);
        rig.Click(UiRig.CenterOf(toggle));

        Assert.False(toggle.IsOn);
        Assert.Equal(new[] { true, false }, reported);
    }

    [Fact]
    public void An_input_field_takes_typed_text_within_its_limit_and_reports_the_end_of_the_edit()
    {
        using var rig = new UiRig();
        var field = UiFactory.CreateInputField(rig.Root, "nick", "Nickname", Vector2.Zero, new Vector2(300f, 50f), characterLimit: 6);
        var ended = new List<string>();
        var submitted = new List<string>();
        field.OnEndEdit += ended.Add;
        field.OnSubmit += submitted.Add;
        Text placeholder = (Text)field.Placeholder!;
        Assert.True(placeholder.Enabled);

        rig.Click(UiRig.CenterOf(field));
        Assert.True(field.IsFocused);
        // The tab is dropped before the limit applies: "Bobby the river" cut to six characters
        // leaves "Bobby " with its space. The bar in the shown text is the caret, which is not
        // part of Value.
        rig.Script.Type(rig.Next, "Bob\tby the river");
        rig.Step();
        Assert.Equal("Bobby ", field.Value);
        Assert.Equal("Bobby |", field.TextComponent!.Value);

        rig.Script.Tap(rig.Next, Key.Backspace);
        rig.Step(2);
        // Return raises both events once and drops the focus, after Backspace has taken off the
        // trailing space.
        rig.Script.Tap(rig.Next, Key.Return);
        rig.Step(2);

        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "Bobby" }, ended);
        Assert.Equal(new[] { "Bobby" }, submitted);
        Assert.Equal("Bobby", field.TextComponent.Value);
        Assert.False(placeholder.Enabled);

        // Typing while not focused changes nothing.
        rig.Script.Type(rig.Next, "x");
        rig.Step();
        Assert.Equal("Bobby", field.Value);
    }

    /// <summary>
    /// Escape also ends the edit, so OnEndEdit reports the restored "Ann". The press elsewhere
    /// keeps what was typed and reports "a". Neither raises OnSubmit.
    /// </summary>
    [Fact]
    public void Escape_restores_the_text_and_a_press_elsewhere_ends_the_edit()
    {
        using var rig = new UiRig();
        var field = UiFactory.CreateInputField(rig.Root, "nick", "", Vector2.Zero, new Vector2(300f, 50f));
        field.Value = "Ann";
        var ended = new List<string>();
        field.OnEndEdit += ended.Add;
        field.OnSubmit += _ => Assert.Fail("only Return submits");

        rig.Click(UiRig.CenterOf(field));
        rig.Script.Type(rig.Next, "ie");
        rig.Script.Tap(rig.Next + 1, Key.Escape);
        rig.Step(3);
        Assert.Equal("Ann", field.Value);

        rig.Click(UiRig.CenterOf(field));
        rig.Script.Type(rig.Next, "a");
        rig.Step();
        rig.Click(new Vector2(5f, 5f));

        // Entering the field selected its text, so the typing replaced it.
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "Ann", "a" }, ended);
    }

    [Fact]
    public void A_focus_handler_may_replace_the_text_and_Escape_still_brings_the_old_one_back()
    {
        using var rig = new UiRig();
        var field = UiFactory.CreateInputField(rig.Root, "nick", "", Vector2.Zero, new Vector2(300f, 50f));
        field.Value = "Guest";
        int focused = 0;
        // The handler clears the field as it gains focus. The text to restore must be remembered
        // before this runs, or Escape would bring back the empty string instead of "Guest".
        field.OnFocused += () =>
        {
            focused++;
            field.Value = "";
        };

        rig.Click(UiRig.CenterOf(field));
        Assert.Equal(("", 1), (field.Value, focused));
        rig.Script.Tap(rig.Next, Key.Escape);
        rig.Step(2);

        Assert.Equal("Guest", field.Value);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void Backspace_removes_one_character_per_press_and_repeats_once_held_past_a_moment()
    {
        using var rig = new UiRig();
        var field = UiFactory.CreateInputField(rig.Root, "nick", "", Vector2.Zero, new Vector2(300f, 50f));
        rig.Click(UiRig.CenterOf(field));
        // Set after the click, because entering a field selects the text it holds and this test
        // needs characters removed singly.
        field.Value = "abcdefgh";

        // A third of a second held is still one press.
        rig.Script.Press(rig.Next, Key.Backspace);
        rig.Script.Release(rig.Next + 20, Key.Backspace);
        rig.Step(22);
        Assert.Equal("abcdefg", field.Value);

        // Held for 60 frames, about a second. The press itself takes one of the seven characters
        // left, so the other six must go by repeating.
        rig.Script.Press(rig.Next, Key.Backspace);
        rig.Script.Release(rig.Next + 60, Key.Backspace);
        rig.Step(62);
        Assert.Equal("", field.Value);
    }

    [Fact]
    public void Setting_a_limit_cuts_the_text_without_splitting_a_character()
    {
        using var rig = new UiRig();
        var field = UiFactory.CreateInputField(rig.Root, "nick", "", Vector2.Zero, new Vector2(300f, 50f));
        // The emoji takes two UTF-16 units, at indices 2 and 3. A plain cut at three would keep
        // half of it, so the whole character goes and two remain.
        field.Value = "ab\U0001F600cd";
        field.CharacterLimit = 3;
        Assert.Equal("ab", field.Value);
    }

    /// <summary>
    /// At 2560 by 1440 the canvas scale is 2, so a finger movement of (20, -10) is reported as (10,
    /// -5). The frame of the press reports nothing; the still frame and the release each report (0,
    /// 0).
    /// </summary>
    [Fact]
    public void A_drag_area_reports_each_frame_s_movement_in_reference_pixels_and_zero_on_release()
    {
        using var rig = new UiRig(2560, 1440);
        var area = UiFactory.CreateDragArea(rig.Root, "drag");
        var reported = new List<(float X, float Y)>();
        area.OnDrag += (x, y) => reported.Add((x, y));

        var start = new Vector2(1000f, 700f);
        rig.Script.TouchDown(rig.Next, 3, start);
        rig.Step();
        Assert.True(area.IsDragging);
        rig.Script.TouchMove(rig.Next, 3, start + new Vector2(20f, -10f));
        rig.Step();
        Assert.Equal(10f, area.DragX);
        Assert.Equal(-5f, area.DragY);
        rig.Step();
        Assert.Equal(0f, area.DragX);
        rig.Script.TouchUp(rig.Next, 3);
        rig.Step();

        Assert.False(area.IsDragging);
        Assert.Equal(new[] { (10f, -5f), (0f, 0f), (0f, 0f) }, reported);
    }
}
