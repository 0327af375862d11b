/*
 * Assembles the driving controls in one pass and hands back the parts the scene needs. Build first
 * installs the player's key bindings, then creates the canvas and its hub, the interchangeable
 * steering and throttle sets, the fixed buttons and the help overlay, and last wires the named
 * controls to the hub. Each steering or throttle set has one parent object in the hub's lists,
 * whose order must follow that of the schemes. Buttons, bindings and relays meet through control
 * names taken from the driving actions, so a name has to agree in all of them.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game.Common;
using CityDrive.Game.Languages;
using CityDrive.Platform.TouchControls;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Controls;

/// <summary>
/// Builds the driving scene's controls on a 1280x720 canvas, laid out as mobile driving games place
/// them: steering bottom-left (wheel, arrows or tilt), pedals or joystick bottom-right with the
/// handbrake beside them, signals top centre, camera, reset and help top right, lights and horn on
/// the right edge. The control hub sits on the canvas and shows the stored schemes' sets.
/// </summary>
public static class DrivingUiBuilder
{
    public const int SortOrder = ScreenLayers.DrivingControls;
    public const int HelpSortOrder = ScreenLayers.Help;

    /// <summary>The steering, pedals, handbrake, signals, lights and horn, which hide together.</summary>
    public const string OnScreenGroup = "OnScreenControls";

    /// <summary>
    /// Anchors are fractions of the parent counted from its bottom left, so offsets from the right
    /// or top edge are negative: TopRight with (-24, -20) lies 24 in and 20 down.
    /// </summary>
    private static readonly Vector2 BottomLeft = new(0f, 0f);
    private static readonly Vector2 BottomRight = new(1f, 0f);
    private static readonly Vector2 TopCentre = new(0.5f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 RightMiddle = new(1f, 0.5f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Also the off colour of the signal buttons, so an unlit signal looks like the other plain
    /// buttons.
    /// </summary>
    private static readonly Color ButtonColor = new(0.12f, 0.14f, 0.18f, 0.78f);
    private static readonly Color RimColor = new(0.1f, 0.1f, 0.12f);
    private static readonly Color RimInsideColor = new(0.18f, 0.19f, 0.23f);
    private static readonly Color SpokeColor = new(0.1f, 0.1f, 0.12f);
    private static readonly Color MarkColor = new(1f, 0.72f, 0.1f);
    private static readonly Color GasColor = new(0.16f, 0.6f, 0.28f, 0.88f);
    private static readonly Color BrakeColor = new(0.75f, 0.2f, 0.17f, 0.88f);
    private static readonly Color HandBrakeColor = new(0.85f, 0.5f, 0.1f, 0.88f);
    private static readonly Color TreadColor = new(0f, 0f, 0f, 0.25f);
    private static readonly Color SignalOnColor = new(1f, 0.7f, 0.08f, 0.95f);
    private static readonly Color HelpPanelColor = new(0.04f, 0.05f, 0.07f, 0.9f);

    /// <summary>
    /// The stored speed unit and the keys spelled out in the help text are read once during the
    /// call; nothing here follows a later change to them.
    /// </summary>
    public static DrivingUi Build(GameEngine engine)
    {
        // The scope stays open until the returned object is made, so the components are added and
        // have their fields set inside it.
        using (engine.Lifecycle.BeginBuild())
        {
            string Say(string key) => Translations.Text(engine, key);
            KeyBindings keys = KeyBindings.Of(engine);
            // The registry keeps a delegate to Say for naming pad buttons, so that function can
            // still be called after Build has returned.
            DrivingBindings.Install(TouchControlRegistry.Of(engine), Say, keys);
            // The wheel scheme reads the engine's axis instead of a registry binding, so its keys
            // move separately: with steer left on Z and steer right on D, "Horizontal" must answer
            // to Z and D.
            DrivingBindings.MoveAxes(engine.Input, keys);
            Canvas canvas = UiFactory.CreateCanvas(engine, "DrivingUI", SortOrder);
            Transform root = canvas.Transform;
            CarInputSingleton hub = canvas.SceneObject.Add<CarInputSingleton>();

            // What drives the car on screen steps aside while keys or a pad drive.
            Transform onScreen = Group(root, OnScreenGroup).Transform;
            // Sits on the canvas object, outside the group it is given to control, and receives a
            // preference key, not a value read at build time.
            OnScreenControls autoHide = canvas.SceneObject.Add<OnScreenControls>();
            autoHide.controls = onScreen.SceneObject;
            autoHide.alwaysShown = PrefKeys.TouchControlsShown;

            // Steering sets, in the order of the steering schemes: wheel, arrows, tilt.
            SteeringWheelControl wheel = BuildWheelSet(onScreen, hub);
            // BuildWheelSet has already added the wheel's set to the drive list, so the arrows and
            // tilt that follow land second and third; moving these calls would show the wrong set
            // for a scheme.
            hub.stWheelUI = wheel.Transform;
            hub.drive.Add(BuildArrowSet(onScreen));
            hub.drive.Add(BuildTiltSet(onScreen, Say("ctrlTilt")));

            // Throttle sets, in the order of the throttle schemes: pedals, joystick.
            hub.accelerator.Add(BuildPedalSet(onScreen, Say("ctrlGas"), Say("ctrlBrake")));
            // Both throttle sets are built whichever scheme is stored, since the hub chooses
            // between them.
            hub.accelerator.Add(BuildJoystickSet(onScreen, Say("ctrlGas"), Say("ctrlBrake")));

            // Stands clear of either throttle set: the brake reaches 160 + 120 = 280 in from the
            // right edge and the joystick 150 + 110 = 260, while this starts at 300.
            Named(onScreen, DrivingAction.HandBrake.Control(), Say("ctrlHandBrake"), BottomRight, new Vector2(-300f, 40f), new Vector2(100f, 100f), HandBrakeColor, 20f);
            BuildSpeedReadout(root, engine);
            BuildSignals(onScreen);
            Named(onScreen, DrivingAction.Lights.Control(), Say("ctrlLights"), RightMiddle, new Vector2(-30f, 110f), new Vector2(120f, 70f), ButtonColor, 20f);
            Named(onScreen, DrivingAction.Horn.Control(), Say("ctrlHorn"), RightMiddle, new Vector2(-30f, 25f), new Vector2(120f, 70f), ButtonColor, 20f);
            // Camera, reset and help hang on the root, not on the hiding group, so they stay when
            // the driving controls step aside.
            Named(root, DrivingAction.Camera.Control(), Say("ctrlCamera"), TopRight, new Vector2(-24f, -20f), new Vector2(90f, 70f), ButtonColor, 22f);
            Named(root, DrivingAction.Reset.Control(), Say("ctrlReset"), TopRight, new Vector2(-126f, -20f), new Vector2(90f, 70f), ButtonColor, 20f);
            Named(root, DrivingAction.Help.Control(), "?", TopRight, new Vector2(-228f, -20f), new Vector2(70f, 70f), ButtonColor, 30f);
            ControlHelpOverlay help = BuildHelp(root, Say, keys);

            WireHub(canvas.SceneObject, hub);
            return new DrivingUi(canvas, hub, wheel, help);
        }
    }

    /// <summary>
    /// Adds its set to the hub itself, unlike the other set builders, because it returns the wheel
    /// control, which Build needs for the hub and for its result.
    /// </summary>
    private static SteeringWheelControl BuildWheelSet(Transform root, CarInputSingleton hub)
    {
        RectTransform set = Group(root, "SteeringWheelSet");
        hub.drive.Add(set.SceneObject);

        RectTransform rect = UiFactory.CreateRect(set.Transform, "SteeringWheel", Vector2.Zero, Vector2.Zero);
        // Placed by its middle: 175 less half of 270 leaves 40 to the left and bottom edges, the
        // margin the arrows use as well.
        rect.Place(BottomLeft, new Vector2(175f, 175f), new Vector2(270f, 270f), Centre);
        // The smaller disc over the larger leaves a rim (270 - 200) / 2 = 35 thick; the spokes
        // reach just past the inner radius of 100, so no gap shows at the rim.
        Disc(rect.Transform, "Rim", RimColor, 270f);
        Disc(rect.Transform, "RimInside", RimInsideColor, 200f);
        UiFactory.CreateImage(rect.Transform, "SpokeAcross", SpokeColor, Vector2.Zero, new Vector2(206f, 30f));
        UiFactory.CreateImage(rect.Transform, "SpokeDown", SpokeColor, new Vector2(0f, -50f), new Vector2(30f, 104f));
        Disc(rect.Transform, "Hub", SpokeColor, 78f);
        // Covers the rim's thickness at the top: 118 plus or minus 17 runs from 101 to 135, the
        // outer radius.
        UiFactory.CreateImage(rect.Transform, "TopMark", MarkColor, new Vector2(0f, 118f), new Vector2(18f, 34f));

        SteeringWheelControl wheel = rect.SceneObject.Add<SteeringWheelControl>();
        wheel.ControlName = ControlNames.SteeringWheel;
        wheel.MaxAngle = 135f;
        return wheel;
    }

    /// <summary>
    /// Plain buttons, because the steering halves have no on-screen control of their own and asking
    /// for one would throw; one ArrowButtons component works both under the shared arrow name.
    /// </summary>
    private static SceneObject BuildArrowSet(Transform root)
    {
        RectTransform set = Group(root, "ArrowSet");
        Button left = PlainButton(set.Transform, "ArrowLeft", "<", BottomLeft, new Vector2(40f, 40f), new Vector2(150f, 150f), ButtonColor, 72f);
        Button right = PlainButton(set.Transform, "ArrowRight", ">", BottomLeft, new Vector2(215f, 40f), new Vector2(150f, 150f), ButtonColor, 72f);
        ArrowButtons arrows = set.SceneObject.Add<ArrowButtons>();
        arrows.ControlName = ControlNames.Arrow;
        arrows.Left = left;
        arrows.Right = right;
        return set.SceneObject;
    }

    private static SceneObject BuildTiltSet(Transform root, string hint)
    {
        RectTransform set = Group(root, "TiltSet");
        Image bar = UiFactory.CreateImage(set.Transform, "TiltBar", ButtonColor, Vector2.Zero, Vector2.Zero);
        // Replaces the zero position and size the image was created with; the bar's top is at 60 +
        // 56 = 116, just under the hint at 122.
        bar.SceneObject.Get<RectTransform>()!.Place(BottomLeft, new Vector2(40f, 60f), new Vector2(300f, 56f));
        UiFactory.CreateImage(bar.Transform, "Centre", RimInsideColor, Vector2.Zero, new Vector2(4f, 56f));
        Image marker = UiFactory.CreateImage(bar.Transform, "Marker", MarkColor, Vector2.Zero, new Vector2(22f, 44f));
        UiFactory.CreateText(set.Transform, "TiltHint", hint, 20f, Vector2.Zero, Vector2.Zero)
            .SceneObject.Get<RectTransform>()!.Place(BottomLeft, new Vector2(40f, 122f), new Vector2(300f, 30f));
        TiltIndicator indicator = set.SceneObject.Add<TiltIndicator>();
        indicator.Marker = marker.SceneObject.Get<RectTransform>();
        // Fits the bar: 135 plus half the marker's width of 22 is 146, within the bar's half width
        // of 150.
        indicator.Travel = 135f;
        return set.SceneObject;
    }

    /// <summary>
    /// Each pedal carries its action's control name, the same one its keys and trigger are bound
    /// to, so touch and keys work one control.
    /// </summary>
    private static SceneObject BuildPedalSet(Transform root, string gas, string brake)
    {
        RectTransform set = Group(root, "PedalSet");
        Pedal(Named(set.Transform, DrivingAction.Brake.Control(), brake, BottomRight, new Vector2(-160f, 40f), new Vector2(120f, 150f), BrakeColor, 20f));
        Pedal(Named(set.Transform, DrivingAction.Forward.Control(), gas, BottomRight, new Vector2(-30f, 40f), new Vector2(110f, 210f), GasColor, 20f));
        return set.SceneObject;
    }

    private static SceneObject BuildJoystickSet(Transform root, string gas, string brake)
    {
        RectTransform set = Group(root, "JoystickSet");
        RectTransform rect = UiFactory.CreateRect(set.Transform, "Joystick", Vector2.Zero, Vector2.Zero);
        rect.Place(BottomRight, new Vector2(-150f, 150f), new Vector2(220f, 220f), Centre);
        Disc(rect.Transform, "Base", RimColor, 220f);
        Disc(rect.Transform, "Ring", RimInsideColor, 150f);
        UiFactory.CreateText(rect.Transform, "Up", gas, 16f, new Vector2(0f, 88f), new Vector2(80f, 24f));
        UiFactory.CreateText(rect.Transform, "Down", brake, 16f, new Vector2(0f, -88f), new Vector2(80f, 24f));
        Image knob = Disc(rect.Transform, "Knob", MarkColor, 90f);
        JoystickControl stick = rect.SceneObject.Add<JoystickControl>();
        stick.ControlName = ControlNames.Joystick;
        stick.Knob = knob.SceneObject.Get<RectTransform>();
        // Matches the base: 65 plus the knob's own radius of 45 is 110, half of the 220 base, so
        // the knob's edge can reach the base's edge but not pass it.
        stick.Radius = 65f;
        return set.SceneObject;
    }

    /// <summary>
    /// Centres 110 apart with buttons 90 wide leave gaps of 20; each button is paired with the
    /// light phase that its indicator shows.
    /// </summary>
    private static void BuildSignals(Transform root)
    {
        Signal(root, DrivingAction.TurnLeft.Control(), "<", new Vector2(-110f, -20f), lightsGabarite.phase.left);
        Signal(root, DrivingAction.Hazard.Control(), "/!\\", new Vector2(0f, -20f), lightsGabarite.phase.all);
        Signal(root, DrivingAction.TurnRight.Control(), ">", new Vector2(110f, -20f), lightsGabarite.phase.right);
    }

    /// <summary>Above the handbrake and left of the pedals, clear of the joystick too, so it shows in every scheme and view.</summary>
    private static void BuildSpeedReadout(Transform root, GameEngine engine)
    {
        Image panel = UiFactory.CreateImage(root, "SpeedReadout", ButtonColor, Vector2.Zero, Vector2.Zero);
        // Keeps the panel from catching touches, as it is only there to be read.
        panel.RaycastTarget = false;
        // Leaves 10 over the handbrake, whose top is at 40 + 100 = 140, and 10 beside the brake,
        // whose left edge is 280 in.
        panel.SceneObject.Get<RectTransform>()!.Place(BottomRight, new Vector2(-290f, 150f), new Vector2(220f, 56f));
        Text text = UiFactory.CreateText(panel.Transform, "Speed", string.Empty, 30f, Vector2.Zero, Vector2.Zero);
        text.SceneObject.Get<RectTransform>()!.FillParent();
        text.Bold = true;
        // A stored 1 means miles per hour and any other value kilometres; the text format and the
        // conversion factor both hang on this one flag so they cannot disagree.
        bool mph = engine.Preferences.Get(PrefKeys.SpeedUnit) == 1;
        SpeedReadout readout = panel.SceneObject.Add<SpeedReadout>();
        readout.label = text;
        readout.format = Translations.Text(engine, mph ? "speedMph" : "speedKmh");
        readout.perMetrePerSecond = mph ? SpeedReadout.MphPerMetrePerSecond : SpeedReadout.KmhPerMetrePerSecond;
    }

    /// <summary>
    /// Takes the drive canvas as root for the component, while the panel it works goes on the
    /// second canvas.
    /// </summary>
    private static ControlHelpOverlay BuildHelp(Transform root, Func<string, string> say, KeyBindings keys)
    {
        // Sized to the eighteen rows it lists, so the drive stays in view around it; on a canvas of its
        // own, over the markers that float on the drive.
        Canvas canvas = UiFactory.CreateCanvas(root.SceneObject.Engine, "HelpUI", HelpSortOrder);
        RectTransform rect = UiFactory.CreateRect(canvas.Transform, "Help", Vector2.Zero, new Vector2(760f, 510f));
        rect.SceneObject.Add<Image>().Color = HelpPanelColor;
        // The title ends at 221 - 20 = 201 and the columns begin at -30 + 215 = 185, so they do
        // not touch; across, the columns run from -350 to 10 and from 30 to 350.
        UiFactory.CreateText(rect.Transform, "Title", say("helpTitle"), 30f, new Vector2(0f, 221f), new Vector2(700f, 40f)).Bold = true;
        Text body = UiFactory.CreateText(rect.Transform, "Body", string.Empty, 19f, new Vector2(-170f, -30f), new Vector2(360f, 430f), TextAlignment.UpperLeft);
        Text inputs = UiFactory.CreateText(rect.Transform, "Inputs", string.Empty, 19f, new Vector2(190f, -30f), new Vector2(320f, 430f), TextAlignment.UpperLeft);
        // This column lists key and pad names, not phrases to translate.
        inputs.Untranslated = true;

        ControlHelpOverlay help = root.SceneObject.Add<ControlHelpOverlay>();
        help.ToggleControl = DrivingAction.Help.Control();
        help.Panel = rect.SceneObject;
        help.Body = body;
        help.Inputs = inputs;
        // The wheel scheme has no binding or label in the registry, so its row is written out here
        // from the player's two keys plus the fixed arrows and stick.
        help.ExtraLines.Add((say("helpSteerWheel"), $"{keys[DrivingAction.SteerLeft]}/{keys[DrivingAction.SteerRight]}, Left/Right, LS"));
        help.ExtraLines.Add((say("helpSteerTilt"), "J/K, RS"));

        // The window's own keys, which stay where they are.
        help.ExtraLines.Add((say("helpFrameRate"), "F3"));
        help.ExtraLines.Add((say("helpFullscreen"), "F11"));
        help.ExtraLines.Add((say("helpScreenshot"), "F12"));
        return help;
    }

    /// <summary>The hub's buttons: pedals, handbrake, signals and the camera follow their named controls.</summary>
    private static void WireHub(SceneObject host, CarInputSingleton hub)
    {
        // The pedals are the throttle axis's two sides: ahead sets the hub's direction to +1, back to -1;
        // letting go of one while the other is still held goes back to the held one.
        ControlPressEvents ahead = Relay(host, DrivingActions.Throttle.Positive);
        // Both relays must exist before the handlers are attached, since each release handler asks
        // the other whether it is held.
        ControlPressEvents back = Relay(host, DrivingActions.Throttle.Negative);
        // The latest press wins. Holding ahead gives 1, adding back gives -1, letting go of back
        // returns to 1, and letting go of ahead then gives 0.
        ahead.Pressed += () => hub.ThrottleBtn(1);
        ahead.Released += () => hub.ThrottleBtn(back.IsHeld ? -1 : 0);
        back.Pressed += () => hub.ThrottleBtn(-1);
        back.Released += () => hub.ThrottleBtn(ahead.IsHeld ? 1 : 0);

        ControlPressEvents handBrake = Relay(host, DrivingAction.HandBrake);
        handBrake.Pressed += () => hub.btnHandBrake(1);
        handBrake.Released += () => hub.btnHandBrake(0);

        // Signals act on the press alone; letting go is not passed to the hub.
        Relay(host, DrivingAction.TurnLeft).Pressed += hub.btnTurnLeftSignal;
        Relay(host, DrivingAction.TurnRight).Pressed += hub.btnTurnRightSignal;
        Relay(host, DrivingAction.Hazard).Pressed += hub.btnAlarmSignal;

        GameEngine engine = host.Engine;
        // The camera is looked up at each press, so one that joins the scene after the build is
        // still found, and with none there the press does nothing.
        Relay(host, DrivingAction.Camera).Pressed += () => engine.FindFirst<VehicleCamera>()?.NextViewMode();
    }

    /// <summary>
    /// Relays go on the host and find their control by name, not by button, so they lie outside the
    /// group that hides. An action without an on-screen control throws here.
    /// </summary>
    private static ControlPressEvents Relay(SceneObject host, DrivingAction action)
    {
        ControlPressEvents relay = host.Add<ControlPressEvents>();
        relay.ControlName = action.Control();
        return relay;
    }

    /// <summary>
    /// Filling the parent is what lets the children's corner anchors mean the corners of the whole
    /// canvas; a group of zero size would draw them all to one point.
    /// </summary>
    private static RectTransform Group(Transform root, string name)
    {
        RectTransform set = UiFactory.CreateRect(root, name, Vector2.Zero, Vector2.Zero);
        set.FillParent();
        return set;
    }

    /// <summary>
    /// The control name serves twice, as the object's name and as the name the touch button reports
    /// under.
    /// </summary>
    private static Button Named(Transform parent, string control, string label, Vector2 anchor, Vector2 position, Vector2 size, Color color, float fontSize)
    {
        Button button = PlainButton(parent, control, label, anchor, position, size, color, fontSize);
        button.SceneObject.Add<TouchButton>().ControlName = control;
        return button;
    }

    /// <summary>
    /// Gives looks only; without a TouchButton it works no named control until the caller attaches
    /// something that does.
    /// </summary>
    private static Button PlainButton(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Color color, float fontSize)
    {
        Button button = UiFactory.CreateButton(parent, name, label, Vector2.Zero, size, fontSize);
        button.SceneObject.Get<RectTransform>()!.Place(anchor, position, size);
        button.SceneObject.Get<Image>()!.Color = color;
        // The caption is found by its child name, "Text"; a button without such a child simply
        // goes without bold lettering.
        Text? caption = button.Transform.Find("Text")?.SceneObject.Get<Text>();
        if (caption is not null)
        {
            caption.Bold = true;
        }

        return button;
    }

    /// <summary>
    /// Reads the size back from the placed button, so it must run after placing. On the 150 high
    /// brake the treads sit at 57, 41 and 25 above the middle; on the 210 high gas pedal at 87, 71
    /// and 55.
    /// </summary>
    private static void Pedal(Button pedal)
    {
        Vector2 size = pedal.SceneObject.Get<RectTransform>()!.SizeDelta;
        for (int i = 0; i < 3; i++)
        {
            // From the top edge down, clear of the centred caption.
            float y = (size.Y * 0.5f) - 18f - (i * 16f);
            UiFactory.CreateImage(pedal.Transform, "Tread" + i, TreadColor, new Vector2(0f, y), new Vector2(size.X - 30f, 8f));
        }
    }

    private static void Signal(Transform root, string control, string label, Vector2 position, lightsGabarite.phase phase)
    {
        Button button = Named(root, control, label, TopCentre, position, new Vector2(90f, 64f), ButtonColor, 34f);
        SignalIndicator indicator = button.SceneObject.Add<SignalIndicator>();
        indicator.signal = phase;
        // The indicator recolours the button's own background, so its off colour has to equal the
        // one the button was made with.
        indicator.target = button.SceneObject.Get<Image>();
        indicator.offColor = ButtonColor;
        indicator.onColor = SignalOnColor;
    }

    /// <summary>
    /// A circle needs equal sides, hence a single diameter; the image is returned for callers that
    /// move it, as the joystick does with its knob.
    /// </summary>
    private static Image Disc(Transform parent, string name, Color color, float diameter)
    {
        Image image = UiFactory.CreateImage(parent, name, color, Vector2.Zero, new Vector2(diameter, diameter));
        image.Shape = ImageShape.Circle;
        return image;
    }
}
