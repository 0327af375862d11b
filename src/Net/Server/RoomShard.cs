using System.Buffers;
using System.Collections.Concurrent;
using CityDrive.Net.Protocol;

namespace CityDrive.Net.Server;

/// <summary>
/// A group of rooms with one thread of their own: every message of a room's players is handled here,
/// in the order it arrived, so rooms need no locks and a room's states are never reordered. The
/// thread sleeps until work is posted; without worker threads the host's poll handles work inline.
/// </summary>
internal sealed class RoomShard
{
    // One pass handles at most this much before it hands what it sent to the transport.
    private const int MaxWorkPerPass = 4096;

    private readonly bool _threaded;
    private readonly RoomPlacement _placement;
    private readonly ServerTransport _transport;
    private readonly ConcurrentQueue<ServerWork> _queue = new();
    private readonly AutoResetEvent _wake = new(false);
    private Thread? _thread;
    private volatile bool _stopping;
    private int _sleeping;

    public RoomShard(int index, RoomServerSettings settings, IServerLog log, ServerClock clock, ServerCounters counters,
        RoomQuota rooms, RoomOccupancy occupancy, RoomPlacement placement, ServerTransport transport)
    {
        Index = index;
        _threaded = settings.WorkerThreads > 0;
        _placement = placement;
        _transport = transport;
        Rooms = new ShardRooms(this, settings, log, clock, counters, rooms, occupancy, placement, new StateRelay(transport, counters, log, settings));
    }

    public int Index { get; }

    public ShardRooms Rooms { get; }

    public void StartThread()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = $"room shard {Index}" };
        _thread.Start();
    }

    /// <summary>Ends the thread after what is queued; false when it did not end in time.</summary>
    public bool StopThread(TimeSpan timeout)
    {
        if (_thread is null)
        {
            return true;
        }

        _stopping = true;
        _wake.Set();
        return _thread.Join(timeout);
    }

    /// <summary>Takes work for a player of this shard: queued for its thread, or handled now when polled. Callable from any thread.</summary>
    public void Take(in ServerWork work)
    {
        if (_threaded)
        {
            Post(work);
        }
        else
        {
            Handle(work);
        }
    }

    private void Post(in ServerWork work)
    {
        _queue.Enqueue(work);
        if (Interlocked.CompareExchange(ref _sleeping, 0, 1) == 1)
        {
            _wake.Set();
        }
    }

    /// <summary>Handles one piece of work on this shard's thread, or passes it to the shard that now owns its player.</summary>
    public void Handle(in ServerWork work)
    {
        ServerPlayer player = work.Player;
        if (player.Owner != this)
        {
            player.Owner.Take(work);
            return;
        }

        // A join moves its player to the room's shard before anything else of the player is handled.
        string? joining = !work.IsDisconnect && player.Room is null && work.Data[0] == (byte)MessageType.JoinOrCreate
            ? RoomMessages.RoomNameOfJoin(work.Data)
            : null;
        if (joining is { Length: > 0 } && _placement.ShardFor(joining) is var target && target != this)
        {
            player.Owner = target;
            target.Take(work);
            return;
        }

        try
        {
            Rooms.Handle(work);
        }
        finally
        {
            // A join that made no room (refused, malformed) leaves no placement behind.
            if (joining is { Length: > 0 } && !Rooms.Holds(joining))
            {
                _placement.Forget(joining, this);
            }

            if (work.Buffer is { } buffer)
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
        }
    }

    private void Run()
    {
        while (!_stopping)
        {
            int handled = 0;
            while (handled < MaxWorkPerPass && _queue.TryDequeue(out ServerWork work))
            {
                Handle(work);
                handled++;
            }

            TimeSpan? nextStates = Rooms.SendDueStates();
            if (handled > 0)
            {
                // States have left already; the transport's thread is woken only for reliable messages.
                if (Rooms.TakeQueuedReliable())
                {
                    _transport.Flush();
                }
                continue;
            }

            // Full fences on both sides (here and in Post): with a plain write the look at the queue could
            // come first, and a post in between would find no sleeper to wake and wait for the next one.
            Interlocked.Exchange(ref _sleeping, 1);
            if (!_queue.IsEmpty)
            {
                Interlocked.Exchange(ref _sleeping, 0);
                continue;
            }

            if (nextStates is { } wait)
            {
                // Woken by work or by the next batch's window, whichever comes first (a whole millisecond
                // or more: the relay sends what falls due sooner at once, so this never returns at once and spins).
                _wake.WaitOne((int)wait.TotalMilliseconds);
                Interlocked.Exchange(ref _sleeping, 0);
            }
            else
            {
                _wake.WaitOne();
            }
        }
    }
}
