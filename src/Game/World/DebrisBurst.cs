using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;

namespace CityDrive.Game.World;

/// <summary>Throws the loose pieces under its object outwards and upwards when it appears.</summary>
public sealed class DebrisBurst : Component
{
    /// <summary>Outward speed range, metres per second.</summary>
    public float minSpeed = 2f;
    public float maxSpeed = 5f;

    /// <summary>Upward speed, metres per second.</summary>
    public float lift = 3f;

    protected override void OnFirstFrame()
    {
        Vector3 centre = Transform.Position;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i).SceneObject.Get<RigidBody>() is not { } piece)
            {
                continue;
            }

            Vector3 outward = piece.Transform.Position - centre;
            outward.Y = 0f;
            outward = outward.LengthSquared() > 1e-6f ? Vector3.Normalize(outward) : Transform.Forward;
            float speed = Engine.Random.Range(minSpeed, maxSpeed);
            piece.Velocity = (outward * speed) + new Vector3(0f, lift, 0f);
            piece.AngularVelocity = new Vector3(Engine.Random.Range(-6f, 6f), Engine.Random.Range(-6f, 6f), Engine.Random.Range(-6f, 6f));
        }
    }
}
