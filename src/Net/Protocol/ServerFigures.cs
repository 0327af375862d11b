namespace CityDrive.Net.Protocol;

/// <summary>What a server tells a game looking for one: its name, connections held, how many it takes, and rooms open.</summary>
public readonly record struct ServerFigures(string Name, int Players, int Capacity, int Rooms);
