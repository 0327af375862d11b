using System.Numerics;
using CityDrive.Engine.Core;

namespace CityDrive.Game.World;

/// <summary>
/// Hovers over its target at the height it had on its first frame and turns with it: the pitch and
/// roll parts of its own first rotation (x, z) are kept, the heading parts (y, w) are the target's.
/// </summary>
public abstract class MinimapFollower : Component
{
    public Transform? target;
    public Vector3 cashPos;
    public Quaternion cashRot;

    protected void Follow(Transform followed)
    {
        Vector3 p = followed.DrawnPosition;
        Transform.Position = new Vector3(p.X, cashPos.Y, p.Z);

        // A car is a root, where its local rotation is its world one; what it shows is the drawn one.
        Quaternion t = followed.Parent is null ? followed.DrawnRotation : followed.LocalRotation;
        var mixed = new Quaternion(cashRot.X, t.Y, cashRot.Z, t.W);

        // Only a target turned upside down gives a zero mix, which has no direction to normalise to.
        if (mixed.LengthSquared() > 1e-12f)
        {
            Transform.LocalRotation = mixed;
        }
    }
}
