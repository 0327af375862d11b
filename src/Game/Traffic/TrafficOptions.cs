namespace CityDrive.Game.Traffic;

/// <summary>
/// How much traffic the city gets, read when the city is built. The game uses the authored values; a
/// benchmark or test sets its own instance in the engine's services before loading the city.
/// </summary>
public sealed class TrafficOptions
{
    public int CarCount { get; set; } = TrafficContentSettings.CarCount;

    public float ZoneRadius { get; set; } = TrafficContentSettings.ZoneRadius;
}
