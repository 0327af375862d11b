using System.Collections;
using System.Numerics;
using CityDrive.Engine.Core;

namespace CityDrive.Game.World;

/// <summary>
/// A prop that swaps its intact model for a loose copy (which physics then knocks about) and puts the
/// intact one back after <see cref="InteractiveObjects.respTime"/>. Sits on an object other than
/// <see cref="baseMesh"/>, so hiding the model keeps the trigger and the routine running.
/// </summary>
public sealed class dynamicObjects : InteractiveObjects
{
    public SceneObject? baseMesh;
    public Template? instantiateMesh;

    /// <summary>Pose of the intact model on the first frame; the copy always appears there.</summary>
    public Vector3 cashPos;
    public Quaternion cashRot = Quaternion.Identity;

    public override void DoAction()
    {
        if (instantiateMesh is not null)
        {
            SceneObject copy = Engine.Clone(instantiateMesh, cashPos, cashRot);
            Engine.Destroy(copy, respTime);
        }

        baseMesh?.SetActive(false);
        StartRoutine(resetTransform());
    }

    protected override void OnFirstFrame()
    {
        if (baseMesh is not null)
        {
            cashPos = baseMesh.Transform.Position;
            cashRot = baseMesh.Transform.Rotation;
        }
    }

    private IEnumerator resetTransform()
    {
        yield return Wait.Seconds(respTime);
        reset = false;
        if (Liveness.Alive(baseMesh))
        {
            baseMesh!.SetActive(true);
        }
    }
}
