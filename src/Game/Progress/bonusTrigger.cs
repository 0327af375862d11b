using CityDrive.Engine.Audio;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Game.Common;
using CityDrive.Game.GameFlow;

namespace CityDrive.Game.Progress;

/// <summary>A money or fuel pickup: gives its amount once to the player's car, then hides its visible child.</summary>
public sealed class bonusTrigger : Component
{
    public enum tMode
    {
        money = 0,
        fuel = 1,
    }

    public AudioSource? aSource;
    public AudioClip? sound;
    public float amount = 100f;
    public tMode mode;

    /// <summary>Called once, when the player's car takes the pickup.</summary>
    public Action? taken;

    protected override void OnTriggerBegin(Collider other)
    {
        Collider? own = Get<Collider>();

        // Several colliders of one car can enter in the same step; a used pickup ignores the rest.
        if (own is not null && !own.Enabled)
        {
            return;
        }

        if (!other.Transform.Root.SceneObject.CompareTag(CarTags.Player))
        {
            return;
        }

        aSource?.PlayOneShot(sound);
        gameController? controller = Engine.FindWithTag(gameController.Tag)?.Get<gameController>();
        if (controller is not null)
        {
            if (mode == tMode.fuel)
            {
                controller.addFuel(amount);
            }
            else
            {
                controller.addMoney((int)MathF.Ceiling(amount));
            }
        }

        if (own is not null)
        {
            own.Enabled = false;
        }

        if (Transform.ChildCount > 0)
        {
            Transform.GetChild(0).SceneObject.SetActive(false);
        }

        taken?.Invoke();
    }
}
