using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.World;

/// <summary>
/// Turns the sun about the world's east-west axis in game time. The ambient colour and the sun's
/// strength go from the day look to the night look as the darkness of the scene's
/// <see cref="NightState"/> (or the default dusk without one) rises after sunset, and back at dawn.
/// </summary>
public sealed class dayNightSystem : Component
{
    public const float DayIntensity = 1.25f;
    public const float NightIntensity = 0.1f;

    public Light? sun;
    public float sunSpeed = 2f;
    public Color dayAmbient;
    public Color nightAmbient;
    public Color col;

    /// <summary>The sun's pitch read back last frame, degrees in [0, 90] or [270, 360).</summary>
    public float dd;

    /// <summary>Accumulated turn in degrees; never wrapped, so each scene load starts at sunrise unless the run asks otherwise.</summary>
    public float m_turnAngle;

    private NightState? night;

    protected override void OnFirstFrame() => night = SceneObject.Get<NightState>();

    protected override void OnFrame()
    {
        m_turnAngle += Engine.Clock.DeltaTime * sunSpeed;
        if (!Liveness.Alive(sun))
        {
            return;
        }

        Transform sunTransform = sun!.Transform;
        sunTransform.Rotation = Euler.ToQuaternion(m_turnAngle, 0f, 0f);
        dd = sunTransform.EulerAngles.X;

        // Exactly 0 or 90 leaves last frame's look, as a sun that never turned sets nothing.
        if (dd is > 0f and < 90f or > 90f and < 360f)
        {
            float elevation = -sunTransform.Forward.Y;
            float darkness = Liveness.Alive(night) ? night!.DarknessAt(elevation) : NightState.DarknessBetween(elevation);
            Engine.Rendering.AmbientColor = Color.Lerp(dayAmbient, nightAmbient, darkness);
            sun.Intensity = (DayIntensity * (1f - darkness)) + (NightIntensity * darkness);
        }
    }
}
