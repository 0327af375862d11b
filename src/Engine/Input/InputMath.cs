/*
 * Pure functions that NamedAxes combines to ramp key values and choose between devices.
 */
namespace CityDrive.Engine.Input;

internal static class InputMath
{
    /// <summary>
    /// Lands on the target instead of overshooting: 0.9 towards 1 with step 0.3 gives 1, not 1.2.
    /// </summary>
    public static float MoveTowards(float value, float target, float maxStep) =>
        Math.Abs(target - value) <= maxStep ? target : value + (MathF.Sign(target - value) * maxStep);

    /// <summary>
    /// A tie keeps a.
    /// </summary>
    public static float LargerMagnitude(float a, float b) => Math.Abs(b) > Math.Abs(a) ? b : a;

    public static float ApplyDeadZone(float value, float deadZone) => Math.Abs(value) < deadZone ? 0f : value;

    /// <summary>-1, 0 or +1 from opposing directions; both held cancel out.</summary>
    public static float Direction(bool negative, bool positive) => (positive ? 1f : 0f) - (negative ? 1f : 0f);
}
