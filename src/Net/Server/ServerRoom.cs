using CityDrive.Net.Protocol;

namespace CityDrive.Net.Server;

/// <summary>
/// A room on the server: its players in join order, the instances they own with their views, and
/// the buffered events a late joiner receives, in the order they happened.
/// </summary>
internal sealed class ServerRoom
{
    private readonly Dictionary<int, ServerInstance> _instances = new();
    private readonly Dictionary<int, ServerInstance> _views = new();
    private int _nextActorNumber = 1;

    public ServerRoom(string name, double createdAt)
    {
        Name = name;
        CreatedAt = createdAt;
    }

    public string Name { get; }

    /// <summary>When the room was made, on the server's clock: its age is the one time of day all its players share.</summary>
    public double CreatedAt { get; }

    public List<ServerPlayer> Players { get; } = new();

    public List<BufferedEvent> Buffer { get; } = new();

    /// <summary>The next actor number, or 0 once the room has handed out all it can.</summary>
    public int TakeActorNumber() => _nextActorNumber > RoomProtocol.MaxActorNumber ? 0 : _nextActorNumber++;

    public ServerInstance? FindView(int viewId) => _views.TryGetValue(viewId, out ServerInstance? instance) ? instance : null;

    public ServerInstance? FindInstance(int instanceId) =>
        _instances.TryGetValue(instanceId, out ServerInstance? instance) ? instance : null;

    public bool IsViewInUse(int viewId) => _views.ContainsKey(viewId);

    public void AddInstance(ServerPlayer owner, ServerInstance instance, byte[] message)
    {
        _instances[instance.Id] = instance;
        for (int i = 0; i < instance.ViewIds.Length; i++)
        {
            _views[instance.ViewIds[i]] = instance;
        }

        Buffer.Add(new BufferedEvent(owner.ActorNumber, instance.Id, isCall: false, message));
        owner.InstanceCount++;
    }

    public void AddBufferedCall(ServerPlayer owner, int instanceId, byte[] message)
    {
        Buffer.Add(new BufferedEvent(owner.ActorNumber, instanceId, isCall: true, message));
        owner.BufferedCallCount++;
    }

    /// <summary>Forgets the instance, its views and everything buffered for it.</summary>
    public void RemoveInstance(ServerPlayer owner, ServerInstance instance)
    {
        _instances.Remove(instance.Id);
        for (int i = 0; i < instance.ViewIds.Length; i++)
        {
            _views.Remove(instance.ViewIds[i]);
        }

        owner.InstanceCount--;
        for (int i = Buffer.Count - 1; i >= 0; i--)
        {
            if (Buffer[i].InstanceId == instance.Id)
            {
                if (Buffer[i].IsCall)
                {
                    owner.BufferedCallCount--;
                }

                Buffer.RemoveAt(i);
            }
        }
    }

    /// <summary>Takes the player out with everything it owned.</summary>
    public void RemovePlayer(ServerPlayer player, double now)
    {
        Players.Remove(player);
        var owned = new List<ServerInstance>();
        foreach (ServerInstance instance in _instances.Values)
        {
            if (instance.OwnerActor == player.ActorNumber)
            {
                owned.Add(instance);
            }
        }

        for (int i = 0; i < owned.Count; i++)
        {
            RemoveInstance(player, owned[i]);
        }

        // Buffered calls always belong to an instance of their sender, so none of the leaver's remain.
        player.ExitRoom(now);
        player.InstanceCount = 0;
        player.BufferedCallCount = 0;
    }
}
