/*
 * Drives the real on-screen widgets with scripted mouse and touch input and checks the values that
 * TouchControlRegistry gives for their names. No keys or pad inputs are bound here, so each value
 * comes from a widget. The helpers MouseDown, MouseTo and MouseUp script input at a screen point
 * for the next frame and then step that one frame, so the result can be read as soon as they
 * return. A drag is therefore a MouseDown, some MouseTo calls and a MouseUp, in that order.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Engine.UI;
using CityDrive.Platform.TouchControls;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Platform.TouchControls;

public sealed class TouchWidgetTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly Canvas _canvas;
    private readonly TouchControlRegistry _registry;

    public TouchWidgetTests()
    {
        _canvas = UiFactory.CreateCanvas(_game.Engine, "Canvas");
        _registry = TouchControlRegistry.Of(_game.Engine);
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Dragging_the_wheel_clockwise_steers_right_up_to_its_limit_and_release_recentres_it()
    {
        SteeringWheelControl wheel = Wheel(maxAngle: 90f);
        Vector2 centre = CentreOf(wheel);

        // From the top of the wheel, a quarter turn clockwise in small steps.
        MouseDown(centre + new Vector2(0f, 80f));
        for (int i = 1; i <= 9; i++)
        {
            // The pointer goes from 90 degrees down to 45 in steps of 5, on a circle of radius 80
            // around the centre.
            float a = (90f - (5f * i)) * MathF.PI / 180f;
            MouseTo(centre + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * 80f));
        }

        // Turn counts clockwise as negative, while the axis gives right as positive: 45 of 90
        // degrees is 0.5. The transform's angle wraps to 360 - 45 = 315.
        Assert.Equal(-45f, wheel.Turn, 1);
        Assert.Equal(0.5f, _registry.GetAxis("wheel"), 2);
        Assert.Equal(315f, wheel.Transform.LocalEulerAngles.Z, 1);

        // On past the limit and around: held at the limit.
        for (int i = 1; i <= 20; i++)
        {
            // The pointer travels 200 degrees further, to -155, which makes 245 in all. Turn must
            // stop at 90, shown as 360 - 90 = 270, and not flip as the pointer's angle crosses
            // -180.
            float a = (45f - (10f * i)) * MathF.PI / 180f;
            MouseTo(centre + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * 80f));
        }

        Assert.Equal(1f, _registry.GetAxis("wheel"), 3);
        Assert.Equal(270f, wheel.Transform.LocalEulerAngles.Z, 1);

        MouseUp(centre);
        _game.RunSeconds(0.5f);
        // Compared without tolerance: the return has to finish at exactly 0 within the half
        // second, not merely come close.
        Assert.Equal(0f, wheel.Turn);
        Assert.Equal(0f, _registry.GetAxis("wheel"));
    }

    [Fact]
    public void Passing_over_the_wheels_centre_does_not_jerk_it()
    {
        // The limit is 180 so that a false half turn would show in full and not be cut short.
        SteeringWheelControl wheel = Wheel(maxAngle: 180f);
        Vector2 centre = CentreOf(wheel);
        MouseDown(centre + new Vector2(-80f, 1f));
        MouseTo(centre + new Vector2(-5f, 1f));
        // Seen from the centre, the pointer's angle leaps from about 169 to -11 degrees here,
        // although it moved only some 10 units. Turn must not follow that leap.
        MouseTo(centre + new Vector2(5f, -1f));
        MouseTo(centre + new Vector2(80f, -1f));
        Assert.Equal(0f, wheel.Turn, 1);
    }

    [Fact]
    public void Joystick_reports_the_knob_offset_over_its_radius()
    {
        RectTransform rect = UiFactory.CreateRect(_canvas.Transform, "stick", new Vector2(300f, -150f), new Vector2(200f, 200f));
        RectTransform knob = UiFactory.CreateRect(rect.Transform, "knob", Vector2.Zero, new Vector2(60f, 60f));
        JoystickControl stick = rect.SceneObject.Add<JoystickControl>();
        stick.ControlName = "stick";
        stick.Knob = knob;
        stick.Radius = 60f;
        Vector2 centre = CentreOf(stick);

        // 30 units up over a radius of 60 gives 0.5; up is positive.
        MouseDown(centre + new Vector2(0f, 30f));
        Assert.Equal(0.5f, _registry.GetAxis("stick", ControlAxis.Vertical), 3);
        Assert.Equal(0f, _registry.GetAxis("stick", ControlAxis.Horizontal), 3);

        // 95 units down is still inside the 200-unit square but beyond the radius, so the knob
        // stops at -60 and the axis at -1.
        MouseTo(centre + new Vector2(0f, -95f));
        Assert.Equal(-1f, _registry.GetAxis("stick", ControlAxis.Vertical), 3);
        Assert.Equal(-60f, knob.AnchoredPosition.Y, 3);

        MouseUp(centre + new Vector2(0f, -95f));
        // Unlike the wheel, the stick is back at zero in the very frame of the release.
        Assert.Equal(0f, _registry.GetAxis("stick", ControlAxis.Vertical));
        Assert.Equal(Vector2.Zero, knob.AnchoredPosition);
    }

    [Fact]
    public void Arrow_buttons_give_minus_one_zero_or_one()
    {
        Button left = UiFactory.CreateButton(_canvas.Transform, "left", "<", new Vector2(-400f, -200f), new Vector2(100f, 100f));
        Button right = UiFactory.CreateButton(_canvas.Transform, "right", ">", new Vector2(-250f, -200f), new Vector2(100f, 100f));
        ArrowButtons arrows = _game.Engine.CreateObject("arrows").Add<ArrowButtons>();
        arrows.ControlName = "Arrow";
        arrows.Left = left;
        arrows.Right = right;

        MouseDown(CentreOf(right));
        Assert.Equal(1f, _registry.GetAxis("Arrow"));
        MouseUp(CentreOf(right));
        Assert.Equal(0f, _registry.GetAxis("Arrow"));

        // A finger on each arrow cancels out.
        _game.Script.TouchDown(_game.NextFrame(), 1, CentreOf(left));
        _game.Step();
        Assert.Equal(-1f, _registry.GetAxis("Arrow"));
        // Touch 1 is still down on the left arrow, so -1 and 1 add up to 0. Two touch ids are
        // needed, as a single mouse pointer cannot hold both buttons.
        _game.Script.TouchDown(_game.NextFrame(), 2, CentreOf(right));
        _game.Step();
        Assert.Equal(0f, _registry.GetAxis("Arrow"));
    }

    [Fact]
    public void A_named_button_goes_down_in_the_frame_it_is_pressed_only()
    {
        Button button = UiFactory.CreateButton(_canvas.Transform, "horn", "Horn", new Vector2(400f, 0f), new Vector2(120f, 80f));
        button.SceneObject.Add<TouchButton>().ControlName = "btn_Horn";
        var seen = new List<(bool Down, bool Held)>();
        // The probe reads during the frame update, as game code would, and adds one entry per
        // frame. The three steps below thus give three entries: pressed, still held, released.
        _game.Engine.CreateObject("probe").Add<FrameProbe>().OnFrameCalled = () =>
            seen.Add((_registry.GetButtonDown("btn_Horn"), _registry.GetButton("btn_Horn")));

        MouseDown(CentreOf(button));
        _game.Step();
        MouseUp(CentreOf(button));
        Assert.Equal(new[] { (true, true), (false, true), (false, false) }, seen);
    }

    private SteeringWheelControl Wheel(float maxAngle)
    {
        // At 220 units across, the wheel holds the points that the tests drag through, up to 80
        // units from its centre.
        RectTransform rect = UiFactory.CreateRect(_canvas.Transform, "wheel", new Vector2(-400f, -150f), new Vector2(220f, 220f));
        SteeringWheelControl wheel = rect.SceneObject.Add<SteeringWheelControl>();
        wheel.ControlName = "wheel";
        wheel.MaxAngle = maxAngle;
        return wheel;
    }

    /// <summary>
    /// Scripted input is given in screen points, so the centre is taken from the screen rectangle.
    /// The widget's object must have a RectTransform.
    /// </summary>
    private static Vector2 CentreOf(Component widget) => widget.SceneObject.Get<RectTransform>()!.GetScreenRect().Center;

    private void MouseDown(Vector2 point)
    {
        // The move and the press share one frame, so the press lands at the new point and not
        // where the mouse was before.
        _game.Script.MoveMouse(_game.NextFrame(), point);
        _game.Script.PressMouse(_game.NextFrame(), MouseButton.Left);
        _game.Step();
    }

    private void MouseTo(Vector2 point)
    {
        _game.Script.MoveMouse(_game.NextFrame(), point);
        _game.Step();
    }

    private void MouseUp(Vector2 point)
    {
        _game.Script.MoveMouse(_game.NextFrame(), point);
        _game.Script.ReleaseMouse(_game.NextFrame(), MouseButton.Left);
        _game.Step();
    }
}
