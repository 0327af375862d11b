/*
 * Checks that GameSettings keeps three things in agreement: the stored preferences, the values
 * applied to the engine, and the markers on the settings panel. Panel builds the component with
 * marker objects of its own and steps the game once, so that start-up runs against whatever is
 * stored by then. A preference that start-up should find must therefore be written before Panel is
 * called. The tests then call the panel's setters and read all three sides back.
 */
using CityDrive.Engine.Core;
using CityDrive.Game.Settings;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.Settings;

public class GameSettingsTests
{
    [Fact]
    public void The_first_launch_stores_medium_quality_scheme_0_and_sound_on()
    {
        using var game = new TestGame();
        GameSettings settings = Panel(game);

        var prefs = game.Engine.Preferences;
        Assert.Equal((2, 0, 0, 1), (prefs.GetInt("quality"), prefs.GetInt("drive"), prefs.GetInt("accel"), prefs.GetInt("sound")));
        // A 0 alone would not prove that these two keys were written, so their presence is checked
        // as well.
        Assert.True(prefs.HasKey("drive") && prefs.HasKey("accel"));
        Assert.Equal(2, game.Engine.App.QualityLevel);
        // Quality levels 0, 2 and 4 belong to markers 0, 1 and 2, so level 2 shows the middle one.
        Assert.Equal(new[] { false, true, false }, Shown(settings.graphicLevel));
        Assert.Equal(new[] { true, false, false }, Shown(settings.driveType));
        Assert.Equal(new[] { true, false }, Shown(settings.accType));
        // Despite its name, this marker is shown while sound is on. Panel hides it first, so
        // start-up must have shown it.
        Assert.True(settings.soundOff.ActiveSelf);
    }

    [Fact]
    public void A_stored_low_quality_stays_low()
    {
        using var game = new TestGame();
        // A stored 0 is a real choice and must not be taken for a missing value, which would turn
        // it into the default 2.
        game.Engine.Preferences.SetInt("quality", 0);
        game.Engine.Preferences.SetInt("drive", 2);

        GameSettings settings = Panel(game);

        Assert.Equal(0, game.Engine.Preferences.GetInt("quality"));
        Assert.Equal(0, game.Engine.App.QualityLevel);
        Assert.Equal(new[] { true, false, false }, Shown(settings.graphicLevel));
        Assert.Equal(new[] { false, false, true }, Shown(settings.driveType));
    }

    /// <summary>
    /// Levels 1 and 3 have no marker of their own, so the row keeps what start-up showed for level
    /// 2: the middle marker.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { true, false, false })]
    [InlineData(4, new[] { false, false, true })]
    [InlineData(1, new[] { false, true, false })]
    [InlineData(3, new[] { false, true, false })]
    public void A_quality_choice_is_applied_and_stored_and_only_0_2_4_move_the_markers(int level, bool[] markers)
    {
        using var game = new TestGame();
        GameSettings settings = Panel(game);

        settings.setGQuality(level);

        Assert.Equal(level, game.Engine.App.QualityLevel);
        Assert.Equal(level, game.Engine.Preferences.GetInt("quality"));
        Assert.Equal(markers, Shown(settings.graphicLevel));
    }

    [Fact]
    public void A_scheme_without_a_marker_is_stored_and_hides_the_whole_row()
    {
        using var game = new TestGame();
        GameSettings settings = Panel(game);

        // Scheme 5 lies beyond the three markers. Unlike an unmarked quality level, it clears its
        // row instead of leaving the old marker lit.
        settings.setDtype(5);
        settings.setAtype(1);

        Assert.Equal(5, game.Engine.Preferences.GetInt("drive"));
        Assert.Equal(new[] { false, false, false }, Shown(settings.driveType));
        Assert.Equal(1, game.Engine.Preferences.GetInt("accel"));
        Assert.Equal(new[] { false, true }, Shown(settings.accType));
    }

    /// <summary>
    /// With "run" at 0 the next start stores sound as 1 again; with "run" at 1 the player's 0 is
    /// kept.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(1, 0, false)]
    public void Sound_turned_off_comes_back_on_at_the_next_start_only_before_the_first_drive(int runFlag, int soundAfterRestart, bool markerShown)
    {
        using var game = new TestGame();
        game.Engine.Preferences.SetInt("run", runFlag);
        game.Engine.Preferences.SetInt("sound", 1);
        GameSettings first = Panel(game);
        first.SoundOff();
        Assert.Equal(0, game.Engine.Preferences.GetInt("sound"));
        Assert.False(first.soundOff.ActiveSelf);

        // The second panel shares the first one's game and so its preferences, which makes its
        // start-up count as the next start.
        GameSettings second = Panel(game);

        Assert.Equal(soundAfterRestart, game.Engine.Preferences.GetInt("sound"));
        Assert.Equal(markerShown, second.soundOff.ActiveSelf);
    }

    [Fact]
    public void The_sound_button_toggles_by_the_marker_and_the_menu_is_heard_as_it_says()
    {
        using var game = new TestGame();
        GameSettings settings = Panel(game);

        // SoundOff toggles: with the marker shown it mutes, and with the marker hidden it turns
        // sound back on.
        settings.SoundOff();
        Assert.Equal(0f, game.Engine.Audio.MasterVolume);
        settings.SoundOff();

        Assert.Equal(1f, game.Engine.Audio.MasterVolume);
        Assert.Equal(1, game.Engine.Preferences.GetInt("sound"));
        Assert.True(settings.soundOff.ActiveSelf);
    }

    /// <summary>
    /// The marker fields are filled between Add and Step, because start-up already switches them.
    /// </summary>
    private static GameSettings Panel(TestGame game)
    {
        SceneObject panel = game.Engine.CreateObject("settings");
        GameSettings settings = panel.Add<GameSettings>();
        settings.graphicLevel = Markers(game, panel, "quality", 3);
        settings.driveType = Markers(game, panel, "drive", 3);
        settings.accType = Markers(game, panel, "accel", 2);
        settings.soundOff = game.Engine.CreateObject("soundOn", panel.Transform);
        settings.soundOff.SetActive(false);
        game.Step();
        return settings;
    }

    private static SceneObject[] Markers(TestGame game, SceneObject panel, string row, int count)
    {
        var markers = new SceneObject[count];
        for (int i = 0; i < count; i++)
        {
            markers[i] = game.Engine.CreateObject(row + i, panel.Transform);
        }

        return markers;
    }

    /// <summary>
    /// ActiveSelf is each marker's own switch, so the result does not depend on whether the parent
    /// is active.
    /// </summary>
    private static bool[] Shown(SceneObject[] markers) => Array.ConvertAll(markers, m => m.ActiveSelf);
}
