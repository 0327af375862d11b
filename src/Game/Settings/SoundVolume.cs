using CityDrive.Engine.Core;
using CityDrive.Engine.Storage;
using CityDrive.Game.Common;

namespace CityDrive.Game.Settings;

/// <summary>
/// The one place the stored sound choices reach the mixer: the "sound" switch (on or off) times the
/// volume setting.
/// </summary>
public static class SoundVolume
{
    public const float DefaultVolume = 1f;

    /// <summary>The stored volume, 0..1; a value out of range or not a number is logged and read as the default.</summary>
    public static float StoredVolume(PreferenceStore prefs, Logger log)
    {
        float volume = prefs.GetFloat(PrefKeys.Volume, DefaultVolume);
        if (!float.IsFinite(volume) || volume < 0f || volume > 1f)
        {
            log.Warning($"Preference \"{PrefKeys.Volume}\" holds {volume}, outside 0..1; using {DefaultVolume}.");
            return DefaultVolume;
        }

        return volume;
    }

    /// <summary>The master volume the stored choices ask for: 0 with sound off, the volume setting with it on.</summary>
    public static float Master(PreferenceStore prefs, Logger log) =>
        Math.Clamp(prefs.GetInt(PrefKeys.Sound), 0, 1) * StoredVolume(prefs, log);

    public static void Apply(GameEngine engine) => engine.Audio.MasterVolume = Master(engine.Preferences, engine.Log);
}
