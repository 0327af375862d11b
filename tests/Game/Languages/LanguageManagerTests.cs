/*
 * Checks how a LanguageManager picks its language, answers lookups and is found by
 * LanguageManager.Instance. The choice lives in the engine's "lang" preference: a manager reads it
 * when it comes up, and SetLang writes it, but the texts of a new choice are ready only in the
 * next manager. Tests therefore reload a scene to see a change of language. The helpers at the end
 * build a ready manager and numbered languages whose texts show which one answered.
 */
using CityDrive.Engine.Core;
using CityDrive.Game.Languages;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.Languages;

public class LanguageManagerTests
{
    [Fact]
    public void An_empty_store_uses_language_0()
    {
        using var game = new TestGame();
        LanguageSettings[] languages = Languages(3);
        // Each load runs this builder again and gives a new manager the same language objects.
        game.Engine.Scenes.Register(0, "menu", (e, _) => Manager(e, languages));
        game.Engine.Scenes.LoadNow(0);

        LanguageManager manager = LanguageManager.Instance(game.Engine)!;

        Assert.Equal(0, manager.curlang);
        Assert.Equal("play-0", manager.GetTranslate("play"));
        // Only the language in use has its map filled; the others stay empty until a manager
        // selects them.
        Assert.Empty(languages[1].words);
    }

    [Fact]
    public void A_chosen_language_takes_effect_when_the_next_scene_builds_its_manager()
    {
        using var game = new TestGame();
        LanguageSettings[] languages = Languages(3);
        game.Engine.Scenes.Register(0, "menu", (e, _) => Manager(e, languages));
        game.Engine.Scenes.LoadNow(0);
        LanguageManager first = LanguageManager.Instance(game.Engine)!;

        // The number changes at once, both in the preference and in the manager, but the map of
        // language 2 is not filled yet. A lookup between here and the next load therefore gives
        // null and logs an error naming language 2.
        first.SetLang(2);

        Assert.Equal(2, game.Engine.Preferences.GetInt("lang"));
        Assert.Null(first.GetTranslate("play"));
        Assert.True(game.Log.Contains(LogLevel.Error, "no translation for \"play\" in language 2"));

        // The new manager reads 2 from the preference and fills that language's map, so the lookup
        // that just failed now succeeds.
        game.Engine.Scenes.LoadNow(0);
        LanguageManager second = LanguageManager.Instance(game.Engine)!;

        Assert.NotSame(first, second);
        Assert.Equal(2, second.curlang);
        Assert.Equal("play-2", second.GetTranslate("play"));
    }

    /// <summary>
    /// With three languages the valid numbers are 0 to 2, so 3 is the first one too high and -1 the
    /// first one too low.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void A_stored_language_that_does_not_exist_falls_back_to_language_0(int stored)
    {
        using var game = new TestGame();
        game.Engine.Preferences.SetInt("lang", stored);
        LanguageSettings[] languages = Languages(3);

        // The stored number is checked while the helper activates the manager, so the fallback can
        // be read without a step.
        LanguageManager manager = Manager(game.Engine, languages);

        Assert.Equal(0, manager.curlang);
        Assert.Equal("exit-0", manager.GetTranslate("exit"));
        Assert.True(game.Log.Contains(LogLevel.Warning, $"stored language {stored} does not exist"));
    }

    [Fact]
    public void Choosing_a_language_that_does_not_exist_changes_nothing()
    {
        using var game = new TestGame();
        LanguageManager manager = Manager(game.Engine, Languages(2));
        // A valid choice other than 0 comes first; otherwise a refused call could not be told from
        // one that resets the language to 0.
        manager.SetLang(1);

        manager.SetLang(7);

        Assert.Equal(1, manager.curlang);
        Assert.Equal(1, game.Engine.Preferences.GetInt("lang"));
        Assert.True(game.Log.Contains(LogLevel.Warning, "there is no language 7"));
    }

    [Fact]
    public void The_map_holds_every_key_with_its_field_and_lookups_of_other_keys_fail()
    {
        // Fields left unset still get a key, and an empty text is returned as "" and not as null,
        // so a caller can tell it from an unknown key. Keys follow the exact spelling and case of
        // the fields: "setStandartCtrl" is found, "setStandardCtrl" and "Play" are not.
        var language = new LanguageSettings { setStandartCtrl = "Standard", watch = "" };

        language.InitiateData();

        // The sequences are compared in order, so moving a key breaks this test as well as adding
        // or removing one.
        Assert.Equal(
            [
                "langName", "play", "garage", "settings", "exit", "setGraphics", "setLow", "setMed", "setHigh",
                "setControl", "setAccel", "setStandartCtrl", "setAdvancedCtrl", "setSound", "freeMode",
                "trafficMode", "onlineMode", "back", "resume", "mainMenu", "map", "watchADS", "get",
                "forFreeADS", "noThanks", "watch",
            ],
            language.words.Keys);
        Assert.Equal("Standard", language.GetTranslate("setStandartCtrl"));
        Assert.Equal("", language.GetTranslate("watch"));
        Assert.Null(language.GetTranslate("setStandardCtrl"));
        Assert.Null(language.GetTranslate("Play"));
    }

    [Fact]
    public void With_two_managers_the_first_found_serves_and_a_destroyed_one_is_replaced()
    {
        using var game = new TestGame();
        LanguageManager first = Manager(game.Engine, Languages(1));
        LanguageManager second = Manager(game.Engine, Languages(1));

        // Asking once before the destruction matters: if Instance remembers its answer, the later
        // call shows that it does not hand out the destroyed manager.
        Assert.Same(first, LanguageManager.Instance(game.Engine));

        game.Engine.Destroy(first.SceneObject);
        // The replacement is looked for after a step, which gives the destruction time to take
        // effect.
        game.Step();

        Assert.Same(second, LanguageManager.Instance(game.Engine));
    }

    [Fact]
    public void A_manager_of_another_game_is_never_used()
    {
        using var one = new TestGame();
        using var other = new TestGame();
        // The calls below go to one game, the other and back again, so a single remembered manager
        // that ignored the engine would give a wrong answer on the second or third call.
        LanguageManager mine = Manager(one.Engine, Languages(1));
        LanguageManager theirs = Manager(other.Engine, Languages(1));

        Assert.Same(mine, LanguageManager.Instance(one.Engine));
        Assert.Same(theirs, LanguageManager.Instance(other.Engine));
        Assert.Same(mine, LanguageManager.Instance(one.Engine));
    }

    /// <summary>
    /// Builds a manager that is ready on return. The languages are assigned while the object is
    /// inactive, so they are in place when activation makes the manager read the stored number.
    /// </summary>
    private static LanguageManager Manager(GameEngine engine, LanguageSettings[] languages)
    {
        SceneObject holder = engine.CreateObject("languages");
        holder.SetActive(false);
        LanguageManager manager = holder.Add<LanguageManager>();
        manager.language = languages;
        holder.SetActive(true);
        return manager;
    }

    /// <summary>
    /// Makes new objects on each call, because a manager fills their maps and tests must not see
    /// each other's. Language 2, for example, has the texts "play-2" and "exit-2".
    /// </summary>
    private static LanguageSettings[] Languages(int count)
    {
        var languages = new LanguageSettings[count];
        for (int i = 0; i < count; i++)
        {
            languages[i] = new LanguageSettings { play = "play-" + i, exit = "exit-" + i };
        }

        return languages;
    }
}
