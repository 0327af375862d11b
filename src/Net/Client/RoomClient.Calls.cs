/*
 * Carries remote calls both ways. SendCall checks that the view is this player's, that the client
 * is in a room and that the name is valid, then encodes the call into the shared writer _out.
 * OnRemoteCall decodes a call that came from the server and checks the sender against the view's
 * owner. Both run the method through RemoteInvoker.
 */
using CityDrive.Net.Protocol;
using CityDrive.Net.Server;

namespace CityDrive.Net.Client;

/// <summary>Remote calls: this player's calls on its own views, and the others' calls on theirs.</summary>
public sealed partial class RoomClient
{
    internal void SendCall(NetworkView view, string method, RpcTarget target, bool buffered, object[] args)
    {
        if (!view.IsMine)
        {
            _engine.Log.Warning($"call {method} on {view} not sent: only the owner, actor {view.OwnerActorNumber}, sends its calls", LogContext);
            return;
        }

        if (!InRoom)
        {
            _engine.Log.Warning($"call {method} on {view} not sent: not in a room", LogContext);
            return;
        }

        if (!NameRules.IsIdentifier(method, RoomProtocol.MaxMethodNameLength))
        {
            _engine.Log.Error($"call \"{method}\" on {view} not sent: not a method name", LogContext);
            return;
        }

        // Encoding comes before the local invocation, so a call to RpcTarget.All whose arguments
        // are rejected here does not run locally either.
        string? problem = CallMessages.WriteCall(_out, view.ViewId, buffered, method, args);
        if (problem is not null)
        {
            _engine.Log.Error($"call {method} on {view} not sent: {problem}", LogContext);
            return;
        }

        if (target == RpcTarget.All)
        {
            RemoteInvoker.Invoke(view, method, args, _engine.Log, budget: null, source: view);
        }

        _connection?.SendReliable(_out.Written);
    }

    private bool OnRemoteCall(ref WireReader reader)
    {
        if (!CallMessages.ReadCalled(ref reader, out int sender, out int viewId, out string method, out object[] args))
        {
            return false;
        }

        // Log lines are charged to the calling player, so one player's bad calls do not use up
        // another's budget; a sender not in the room's list is charged to the server's.
        LogBudget budget = FindPlayer(sender)?.Problems ?? _serverProblems;
        NetworkView? view = _registry.Find(viewId);
        // Only a view's owner may call on it. The message was still well formed, so the result is
        // true; false would make OnMessage log a malformed packet.
        if (view is null || view.OwnerActorNumber != sender)
        {
            string reason = view is null ? "no such view here" : $"its owner is actor {view.OwnerActorNumber}";
            RemoteInvoker.Ignore(_engine.Log, budget, $"actor {sender}", $"ignored remote call {method} for view {viewId}: {reason}");
            return true;
        }

        RemoteInvoker.Invoke(view, method, args, _engine.Log, budget, $"actor {sender}");
        return true;
    }
}
