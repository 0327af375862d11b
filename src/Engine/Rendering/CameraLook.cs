namespace CityDrive.Engine.Rendering;

/// <summary>
/// A camera's own fixed light, whatever the scene's: an ambient colour and a sun straight overhead of a
/// given strength, and no lamps. A map keeps one look by day and by night.
/// </summary>
public readonly record struct CameraLook(Color Ambient, float SunIntensity);
