namespace CityDrive.Platform.Vehicles;

/// <summary>
/// Engine torque over revolutions: rising from idle to the peak, falling off towards the red line,
/// nothing past it (the rev limiter).
/// </summary>
public sealed class EngineTorqueCurve
{
    public float IdleRpm { get; set; } = 900f;

    public float PeakTorqueRpm { get; set; } = 4200f;

    /// <summary>The red line: the engine makes no torque above it.</summary>
    public float MaxRpm { get; set; } = 6800f;

    /// <summary>Newton metres at <see cref="PeakTorqueRpm"/>.</summary>
    public float PeakTorque { get; set; } = 190f;

    /// <summary>Share of the peak torque at idle.</summary>
    public float IdleTorqueShare { get; set; } = 0.6f;

    /// <summary>Share of the peak torque at the red line.</summary>
    public float RedLineTorqueShare { get; set; } = 0.75f;

    public float Torque(float rpm)
    {
        if (rpm > MaxRpm)
        {
            return 0f;
        }

        float share;
        if (rpm <= IdleRpm)
        {
            share = IdleTorqueShare;
        }
        else if (rpm <= PeakTorqueRpm)
        {
            float t = (rpm - IdleRpm) / (PeakTorqueRpm - IdleRpm);
            share = IdleTorqueShare + ((1f - IdleTorqueShare) * t * (2f - t));
        }
        else
        {
            float t = (rpm - PeakTorqueRpm) / (MaxRpm - PeakTorqueRpm);
            share = 1f + ((RedLineTorqueShare - 1f) * t * t);
        }

        return PeakTorque * share;
    }
}
