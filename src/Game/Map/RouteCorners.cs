namespace CityDrive.Game.Map;

/// <summary>A traffic route as the map writes it: its name, the crossings it turns or passes at in order, and its line.</summary>
internal readonly record struct RouteCorners(string Name, (int Column, int Row)[] Corners, int Line);
