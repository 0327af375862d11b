/*
 * Selects the curve Tween.Ease applies; Linear, being zero, is the default.
 */
namespace CityDrive.Engine.Animation;

public enum Easing
{
    Linear,
    EaseIn,
    EaseOut,
    EaseInOut,
}
