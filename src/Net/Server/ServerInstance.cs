namespace CityDrive.Net.Server;

/// <summary>An object instantiated in a room: its owner and the views it carries (the first one names it).</summary>
internal sealed class ServerInstance
{
    public ServerInstance(int ownerActor, int[] viewIds)
    {
        OwnerActor = ownerActor;
        ViewIds = viewIds;
    }

    public int OwnerActor { get; }

    public int[] ViewIds { get; }

    public int Id => ViewIds[0];
}
