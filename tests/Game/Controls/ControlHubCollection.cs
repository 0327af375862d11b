namespace CityDrive.Tests.Game.Controls;

/// <summary>
/// The control hub is registered class-wide, so tests that create hubs run one at a time, never beside
/// each other.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ControlHubCollection
{
    public const string Name = "control hub";
}
