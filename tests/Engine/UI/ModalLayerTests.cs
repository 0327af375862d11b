/*
 * Checks that a shown modal panel keeps keys, pointers, touches and the gamepad from whatever lies
 * behind it, while its own buttons still work. Each test builds buttons on a fresh rig, queues
 * input for coming frames, steps the engine, and compares click counts with what game code can
 * read. The helpers at the bottom build a panel with a close button, and a probe component that
 * counts the key presses reaching the game.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;

namespace CityDrive.Tests.Engine.UI;

public class ModalLayerTests
{
    /// <summary>
    /// A shortcut clicks on release, not on press: Escape is held for three frames with no close,
    /// and the frame of its release closes the panel. The probe stays at 0 throughout, so the
    /// closing key never leaks through to the game.
    /// </summary>
    [Fact]
    public void A_shown_panel_takes_the_keys_and_the_key_that_closes_it_is_used_up()
    {
        using var rig = new UiRig();
        Button behind = Button(rig.Root, "lights", new Vector2(-400f, 0f), Key.L);
        var (modal, close) = Panel(rig.Root, Key.Escape);
        KeyProbe probe = Probe(rig);
        int behindClicks = 0, closes = 0;
        behind.OnClick += () => behindClicks++;
        close.OnClick += () => { closes++; modal.SceneObject.SetActive(false); };

        rig.Script.Tap(rig.Next, Key.L);
        rig.Step(2);
        rig.Script.Press(rig.Next, Key.Escape);
        rig.Step(3);
        Assert.Equal((0, 0, 0), (behindClicks, closes, probe.Downs));
        Assert.True(modal.IsActiveAndEnabled);

        rig.Script.Release(rig.Next, Key.Escape);
        rig.Step();
        Assert.Equal(1, closes);
        Assert.False(modal.IsActiveAndEnabled);
        rig.Step(2);
        Assert.Equal(0, probe.Downs);

        // With the panel gone, keys reach the game and the buttons again.
        rig.Script.Tap(rig.Next, Key.Escape);
        rig.Script.Tap(rig.Next + 2, Key.L);
        rig.Step(5);
        // The probe counts both Escape and L, while the button behind has only L as its shortcut,
        // hence 2 against 1.
        Assert.Equal((1, 2), (behindClicks, probe.Downs));
    }

    /// <summary>
    /// The panel starts hidden so that the pedal can be pressed first.
    /// </summary>
    [Fact]
    public void Behind_a_panel_pointers_go_nowhere_and_a_held_control_lets_go()
    {
        using var rig = new UiRig();
        Button pedal = Button(rig.Root, "gas", new Vector2(-400f, 0f), null);
        var (modal, close) = Panel(rig.Root, null);
        modal.SceneObject.SetActive(false);
        int closes = 0, pedalUps = 0;
        close.OnClick += () => closes++;
        pedal.OnPointerUp += () => pedalUps++;

        rig.MouseDown(UiRig.CenterOf(pedal));
        Assert.True(pedal.IsHeld);
        modal.SceneObject.SetActive(true);
        // Showing the panel releases the pedal at once, with no frame stepped in between. The
        // mouse-up that follows must not raise a second OnPointerUp, which is why the count is
        // still 1 further down.
        Assert.Equal((false, 1), (pedal.IsHeld, pedalUps));
        rig.MouseUp(UiRig.CenterOf(pedal));

        rig.Click(UiRig.CenterOf(pedal));
        Assert.False(pedal.IsHeld);
        Assert.Equal(1, pedalUps);
        // A point with no button still counts as over the UI, because the panel covers the screen.
        // HitTest gives null at the pedal: it is blocked, and the panel is no control itself.
        Assert.True(rig.Engine.Ui.IsOverUi(new Vector2(5f, 5f)));
        Assert.Null(rig.Engine.Ui.HitTest(UiRig.CenterOf(pedal)));
        rig.Click(UiRig.CenterOf(close));
        Assert.Equal(1, closes);
    }

    /// <summary>
    /// Everything is pressed and kept down for ten frames, yet each reading looks untouched, with
    /// acceleration at (0, -1, 0). Only the panel's own gamepad shortcut gets through, and it
    /// clicks when Start is released.
    /// </summary>
    [Fact]
    public void The_gamepad_and_every_other_reading_rest_behind_a_panel()
    {
        using var rig = new UiRig();
        var (_, close) = Panel(rig.Root, null);
        close.GamepadShortcut = GamepadButton.Start;
        int closes = 0;
        close.OnClick += () => closes++;
        rig.Script.SetGamepadConnected(rig.Next, true);
        rig.Script.SetGamepadAxis(rig.Next, GamepadAxis.LeftX, 1f);
        rig.Script.PressGamepadButton(rig.Next, GamepadButton.Start);
        rig.Script.PressGamepadButton(rig.Next, GamepadButton.South);
        rig.Script.Press(rig.Next, Key.W);
        rig.Script.Press(rig.Next, Key.K);
        rig.Script.TouchDown(rig.Next, 3, new Vector2(20f, 20f));
        rig.Step(10);

        InputSystem input = rig.Engine.Input;
        Assert.Equal(0f, input.GetGamepadAxis(GamepadAxis.LeftX));
        Assert.Equal(0f, input.GetAxis("Vertical"));
        Assert.False(input.GetGamepadButton(GamepadButton.South) || input.GetKey(Key.W) || input.AnyKeyDown);
        Assert.Equal(0, input.TouchCount);
        Assert.Equal(new Vector3(0f, -1f, 0f), input.Acceleration);

        rig.Script.ReleaseGamepadButton(rig.Next, GamepadButton.Start);
        rig.Step();
        Assert.Equal(1, closes);
        Assert.False(input.GetGamepadButton(GamepadButton.Start));
    }

    /// <summary>
    /// The advert wins first because its canvas has the higher sort order, although it was made
    /// before the other two. With it closed, the dialog beats the pause panel on the same canvas by
    /// coming later. Each Escape therefore closes one panel, and "resume" is never clicked.
    /// </summary>
    [Fact]
    public void Of_two_panels_the_one_on_the_higher_canvas_then_the_later_one_takes_the_input()
    {
        using var rig = new UiRig();
        Canvas high = UiFactory.CreateCanvas(rig.Engine, "adverts", sortOrder: 10);
        var (advert, skip) = Panel(high.Transform, Key.Escape);
        var (pause, resume) = Panel(rig.Root, Key.Escape);
        var (dialog, cancel) = Panel(rig.Root, Key.Escape);
        var clicked = new List<string>();
        skip.OnClick += () => { clicked.Add("skip"); advert.SceneObject.SetActive(false); };
        resume.OnClick += () => clicked.Add("resume");
        cancel.OnClick += () => { clicked.Add("cancel"); dialog.SceneObject.SetActive(false); };

        Assert.Same(advert, rig.Engine.Ui.TopModal);
        for (int i = 0; i < 2; i++)
        {
            rig.Script.Tap(rig.Next, Key.Escape);
            rig.Step(3);
        }

        Assert.Equal(["skip", "cancel"], clicked);
        Assert.Same(pause, rig.Engine.Ui.TopModal);
    }

    private static (ModalLayer Modal, Button Close) Panel(Transform parent, Key? shortcut)
    {
        ModalLayer modal = UiFactory.CreateModal(parent, "panel", new Color(0f, 0f, 0f, 0.5f));
        modal.SceneObject.Get<RectTransform>()!.SizeDelta = Vector2.Zero;
        return (modal, Button(modal.Transform, "close", new Vector2(200f, 0f), shortcut));
    }

    /// <summary>
    /// The name doubles as the label. A null shortcut leaves the button to the pointer alone.
    /// </summary>
    private static Button Button(Transform parent, string name, Vector2 at, Key? shortcut)
    {
        Button button = UiFactory.CreateButton(parent, name, name, at, new Vector2(160f, 60f));
        button.Shortcut = shortcut;
        return button;
    }

    private static KeyProbe Probe(UiRig rig) => rig.Engine.CreateObject("game").Add<KeyProbe>();

    /// <summary>Game code behind the panel, reading keys as any component does.</summary>
    private sealed class KeyProbe : Component
    {
        public int Downs { get; private set; }

        /// <summary>
        /// Both keys going down in the same frame count as one, so the tests press them in
        /// different frames.
        /// </summary>
        protected internal override void OnFrame()
        {
            if (Engine.Input.GetKeyDown(Key.Escape) || Engine.Input.GetKeyDown(Key.L))
            {
                Downs++;
            }
        }
    }
}
