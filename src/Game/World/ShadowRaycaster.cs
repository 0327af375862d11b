using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;

namespace CityDrive.Game.World;

/// <summary>
/// Keeps a shadow plane on the ground straight below a ray point, tilted to the surface and keeping the
/// heading component of <see cref="orient"/>; hides it when there is no ground below.
/// </summary>
public sealed class ShadowRaycaster : Component
{
    public const string NoGroundLog = "ss";

    public Transform? rayPoint;
    public SceneObject? shadowPlane;
    public float groundOffset;
    public int layerMask = Layers.DefaultRaycastMask;
    public RaycastHit hit;
    public Transform? orient;

    protected override void OnFrame() => OnRaycast();

    public void OnRaycast()
    {
        if (rayPoint is null)
        {
            return;
        }

        Vector3 origin = rayPoint.Position;
        if (!Engine.Physics.Raycast(origin, -Axis.Up, out hit, float.PositiveInfinity, layerMask))
        {
            Engine.Log.Info(NoGroundLog);
            if (shadowPlane is not null && shadowPlane.ActiveSelf)
            {
                shadowPlane.SetActive(false);
            }

            return;
        }

        if (shadowPlane is not null && !shadowPlane.ActiveSelf)
        {
            shadowPlane.SetActive(true);
        }

        Transform.Position = new Vector3(origin.X, hit.Point.Y + groundOffset, origin.Z);
        Quaternion tilt = FromUpTo(hit.Normal);
        float heading = orient is null ? 0f : orient.LocalRotation.Y;

        // Components copied as they are, not through angles.
        Transform.LocalRotation = new Quaternion(tilt.X, heading, tilt.Z, tilt.W);
    }

    /// <summary>The shortest rotation taking the world up axis onto <paramref name="normal"/>.</summary>
    private static Quaternion FromUpTo(Vector3 normal)
    {
        Vector3 to = Vector3.Normalize(normal);
        float cos = to.Y;
        if (cos < -0.99999f)
        {
            return new Quaternion(1f, 0f, 0f, 0f);
        }

        // Half-angle form: axis = up x to, w = 1 + cos, then normalised.
        var q = new Quaternion(to.Z, 0f, -to.X, 1f + cos);
        return Quaternion.Normalize(q);
    }
}
