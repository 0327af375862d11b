using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.UI;
using CityDrive.Game.Common;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Look;
using CityDrive.Game.Multiplayer;

namespace CityDrive.Game.Screens;

/// <summary>
/// The main menu over the showroom: the title, play (which opens the four modes), garage, settings
/// and exit down the left, and the web links at the bottom.
/// </summary>
public static class MainMenuScreen
{
    public const string ReplaysButtonName = "Replays";

    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 ButtonBox = new(330f, 66f);
    private static readonly Vector2 ModeBox = new(300f, 66f);

    // Long enough for a real name, short enough for the player list and the name over the car.
    private const int NicknameLimit = 16;

    public static SceneObject Build(Transform canvas, SelectGameMode modes, lvlLoad loader, WebLinks links, Action openGarage, Action openSettings, Action openServers, Action openPrivacyPolicy, Action openReplays)
    {
        RectTransform screen = UiFactory.CreateRect(canvas, "MainMenuScreen", Vector2.Zero, Vector2.Zero);
        screen.FillParent();
        Transform root = screen.Transform;

        // Left of the banner's strip at the top centre and of the modes' column.
        MenuWidgets.Name(root, "Title", "CITYDRIVE", MenuStyle.TitleSize - 8f, new Vector2(0f, 1f), new Vector2(48f, -36f), new Vector2(350f, 96f), TextAlignment.MiddleLeft).Bold = true;

        SceneObject modePanel = BuildModes(root, modes, loader, openServers);
        var play = root.SceneObject.Engine.CreateObject("PlayToggle", root).Add<ShowHideBtn>();
        play.target = modePanel;

        MenuWidgets.TextButton(root, "Play", "play", "Play", Left, new Vector2(48f, 120f), ButtonBox, play.showHide, MenuStyle.Accent);
        MenuWidgets.TextButton(root, "Garage", "garage", "Garage", Left, new Vector2(48f, 38f), ButtonBox, openGarage);
        MenuWidgets.TextButton(root, ReplaysButtonName, "replays", "Replays", Left, new Vector2(48f, -44f), ButtonBox, openReplays);
        MenuWidgets.TextButton(root, "Settings", "settings", "Settings", Left, new Vector2(48f, -126f), ButtonBox, openSettings);
        MenuWidgets.TextButton(root, "Exit", "exit", "Exit", Left, new Vector2(48f, -208f), ButtonBox, loader.gameExit);

        var bottomLeft = new Vector2(0f, 0f);
        MenuWidgets.TextButton(root, "WebsiteLink", null, "citydrive.example.org", bottomLeft, new Vector2(48f, 28f), new Vector2(260f, 40f),
            () => links.GoToLink(MenuLinks.Website), MenuStyle.Button, MenuStyle.SmallSize);
        MenuWidgets.TextButton(root, "PrivacyLink", "privacyLink", "Privacy policy", bottomLeft, new Vector2(320f, 28f), new Vector2(340f, 40f),
            openPrivacyPolicy, MenuStyle.Button, MenuStyle.SmallSize);
        // A number, the same in every language: what a player quotes when reporting a fault.
        MenuWidgets.Name(root, "Version", BuildVersion.Text, MenuStyle.SmallSize - 4f, new Vector2(1f, 0f), new Vector2(-16f, 14f), new Vector2(160f, 24f), TextAlignment.MiddleRight);
        return root.SceneObject;
    }

    /// <summary>Each mode button stores the mode, then loads the city behind the loading screen; Online first asks which server.</summary>
    private static SceneObject BuildModes(Transform root, SelectGameMode modes, lvlLoad loader, Action openServers)
    {
        Image panel = MenuWidgets.Panel(root, "Modes", MenuStyle.Panel, Left, new Vector2(410f, 0f), new Vector2(340f, 570f));
        panel.SceneObject.Get<RectTransform>()!.Pivot = new Vector2(0f, 0.5f);
        Transform modesRoot = panel.Transform;
        BuildNameEntry(modesRoot);
        ModeButton(modesRoot, "FreeMode", "freeMode", "Free ride", new Vector2(0f, -122f), modes.SelectFreeGame, loader);
        ModeButton(modesRoot, "TrafficMode", "trafficMode", "Traffic", new Vector2(0f, -212f), modes.SelectTrafficGame, loader);
        MenuWidgets.TextButton(modesRoot, "OnlineMode", "onlineMode", "Online", new Vector2(0.5f, 1f), new Vector2(0f, -302f), ModeBox, openServers);
        ModeButton(modesRoot, "OfflineMode", "offlineMode", "Offline", new Vector2(0f, -392f), modes.SelectOfflineGame, loader);
        var trials = root.SceneObject.Engine.CreateObject("TrialRoutesToggle", modesRoot).Add<ShowHideBtn>();
        trials.target = TrialRoutesPanel.Build(modesRoot, modes, loader);
        MenuWidgets.TextButton(modesRoot, "TimeTrialMode", "trialMode", "Time trial", new Vector2(0.5f, 1f), new Vector2(0f, -482f), ModeBox, trials.showHide);
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    /// <summary>The name other players and the bot list show, entered just before a mode is picked.</summary>
    private static void BuildNameEntry(Transform modesRoot)
    {
        var top = new Vector2(0.5f, 1f);
        MenuWidgets.Label(modesRoot, "NameLabel", "yourName", "Your name", MenuStyle.SmallSize, top, new Vector2(0f, -14f), new Vector2(ModeBox.X, 28f), TextAlignment.MiddleLeft);
        InputField field = UiFactory.CreateInputField(modesRoot, "NameField", nickNumber.DefaultNick, Vector2.Zero, new Vector2(ModeBox.X, 50f), NicknameLimit);
        field.SceneObject.Get<RectTransform>()!.Place(top, new Vector2(0f, -46f), new Vector2(ModeBox.X, 50f));
        field.TextComponent!.Untranslated = true;
        if (field.Placeholder is Text placeholder)
        {
            placeholder.Untranslated = true;
        }
        nickNumber nick = field.SceneObject.Add<nickNumber>();
        nick.inputName = field;

        // The default name is only shown, never stored: typing replaces it rather than adding to it,
        // and an edit that ends on it (Escape, or a click away) stores nothing.
        bool showsOnlyTheDefault() =>
            field.Value == nickNumber.DefaultNick && string.IsNullOrEmpty(field.Engine.Preferences.Get(PrefKeys.Nickname));
        field.OnFocused += () =>
        {
            if (showsOnlyTheDefault())
            {
                field.Value = string.Empty;
            }
        };
        field.OnEndEdit += _ =>
        {
            if (!showsOnlyTheDefault())
            {
                nick.OnSetName();
            }
        };
    }

    private static void ModeButton(Transform parent, string name, string key, string english, Vector2 position, Action select, lvlLoad loader)
    {
        MenuWidgets.TextButton(parent, name, key, english, new Vector2(0.5f, 1f), position, ModeBox, () =>
        {
            select();
            loader.changeLevel(SceneIndices.City);
        });
    }
}
