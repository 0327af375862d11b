using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;

namespace CityDrive.Platform.Vehicles;

/// <summary>
/// Keeps a camera's line to what it watches clear of the world. A ball the camera's size is cast from
/// the watched point towards where the view wants the camera: when something is in the way the camera
/// comes in to it at once (it is never seen through a wall), and once the way clears it eases back out
/// instead of jumping.
/// </summary>
public sealed class CameraClearance
{
    // What is left between the camera and a surface when the ball cannot be used (see Clear).
    private const float RaySkin = 0.05f;

    private float _distance = float.NaN;

    /// <summary>The camera's size: near-plane corners stay this far from walls.</summary>
    public float Radius { get; set; } = 0.4f;

    /// <summary>How quickly a pulled-in camera goes back out, per second.</summary>
    public float EaseOutRate { get; set; } = 3f;

    /// <summary>The fastest a camera goes back out, in metres per second, however far it was pulled in.</summary>
    public float MaxEaseOutSpeed { get; set; } = 8f;

    /// <summary>The layers the camera keeps out of.</summary>
    public int LayerMask { get; set; } = Layers.Mask(Layers.Default);

    /// <summary>Forgets the last distance, so the next placement starts where the view wants (a cut).</summary>
    public void Reset() => _distance = float.NaN;

    /// <summary>Where the camera goes this frame: on the way from <paramref name="focus"/> to <paramref name="wanted"/>, as far out as is clear.</summary>
    public Vector3 Place(PhysicsWorld physics, Vector3 focus, Vector3 wanted, RigidBody? watched, float deltaTime)
    {
        Vector3 offset = wanted - focus;
        float wantedDistance = offset.Length();
        if (!(wantedDistance > 1e-4f))
        {
            _distance = 0f;
            return wanted;
        }

        Vector3 direction = offset / wantedDistance;
        float clear = Clear(physics, focus, direction, wantedDistance, watched);
        if (float.IsNaN(_distance) || clear <= _distance)
        {
            _distance = clear;
        }
        else
        {
            float eased = (clear - _distance) * (1f - MathF.Exp(-EaseOutRate * deltaTime));
            _distance += MathF.Min(eased, MaxEaseOutSpeed * deltaTime);
        }

        return focus + (direction * _distance);
    }

    private float Clear(PhysicsWorld physics, Vector3 focus, Vector3 direction, float wantedDistance, RigidBody? watched)
    {
        if (!physics.SphereCast(focus, Radius, direction, out RaycastHit hit, wantedDistance, LayerMask, watched))
        {
            return wantedDistance;
        }

        if (hit.Distance > 0f)
        {
            return hit.Distance;
        }

        // The watched point itself is within a ball's width of a surface (a car pressed against a
        // wall): a thin ray still keeps the line clear.
        return physics.Raycast(focus, direction, out hit, wantedDistance, LayerMask, watched)
            ? MathF.Max(0f, hit.Distance - RaySkin)
            : wantedDistance;
    }
}
