using System.Numerics;

namespace CityDrive.Engine.Input;

/// <summary>
/// Stands in for a phone's accelerometer on the desktop, device held upright in landscape: the reading
/// rests at (0, -1, 0) and tilting swings gravity into x while the vector keeps unit length.
/// </summary>
internal sealed class TiltEmulator
{
    // Full tilt from rest in 0.2 s, so a key tap nudges rather than jerks.
    private const float KeyTiltPerSecond = 5f;
    private const float StickDeadZone = 0.15f;

    public static readonly Vector3 AtRest = new(0f, -1f, 0f);

    private float _keyTilt;

    public Vector3 Acceleration { get; private set; } = AtRest;

    public void Update(InputState state, float deltaTime)
    {
        float target = InputMath.Direction(state.GetKey(Key.J), state.GetKey(Key.K));
        _keyTilt = InputMath.MoveTowards(_keyTilt, target, KeyTiltPerSecond * deltaTime);
        float stick = state.GamepadConnected
            ? InputMath.ApplyDeadZone(state.GetGamepadAxis(GamepadAxis.RightX), StickDeadZone)
            : 0f;
        float x = InputMath.LargerMagnitude(_keyTilt, stick);
        Acceleration = new Vector3(x, -MathF.Sqrt(1f - (x * x)), 0f);
    }
}
