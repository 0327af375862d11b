namespace CityDrive.Platform.Vehicles;

/// <summary>What an engine sound follows: the revolutions, how hard the engine works, and gear changes.</summary>
public interface IEngineState
{
    float EngineRpm { get; }

    /// <summary>0 coasting to 1 at full throttle with the drive engaged.</summary>
    float EngineLoad { get; }

    /// <summary>True while a gear change has the drive cut.</summary>
    bool IsShifting { get; }
}
