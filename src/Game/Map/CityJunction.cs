using System.Numerics;

namespace CityDrive.Game.Map;

/// <summary>
/// A crossing tile where roads meet: <see cref="Center"/> in world space (y = 0), the number of roads
/// (<see cref="Kind"/>), whether it has traffic lights, and one <see cref="CityApproach"/> per road that
/// enters it, in the order north, east, south, west of the road's side.
/// </summary>
public sealed record CityJunction(int Column, int Row, Vector3 Center, CityJunctionKind Kind, bool HasLights, IReadOnlyList<CityApproach> Approaches);
