using CityDrive.Engine.Rendering;

namespace CityDrive.Game.Map;

/// <summary>
/// The map's [settings] section: tile edge, lane width (two lanes per road), pavement strip width on
/// road tiles beside raised tiles, kerb height of the slabs, metres per building height class, depth of
/// the pedestrian crossing at each junction approach, depth of the stop zone behind it, the facade
/// palette, and the road tiles from one street lamp to the next along a road (0 for none).
/// </summary>
public sealed record CityMapSettings(
    float TileSize,
    float LaneWidth,
    float PavementWidth,
    float KerbHeight,
    float StoreyHeight,
    float CrossingDepth,
    float StopZoneDepth,
    IReadOnlyList<Color> Palette,
    int LampSpacing = 2)
{
    public static CityMapSettings Defaults { get; } = new(12f, 4f, 2f, 0.15f, 4.5f, 3f, 4f, [Color.Gray]);
}
