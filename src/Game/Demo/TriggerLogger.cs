/*
 * Writes an info line for each collider that enters or leaves, naming the topmost ancestor, so a
 * child collider is reported under its whole object.
 */
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;

namespace CityDrive.Game.Demo;

/// <summary>Logs what enters and leaves its trigger volume.</summary>
public sealed class TriggerLogger : Component
{
    protected override void OnTriggerBegin(Collider other) =>
        Engine.Log.Info($"{Name}: {other.Transform.Root.SceneObject.Name} entered", this);

    protected override void OnTriggerEnd(Collider other) =>
        Engine.Log.Info($"{Name}: {other.Transform.Root.SceneObject.Name} left", this);
}
