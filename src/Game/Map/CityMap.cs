using System.Numerics;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.Map;

/// <summary>
/// The parsed city: a grid of square tiles centred on the world origin (x east, z north, y up, road
/// surface at y = 0, pavement slabs at <see cref="KerbHeight"/>), and everything placed on it.
/// Read by <see cref="CityMapParser"/> and laid out by <see cref="CityLayout"/>; read by the city builder and the traffic content.
/// </summary>
public sealed class CityMap
{
    private readonly CityTile[] _tiles;

    internal CityMap(CityMapSettings settings, int columns, int rows, CityTile[] tiles)
    {
        Settings = settings;
        Columns = columns;
        Rows = rows;
        _tiles = tiles;
    }

    public CityMapSettings Settings { get; }

    public int Columns { get; }

    public int Rows { get; }

    public float TileSize => Settings.TileSize;

    public float LaneWidth => Settings.LaneWidth;

    public float PavementWidth => Settings.PavementWidth;

    public float KerbHeight => Settings.KerbHeight;

    /// <summary>Half the extent of the whole grid along x and z.</summary>
    public Vector2 HalfExtent => new(Columns * TileSize * 0.5f, Rows * TileSize * 0.5f);

    public IReadOnlyList<CityBlock> Blocks { get; internal set; } = [];

    public IReadOnlyList<CityRoad> Roads { get; internal set; } = [];

    /// <summary>Every crossing with three or four roads, and the bends.</summary>
    public IReadOnlyList<CityJunction> Junctions { get; internal set; } = [];

    public IReadOnlyList<TrafficRoute> Routes { get; internal set; } = [];

    /// <summary>Player spawn points: in the right-hand lane, heading east on east-west roads and north on north-south roads, or the other way where the road ends within a few tiles.</summary>
    public IReadOnlyList<CityMarker> SpawnPoints { get; internal set; } = [];

    /// <summary>Road tiles a spawn point wants ahead of it before its road ends at the edge or a building.</summary>
    public const int SpawnRunTiles = 4;

    /// <summary>Pickups at the road's centre line, at road level.</summary>
    public IReadOnlyList<CityMarker> MoneyPickups { get; internal set; } = [];

    public IReadOnlyList<CityMarker> FuelPickups { get; internal set; } = [];

    /// <summary>Street-prop spots on the pavement beside a road, facing the road.</summary>
    public IReadOnlyList<CityMarker> PropSpots { get; internal set; } = [];

    /// <summary>Ramps at the centre of their lot tile; Yaw is the climbing direction.</summary>
    public IReadOnlyList<CityMarker> Ramps { get; internal set; } = [];

    /// <summary>
    /// Street lamps: the foot of each post on a pavement, at slab height, facing (Yaw) the road or the
    /// crossing its lamp hangs over.
    /// </summary>
    public IReadOnlyList<CityMarker> StreetLamps { get; internal set; } = [];

    /// <summary>Trees on the lawn, at slab height.</summary>
    public IReadOnlyList<CityMarker> Trees { get; internal set; } = [];

    public bool Contains(int column, int row) => column >= 0 && row >= 0 && column < Columns && row < Rows;

    public CityTile GetTile(int column, int row) => _tiles[row * Columns + column];

    /// <summary>The tile, or an edge tile outside the grid.</summary>
    public CityTile GetTileOrEdge(int column, int row) =>
        Contains(column, row) ? GetTile(column, row) : new CityTile('X', CityTileKind.Edge, CityAxis.EastWest);

    /// <summary>World centre of a tile at road level.</summary>
    public Vector3 TileCenter(int column, int row) =>
        new((column - (Columns - 1) * 0.5f) * TileSize, 0f, ((Rows - 1) * 0.5f - row) * TileSize);

    /// <summary>The tile under a world point; false outside the grid.</summary>
    public bool TryGetTileAt(Vector3 world, out int column, out int row)
    {
        column = (int)MathF.Floor(world.X / TileSize + Columns * 0.5f);
        row = (int)MathF.Floor(Rows * 0.5f - world.Z / TileSize);
        return Contains(column, row);
    }

    public Color PaletteColor(int variant) => Settings.Palette[(int)((uint)variant % (uint)Settings.Palette.Count)];

    /// <summary>The right-hand side of a horizontal travel direction (a positive turn about y takes +z to +x).</summary>
    public static Vector3 RightOf(Vector3 direction) => new(direction.Z, 0f, -direction.X);

    /// <summary>Heading in degrees of a horizontal direction: 0 along +z, 90 along +x.</summary>
    public static float YawOf(Vector3 direction)
    {
        float yaw = MathF.Atan2(direction.X, direction.Z) * (180f / MathF.PI);
        return yaw < 0f ? yaw + 360f : yaw;
    }

    private static readonly Lazy<CityMap> Shipped = new(LoadDefault);

    /// <summary>The city shipped with the game, parsed once and shared (the model is read-only).</summary>
    public static CityMap Default => Shipped.Value;

    /// <summary>Loads the city shipped with the game.</summary>
    public static CityMap LoadDefault()
    {
        using Stream stream = typeof(CityMap).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"the city map resource {ResourceName} is missing from the build");
        using var reader = new StreamReader(stream);
        return CityMapParser.Parse(reader.ReadToEnd());
    }

    public const string ResourceName = "CityDrive.Game.Map.city.txt";
}
