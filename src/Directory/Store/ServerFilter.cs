namespace CityDrive.ServerDirectory.Store;

/// <summary>Which servers a list shows: null fields let every server through.</summary>
public sealed record ServerFilter(string? Region, int? Protocol, bool NotFull);
