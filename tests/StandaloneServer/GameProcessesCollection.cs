namespace CityDrive.Tests.StandaloneServer;

/// <summary>
/// Tests that run the server and several games as processes of their own load the machine for a
/// while; they run alone, after all others, so window and flood tests keep their timing.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameProcessesCollection
{
    public const string Name = "Server and game processes";
}
