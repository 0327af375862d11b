using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.World;

/// <summary>
/// Turns the sun about the world's east-west axis in game time: day look while its light points down,
/// night look while it points up.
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

    /// <summary>Accumulated turn in degrees; never wrapped, so each scene load starts at sunrise.</summary>
    public float m_turnAngle;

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

        // Exactly 0 or 90 matches neither test, so last frame's look stays.
        if (dd > 0f && dd < 90f)
        {
            Engine.Rendering.AmbientColor = dayAmbient;
            sun.Intensity = DayIntensity;
        }
        else if (dd > 90f && dd < 360f)
        {
            Engine.Rendering.AmbientColor = nightAmbient;
            sun.Intensity = NightIntensity;
        }
    }
}
