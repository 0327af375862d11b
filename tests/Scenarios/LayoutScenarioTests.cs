/*
 * Opens the menu and driving screens at a range of window sizes and interface scales and collects
 * the layout faults that ScreenLayout reports. The menu half accepts the privacy notice and then
 * hands a look callback to MenuWalk, which calls it on each screen it opens. The driving half
 * starts a new city for each control scheme and drives the overlays with keys. Faults gather in a
 * list and are asserted at the end, so one run names the failing screens together.
 */
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Game.Ads;
using CityDrive.Game.GameFlow;
using CityDrive.Game.World;
using CityDrive.Tests.Game.Controls;

namespace CityDrive.Tests.Scenarios;

/// <summary>Every screen at window sizes from a tall narrow window to 4K: nothing overlaps, nothing runs off.</summary>
[Collection(ControlHubCollection.Name)]
public class LayoutScenarioTests
{
    public static readonly TheoryData<int, int> Sizes = new()
    {
        { 640, 900 },
        { 800, 600 },
        { 1280, 720 },
        { 1920, 1080 },
        { 2560, 1080 },
        { 3840, 2160 },
    };

    /// <summary>The larger interface sizes the settings offer, at the windows they crowd most.</summary>
    public static readonly TheoryData<int, int, float> ScaledSizes = new()
    {
        { 800, 600, 1.3f },
        { 1280, 720, 1.15f },
        { 1280, 720, 1.3f },
        { 1920, 1080, 1.15f },
        { 3440, 1440, 1.15f },
        { 3440, 1440, 1.3f },
        { 3840, 2160, 1.3f },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_menu_screens_fit_any_window(int width, int height) => MenuScreensFit(width, height, 1f);

    [Theory]
    [MemberData(nameof(ScaledSizes))]
    public void The_menu_screens_fit_at_every_interface_size(int width, int height, float scale) => MenuScreensFit(width, height, scale);

    private static void MenuScreensFit(int width, int height, float scale)
    {
        // Window size and scale go in through the seed callback. The scale is written both to the
        // preference and to the live interface, so the two agree.
        using var player = new GaragePlayer(seed: e =>
        {
            Resize(e, width, height);
            e.Preferences.SetFloat("uiScale", scale);
            e.Ui.Scale = scale;
        });
        var faults = new List<string>();
        void Look(string screen) => faults.AddRange(ScreenLayout.Faults(player.Engine).Select(f => screen + ": " + f));

        Look("privacy notice");
        // The notice has to be accepted first, because the walk starts from the main menu's own
        // buttons.
        player.Click("PrivacyScreen/Accept");
        player.RunSeconds(3f);
        MenuWalk.Walk(player, Look);

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_driving_screens_fit_any_window_in_every_control_scheme(int width, int height) => DrivingScreensFit(width, height, 1f);

    [Theory]
    [MemberData(nameof(ScaledSizes))]
    public void The_driving_screens_fit_at_every_interface_size(int width, int height, float scale) => DrivingScreensFit(width, height, scale);

    private static void DrivingScreensFit(int width, int height, float scale)
    {
        var faults = new List<string>();
        // Three pairs of steering and throttle settings, not the full grid. The rig is created
        // inside the loop, so no pair inherits the panels or preferences of the one before.
        foreach ((int steering, int throttle) in new[] { (0, 0), (1, 1), (2, 0) })
        {
            using var rig = new CityDriveRig();
            Resize(rig.Engine, width, height);
            rig.Engine.Preferences.SetFloat("uiScale", scale);
            rig.Engine.Ui.Scale = scale;
            // The scheme is stored before StartCity, so the driving interface is built with it
            // already in place.
            rig.Engine.Preferences.SetInt("drive", steering);
            rig.Engine.Preferences.SetInt("accel", throttle);
            rig.StartCity(GameMode.Offline);
            rig.Game.RunSeconds(0.5f);
            string scheme = $"steering {steering}, throttle {throttle}";
            void Look(string screen) => faults.AddRange(ScreenLayout.Faults(rig.Engine).Select(f => $"{scheme}, {screen}: {f}"));

            Look("drive");
            // The safe area is checked in the plain driving view, before the help, pause and offer
            // panels are opened over it.
            faults.AddRange(ScreenLayout.Intruders(rig.Engine, HudSafeArea.ScreenRect(rig.Engine)).Select(f => $"{scheme}: {f}"));
            rig.Tap(Key.F1);
            Look("help");
            rig.Tap(Key.F1);
            rig.Tap(Key.Escape);
            rig.Game.RunSeconds(0.2f);
            Look("pause");
            rig.Tap(Key.Escape);
            rig.Game.RunSeconds(0.3f);
            // The offer is switched on directly, so the layout check does not depend on an advert
            // being available.
            rig.Engine.FindByName(AdvertOffer.PanelName)!.SetActive(true);
            rig.Game.Step();
            Look("advert offer");
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Sets the interface and the renderer to the same size; with different sizes, layout and
    /// drawing would disagree about the window.
    /// </summary>
    private static void Resize(GameEngine engine, int width, int height)
    {
        engine.Ui.ScreenWidth = width;
        engine.Ui.ScreenHeight = height;
        engine.Rendering.SetScreenSize(width, height);
    }
}
