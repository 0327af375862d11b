using System.Numerics;

namespace CityDrive.Game.Map;

/// <summary>
/// A straight run of road tiles between two crossings (or the city edge), with two lanes.
/// <see cref="Start"/> and <see cref="End"/> are the centre-line ends in world space (y = 0), from west
/// to east or from south to north; <see cref="Direction"/> is the unit vector from Start to End.
/// The lane for travel along Direction is on its right (right-hand traffic): see <see cref="LaneCenter"/>.
/// </summary>
public sealed record CityRoad(CityAxis Axis, Vector3 Start, Vector3 End, float LaneWidth)
{
    public Vector3 Direction => Vector3.Normalize(End - Start);

    public float Length => Vector3.Distance(Start, End);

    public Vector3 Center => (Start + End) * 0.5f;

    /// <summary>Width of the carriageway (both lanes).</summary>
    public float Width => LaneWidth * 2f;

    /// <summary>The centre of the lane used by traffic heading along <paramref name="travelDirection"/> at a point of the centre line.</summary>
    public Vector3 LaneCenter(Vector3 centreLinePoint, Vector3 travelDirection) =>
        centreLinePoint + CityMap.RightOf(travelDirection) * (LaneWidth * 0.5f);
}
