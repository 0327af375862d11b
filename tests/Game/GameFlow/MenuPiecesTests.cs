/*
 * Covers the small menu scripts: the privacy gate, the garage panel switcher, the menu camera, a
 * show/hide button and the link opener. Each test adds one script to an object in a fresh
 * TestGame, fills its fields by hand and calls the handler that a button would call. The gate and
 * the panel switcher also set up their first state in a frame, so their tests step the game before
 * looking.
 */
using CityDrive.Engine.Animation;
using CityDrive.Engine.Core;
using CityDrive.Game.GameFlow;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.GameFlow;

public class MenuPiecesTests
{
    [Fact]
    public void An_empty_store_shows_only_the_privacy_screen_and_accepting_opens_the_menu_and_clones_the_advert_object()
    {
        using var game = new TestGame();
        PrivacyPolicyCheck gate = Gate(game);
        // The gate reads the store in its first frame. Gate built the opposite picture, with the
        // privacy screen hidden and both menus shown, so the three states below are all the gate's
        // work.
        game.Step();

        Assert.True(gate.privacyScreen.ActiveSelf);
        Assert.False(gate.mineMenu.ActiveSelf);
        Assert.False(gate.garageMenu.ActiveSelf);
        Assert.Null(game.Engine.FindByName("advert"));

        // Takes effect inside the call: consent is stored, the screens swap and the advert object
        // is cloned without another step.
        gate.AcceptPrivacy();

        Assert.Equal(1, game.Engine.Preferences.GetInt("privacy"));
        Assert.False(gate.privacyScreen.ActiveSelf);
        Assert.True(gate.mineMenu.ActiveSelf);
        Assert.NotNull(game.Engine.FindByName("advert"));
    }

    /// <summary>
    /// 7 opens the menu just as 1 does, so consent is not tied to the exact value that
    /// AcceptPrivacy writes.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void Stored_consent_opens_the_menu_at_once(int stored)
    {
        using var game = new TestGame();
        game.Engine.Preferences.SetInt("privacy", stored);
        PrivacyPolicyCheck gate = Gate(game);
        game.Step();

        Assert.False(gate.privacyScreen.ActiveSelf);
        Assert.True(gate.mineMenu.ActiveSelf);
        Assert.NotNull(game.Engine.FindByName("advert"));
    }

    [Fact]
    public void The_vinyl_colour_panel_goes_with_the_vinyl_panel()
    {
        using var game = new TestGame();
        var switcher = game.Engine.CreateObject("garage").Add<garagePanelSwitcher>();
        switcher.panels = new SceneObject[8];
        for (int i = 0; i < 8; i++)
        {
            // New objects are active, so the first step has to hide seven panels and the colour
            // panel to leave only panel 0.
            switcher.panels[i] = game.Engine.CreateObject("panel" + i);
        }

        switcher.vinylColorPanel = game.Engine.CreateObject("vinylColours");
        game.Step();
        Assert.Equal(new[] { true, false, false, false, false, false, false, false }, Shown(switcher.panels));
        Assert.False(switcher.vinylColorPanel.ActiveSelf);

        // Index 7 is the vinyl panel; the colour panel is shown with it and hidden again by
        // switching to 3.
        switcher.switchPanel(7);
        Assert.Equal(new[] { false, false, false, false, false, false, false, true }, Shown(switcher.panels));
        Assert.True(switcher.vinylColorPanel.ActiveSelf);

        switcher.switchPanel(3);
        Assert.Equal(new[] { false, false, false, true, false, false, false, false }, Shown(switcher.panels));
        Assert.False(switcher.vinylColorPanel.ActiveSelf);
    }

    [Fact]
    public void The_menu_camera_plays_its_two_views_and_does_nothing_without_an_animator()
    {
        using var game = new TestGame();
        SceneObject cameraObject = game.Engine.CreateObject("camera");
        var script = cameraObject.Add<MainMenugCameraScript>();
        // No animator is set yet, so this passes simply by not throwing.
        script.OnGoToGarage();

        Animator animator = cameraObject.Add<Animator>();
        animator.AddState("to_Main", Tween.Position(new System.Numerics.Vector3(0f, 1f, 5f), 1f));
        animator.AddState("to_Garage", Tween.Position(new System.Numerics.Vector3(2f, 3f, 5f), 1f));
        // The script plays states on the animator in this field, so adding the component to the
        // object is not enough.
        script.cameraAnimator = animator;

        script.OnGoToGarage();
        Assert.Equal("to_Garage", animator.CurrentState);
        script.OnGoToMain();
        Assert.Equal("to_Main", animator.CurrentState);
    }

    [Fact]
    public void Show_hide_inverts_its_target()
    {
        using var game = new TestGame();
        var button = game.Engine.CreateObject("toggle").Add<ShowHideBtn>();
        button.target = game.Engine.CreateObject("help");

        button.showHide();
        Assert.False(button.target.ActiveSelf);
        button.showHide();
        Assert.True(button.target.ActiveSelf);
    }

    /// <summary>
    /// The file and javascript links are well-formed URIs but have the wrong scheme; the last text
    /// is no absolute URI at all. A refusal must leave a warning and not call the opener.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.org; rm -rf ~", false)]
    public void Only_web_links_reach_the_system_opener(string link, bool opened)
    {
        using var game = new TestGame();
        var handed = new List<Uri>();
        // Replaces the system opener with a recorder, so the test starts no browser; true reports
        // the link as opened.
        game.Engine.App.LinkOpener = uri =>
        {
            handed.Add(uri);
            return true;
        };
        var links = game.Engine.CreateObject("links").Add<WebLinks>();

        links.GoToLink(link);

        Assert.Equal(opened ? 1 : 0, handed.Count);
        Assert.Equal(!opened, game.Log.Contains(LogLevel.Warning, "refused to open link"));
    }

    private static PrivacyPolicyCheck Gate(TestGame game)
    {
        var gate = game.Engine.CreateObject("menu").Add<PrivacyPolicyCheck>();
        gate.privacyScreen = game.Engine.CreateObject("privacy");
        gate.privacyScreen.SetActive(false);
        gate.mineMenu = game.Engine.CreateObject("main");
        gate.garageMenu = game.Engine.CreateObject("garage");
        // The template builds an empty object; its name is what the tests search for to see
        // whether it was cloned.
        gate.advertTemplate = new Template("advert", static _ => { });
        return gate;
    }

    private static bool[] Shown(SceneObject[] objects) => Array.ConvertAll(objects, o => o.ActiveSelf);
}
