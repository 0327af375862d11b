using System.Numerics;
using CityDrive.Net.Protocol;

namespace CityDrive.Net.Server;

/// <summary>What the server writes to its clients, one builder per message; each starts the writer afresh.</summary>
internal static class ServerMessages
{
    public static void Joined(WireWriter w, ServerRoom room, int actorNumber, ReadOnlySpan<byte> rejoinToken)
    {
        Begin(w, MessageType.Joined);
        w.WriteString(room.Name);
        w.WriteInt(actorNumber);

        // The player list goes out with a one-byte count; rooms hold at most 255.
        w.WriteByte((byte)room.Players.Count);
        foreach (ServerPlayer p in room.Players)
        {
            w.WriteInt(p.ActorNumber);
            w.WriteString(p.NickName);
        }

        w.WriteBytes(rejoinToken);
    }

    public static void JoinRefused(WireWriter w, string reason)
    {
        Begin(w, MessageType.JoinRefused);
        w.WriteString(reason);
    }

    public static void PlayerJoined(WireWriter w, int actorNumber, string nickName) => ActorNamed(w, MessageType.PlayerJoined, actorNumber, nickName);

    public static void PlayerRenamed(WireWriter w, int actorNumber, string nickName) => ActorNamed(w, MessageType.PlayerRenamed, actorNumber, nickName);

    public static void PlayerLeft(WireWriter w, int actorNumber)
    {
        Begin(w, MessageType.PlayerLeft);
        w.WriteInt(actorNumber);
    }

    public static void Instantiated(WireWriter w, int ownerActor, string templateName, Vector3 position, Quaternion rotation, List<int> viewIds)
    {
        Begin(w, MessageType.Instantiated);
        w.WriteInt(ownerActor);
        w.WriteString(templateName);
        w.WriteVector3(position);
        w.WriteQuaternion(rotation);
        w.WriteByte((byte)viewIds.Count);
        for (int i = 0; i < viewIds.Count; i++)
        {
            w.WriteInt(viewIds[i]);
        }
    }

    /// <summary>The head of a forwarded call; the caller appends the arguments as the sender wrote them.</summary>
    public static void RemoteCalled(WireWriter w, int senderActor, int viewId, string method)
    {
        Begin(w, MessageType.RemoteCalled);
        w.WriteInt(senderActor);
        w.WriteInt(viewId);
        w.WriteString(method);
    }

    /// <summary>
    /// The head of one sender's forwarded state; returns where the view count goes once the views are
    /// written. A state message holds such parts of one or more senders back to back after its type.
    /// </summary>
    public static int StateFrom(WireWriter w, int senderActor)
    {
        Begin(w, MessageType.StateFrom);
        w.WriteInt(senderActor);
        int countAt = w.Length;
        w.WriteByte(0);
        return countAt;
    }

    public static void InstanceDestroyed(WireWriter w, int instanceId)
    {
        Begin(w, MessageType.InstanceDestroyed);
        w.WriteInt(instanceId);
    }

    private static void ActorNamed(WireWriter w, MessageType type, int actorNumber, string nickName)
    {
        Begin(w, type);
        w.WriteInt(actorNumber);
        w.WriteString(nickName);
    }

    private static void Begin(WireWriter w, MessageType type)
    {
        w.Reset();
        w.WriteByte((byte)type);
    }
}
