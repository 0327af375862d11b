namespace CityDrive.Net.Server;

/// <summary>The rooms open on the whole server, bounded by <see cref="RoomServerSettings.MaxRooms"/>; taken and given back from any shard.</summary>
internal sealed class RoomQuota
{
    private readonly int _max;
    private int _count;

    public RoomQuota(int max) => _max = max;

    public int Count => Volatile.Read(ref _count);

    /// <summary>Counts a new room; false when the server holds its most already.</summary>
    public bool TryTake()
    {
        if (Interlocked.Increment(ref _count) <= _max)
        {
            return true;
        }

        Interlocked.Decrement(ref _count);
        return false;
    }

    public void GiveBack() => Interlocked.Decrement(ref _count);
}
