namespace CityDrive.Net.Protocol;

/// <summary>A player as the room's messages name it: its actor number and nickname.</summary>
internal interface INamedActor
{
    int ActorNumber { get; }

    string NickName { get; }
}
