/*
 * Builds the settings window and the pages that open from it, and returns the window's root
 * hidden. Each option button calls a GameSettings method that applies and stores the choice, while
 * the marker made with the button goes into that component's arrays, so it can show which choice
 * holds. Language flags and the full reset act through LanguageManager and garage instead, and
 * both then reload the main menu. The erase question, the desktop page and the keys page are built
 * here too and opened by buttons.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game.Ads;
using CityDrive.Game.Common;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Languages;
using CityDrive.Game.Look;
using CityDrive.Game.Progress;
using CityDrive.Game.Settings;

namespace CityDrive.Game.Screens;

/// <summary>
/// The settings window: quality, steering and throttle schemes, sound, the language flags and the
/// full reset behind a confirmation. The choices' markers belong to <see cref="GameSettings"/>.
/// </summary>
public static class SettingsPanel
{
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private const float OptionsX = 290f;

    /// <summary>
    /// Fills the marker fields of settings, which that component uses without checks in its
    /// OnFirstFrame: setGQuality indexes three quality markers and checkSound needs the sound
    /// marker. They must therefore be set before that call.
    /// </summary>
    public static SceneObject Build(Transform canvas, GameSettings settings, LanguageManager languages, garage garage, lvlLoad loader)
    {
        GameEngine engine = canvas.SceneObject.Engine;
        MenuIcons icons = MenuIcons.Of(engine);
        Image dim = UiFactory.CreatePanel(canvas, "SettingsScreen", MenuStyle.Dim);
        dim.SceneObject.Add<ModalLayer>();
        Transform window = MenuWidgets.Panel(dim.Transform, "Window", MenuStyle.Panel, new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(860f, 600f)).Transform;
        // The Back button closes the window through this toggle, whose target is the dimmed root,
        // so the window goes together with its backdrop.
        var close = engine.CreateObject("CloseToggle", dim.Transform).Add<ShowHideBtn>();
        close.target = dim.SceneObject;

        MenuWidgets.Label(window, "Title", "settings", "Settings", MenuStyle.HeadingSize, new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(600f, 56f)).Bold = true;

        RowLabel(window, "setGraphics", "Graphics", -100f);
        // The order matters: setGQuality turns levels 0, 2 and 4 into marker indexes 0, 1 and 2.
        // Choosing High passes 4 and lights the third marker.
        settings.graphicLevel =
        [
            Choice(window, "Low", "setLow", "Low", 0, -100f, 170f, () => settings.setGQuality(0)),
            Choice(window, "Medium", "setMed", "Medium", 1, -100f, 170f, () => settings.setGQuality(2)),
            Choice(window, "High", "setHigh", "High", 2, -100f, 170f, () => settings.setGQuality(4)),
        ];

        RowLabel(window, "setControl", "Steering", -180f);
        // Here the number passed is also the marker's index, so the order of the entries must
        // match the values 0, 1 and 2 that are stored.
        settings.driveType =
        [
            IconChoice(window, "Wheel", icons.SteeringWheel, 0, -180f, () => settings.setDtype(0)),
            IconChoice(window, "Arrows", icons.Arrows, 1, -180f, () => settings.setDtype(1)),
            IconChoice(window, "Tilt", icons.Tilt, 2, -180f, () => settings.setDtype(2)),
        ];

        RowLabel(window, "setAccel", "Throttle", -260f);
        settings.accType =
        [
            Choice(window, "Pedals", "setStandartCtrl", "Standard", 0, -260f, 260f, () => settings.setAtype(0)),
            Choice(window, "Joystick", "setAdvancedCtrl", "Advanced", 1, -260f, 260f, () => settings.setAtype(1)),
        ];

        RowLabel(window, "setSound", "Sound", -340f);
        // This marker is also the switch's state: SoundOff reads whether it is showing, flips it
        // and stores the result.
        settings.soundOff = IconChoice(window, "Sound", icons.Speaker, 0, -340f, settings.SoundOff);

        BuildLanguages(window, languages, loader);

        SceneObject confirm = BuildConfirmation(window, garage, loader);
        // Reset only opens the question; the erasing happens behind its Erase button.
        MenuWidgets.TextButton(window, "Reset", "resetProgress", "Reset progress", new Vector2(0f, 0f), new Vector2(32f, 28f), new Vector2(280f, 60f),
            () => confirm.SetActive(true), MenuStyle.Danger, MenuStyle.BodySize);
        MenuWidgets.Keys(MenuWidgets.TextButton(window, "Back", "back", "Back", new Vector2(1f, 0f), new Vector2(-32f, 28f), new Vector2(220f, 60f), close.showHide), Key.Escape, GamepadButton.East);

        // The desktop page and the keys page open over this one, each closing back to the one under it.
        SceneObject keys = KeyBindingsPanel.Build(canvas);
        // The keys page is built first because this page's callback opens it, which leaves it
        // beneath this page; the next line moves it to the end of the canvas, on top.
        SceneObject display = DisplaySettingsPanel.Build(canvas, () => keys.SetActive(true));
        keys.Transform.SetSiblingIndex(canvas.ChildCount - 1);
        MenuWidgets.TextButton(window, "More", "setMore", "More settings", new Vector2(0.5f, 0f), new Vector2(30f, 28f), new Vector2(230f, 60f),
            () => display.SetActive(true), MenuStyle.Button, MenuStyle.BodySize);

        // The question covers the whole window, so it comes last in it.
        confirm.Transform.SetSiblingIndex(window.ChildCount - 1);

        dim.SceneObject.SetActive(false);
        return dim.SceneObject;
    }

    private static void RowLabel(Transform window, string key, string english, float y) =>
        MenuWidgets.Label(window, key + "Label", key, english, MenuStyle.ButtonSize, TopLeft, new Vector2(40f, y), new Vector2(240f, 60f), TextAlignment.MiddleLeft);

    /// <summary>A captioned option; returns its marker.</summary>
    private static SceneObject Choice(Transform window, string name, string key, string english, int slot, float y, float width, Action pick)
    {
        // The slot width is the pitch, and 12 units of it stay free as a gap. With width 170 the
        // buttons are 158 wide and start at 290, 460 and 630.
        var size = new Vector2(width - 12f, 60f);
        Button button = MenuWidgets.TextButton(window, name, key, english, TopLeft, new Vector2(OptionsX + (slot * width), y), size, pick, MenuStyle.Button, MenuStyle.BodySize + 2f);
        return MenuWidgets.Marker(button.Transform, size);
    }

    private static SceneObject IconChoice(Transform window, string name, Texture2D icon, int slot, float y, Action pick)
    {
        // Icon buttons keep the same gap of 12: they are 100 wide at a pitch of 112, so slot 2
        // starts at 290 + 224 = 514.
        var size = new Vector2(100f, 60f);
        Button button = MenuWidgets.IconButton(window, name, icon, TopLeft, new Vector2(OptionsX + (slot * 112f), y), size, pick);
        return MenuWidgets.Marker(button.Transform, size);
    }

    /// <summary>One flag per language; a choice reloads the menu so every label switches at once.</summary>
    private static void BuildLanguages(Transform window, LanguageManager languages, lvlLoad loader)
    {
        LanguageSettings[] all = languages.language;
        for (int i = 0; i < all.Length; i++)
        {
            // A copy for the handler, since the loop variable will have moved past the last
            // language by the time a flag is clicked.
            int lang = i;
            var size = new Vector2(78f, 52f);
            // Flags run in one row without wrapping. In the 860 wide window the eighth ends at 40
            // + 7 * 96 + 78 = 790, while a ninth would end at 886, so more languages need a new
            // layout.
            var position = new Vector2(40f + (i * 96f), -410f);
            Button flag = MenuSounds.Clicking(UiFactory.CreateButton(window, "Language" + i, "", Vector2.Zero, size));
            flag.SceneObject.Get<RectTransform>()!.Place(TopLeft, position, size);
            Image face = flag.SceneObject.Get<Image>()!;
            face.Texture = all[i].GetSprite();
            face.Color = Color.White;
            flag.OnClick += () =>
            {
                // The language is set before the reload, so that the menu is rebuilt with it
                // already chosen.
                languages.SetLang(lang);
                loader.changeLevel(SceneIndices.MainMenu);
            };
            // The name's box is 96 wide against the flag's 78, so it starts 9 units further left
            // to stay centred beneath the flag.
            Text name = MenuWidgets.Name(window, "LanguageName" + i, all[i].langName, 16f, TopLeft, position + new Vector2(-9f, -56f), new Vector2(96f, 24f));
            name.Color = MenuStyle.SoftText;
        }
    }

    /// <summary>Erasing the store is final, so it waits behind a second question; then the menu starts afresh.</summary>
    private static SceneObject BuildConfirmation(Transform window, garage garage, lvlLoad loader)
    {
        Image shade = UiFactory.CreatePanel(window, "ConfirmReset", new Color(0.05f, 0.05f, 0.06f));
        shade.SceneObject.Add<ModalLayer>();
        Transform root = shade.Transform;
        var centre = new Vector2(0.5f, 0.5f);
        MenuWidgets.Label(root, "Question", "eraseQuestion", "Erase all progress, money and settings?\nThis cannot be undone.", MenuStyle.ButtonSize, centre, new Vector2(0f, 80f), new Vector2(760f, 120f));
        MenuWidgets.TextButton(root, "Erase", "eraseEverything", "Erase everything", centre, new Vector2(-170f, -60f), new Vector2(300f, 64f), () =>
        {
            garage.firstLoad(true);

            // Consent went with the store, so adverts stop until the terms are accepted again.
            if (window.SceneObject.Engine.FindWithTag(ADsPage.Tag) is { } adverts)
            {
                // Removed by hand before the menu is loaded again; when no object carries the tag
                // there is nothing to do.
                window.SceneObject.Engine.Destroy(adverts);
            }

            loader.changeLevel(SceneIndices.MainMenu);
        }, MenuStyle.Danger, MenuStyle.BodySize + 2f);
        // Hides only the question, so the player is back in the settings window with nothing
        // changed.
        MenuWidgets.Keys(MenuWidgets.TextButton(root, "Keep", "noThanks", "No, thanks", centre, new Vector2(170f, -60f), new Vector2(300f, 64f),
            () => shade.SceneObject.SetActive(false), MenuStyle.ButtonLight, MenuStyle.BodySize + 2f), Key.Escape, GamepadButton.East);
        shade.SceneObject.SetActive(false);
        return shade.SceneObject;
    }
}
