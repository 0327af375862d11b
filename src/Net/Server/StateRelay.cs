using System.Diagnostics;
using LiteNetLib;

namespace CityDrive.Net.Server;

/// <summary>
/// The state stream's way through one shard: each sender's checked states are added to the batch of
/// every other player of its room, and the batches go out at the end of the shard's pass, one message
/// per player (more only where they outgrow a packet), sent from this thread at once. Runs on its
/// shard's thread only.
/// </summary>
internal sealed class StateRelay
{
    private const string LogContext = "room server";

    private readonly ServerTransport _transport;
    private readonly ServerCounters _counters;
    private readonly IServerLog _log;
    private readonly List<ServerPlayer> _batched = new();
    private readonly List<long> _arrivals = new();

    public StateRelay(ServerTransport transport, ServerCounters counters, IServerLog log)
    {
        _transport = transport;
        _counters = counters;
        _log = log;
    }

    /// <summary>Queues one sender's part of a state message for the rest of its room.</summary>
    public void Forward(ServerRoom room, ServerPlayer sender, ReadOnlySpan<byte> part, long arrivedTicks)
    {
        List<ServerPlayer> players = room.Players;
        for (int i = 0; i < players.Count; i++)
        {
            if (players[i] != sender)
            {
                Batch(players[i], part);
            }
        }

        _arrivals.Add(arrivedTicks);
    }

    /// <summary>Sends every batch of this pass, so a state waits no longer than the pass it arrived in.</summary>
    public void SendBatched()
    {
        for (int i = 0; i < _batched.Count; i++)
        {
            ServerPlayer player = _batched[i];
            if (!player.States.IsEmpty && player.Room is not null)
            {
                Send(player);
            }

            player.States.Clear();
        }

        _batched.Clear();
        for (int i = 0; i < _arrivals.Count; i++)
        {
            _counters.Relayed(Stopwatch.GetElapsedTime(_arrivals[i]).TotalSeconds);
        }

        _arrivals.Clear();
    }

    private void Send(ServerPlayer to) => _transport.SendState(to, to.States.Seal(to.NextStateSequence(), to.StateKey));

    private void Batch(ServerPlayer to, ReadOnlySpan<byte> part)
    {
        // A state datagram cannot be split, so a batch is at most one packet to this peer.
        int limit = to.Peer.GetMaxSinglePacketSize(DeliveryMethod.Unreliable);
        if (to.States.IsEmpty)
        {
            _batched.Add(to);
        }
        else if (to.States.TryAppend(part, limit))
        {
            return;
        }
        else
        {
            Send(to);
            to.States.Clear();
        }

        if (!to.States.TryAppend(part, limit))
        {
            _counters.Drop(DropReason.Oversize);
            to.Problems.Warn(_log, to, $"state of {part.Length + 1} bytes does not fit one packet to it; not sent", LogContext);
        }
    }
}
