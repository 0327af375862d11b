/*
 * Builds the HUD, the pause menu and the loading screen, each on a canvas with its own sort order,
 * and returns their widgets in one record for the caller to wire. Build makes the HUD itself and
 * gets the other two from private builders, which return them hidden. Most HUD widgets are created
 * without a position and then placed from the top-left corner. BuildMoneyBanner stands apart from
 * that path: it fills an object given by its caller with a banner that animates and removes
 * itself.
 */
using System.Numerics;
using CityDrive.Engine.Animation;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game.Common;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Languages;
using CityDrive.Game.Look;
using CityDrive.Game.World;

namespace CityDrive.Game.Screens;

/// <summary>
/// The city's screens: the HUD (pause button, money, fuel gauge, minimap, where money banners
/// appear), the pause menu and the loading screen. The driving controls are the controls' own (<see cref="Controls.DrivingUiBuilder"/>).
/// </summary>
public static class CityHud
{
    public const int HudSortOrder = ScreenLayers.Hud;
    public const int PauseSortOrder = ScreenLayers.Pause;
    public const int LoadingSortOrder = ScreenLayers.Loading;
    public const string PauseButtonName = "PauseButton";
    public const string ResumeButtonName = "ResumeButton";
    public const string MainMenuButtonName = "MainMenuButton";
    public const string SettingsButtonName = "PauseSettingsButton";
    public const string WatchReplayButtonName = "WatchReplayButton";

    /// <summary>
    /// Anchors run from 0 to 1 with y upwards, so offsets from this corner go right with positive x
    /// and down with negative y.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Color PanelColor = new(0.06f, 0.07f, 0.09f, 0.72f);
    private static readonly Color Gold = Color.FromHex("#f2c230");
    private static readonly Color ButtonColor = new(0.12f, 0.14f, 0.18f, 0.85f);
    private static readonly Color AccentColor = Color.FromHex("#2f7de1");
    private static readonly Color DimColor = new(0f, 0f, 0f, 0.6f);

    public static CityHudWidgets Build(GameEngine engine, RenderTexture minimap)
    {
        Canvas hud = UiFactory.CreateCanvas(engine, "HUD", HudSortOrder);
        Transform root = hud.Transform;

        Button pause = MenuSounds.Clicking(UiFactory.CreateButton(root, PauseButtonName, "II", Vector2.Zero, Vector2.Zero, 30f));
        Place(pause.SceneObject, new Vector2(20f, -20f), new Vector2(64f, 64f));
        // The caption is a pause sign made of two letters, not a word, so it must be kept out of
        // translation.
        pause.SceneObject.GetInChildren<Text>(includeInactive: true)!.Untranslated = true;
        pause.SceneObject.Add<PauseButtonInput>();

        Image moneyPanel = UiFactory.CreateImage(root, "MoneyPanel", PanelColor, Vector2.Zero, Vector2.Zero);
        Place(moneyPanel.SceneObject, new Vector2(100f, -20f), new Vector2(230f, 64f));
        // Display-only images don't take the pointer, so a touch on them is not caught by the HUD.
        moneyPanel.RaycastTarget = false;
        Image icon = UiFactory.CreateImage(moneyPanel.Transform, "MoneyIcon", Gold, Vector2.Zero, new Vector2(46f, 46f));
        icon.Shape = ImageShape.Circle;
        icon.RaycastTarget = false;
        // The panel is 64 high and the icon 46, so (64 - 46) / 2 = 9 gives the same margin on the
        // left as above and below.
        icon.SceneObject.Get<RectTransform>()!.Place(new Vector2(0f, 0.5f), new Vector2(9f, 0f), new Vector2(46f, 46f));
        Text dollar = UiFactory.CreateText(icon.Transform, "Sign", "$", 30f, Vector2.Zero, new Vector2(46f, 46f));
        dollar.Color = Color.FromHex("#5a4300");
        dollar.Bold = true;
        Animator iconAnimator = icon.SceneObject.Add<Animator>();
        // One run of "play" grows the icon to 1.35 in 0.12, then goes on to "settle", which brings
        // it back to 1 in 0.18. The icon therefore ends at its normal size without a second call.
        iconAnimator.AddState(new AnimatorState("play", Tween.Scale(new Vector3(1.35f, 1.35f, 1f), 0.12f, easing: Easing.EaseOut)) { Next = "settle" });
        iconAnimator.AddState("settle", Tween.Scale(Vector3.One, 0.18f, easing: Easing.EaseIn));

        Text money = UiFactory.CreateText(moneyPanel.Transform, "MoneyLabel", "0", 34f, Vector2.Zero, Vector2.Zero, TextAlignment.MiddleLeft);
        money.Bold = true;
        // Starts at 66, clear of the icon, which ends at 9 + 46 = 55.
        money.SceneObject.Get<RectTransform>()!.Place(new Vector2(0f, 0.5f), new Vector2(66f, 0f), new Vector2(160f, 50f));

        Image fuelPanel = UiFactory.CreateImage(root, "FuelPanel", PanelColor, Vector2.Zero, Vector2.Zero);
        // The panels are stacked by hand: money covers 20 to 84 below the top edge, fuel 92 to
        // 126, and the minimap frame starts at 136. A change to one height means moving those
        // below it.
        Place(fuelPanel.SceneObject, new Vector2(100f, -92f), new Vector2(230f, 34f));
        fuelPanel.RaycastTarget = false;
        Text fuelLabel = UiFactory.CreateText(fuelPanel.Transform, "FuelLabel", Translations.Text(engine, "hudFuel"), 16f, Vector2.Zero, Vector2.Zero, TextAlignment.MiddleLeft);
        fuelLabel.Bold = true;
        // Room for the longer words for fuel ("GASOLINA", "ТОПЛИВО").
        fuelLabel.SceneObject.Get<RectTransform>()!.Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(86f, 30f));
        Slider gauge = UiFactory.CreateSlider(fuelPanel.Transform, "FuelGauge", 0f, 1f, 1f, Vector2.Zero, Vector2.Zero);
        // The label ends at 10 + 86 = 96, so the gauge starts at 100 and ends at 218 inside the
        // 230 wide panel.
        gauge.SceneObject.Get<RectTransform>()!.Place(new Vector2(0f, 0.5f), new Vector2(100f, 0f), new Vector2(118f, 14f));
        MakeGauge(gauge);

        // A square view of the minimap texture in a frame, under the pause button.
        Image frame = UiFactory.CreateImage(root, "MinimapFrame", PanelColor, Vector2.Zero, Vector2.Zero);
        Place(frame.SceneObject, new Vector2(16f, -136f), new Vector2(228f, 228f));
        frame.RaycastTarget = false;
        // A map of 214 centred in the 228 frame leaves a border of 7 on each side.
        Image map = UiFactory.CreateImage(frame.Transform, "Minimap", Color.White, Vector2.Zero, new Vector2(214f, 214f));
        map.Texture = minimap;
        map.RaycastTarget = false;

        // Banners rise beside the money counter, clear of the icon and of the signal buttons.
        RectTransform banners = UiFactory.CreateRect(root, "MoneyBannerRoot", Vector2.Zero, Vector2.Zero);
        banners.Place(TopLeft, new Vector2(420f, -105f), new Vector2(10f, 10f));

        var (pauseMenu, resume, mainMenu, watch) = BuildPauseMenu(engine);
        // The record's parameters are positional and several share a type, so two swapped buttons
        // would still compile. Keep this order in step with CityHudWidgets.
        return new CityHudWidgets(hud, pause, money, iconAnimator, gauge, banners.Transform, pauseMenu, resume, mainMenu, watch, BuildLoadingScreen(engine));
    }

    /// <summary>
    /// The floating "+amount" banner: its text rises from the banner root and fades, then the banner removes
    /// itself. The tweens move the text, not the banner, whose place the money operation sets after cloning.
    /// </summary>
    public static void BuildMoneyBanner(SceneObject root)
    {
        root.Layer = Layers.UI;
        RectTransform rect = root.Add<RectTransform>();
        rect.SizeDelta = new Vector2(200f, 50f);
        Text text = UiFactory.CreateText(root.Transform, "Text", "", 36f, Vector2.Zero, new Vector2(200f, 50f));
        text.Color = Gold;
        text.Bold = true;
        Animator animator = root.Add<Animator>();
        // Both tweens find the text by its path and give a start value, so a run begins at the
        // banner root and fully opaque. The text rises 70 over the whole lifetime; the fade waits
        // for the first 0.4 of it and takes the other 0.6, so the text is gone just as the
        // lifetime ends.
        animator.AddState(
            "float",
            Tween.Position(new Vector3(0f, 70f, 0f), DestroyObject.Lifetime, easing: Easing.EaseOut, path: "Text", from: Vector3.Zero),
            Tween.Alpha(0f, DestroyObject.Lifetime * 0.6f, DestroyObject.Lifetime * 0.4f, path: "Text", from: 1f));
        // Nothing here plays a state, so the float has to be the animator's default.
        animator.DefaultState = "float";
        root.Add<DestroyObject>();
    }

    /// <summary>
    /// The widget must already have a RectTransform; without one this throws.
    /// </summary>
    private static void Place(SceneObject widget, Vector2 position, Vector2 size) =>
        widget.Get<RectTransform>()!.Place(TopLeft, position, size);

    /// <summary>A slider that only shows a value: no handle, no pointer.</summary>
    private static void MakeGauge(Slider gauge)
    {
        gauge.Enabled = false;
        gauge.HandleRect?.SceneObject.SetActive(false);
        var images = new List<Image>();
        // Inactive children are included, so the images of the handle just hidden also stop taking
        // the pointer.
        gauge.SceneObject.GetAllInChildren(images, includeInactive: true);
        foreach (Image image in images)
        {
            image.RaycastTarget = false;
        }

        // A slider without a fill image simply stays uncoloured. Otherwise the fill starts in the
        // full colour, matching the gauge's starting value of 1, and FuelGaugeColours then sets it
        // each frame from the gauge's value.
        if (gauge.FillRect?.SceneObject.Get<Image>() is { } fill)
        {
            fill.Color = FuelGaugeColours.Full;
            FuelGaugeColours colours = gauge.SceneObject.Add<FuelGaugeColours>();
            colours.gauge = gauge;
            colours.fill = fill;
        }
    }

    /// <summary>
    /// Only the settings button gets its action here, because the page it opens is local to this
    /// method. Resume, main menu and watch are returned for the caller to connect.
    /// </summary>
    private static (SceneObject Menu, Button Resume, Button MainMenu, Button Watch) BuildPauseMenu(GameEngine engine)
    {
        Canvas canvas = UiFactory.CreateCanvas(engine, "PauseMenu", PauseSortOrder);
        canvas.SceneObject.Add<ModalLayer>();
        UiFactory.CreatePanel(canvas.Transform, "Dim", DimColor);
        // The shared panel colour is partly transparent; the card overrides its alpha so the game
        // doesn't show through behind the buttons.
        Image card = UiFactory.CreateImage(canvas.Transform, "Card", PanelColor with { A = 1f }, Vector2.Zero, new Vector2(420f, 500f));
        Text title = UiFactory.CreateText(card.Transform, "Title", Translations.Text(engine, "paused"), 48f, new Vector2(0f, 190f), new Vector2(400f, 70f));
        title.Bold = true;
        Button resume = PauseButton(card.Transform, ResumeButtonName, Translations.Text(engine, "resume"), 95f, AccentColor);
        Button watch = PauseButton(card.Transform, WatchReplayButtonName, Translations.Text(engine, "replayWatchDrive"), 10f, ButtonColor);
        Translations.Translate(watch.SceneObject.GetInChildren<Text>(includeInactive: true)!, "replayWatchDrive");
        resume.Shortcut = Key.Escape;
        resume.GamepadShortcut = GamepadButton.Start;

        // The settings that make sense mid-drive: the desktop page, and the keys behind it.
        SceneObject keys = KeyBindingsPanel.Build(canvas.Transform);
        SceneObject display = DisplaySettingsPanel.Build(canvas.Transform, () => keys.SetActive(true));
        keys.Transform.SetSiblingIndex(canvas.Transform.ChildCount - 1);
        PauseButton(card.Transform, SettingsButtonName, Translations.Text(engine, "settings"), -75f, ButtonColor).OnClick += () => display.SetActive(true);

        Button mainMenu = PauseButton(card.Transform, MainMenuButtonName, Translations.Text(engine, "quitToMenu"), -160f, ButtonColor);
        canvas.SceneObject.SetActive(false);
        return (canvas.SceneObject, resume, mainMenu, watch);
    }

    /// <summary>
    /// The y offset is counted from the card's centre. The four buttons sit at 95, 10, -75 and
    /// -160, a step of 85, which leaves 13 between buttons 72 high.
    /// </summary>
    private static Button PauseButton(Transform card, string name, string caption, float y, Color color)
    {
        Button button = MenuSounds.Clicking(UiFactory.CreateButton(card, name, caption, new Vector2(0f, y), new Vector2(300f, 72f), 30f));
        button.SceneObject.Get<Image>()!.Color = color;
        return button;
    }

    /// <summary>
    /// Returned hidden, so the caller has to activate it when loading starts. Its background is
    /// opaque and covers the scene behind.
    /// </summary>
    private static SceneObject BuildLoadingScreen(GameEngine engine)
    {
        Canvas canvas = UiFactory.CreateCanvas(engine, "LoadingScreen", LoadingSortOrder);
        canvas.SceneObject.Add<ModalLayer>();
        UiFactory.CreatePanel(canvas.Transform, "Background", Color.FromHex("#101318"));
        Text text = UiFactory.CreateText(canvas.Transform, "Text", Translations.Text(engine, "loading"), 44f, Vector2.Zero, new Vector2(600f, 80f));
        text.Bold = true;
        text.SceneObject.Get<RectTransform>()!.Place(Middle, Vector2.Zero, new Vector2(600f, 80f));
        canvas.SceneObject.SetActive(false);
        return canvas.SceneObject;
    }
}
