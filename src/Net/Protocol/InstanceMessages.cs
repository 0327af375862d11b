using System.Numerics;

namespace CityDrive.Net.Protocol;

/// <summary>
/// Objects made on every machine of a room and taken away again: a client's request, the server's
/// word to the others, and their ends. Each writer starts the message afresh; each reader takes the
/// body after the type and says whether it was well formed.
/// </summary>
internal static class InstanceMessages
{
    public static void WriteInstantiate(WireWriter w, string templateName, Vector3 position, Quaternion rotation, ReadOnlySpan<int> viewIds)
    {
        w.Begin(MessageType.Instantiate);
        WriteBody(w, templateName, position, rotation, viewIds);
    }

    /// <param name="viewIds">Filled with the instance's view ids, one to <see cref="RoomProtocol.MaxViewsPerInstance"/> of them.</param>
    public static bool ReadInstantiate(ref WireReader r, out string templateName, out Vector3 position, out Quaternion rotation, List<int> viewIds)
    {
        templateName = r.ReadString(RoomProtocol.MaxNameBytes);
        position = r.ReadVector3();
        rotation = r.ReadQuaternion();
        int count = r.ReadByte();
        if (count is 0 or > RoomProtocol.MaxViewsPerInstance)
        {
            return false;
        }

        for (int i = 0; i < count; i++)
        {
            viewIds.Add(r.ReadInt());
        }

        return r.Finished && IsFinite(position) && IsFinite(rotation);
    }

    public static void WriteInstantiated(WireWriter w, int ownerActor, string templateName, Vector3 position, Quaternion rotation, ReadOnlySpan<int> viewIds)
    {
        w.Begin(MessageType.Instantiated);
        w.WriteInt(ownerActor);
        WriteBody(w, templateName, position, rotation, viewIds);
    }

    /// <param name="viewIds">At least <see cref="RoomProtocol.MaxViewsPerInstance"/> long; the first <paramref name="count"/> are the instance's.</param>
    public static bool ReadInstantiated(ref WireReader r, out int ownerActor, out string templateName, out Vector3 position, out Quaternion rotation, scoped Span<int> viewIds, out int count)
    {
        ownerActor = r.ReadInt();
        templateName = r.ReadString(RoomProtocol.MaxNameBytes);
        position = r.ReadVector3();
        rotation = r.ReadQuaternion();
        count = r.ReadByte();
        if (count is 0 or > RoomProtocol.MaxViewsPerInstance)
        {
            return false;
        }

        for (int i = 0; i < count; i++)
        {
            viewIds[i] = r.ReadInt();
        }

        return r.Finished && NameRules.IsIdentifier(templateName, RoomProtocol.MaxTemplateNameLength);
    }

    /// <summary>An owner's object is gone; named by its first view's id.</summary>
    public static void WriteDestroy(WireWriter w, int instanceId) => WriteId(w, MessageType.DestroyInstance, instanceId);

    public static void WriteDestroyed(WireWriter w, int instanceId) => WriteId(w, MessageType.InstanceDestroyed, instanceId);

    /// <summary>Reads a destroy request or the server's word of it: both carry the instance id alone.</summary>
    public static bool ReadInstanceId(ref WireReader r, out int instanceId)
    {
        instanceId = r.ReadInt();
        return r.Finished;
    }

    private static void WriteBody(WireWriter w, string templateName, Vector3 position, Quaternion rotation, ReadOnlySpan<int> viewIds)
    {
        w.WriteString(templateName);
        w.WriteVector3(position);
        w.WriteQuaternion(rotation);
        w.WriteByte((byte)viewIds.Length);
        for (int i = 0; i < viewIds.Length; i++)
        {
            w.WriteInt(viewIds[i]);
        }
    }

    private static void WriteId(WireWriter w, MessageType type, int instanceId)
    {
        w.Begin(type);
        w.WriteInt(instanceId);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
