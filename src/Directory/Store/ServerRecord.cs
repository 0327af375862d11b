namespace CityDrive.ServerDirectory.Store;

/// <summary>What a room server registered with: fixed for the life of its entry.</summary>
public sealed record ServerRecord(
    string Id,
    string Name,
    string Host,
    int Port,
    string Region,
    int Protocol,
    int Capacity,
    int RoomSize);
