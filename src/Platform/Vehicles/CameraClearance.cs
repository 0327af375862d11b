using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;

namespace CityDrive.Platform.Vehicles;

/// <summary>
/// Keeps a camera's line to what it watches clear of the world. A ball the camera's size is cast from
/// the watched point towards where the view wants the camera: when something is in the way the camera
/// comes in to it at once (it is never seen through a wall), and once the way clears it eases back out
/// instead of jumping. A camera pulled in so far that it would be within the watched car's own body goes
/// up over the body at once and eases back down once it is clear of it.
/// </summary>
public sealed class CameraClearance
{
    // What is left between the camera and a surface when the ball cannot be used (see Clear).
    private const float RaySkin = 0.05f;

    private float _distance = float.NaN;
    private float _lift;

    /// <summary>The camera's size: near-plane corners stay this far from walls.</summary>
    public float Radius { get; set; } = 0.4f;

    /// <summary>How quickly a pulled-in camera goes back out, per second.</summary>
    public float EaseOutRate { get; set; } = 3f;

    /// <summary>The fastest a camera goes back out, in metres per second, however far it was pulled in.</summary>
    public float MaxEaseOutSpeed { get; set; } = 8f;

    /// <summary>How high over a car's body a camera goes that would otherwise be within it; enough that the near plane clears the roof while looking down at the car.</summary>
    public float RoofClearance { get; set; } = 1f;

    /// <summary>The layers the camera keeps out of.</summary>
    public int LayerMask { get; set; } = Layers.Mask(Layers.Default);

    /// <summary>Forgets the last distance, so the next placement starts where the view wants (a cut).</summary>
    public void Reset()
    {
        _distance = float.NaN;
        _lift = 0f;
    }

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
            _distance += EaseOut(clear - _distance, deltaTime);
        }

        return focus + (direction * _distance);
    }

    /// <summary>
    /// Moves <paramref name="placed"/> out of a box of <paramref name="size"/> around the origin of
    /// <paramref name="boxToWorld"/>, grown by <see cref="Radius"/>: <see cref="RoofClearance"/> over its
    /// upper face, along the box's own axis, so the camera looks at the car from above its roof instead
    /// of from within it.
    /// </summary>
    public Vector3 KeepOutOfBox(Vector3 placed, Matrix4x4 boxToWorld, Vector3 size, float deltaTime)
    {
        if (!Matrix4x4.Invert(boxToWorld, out Matrix4x4 worldToBox))
        {
            return placed;
        }

        Vector3 local = Vector3.Transform(placed, worldToBox);
        Vector3 grown = (size * 0.5f) + new Vector3(Radius);

        // A car on its roof has its upper face below: the way out is then through its floor side.
        float up = Vector3.TransformNormal(Axis.Up, boxToWorld).Y >= 0f ? 1f : -1f;
        bool within = MathF.Abs(local.X) < grown.X && MathF.Abs(local.Z) < grown.Z && up * local.Y < grown.Y;
        float needed = within ? (size.Y * 0.5f) + MathF.Max(RoofClearance, Radius) - (up * local.Y) : 0f;
        _lift = needed >= _lift ? needed : _lift - EaseOut(_lift - needed, deltaTime);
        if (_lift <= 0f)
        {
            return placed;
        }

        local.Y += up * _lift;
        return Vector3.Transform(local, boxToWorld);
    }

    // How far a camera eases back this frame towards where it may be, <paramref name="gap"/> away.
    private float EaseOut(float gap, float deltaTime) =>
        MathF.Min(gap * (1f - MathF.Exp(-EaseOutRate * deltaTime)), MaxEaseOutSpeed * deltaTime);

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
