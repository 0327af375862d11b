using System.Collections.Concurrent;

namespace CityDrive.Net.Server;

/// <summary>
/// Which shard runs each room. A room is placed when it is first joined, on the first shard that
/// has fewer rooms than it is given (the rooms that <see cref="RoomServerSettings.PlayersPerRoomThread"/>
/// players fill), or on the one with the fewest once all are full, and stays there while it has
/// players. Under light load the rooms keep to a few threads, each of which then relays more per
/// wake-up (waking a thread costs more than the relay itself); under heavy load they spread evenly.
/// </summary>
internal sealed class RoomPlacement
{
    private readonly ConcurrentDictionary<string, RoomShard> _placed = new(StringComparer.Ordinal);
    private readonly RoomShard[] _shards;
    private readonly int[] _rooms;
    private readonly int _roomsPerShard;

    public RoomPlacement(RoomShard[] shards, int roomsPerShard)
    {
        _shards = shards;
        _rooms = new int[shards.Length];
        _roomsPerShard = Math.Max(1, roomsPerShard);
    }

    /// <summary>Rooms placed now.</summary>
    public int Count => _placed.Count;

    /// <summary>The shard that runs the room of that name, placing it now if nobody is in it.</summary>
    public RoomShard ShardFor(string roomName)
    {
        if (_placed.TryGetValue(roomName, out RoomShard? shard))
        {
            return shard;
        }

        RoomShard chosen = FirstWithRoom();
        if (!_placed.TryAdd(roomName, chosen))
        {
            return _placed.TryGetValue(roomName, out shard) ? shard : ShardFor(roomName);
        }

        Interlocked.Increment(ref _rooms[chosen.Index]);
        return chosen;
    }

    /// <summary>Called by the room's shard once the room is gone; the next join places it afresh.</summary>
    public void Forget(string roomName, RoomShard shard)
    {
        if (_placed.TryRemove(new KeyValuePair<string, RoomShard>(roomName, shard)))
        {
            Interlocked.Decrement(ref _rooms[shard.Index]);
        }
    }

    private RoomShard FirstWithRoom()
    {
        int fewest = 0;
        for (int i = 0; i < _shards.Length; i++)
        {
            int rooms = Volatile.Read(ref _rooms[i]);
            if (rooms < _roomsPerShard)
            {
                return _shards[i];
            }

            if (rooms < Volatile.Read(ref _rooms[fewest]))
            {
                fewest = i;
            }
        }

        return _shards[fewest];
    }
}
