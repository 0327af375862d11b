namespace CityDrive.Net.Client;

/// <summary>Where a room client stands with its server.</summary>
public enum RoomClientState
{
    Disconnected = 0,
    Connecting = 1,
    Connected = 2,
    Joining = 3,
    InRoom = 4,
}
