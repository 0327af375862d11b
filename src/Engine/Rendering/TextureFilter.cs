/*
 * Lists the filters a Texture can request; new textures start with Bilinear.
 */
namespace CityDrive.Engine.Rendering;

public enum TextureFilter
{
    Point,
    Bilinear,
    Trilinear,
}
