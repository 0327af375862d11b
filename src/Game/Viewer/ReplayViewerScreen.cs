/*
 * Lays out the replay viewer's screen and returns, in one record, the widgets that others listen
 * to or update. The buttons get empty click actions here; ReplayViewerContent attaches the real
 * ones through the record, and ReplayViewer rewrites the clock, speed and captions while a replay
 * runs. Positions inside the bar are measured from its middle, so moving or widening one control
 * means checking its neighbours.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Engine.UI;
using CityDrive.Game.Common;
using CityDrive.Game.Languages;
using CityDrive.Game.Look;

namespace CityDrive.Game.Viewer;

/// <summary>The widgets of the replay viewer's screen, for <see cref="ReplayViewer"/> to drive.</summary>
public sealed record ReplayViewerWidgets(
    SceneObject Screen,
    ModalLayer Layer,
    Slider Scrub,
    Text Clock,
    Text Speed,
    Button PlayPause,
    Text PlayPauseCaption,
    Button Camera,
    Text CameraCaption,
    Text CarName,
    Button NextCar,
    Button Back,
    Button StepBack,
    Button StepOn,
    Button Slower,
    Button Faster,
    Button JumpBack,
    Button JumpOn,
    DragArea Look);

/// <summary>
/// The replay viewer's screen: a bar along the bottom with the scrub bar, the clock and the controls
/// (back, step, play or pause, step, speed, camera, next car), each with its key and pad button, and
/// the rest of the screen a surface that turns the free camera.
/// </summary>
public static class ReplayViewerScreen
{
    public const string ScreenName = "ReplayViewer";
    public const string ScrubName = "ReplayScrub";
    public const string PlayPauseName = "ReplayPlayPause";
    public const string StepBackName = "ReplayStepBack";
    public const string StepOnName = "ReplayStepOn";
    public const string SlowerName = "ReplaySlower";
    public const string FasterName = "ReplayFaster";
    public const string CameraName = "ReplayCamera";
    public const string NextCarName = "ReplayNextCar";
    public const string BackName = "ReplayBack";

    private const float BarHeight = 150f;
    private const float Row = 40f;
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 Small = new(64f, 54f);

    public static ReplayViewerWidgets Build(GameEngine engine)
    {
        // One layer above the pause menu, from which the viewer can be opened over a drive.
        Canvas canvas = UiFactory.CreateCanvas(engine, ScreenName, ScreenLayers.Pause + 1);
        ModalLayer layer = canvas.SceneObject.Add<ModalLayer>();
        Transform root = canvas.Transform;

        // The drag surface fills the screen and is created before the bar, so that the bar's
        // controls come after it and lie in front.
        DragArea look = UiFactory.CreateDragArea(root, "ReplayLook");
        look.SceneObject.Get<RectTransform>()!.FillParent();

        Image bar = MenuWidgets.Panel(root, "ReplayBar", MenuStyle.Dim with { A = 0.72f }, Bottom, Vector2.Zero, new Vector2(1280f, BarHeight));
        Transform t = bar.Transform;
        var middle = new Vector2(0.5f, 0.5f);

        // The range 0 to 1 only holds until Open sets it to the replay's length in seconds.
        Slider scrub = UiFactory.CreateSlider(t, ScrubName, 0f, 1f, 0f, Vector2.Zero, new Vector2(1020f, 26f));
        // This placement replaces the position and size given above. The slider runs from 75 - 540
        // = -465 to 615, clear of the clock, which ends at -560 + 75 = -485.
        scrub.SceneObject.Get<RectTransform>()!.Place(middle, new Vector2(75f, 42f), new Vector2(1080f, 26f));
        Text clock = MenuWidgets.Name(t, "ReplayClock", "0:00.0 / 0:00.0", 18f, middle, new Vector2(-560f, 42f), new Vector2(150f, 30f));
        clock.Bold = true;

        // -40 * 0.6 = -24, so buttons 54 high reach from -51 to 3, within the bar's lower edge at
        // -75 and below the slider, which ends at 42 - 13 = 29.
        float y = -Row * 0.6f;
        // Each x is a control's centre. Back, 130 wide, covers -625 to -495, and the 64 wide jump
        // button after it starts at -452 - 32 = -484. The row ends with the next car button at 535
        // + 95 = 630, inside the bar's half width of 640.
        Button back = Keyed(MenuWidgets.TextButton(t, BackName, "back", "Back", middle, new Vector2(-560f, y), new Vector2(130f, 54f), () => { }, MenuStyle.Button, 22f), Key.Escape, GamepadButton.East);
        Button jumpBack = Symbol(t, "ReplayJumpBack", "«", -452f, y, Key.Left, GamepadButton.LeftShoulder);
        Button stepBack = Symbol(t, StepBackName, "|<", -382f, y, Key.Comma, GamepadButton.DPadLeft);
        // Starts as Pause because Open begins playing at once; Refresh swaps the caption when play
        // is paused or finished.
        Button play = Keyed(MenuWidgets.TextButton(t, PlayPauseName, "replayPause", "Pause", middle, new Vector2(-277f, y), new Vector2(130f, 54f), () => { }, MenuStyle.Accent, 22f), Key.Space, GamepadButton.South);
        Button stepOn = Symbol(t, StepOnName, ">|", -172f, y, Key.Period, GamepadButton.DPadRight);
        Button jumpOn = Symbol(t, "ReplayJumpOn", "»", -102f, y, Key.Right, GamepadButton.RightShoulder);
        Button slower = Symbol(t, SlowerName, "-", -12f, y, Key.Minus, GamepadButton.DPadDown);
        Text speed = MenuWidgets.Name(t, "ReplaySpeed", "1x", MenuStyle.SmallSize, middle, new Vector2(52f, y), new Vector2(70f, 40f));
        speed.Bold = true;
        Button faster = Symbol(t, FasterName, "+", 116f, y, Key.Equals, GamepadButton.DPadUp);
        // Wide enough for captions of different length, as Refresh puts the current view's name
        // here.
        Button camera = Keyed(MenuWidgets.TextButton(t, CameraName, "replayCamFollow", "Chase camera", middle, new Vector2(300f, y), new Vector2(250f, 54f), () => { }, MenuStyle.Button, 20f), Key.C, GamepadButton.North);
        Button nextCar = Keyed(MenuWidgets.TextButton(t, NextCarName, "replayNextCar", "Next car", middle, new Vector2(535f, y), new Vector2(190f, 54f), () => { }, MenuStyle.Button, 20f), Key.Tab, GamepadButton.West);

        // Hangs from the top of the screen rather than the bar; Watch changes the caption when
        // another car is followed.
        Text carName = MenuWidgets.Label(root, "ReplayCarName", "replayCarPlayer", "Your car", MenuStyle.SmallSize, new Vector2(0.5f, 1f), new Vector2(0f, -34f), new Vector2(700f, 40f));
        carName.Bold = true;
        // The keys go in as names, the same in every language.
        string keys = Translations.Format(engine, "replayKeys", "Space", ",", ".", "-", "+", "C", "Tab", "W A S D Q E");
        MenuWidgets.Plain(t, "ReplayKeys", keys, 16f, middle, new Vector2(0f, 62f), new Vector2(1240f, 22f)).Color = MenuStyle.SoftText;

        // Stays hidden until Open shows it.
        canvas.SceneObject.SetActive(false);
        // Many neighbouring arguments share the type Button or Text, so two swapped ones would
        // still compile and wire a control to the wrong action. Keep the order of the record.
        return new ReplayViewerWidgets(canvas.SceneObject, layer, scrub, clock, speed, play, Caption(play), camera, Caption(camera), carName, nextCar, back,
            stepBack, stepOn, slower, faster, jumpBack, jumpOn, look);
    }

    /// <summary>
    /// Passes null where the worded buttons pass a translation key, since these signs are the same
    /// in every language.
    /// </summary>
    private static Button Symbol(Transform bar, string name, string symbol, float x, float y, Key key, GamepadButton pad) =>
        Keyed(MenuWidgets.TextButton(bar, name, null, symbol, new Vector2(0.5f, 0.5f), new Vector2(x, y), Small, () => { }, MenuStyle.Button, 24f), key, pad);

    /// <summary>
    /// Returns the button so that creating it and giving it its keys fit in one expression. No two
    /// buttons on this screen share a key or a pad button.
    /// </summary>
    private static Button Keyed(Button button, Key key, GamepadButton pad) => MenuWidgets.Keys(button, key, pad);

    /// <summary>
    /// Depends on the button having a child named Text that holds the label; renaming that child
    /// breaks the building of the screen.
    /// </summary>
    private static Text Caption(Button button) => button.Transform.Find("Text")!.SceneObject.Get<Text>()!;
}
