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
    /// <summary>The master volume the stored choices ask for: 0 with sound off, the volume setting with it on.</summary>
    public static float Master(PreferenceStore prefs) => Math.Clamp(prefs.Get(PrefKeys.Sound), 0, 1) * prefs.Get(PrefKeys.Volume);

    public static void Apply(GameEngine engine) => engine.Audio.MasterVolume = Master(engine.Preferences);
}
