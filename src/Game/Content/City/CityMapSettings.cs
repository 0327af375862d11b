using CityDrive.Engine.Rendering;

namespace CityDrive.Game.Content.City;

/// <summary>
/// The map's [settings] section: tile edge, lane width (two lanes per road), pavement strip width on
/// road tiles beside raised tiles, kerb height of the slabs, metres per building height class, depth of
/// the pedestrian crossing at each junction approach, depth of the stop zone behind it, and the facade
/// palette.
/// </summary>
public sealed record CityMapSettings(
    float TileSize,
    float LaneWidth,
    float PavementWidth,
    float KerbHeight,
    float StoreyHeight,
    float CrossingDepth,
    float StopZoneDepth,
    IReadOnlyList<Color> Palette)
{
    public static CityMapSettings Defaults { get; } = new(12f, 4f, 2f, 0.15f, 4.5f, 3f, 4f, [Color.Gray]);
}
