/*
 * Names four periodic wave shapes; the default value is Sine.
 */
namespace CityDrive.Engine.Audio;

public enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,
}
