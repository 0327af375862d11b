using System.Collections;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.World;

/// <summary>
/// A prop that hides its model and bursts into an effect, then shows the model again after
/// <see cref="InteractiveObjects.respTime"/>; its object and trigger stay active throughout.
/// </summary>
public sealed class instantiateParticlesObject : InteractiveObjects
{
    public MeshRenderer? meshRenderer;
    public Template? particles;

    public override void DoAction()
    {
        if (particles is not null)
        {
            SceneObject effect = Engine.Clone(particles, Transform.Position, Transform.Rotation);
            Engine.Destroy(effect, respTime);
        }

        if (meshRenderer is not null)
        {
            meshRenderer.Enabled = false;
        }

        StartRoutine(resetVisible());
    }

    private IEnumerator resetVisible()
    {
        yield return Wait.Seconds(respTime);
        reset = false;
        if (Liveness.Alive(meshRenderer))
        {
            meshRenderer!.Enabled = true;
        }
    }
}
