/*
 * Names the two kinds of projection for which CameraMath can build a matrix.
 */
namespace CityDrive.Engine.Rendering;

public enum CameraProjection
{
    Perspective,
    Orthographic,
}
