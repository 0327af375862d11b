namespace CityDrive.Platform.Vehicles;

/// <summary>Which wheels the engine turns.</summary>
public enum DrivenAxle
{
    Front,
    Rear,
    Both,
}
