/*
 * Selects how a Light shines; Directional is also the zero value.
 */
namespace CityDrive.Engine.Rendering;

public enum LightKind
{
    Directional,
    Point,
    Spot,
}
