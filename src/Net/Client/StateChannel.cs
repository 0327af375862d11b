using CityDrive.Engine.Core;
using CityDrive.Net.Protocol;
using CityDrive.Net.Server;

namespace CityDrive.Net.Client;

/// <summary>
/// The state stream on the game's side: at every tick the owned views' states go out, in as few
/// messages as fit a packet each; what the server forwards is read into the observers of the other
/// players' views.
/// </summary>
internal sealed class StateChannel
{
    private const string LogContext = "room client";

    private readonly Logger _log;
    private readonly ViewRegistry _registry;
    private readonly LogBudget _problems;
    private readonly StateStream _stream = new();
    private readonly StateLayouts _layouts = new();
    private readonly WireWriter _out = new(RoomProtocol.MaxMessageBytes);
    private float _tickTimer;
    private int _countAt;

    /// <param name="problems">Bounds the lines that states which cannot be read cause.</param>
    public StateChannel(Logger log, ViewRegistry registry, LogBudget problems)
    {
        _log = log;
        _registry = registry;
        _problems = problems;
    }

    public float TicksPerSecond { get; set; } = 15f;

    /// <summary>Starts the tick afresh, as on joining a room.</summary>
    public void Restart() => _tickTimer = 0f;

    /// <summary>Sends the owned views' states when a tick is due.</summary>
    public void Tick(float elapsed, ClientConnection connection)
    {
        float interval = 1f / MathF.Max(1f, TicksPerSecond);
        _tickTimer += elapsed;
        if (_tickTimer < interval)
        {
            return;
        }

        // A long frame sends one tick, not a burst of them.
        _tickTimer = _tickTimer >= 2f * interval ? 0f : _tickTimer - interval;
        int limit = Math.Min(RoomProtocol.MaxMessageBytes, connection.MaxUnreliableBytes - RoomProtocol.ForwardHeaderBytes);
        if (limit <= 0)
        {
            return;
        }

        int count = 0;
        _countAt = StateMessages.BeginState(_out);
        List<NetworkView> owned = _registry.Owned;
        for (int i = 0; i < owned.Count; i++)
        {
            NetworkView view = owned[i];
            if (view.IsDestroyed || view.Observed is not { } observer)
            {
                continue;
            }

            _stream.BeginWrite(_layouts.For(observer));
            try
            {
                observer.OnSerializeState(_stream);
            }
            catch (Exception e)
            {
                _log.Exception(e, view);
                continue;
            }

            if (_stream.EndWrite() is { } problem)
            {
                _log.Warning($"state of {view} not sent: {problem}", LogContext);
                continue;
            }

            int entryBytes = StateMessages.EntryHeaderBytes + _stream.WrittenLength;
            if (count > 0 && (count == byte.MaxValue || _out.Length + entryBytes > limit))
            {
                Send(connection, count);
                _countAt = StateMessages.BeginState(_out);
                count = 0;
            }

            StateMessages.WriteEntry(_out, view.ViewId, _stream.Written);
            count++;
        }

        if (count > 0)
        {
            Send(connection, count);
        }
    }

    /// <summary>
    /// Reads a forwarded state message into the observers: what reached the server for this client in
    /// one pass, one part per sender. False when it is malformed.
    /// </summary>
    /// <param name="bodyOffset">Where the reader's bytes start in <paramref name="data"/>.</param>
    /// <param name="inRoom">Outside a room every state is skipped.</param>
    public bool Read(ref WireReader reader, byte[] data, int bodyOffset, bool inRoom)
    {
        do
        {
            if (!ReadPart(ref reader, data, bodyOffset, inRoom))
            {
                return false;
            }
        }
        while (!reader.Finished);

        return true;
    }

    private void Send(ClientConnection connection, int count)
    {
        StateMessages.SetCount(_out, _countAt, count);
        connection.SendUnreliable(_out.Written);
    }

    private bool ReadPart(ref WireReader reader, byte[] data, int bodyOffset, bool inRoom)
    {
        if (!StateMessages.ReadPart(ref reader, out int sender, out int count))
        {
            return false;
        }

        for (int i = 0; i < count; i++)
        {
            if (!StateMessages.ReadEntry(ref reader, out int viewId, out int offset, out int length))
            {
                return false;
            }

            // State may overtake the instantiation it belongs to: unknown views are skipped quietly.
            NetworkView? view = inRoom ? _registry.Find(viewId) : null;
            if (view is null || view.IsMine || view.OwnerActorNumber != sender || view.Observed is not { } observer)
            {
                continue;
            }

            string? problem = _stream.BeginRead(_layouts.For(observer), data, bodyOffset + offset, length);
            if (problem is null)
            {
                try
                {
                    observer.OnSerializeState(_stream);
                    problem = _stream.EndRead();
                }
                catch (Exception e)
                {
                    problem = e.Message;
                }
            }

            if (problem is not null)
            {
                RemoteInvoker.Ignore(_log, _problems, view, $"state could not be read: {problem}");
            }
        }

        return reader.Ok;
    }
}
