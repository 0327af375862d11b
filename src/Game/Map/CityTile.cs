namespace CityDrive.Game.Map;

/// <summary>One grid tile as read from the map: its character, what it is and, for roads, their axis.</summary>
public readonly record struct CityTile(char Symbol, CityTileKind Kind, CityAxis Axis)
{
    /// <summary>Driving surface at road level (roads, crossings, lots).</summary>
    public bool IsRoadLevel => Kind is CityTileKind.Road or CityTileKind.Crossing or CityTileKind.Lot;

    /// <summary>Part of the lane network (roads and crossings, not lots).</summary>
    public bool IsLaneTile => Kind is CityTileKind.Road or CityTileKind.Crossing;

    /// <summary>Standing on the raised pavement slab (buildings, plazas, parks, the edge).</summary>
    public bool IsRaised => !IsRoadLevel;
}
