using CityDrive.Engine.Core;

namespace CityDrive.Game.World;

/// <summary>Removes its own object a little after it appears (floating banners and other short-lived effects).</summary>
public sealed class DestroyObject : Component
{
    public const float Lifetime = 0.7f;

    protected override void OnFirstFrame() => Engine.Destroy(SceneObject, Lifetime);
}
