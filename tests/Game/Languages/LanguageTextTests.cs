/*
 * Checks that a LanguageText replaces the value of the Text on its own object with the translation
 * of its key. The replacement happens once, when the label starts, so the tests step the game
 * before they read a label and load the scene again to see another language. Most scenes here come
 * from builders that create the manager and then the labels through the two helpers at the end.
 */
using CityDrive.Engine.Core;
using CityDrive.Engine.UI;
using CityDrive.Game.Languages;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.Languages;

public class LanguageTextTests
{
    /// <summary>
    /// The position in this array is the number stored under "lang". The objects are shared by the
    /// tests of this class, so a map filled in one test may still be filled in the next.
    /// </summary>
    private static readonly LanguageSettings[] Languages =
    [
        new() { play = "Play", garage = "Garage", watch = "" },
        new() { play = "Spielen", garage = "Garage" },
        new() { play = "Играть", garage = "Гараж" },
    ];

    /// <summary>
    /// An authored text that is empty stays empty even though its key has a translation. The other
    /// way round, an empty translation does replace the authored text. A key without a translation
    /// leaves the authored text standing.
    /// </summary>
    [Theory]
    [InlineData("play", "PLAY", "Play")]
    [InlineData("play", "", "")]
    [InlineData("watch", "WATCH", "")]
    [InlineData("missing", "Keep me", "Keep me")]
    public void A_label_shows_its_translation_once_it_starts(string key, string authored, string shown)
    {
        using var game = new TestGame();
        Text label = null!;
        game.Engine.Scenes.Register(0, "menu", (e, _) =>
        {
            Manager(e);
            label = Label(e, key, authored);
        });
        game.Engine.Scenes.LoadNow(0);
        game.Step();

        Assert.Equal(shown, label.Value);
        // Comparing both sides as booleans also fails the three found keys if one of them logs the
        // error.
        Assert.Equal(key == "missing", game.Log.Contains(LogLevel.Error, "no translation for \"missing\""));
    }

    [Fact]
    public void A_chosen_language_reaches_the_labels_of_the_next_scene()
    {
        using var game = new TestGame();
        // Each load adds one label, so index 0 belongs to the first scene and index 1 to the
        // second.
        var labels = new List<Text>();
        game.Engine.Scenes.Register(0, "menu", (e, _) =>
        {
            Manager(e);
            labels.Add(Label(e, "play", "play"));
        });
        game.Engine.Scenes.LoadNow(0);
        game.Step();

        // A step after the choice gives the old label the chance to change; it must keep "Play",
        // since it has already started.
        LanguageManager.Instance(game.Engine)!.SetLang(2);
        game.Step();
        Assert.Equal("Play", labels[0].Value);

        game.Engine.Scenes.LoadNow(0);
        game.Step();

        Assert.Equal("Играть", labels[1].Value);
        Assert.Equal(2, game.Engine.Preferences.GetInt("lang"));
    }

    [Fact]
    public void A_label_on_a_panel_shown_later_is_translated_in_the_language_current_then()
    {
        using var game = new TestGame();
        Text label = null!;
        game.Engine.Scenes.Register(0, "menu", (e, _) =>
        {
            Manager(e);
            SceneObject panel = e.CreateObject("settings panel");
            label = Label(e, "garage", "garage", panel.Transform);
            // Hiding the panel inside the builder keeps the label beneath it from starting, so the
            // step after loading leaves the lower-case authored text.
            panel.SetActive(false);
        });
        game.Engine.Scenes.LoadNow(0);
        game.Step();
        Assert.Equal("garage", label.Value);

        // Showing the parent is enough to start the label, and the capital letter of "Garage"
        // proves the translation was made.
        label.SceneObject.Transform.Parent!.SceneObject.SetActive(true);
        game.Step();

        Assert.Equal("Garage", label.Value);
    }

    [Fact]
    public void Without_a_text_or_a_manager_the_label_is_left_alone_and_an_error_is_logged()
    {
        using var game = new TestGame();
        // Two separate faults share one step: this object has a key but no Text, and the next
        // label has a Text but finds no manager in the game.
        game.Engine.CreateObject("no text").Add<LanguageText>().myKey = "play";
        Text label = Label(game.Engine, "play", "play");
        game.Step();

        Assert.True(game.Log.Contains(LogLevel.Error, "No Text UI"));
        Assert.True(game.Log.Contains(LogLevel.Error, "no language manager"));
        Assert.Equal("play", label.Value);
    }

    private static void Manager(GameEngine engine) =>
        engine.CreateObject("languages").Add<LanguageManager>().language = Languages;

    /// <summary>
    /// The key is assigned only after Add returns, so the component has to read it later, when it
    /// starts.
    /// </summary>
    private static Text Label(GameEngine engine, string key, string authored, Transform? parent = null)
    {
        SceneObject obj = engine.CreateObject("label " + key, parent);
        Text text = obj.Add<Text>();
        text.Value = authored;
        obj.Add<LanguageText>().myKey = key;
        return text;
    }
}
