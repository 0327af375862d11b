using CityDrive.Engine.Core;
using CityDrive.Net.Protocol;

namespace CityDrive.Net.Client;

/// <summary>
/// Makes an object of an instantiated template a networked one: its view id, its owner, the remote
/// calls it sends and receives, and (through <see cref="Observed"/>) its per-tick state stream. A view
/// that no room has claimed (the template cloned locally) counts as this machine's own; its calls to
/// all run here only.
/// </summary>
public sealed class NetworkView : Component
{
    private RoomClient? _client;

    /// <summary>Unique in the room; 0 while no room has claimed the view.</summary>
    public int ViewId { get; private set; }

    public int OwnerActorNumber { get; private set; }

    /// <summary>True on the owner's machine, where the object is driven and its state written.</summary>
    public bool IsMine { get; private set; } = true;

    /// <summary>The owner among the room's players; null outside a room or once the owner has gone.</summary>
    public RoomPlayer? Owner => _client?.FindPlayer(OwnerActorNumber);

    /// <summary>The component whose state the stream carries: written here when mine, read here otherwise.</summary>
    public IStreamObserver? Observed { get; set; }

    /// <summary>
    /// Calls a remote-callable method of this object's components on the target machines; only the
    /// owner's calls are sent (the server refuses others). Arguments: int, float, bool, string, Vector3,
    /// Quaternion, int[]. Buffered calls also reach players who join later.
    /// </summary>
    public void Rpc(string methodName, RpcTarget target, bool buffered, params object[] args)
    {
        args ??= Array.Empty<object>();
        if (_client is null)
        {
            if (target == RpcTarget.All)
            {
                RemoteInvoker.Invoke(this, methodName, args, Engine.Log, budget: null, source: this);
            }

            return;
        }

        _client.SendCall(this, methodName, target, buffered, args);
    }

    /// <summary>
    /// The owner's machine came back into the room after a lost connection: the view has a new id
    /// and the others a fresh copy, so what the owner announced once must be announced again.
    /// </summary>
    public event Action? Reclaimed;

    // A replica's object is named by its owner's machine.
    public override string ToString() => $"view {ViewId} on \"{NetworkText.ForLog(SceneObject.Name)}\"";

    internal void Claim(RoomClient client, int viewId, int ownerActorNumber, bool isMine)
    {
        _client = client;
        ViewId = viewId;
        OwnerActorNumber = ownerActorNumber;
        IsMine = isMine;
    }

    internal void RaiseReclaimed() => Reclaimed?.Invoke();

    protected override void OnDestroy()
    {
        _client?.OnViewDestroyed(this);
        _client = null;
    }
}
