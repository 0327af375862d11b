namespace CityDrive.Net.Server;

/// <summary>
/// An instantiation or a buffered call kept for late joiners, in the order it happened, and removed
/// with its instance or its owner.
/// </summary>
internal sealed class BufferedEvent
{
    public BufferedEvent(int ownerActor, int instanceId, bool isCall, byte[] message)
    {
        OwnerActor = ownerActor;
        InstanceId = instanceId;
        IsCall = isCall;
        Message = message;
    }

    public int OwnerActor { get; }

    public int InstanceId { get; }

    public bool IsCall { get; }

    public byte[] Message { get; }
}
