using System.Numerics;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.Map;

/// <summary>
/// One building: <see cref="Base"/> is the centre of its footprint on the pavement slab (world space),
/// <see cref="Footprint"/> its size along x and z, <see cref="Height"/> in metres above the slab,
/// <see cref="Color"/> its facade colour from the map's palette, <see cref="Variant"/> a stable number
/// for picking roof and window details.
/// </summary>
public sealed record CityBuilding(int Column, int Row, Vector3 Base, Vector2 Footprint, float Height, Color Color, int Variant);
