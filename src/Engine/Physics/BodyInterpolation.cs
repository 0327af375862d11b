using CityDrive.Engine.Core;

namespace CityDrive.Engine.Physics;

/// <summary>
/// Draws every physics-moved body between its last two physics poses by the part of a step the frame
/// has reached, so motion is even whatever the frame rate. Game logic keeps the physics pose.
/// </summary>
internal sealed class BodyInterpolation
{
    private readonly List<RigidBody> _bodies;

    public BodyInterpolation(List<RigidBody> bodies) => _bodies = bodies;

    /// <summary>Before a frame's steps: a body that code moved since the last step jumped, and is not blended.</summary>
    public void NoteTeleports()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody body = _bodies[i];
            Transform t = body.Transform;
            if (body.History.Valid && (t.Position != body.SyncedPosition || t.Rotation != body.SyncedRotation))
            {
                body.History.Valid = false;
            }
        }
    }

    /// <summary>After a step, for every body, asleep or not, so a body at rest comes to rest on screen too.</summary>
    public void Record()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody body = _bodies[i];
            body.History.Record(body.SyncedPosition, body.SyncedRotation);
        }
    }

    /// <summary>After the frame's steps, with <paramref name="fraction"/> of the next step already in the accumulator.</summary>
    public void Apply(float fraction)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody body = _bodies[i];
            Transform t = body.Transform;
            if (!body.History.Valid)
            {
                t.ClearDrawnPose();
                continue;
            }

            body.History.Sample(fraction, out var position, out var rotation);
            t.SetDrawnPose(position, rotation);
        }
    }
}
