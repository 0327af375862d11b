using CityDrive.Engine.Core;

namespace CityDrive.Game.World;

/// <summary>Makes two physics layers pass through each other for the rest of the run.</summary>
public sealed class ignoreCollision : Component
{
    public int l1;
    public int l2;

    protected override void OnFirstFrame() => Engine.Physics.IgnoreLayerCollision(l1, l2);
}
