using CityDrive.Engine.Audio;
using CityDrive.Engine.UI;

namespace CityDrive.Game.Look;

/// <summary>The sounds of the game's menus and panels, synthesised once per process.</summary>
public static class MenuSounds
{
    private static readonly Lazy<AudioClip> ClickClip = new(() => ClipSynth.Click());

    public static AudioClip Click => ClickClip.Value;

    /// <summary>Gives a menu button its click; returns it.</summary>
    public static Button Clicking(Button button)
    {
        button.ClickSound = Click;
        return button;
    }
}
