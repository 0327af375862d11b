/*
 * Checks how SoundVolume.Apply turns the "sound" and "volume" preferences into the engine's master
 * volume. Each row of Stored is written to a fresh game's preferences, Apply runs once, and both
 * the volume and the presence of a warning are compared.
 */
using CityDrive.Engine.Core;
using CityDrive.Game.Settings;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.Settings;

public class SoundVolumeTests
{
    /// <summary>
    /// A volume outside 0 to 1 is replaced by 1 and not clamped to the nearest end: -0.2 gives 1,
    /// not 0. A switch of 3 counts as on, and an integer 0 is a valid volume.
    /// </summary>
    public static TheoryData<int, object?, float, bool> Stored => new()
    {
        // sound switch, stored "volume" (null: absent), master volume, a warning logged
        { 1, null, 1f, false },
        { 0, null, 0f, false },
        { 1, 0.4f, 0.4f, false },
        { 0, 0.4f, 0f, false },
        { 1, 0, 0f, false },
        { 1, 1.7f, 1f, true },
        { 1, -0.2f, 1f, true },
        { 1, float.NaN, 1f, true },
        { 1, "loud", 1f, true },
        { 3, 0.5f, 0.5f, false },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void The_master_volume_is_the_sound_switch_times_the_volume_setting(int sound, object? volume, float master, bool warned)
    {
        using var game = new TestGame();
        var prefs = game.Engine.Preferences;
        prefs.SetInt("sound", sound);
        // The value's runtime type picks the setter. Null matches no case, which leaves the key
        // absent.
        switch (volume)
        {
            case float f:
                prefs.SetFloat("volume", f);
                break;
            case int i:
                prefs.SetInt("volume", i);
                break;
            case string text:
                prefs.SetString("volume", text);
                break;
        }

        SoundVolume.Apply(game.Engine);

        Assert.Equal(master, game.Engine.Audio.MasterVolume);
        Assert.Equal(warned, game.Log.Lines.Exists(l => l.Level == LogLevel.Warning && l.Message.Contains("\"volume\"")));
    }
}
