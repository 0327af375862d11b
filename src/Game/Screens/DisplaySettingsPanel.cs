/*
 * Builds a modal settings page that keeps no settings of its own: they live in DisplaySettings and
 * the engine's preferences. Row makes each line of choices, and Switch is a Row of two; both work
 * through one function that reads the current choice and one that applies a new one. A click
 * applies the choice, notes a change if the reading moved, and refreshes the markers. The volume
 * slider skips the markers and notes its changes itself. Build returns the page hidden, for the
 * caller to show.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Hosting;
using CityDrive.Engine.Input;
using CityDrive.Engine.UI;
using CityDrive.Game.Common;
using CityDrive.Game.Look;
using CityDrive.Game.Settings;

namespace CityDrive.Game.Screens;

/// <summary>
/// The second settings page, for a desktop: full screen or window and its size, frame cap, vertical
/// sync, frame-rate readout, volume, interface size, speed unit and whether the touch controls stay
/// shown while keys or a pad drive; every pick is stored at once and
/// takes effect at once. It opens over the first page and leads on to the keys.
/// </summary>
public static class DisplaySettingsPanel
{
    public static readonly (int Width, int Height)[] WindowSizes = [(1280, 720), (1600, 900), (1920, 1080)];
    public static readonly float[] UiScales = [0.9f, 1f, 1.15f, 1.3f];

    private static readonly Vector2 TopLeft = new(0f, 1f);
    /// <summary>
    /// Choices start to the right of the labels, which span 40 to 280. Three window sizes at a step
    /// of 180 end at 290 + 540 - 12 = 818, inside the window's 860.
    /// </summary>
    private const float OptionsX = 290f;
    private const float RowHeight = 42f;
    private const float RowStep = 48f;

    public static SceneObject Build(Transform canvas, Action openKeys)
    {
        GameEngine engine = canvas.SceneObject.Engine;
        DisplaySettings display = DisplaySettings.Of(engine);

        Image dim = UiFactory.CreatePanel(canvas, "DisplaySettingsScreen", MenuStyle.Dim);
        dim.SceneObject.Add<ModalLayer>();
        Transform window = MenuWidgets.Panel(dim.Transform, "Window", MenuStyle.Panel with { A = 1f }, new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(860f, 600f)).Transform;
        // Made before the rows, since each Row adds its markers to it.
        OptionMarkers markers = window.SceneObject.Add<OptionMarkers>();
        MenuWidgets.Label(window, "Title", "setMore", "More settings", MenuStyle.HeadingSize, new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(600f, 56f)).Bold = true;

        // The order of the choices and the two lambdas must agree: 0 is windowed, 1 is full
        // screen.
        Row(window, markers, "Display", "setDisplay", "Display", Y(0), 260f,
            [("Windowed", "setWindowed", "Window"), ("Fullscreen", "setFullscreen", "Full screen")],
            () => display.Fullscreen ? 1 : 0, i => display.SetFullscreen(i == 1));

        // The current size is looked up by exact match, so a size outside the list reads as -1,
        // which is no choice's index.
        Row(window, markers, "WindowSize", "setWindowSize", "Window size", Y(1), 180f,
            Array.ConvertAll(WindowSizes, s => ("Size" + s.Width, (string?)null, $"{s.Width} × {s.Height}")),
            () => Array.IndexOf(WindowSizes, (display.Width, display.Height)), i => display.SetWindowSize(WindowSizes[i].Width, WindowSizes[i].Height));

        // A cap above zero is captioned with its number; zero or below becomes the translated
        // "Unlimited".
        Row(window, markers, "FrameCap", "setFrameCap", "Frame rate", Y(2), 130f,
            Array.ConvertAll(DisplaySettings.FrameCaps, cap => cap > 0 ? ("Cap" + cap, (string?)null, cap.ToString(System.Globalization.CultureInfo.InvariantCulture)) : ("CapUnlimited", "setUnlimited", "Unlimited")),
            () => Array.IndexOf(DisplaySettings.FrameCaps, display.FrameCap), i => display.SetFrameCap(DisplaySettings.FrameCaps[i]));

        Switch(window, markers, "VSync", "setVSync", "Vertical sync", Y(3), () => display.VSync, on => display.SetVSync(on));
        // The preference is an integer in which only 1 counts as on.
        Switch(window, markers, "ShowFps", "setShowFps", "Show frame rate", Y(4),
            () => engine.Preferences.Get(PrefKeys.ShowFrameRate) == 1, on => engine.Preferences.Set(PrefKeys.ShowFrameRate, on ? 1 : 0));

        RowLabel(window, "setVolume", "Volume", Y(5));
        // The slider gets the stored volume before the handler is attached, so building the page
        // doesn't count as a change.
        Slider volume = UiFactory.CreateSlider(window, "Volume", 0f, 1f, engine.Preferences.Get(PrefKeys.Volume), Vector2.Zero, Vector2.Zero);
        volume.SceneObject.Get<RectTransform>()!.Place(TopLeft, new Vector2(OptionsX + 10f, Y(5) - 13f), new Vector2(500f, 20f));
        volume.OnValueChanged += v =>
        {
            // Stored before Apply, which is handed only the engine and not the new value.
            engine.Preferences.Set(PrefKeys.Volume, v);
            SoundVolume.Apply(engine);
            SettingsChanges.Of(engine).Note();
        };

        // Scales are floats, so the current one is matched within 0.01 instead of exactly. The
        // choices lie at least 0.1 apart, so no two can match at once.
        Row(window, markers, "UiScale", "setUiScale", "Interface size", Y(6), 130f,
            Array.ConvertAll(UiScales, s => ("Scale" + (int)(s * 100f), (string?)null, $"{(int)MathF.Round(s * 100f)} %")),
            () => Array.FindIndex(UiScales, s => MathF.Abs(s - display.UiScale) < 0.01f), i => display.SetUiScale(UiScales[i]));

        // The choice's index is itself the stored value, 0 for km/h and 1 for mph, so reordering
        // the choices would change what saved preferences mean.
        Row(window, markers, "SpeedUnit", "setSpeed", "Speed", Y(7), 180f,
            [("Kmh", "unitKmh", "km/h"), ("Mph", "unitMph", "mph")],
            () => engine.Preferences.Get(PrefKeys.SpeedUnit), i => engine.Preferences.Set(PrefKeys.SpeedUnit, i));

        Switch(window, markers, "TouchShown", "setTouchShown", "Always show touch controls", Y(8),
            () => engine.Preferences.Get(PrefKeys.TouchControlsShown) == 1, on => engine.Preferences.Set(PrefKeys.TouchControlsShown, on ? 1 : 0));

        var close = engine.CreateObject("CloseToggle", dim.Transform).Add<GameFlow.ShowHideBtn>();
        close.target = dim.SceneObject;
        MenuWidgets.TextButton(window, "Keys", "setKeys", "Keys", new Vector2(0f, 0f), new Vector2(32f, 28f), new Vector2(280f, 60f), openKeys, MenuStyle.Button, MenuStyle.BodySize);
        MenuWidgets.Keys(MenuWidgets.TextButton(window, "Back", "back", "Back", new Vector2(1f, 0f), new Vector2(-32f, 28f), new Vector2(220f, 60f), close.showHide), Key.Escape, GamepadButton.East);

        dim.SceneObject.SetActive(false);
        return dim.SceneObject;
    }

    /// <summary>
    /// The offset of a row from the window's top. Row 0 is at -74, just under the title, which ends
    /// at 72; row 8 is at -74 - 384 = -458 and ends at 500. The bottom buttons start at 600 - 28 -
    /// 60 = 512, so a tenth row needs a taller window.
    /// </summary>
    private static float Y(int row) => -74f - (row * RowStep);

    private static void RowLabel(Transform window, string key, string english, float y) =>
        MenuWidgets.Label(window, key + "Label", key, english, MenuStyle.BodySize + 2f, TopLeft, new Vector2(40f, y), new Vector2(240f, RowHeight), TextAlignment.MiddleLeft);

    /// <summary>A labelled row of captioned choices (a null key shows a number or size as it is).</summary>
    private static void Row(Transform window, OptionMarkers markers, string name, string key, string english, float y, float width,
        (string Name, string? Key, string Caption)[] choices, Func<int> current, Action<int> pick)
    {
        RowLabel(window, key, english, y);
        // The width is the step from one choice to the next; 12 of it stays free as the gap.
        var size = new Vector2(width - 12f, RowHeight);
        var shown = new SceneObject[choices.Length];
        for (int i = 0; i < choices.Length; i++)
        {
            // Copied on each turn, because the click handler would otherwise share the loop's
            // counter, which equals the number of choices once the loop is over.
            int choice = i;
            Button button = MenuWidgets.TextButton(window, name + choices[i].Name, choices[i].Key, choices[i].Caption, TopLeft, new Vector2(OptionsX + (i * width), y), size, () =>
            {
                // Compares what the setting reads before and after, not what was clicked, so
                // picking the choice already in force notes no change.
                int before = current();
                pick(choice);
                if (current() != before)
                {
                    SettingsChanges.Of(window.SceneObject.Engine).Note();
                }

                markers.Refresh();
            }, MenuStyle.Button, MenuStyle.BodySize);
            shown[i] = MenuWidgets.Marker(button.Transform, size);
        }

        // The markers are in the order of the choices, so the index read by current points at the
        // marker to show.
        markers.AddRow(shown, current);
    }

    /// <summary>A row of two choices, off and on.</summary>
    private static void Switch(Transform window, OptionMarkers markers, string name, string key, string english, float y, Func<bool> isOn, Action<bool> set) =>
        Row(window, markers, name, key, english, y, 130f, [("Off", "setOff", "Off"), ("On", "setOn", "On")], () => isOn() ? 1 : 0, i => set(i == 1));
}
