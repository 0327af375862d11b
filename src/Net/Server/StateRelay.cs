using System.Diagnostics;
using LiteNetLib;

namespace CityDrive.Net.Server;

/// <summary>
/// The state stream's way through one shard: each sender's checked states are added to the batch of
/// every other player of its room, and a batch goes out as one datagram once its oldest state has
/// waited the send window (or sooner, when the next state would outgrow a packet), sent from this
/// thread. With a window of 0 every batch leaves at the end of the pass it was filled in. Runs on its
/// shard's thread only.
/// </summary>
internal sealed class StateRelay
{
    private const string LogContext = "room server";

    private readonly StateSender _sender;
    private readonly ServerCounters _counters;
    private readonly IServerLog _log;
    private readonly long _windowTicks;

    // A room thread's timed wait counts whole milliseconds: what falls due within the next one goes now,
    // early rather than late, so no state waits longer than the window.
    private static readonly long TimerTicks = Stopwatch.Frequency / 1000;
    private readonly bool _eachAlone;
    private readonly List<ServerPlayer> _batched = new();

    public StateRelay(ServerTransport transport, ServerCounters counters, IServerLog log, RoomServerSettings settings)
    {
        _sender = new StateSender(transport, settings.SendsStatesInBatches && !settings.SendEachStateAlone);
        _counters = counters;
        _log = log;
        // The host's poll comes once a frame, far apart already: it sends whatever it gathered.
        _windowTicks = settings.WorkerThreads > 0 ? (long)(settings.StateSendWindowMilliseconds * Stopwatch.Frequency / 1000.0) : 0;
        _eachAlone = settings.SendEachStateAlone;
    }

    /// <summary>Queues one sender's part of a state message for the rest of its room.</summary>
    public void Forward(ServerRoom room, ServerPlayer sender, ReadOnlySpan<byte> part, long arrivedTicks)
    {
        List<ServerPlayer> players = room.Players;
        for (int i = 0; i < players.Count; i++)
        {
            if (players[i] != sender)
            {
                Batch(players[i], part, arrivedTicks);
            }
        }
    }

    /// <summary>
    /// Sends every batch whose window passes by a millisecond after <paramref name="now"/> (Stopwatch
    /// ticks); how long until the next one is due (at least that millisecond), or null when none waits.
    /// </summary>
    public TimeSpan? SendDue(long now)
    {
        int kept = 0;
        long next = long.MaxValue;
        for (int i = 0; i < _batched.Count; i++)
        {
            ServerPlayer player = _batched[i];
            if (player.States.IsEmpty || player.Room is null)
            {
                player.States.Clear();
                continue;
            }

            long due = player.States.FirstArrivalTicks + _windowTicks;
            if (due <= now + TimerTicks)
            {
                Send(player, now);
                continue;
            }

            _batched[kept++] = player;
            next = Math.Min(next, due);
        }

        _batched.RemoveRange(kept, _batched.Count - kept);
        _sender.Flush();
        return kept == 0 ? null : Stopwatch.GetElapsedTime(now, next);
    }

    private void Send(ServerPlayer to, long now)
    {
        // The oldest state of the datagram, so the figure is what the longest waiter spent here.
        _counters.Relayed(Stopwatch.GetElapsedTime(to.States.FirstArrivalTicks, now).TotalSeconds);
        _sender.Send(to, to.States.Seal(to.NextStateSequence(), to.StateKey));
        to.States.Clear();
    }

    private void Batch(ServerPlayer to, ReadOnlySpan<byte> part, long arrivedTicks)
    {
        // A state datagram cannot be split, so a batch is at most one packet to this peer.
        int limit = to.Peer.GetMaxSinglePacketSize(DeliveryMethod.Unreliable);
        if (to.States.IsEmpty)
        {
            _batched.Add(to);
        }
        else if (to.States.TryAppend(part, limit, arrivedTicks))
        {
            return;
        }
        else
        {
            Send(to, Stopwatch.GetTimestamp());
        }

        if (!to.States.TryAppend(part, limit, arrivedTicks))
        {
            _counters.Drop(DropReason.Oversize);
            to.Problems.Warn(_log, to, $"state of {part.Length + 1} bytes does not fit one packet to it; not sent", LogContext);
        }
        else if (_eachAlone)
        {
            Send(to, Stopwatch.GetTimestamp());
        }
    }
}
