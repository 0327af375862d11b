using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.World;

/// <summary>Turns a 3D text about the vertical to face the main camera; mirrored so it reads the right way.</summary>
public sealed class TextMeshOrientToCam : Component
{
    public Transform? target;

    protected override void OnFirstFrame()
    {
        target = Engine.FindWithTag(Camera.MainCameraTag)?.Transform;
        if (target is null)
        {
            Engine.Log.Warning($"{SceneObject.Name}: no object tagged \"{Camera.MainCameraTag}\" to face");
        }

        Transform.LocalScale = new Vector3(-1f, 1f, 1f);
    }

    protected override void OnAfterFrame()
    {
        if (!Liveness.Alive(target))
        {
            return;
        }

        Transform.LookAt(target!.DrawnPosition);
        Quaternion look = Transform.Rotation;
        var heading = new Quaternion(0f, look.Y, 0f, look.W);

        // Looking straight up or down leaves no heading to keep.
        if (heading.LengthSquared() > 1e-12f)
        {
            Transform.Rotation = heading;
        }
    }
}
