namespace CityDrive.Engine.Rendering;

/// <summary>
/// A camera's haze: what lies farther than <paramref name="Start"/> metres in view fades towards the
/// camera's clear colour (its sky), so it follows the sky's colour; at <paramref name="End"/> and beyond
/// it is <paramref name="Strength"/> (0 to 1) of the way there.
/// </summary>
public readonly record struct CameraFog(float Start, float End, float Strength);
