namespace CityDrive.Engine.Physics;

/// <summary>
/// Grip of a tyre along one direction as a function of slip (sliding speed at the contact, m/s): full
/// grip <see cref="ExtremumValue"/> up to <see cref="ExtremumSlip"/>, falling to
/// <see cref="AsymptoteValue"/> at <see cref="AsymptoteSlip"/> and beyond, all scaled by
/// <see cref="Stiffness"/>. The value times the wheel's load is the largest force the tyre passes on.
/// </summary>
public readonly record struct WheelFrictionCurve(
    float ExtremumSlip,
    float ExtremumValue,
    float AsymptoteSlip,
    float AsymptoteValue,
    float Stiffness)
{
    public static WheelFrictionCurve DefaultForward => new(1f, 1f, 4f, 0.75f, 1f);

    public static WheelFrictionCurve DefaultSideways => new(0.6f, 1f, 3f, 0.7f, 1f);

    /// <summary>The grip coefficient at a slip speed (either sign).</summary>
    public float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        float value;
        if (s <= ExtremumSlip)
        {
            value = ExtremumValue;
        }
        else if (s >= AsymptoteSlip || AsymptoteSlip <= ExtremumSlip)
        {
            value = AsymptoteValue;
        }
        else
        {
            float t = (s - ExtremumSlip) / (AsymptoteSlip - ExtremumSlip);
            value = ExtremumValue + ((AsymptoteValue - ExtremumValue) * t);
        }

        return MathF.Max(0f, value * Stiffness);
    }
}
