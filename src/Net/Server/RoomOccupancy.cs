using System.Collections.Concurrent;
using CityDrive.Net.Protocol;

namespace CityDrive.Net.Server;

/// <summary>
/// Players in each open room, kept by the room threads as players come and go (each room on its own
/// thread, so its counts never race) and read from any thread by whoever reports the server's fill.
/// </summary>
public sealed class RoomOccupancy
{
    private readonly ConcurrentDictionary<string, int> _players = new(StringComparer.Ordinal);

    public IReadOnlyList<RoomFill> Snapshot()
    {
        var rooms = new List<RoomFill>(_players.Count);
        foreach (var (room, players) in _players)
        {
            if (players > 0)
            {
                rooms.Add(new RoomFill(room, players));
            }
        }

        return rooms;
    }

    internal void Joined(string room) => _players.AddOrUpdate(room, 1, static (_, players) => players + 1);

    internal void Left(string room)
    {
        if (_players.AddOrUpdate(room, 0, static (_, players) => players - 1) <= 0)
        {
            _players.TryRemove(new KeyValuePair<string, int>(room, 0));
        }
    }
}
