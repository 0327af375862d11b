using System.Numerics;

namespace CityDrive.Game.Map;

/// <summary>
/// A closed traffic loop: <see cref="Nodes"/> are world points (y = 0) in the right-hand lane, in driving
/// order, one per tile centre along straight stretches and three through each turn; after the last node
/// comes node 0 again. <see cref="Corners"/> are the crossings the map lists, as (column, row).
/// </summary>
public sealed record TrafficRoute(string Name, IReadOnlyList<Vector3> Nodes, IReadOnlyList<(int Column, int Row)> Corners);
