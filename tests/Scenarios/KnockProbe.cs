using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Game.Common;

namespace CityDrive.Tests.Scenarios;

/// <summary>Marks a traffic car that has run into, or been run into by, another car since it was last switched on.</summary>
internal sealed class KnockProbe : Component
{
    public bool Knocked { get; private set; }

    protected internal override void OnEnable() => Knocked = false;

    protected internal override void OnCollisionBegin(Collision collision)
    {
        SceneObject other = collision.Other.SceneObject;
        if (other.CompareTag(TrafficTags.AI) || other.Transform.Root.SceneObject.CompareTag(CarTags.Player))
        {
            Knocked = true;
        }
    }
}
