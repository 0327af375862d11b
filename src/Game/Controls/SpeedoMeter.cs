using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Controls;

/// <summary>Turns the dashboard's speedometer and rev-counter needles about their local X axes.</summary>
public sealed class SpeedoMeter : Component
{
    // Needle degrees per metre per second: full scale at about 46.7 m/s.
    private const float DegreesPerSpeed = 6f;

    public VehiclePhysicsController? vc;
    public EngineSound? va;
    public Transform? speedTransform;
    public Transform? rpmTransform;
    public float maxSpeedTrAngle = 280f;
    public float maxRpmTrAngle = 280f;

    protected override void OnFrame()
    {
        if (Liveness.Alive(vc) && Liveness.Alive(speedTransform))
        {
            float a = Math.Clamp(MathF.Abs(vc!.ForwardSpeed * DegreesPerSpeed), 0f, maxSpeedTrAngle);
            speedTransform!.LocalEulerAngles = new Vector3(-a, 0f, 0f);
        }

        if (Liveness.Alive(va) && Liveness.Alive(rpmTransform))
        {
            // A maximum of zero would divide by zero; the needle then rests.
            float r = va!.MaxRpm > 0f ? Math.Clamp(va.Rpm / (va.MaxRpm / maxRpmTrAngle), 0f, maxRpmTrAngle) : 0f;
            rpmTransform!.LocalEulerAngles = new Vector3(-r, 0f, 0f);
        }
    }
}
