using CityDrive.Engine.Core;

namespace CityDrive.Game.World;

/// <summary>The city's weather slot: the scene carries it, but there is no weather yet.</summary>
public sealed class weatherSystem : Component
{
}
