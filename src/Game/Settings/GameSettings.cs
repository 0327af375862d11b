using CityDrive.Engine.Core;
using CityDrive.Game.Common;

namespace CityDrive.Game.Settings;

/// <summary>
/// The settings panel: applies and stores quality, steering scheme, throttle scheme and sound, and
/// shows the current choices by their markers. The city reads the stored values when it starts.
/// </summary>
public sealed class GameSettings : Component
{
    public const int DefaultQuality = 2;

    /// <summary>Markers of the quality levels 0, 2 and 4, in that order.</summary>
    public SceneObject[] graphicLevel = [];
    public SceneObject[] driveType = [];
    public SceneObject[] accType = [];

    /// <summary>Shown exactly while sound is on.</summary>
    public SceneObject soundOff = null!;

    public void setGQuality(int level)
    {
        Engine.App.QualityLevel = level;
        Engine.Preferences.Set(PrefKeys.Quality, level);
        int marker = level switch { 0 => 0, 2 => 1, 4 => 2, _ => -1 };
        if (marker < 0)
        {
            return;
        }

        for (int i = 0; i < 3; i++)
        {
            graphicLevel[i].SetActive(i == marker);
        }
    }

    public void setDtype(int _type)
    {
        Engine.Preferences.Set(PrefKeys.DriveMode, _type);
        ShowMarker(driveType, _type);
    }

    public void setAtype(int _type)
    {
        Engine.Preferences.Set(PrefKeys.AccelMode, _type);
        ShowMarker(accType, _type);
    }

    /// <summary>Until the first drive, sound is forced on at every start of the panel; the menu is heard as the switch says.</summary>
    public void checkSound()
    {
        if (Engine.Preferences.Get(PrefKeys.RunFlag) == 0)
        {
            Engine.Preferences.Set(PrefKeys.Sound, 1);
        }

        soundOff.SetActive(Engine.Preferences.Get(PrefKeys.Sound) == 1);
        SoundVolume.Apply(Engine);
    }

    public void SoundOff()
    {
        bool on = !soundOff.ActiveSelf;
        soundOff.SetActive(on);
        Engine.Preferences.Set(PrefKeys.Sound, on ? 1 : 0);
        SoundVolume.Apply(Engine);
    }

    protected override void OnFirstFrame()
    {
        var prefs = Engine.Preferences;
        setGQuality(prefs.HasKey(PrefKeys.Quality) ? prefs.Get(PrefKeys.Quality) : DefaultQuality);
        setDtype(prefs.Get(PrefKeys.DriveMode));
        setAtype(prefs.Get(PrefKeys.AccelMode));
        checkSound();
    }

    private static void ShowMarker(SceneObject[] markers, int chosen)
    {
        for (int i = 0; i < markers.Length; i++)
        {
            markers[i].SetActive(i == chosen);
        }
    }
}
