namespace CityDrive.Engine.Rendering;

/// <summary>
/// What a surface shader variant computes. Each draw uses the smallest variant that covers its
/// material, mesh and lights, because on a software rasteriser every per-pixel input and sample costs.
/// </summary>
[Flags]
internal enum SurfaceFeatures
{
    None = 0,
    Lit = 1,
    CarBody = 2,
    Textured = 4,
    VertexColors = 8,
    Shadows = 16,
    PointLights = 32,
    Halo = 64,
    AddsLight = 128,
    All = 255,
}
