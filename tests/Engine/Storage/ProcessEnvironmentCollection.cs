namespace CityDrive.Tests.Engine.Storage;

/// <summary>Tests that change process-wide environment variables run alone, after all others.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessEnvironmentCollection
{
    public const string Name = "Storage process environment";
}
