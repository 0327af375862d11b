namespace CityDrive.Game.Map;

/// <summary>What stands on one tile of the city grid.</summary>
public enum CityTileKind
{
    /// <summary>City edge: raised verge with a wall on its outer side.</summary>
    Edge,

    /// <summary>Straight two-lane road; its <see cref="CityTile.Axis"/> says which way it runs.</summary>
    Road,

    /// <summary>Where roads meet or bend (see <see cref="CityJunction"/>).</summary>
    Crossing,

    /// <summary>Open asphalt at road level without lanes, possibly with a ramp.</summary>
    Lot,

    /// <summary>A building on the pavement slab.</summary>
    Building,

    /// <summary>Paved open space on the pavement slab.</summary>
    Plaza,

    /// <summary>Lawn on the pavement slab, possibly with trees.</summary>
    Park,
}
