using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Game.Common;

namespace CityDrive.Game.World;

/// <summary>
/// A street prop that reacts once when a player's car drives into its trigger, and ignores further cars
/// until its reaction has run out and it has been restored.
/// </summary>
public class InteractiveObjects : Component
{
    public float respTime = 15f;

    /// <summary>Set from the reaction until the prop is restored.</summary>
    public bool reset;

    public virtual void DoAction()
    {
    }

    protected override void OnTriggerBegin(Collider other)
    {
        SceneObject root = other.Transform.Root.SceneObject;
        if (!root.CompareTag(CarTags.Player) && !root.CompareTag(CarTags.Enemy))
        {
            return;
        }

        if (reset)
        {
            return;
        }

        reset = true;
        DoAction();
    }
}
