/*
 * Selects whether coordinates outside the texture repeat or stop at its edge.
 */
namespace CityDrive.Engine.Rendering;

public enum TextureWrap
{
    Repeat,
    Clamp,
}
