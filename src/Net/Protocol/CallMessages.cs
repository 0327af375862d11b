namespace CityDrive.Net.Protocol;

/// <summary>
/// Remote calls: an owner's call on one of its views, and the server's forward of it to the room with
/// the caller's actor number in front and the arguments as the caller wrote them (see <see cref="CallArguments"/>).
/// </summary>
internal static class CallMessages
{
    /// <summary>Writes the call; null when its arguments fit, otherwise what is wrong with them.</summary>
    public static string? WriteCall(WireWriter w, int viewId, bool buffered, string method, object?[] args)
    {
        w.Begin(MessageType.RemoteCall);
        w.WriteInt(viewId);
        w.WriteBool(buffered);
        w.WriteString(method);
        return CallArguments.Write(w, args);
    }

    /// <param name="arguments">The arguments as written, checked but not decoded, for the server to pass on.</param>
    public static bool ReadCall(ref WireReader r, out int viewId, out bool buffered, out string method, out ReadOnlySpan<byte> arguments)
    {
        viewId = r.ReadInt();
        buffered = r.ReadBool();
        method = r.ReadString(RoomProtocol.MaxNameBytes);
        int start = r.Position;
        bool wellFormed = CallArguments.Skip(ref r) && r.Finished;
        arguments = wellFormed ? r.ReadSince(start) : default;
        return wellFormed;
    }

    public static void WriteCalled(WireWriter w, int senderActor, int viewId, string method, ReadOnlySpan<byte> arguments)
    {
        w.Begin(MessageType.RemoteCalled);
        w.WriteInt(senderActor);
        w.WriteInt(viewId);
        w.WriteString(method);
        w.WriteBytes(arguments);
    }

    public static bool ReadCalled(ref WireReader r, out int senderActor, out int viewId, out string method, out object[] args)
    {
        senderActor = r.ReadInt();
        viewId = r.ReadInt();
        method = r.ReadString(RoomProtocol.MaxNameBytes);
        return CallArguments.TryRead(ref r, out args) && r.Finished && NameRules.IsIdentifier(method, RoomProtocol.MaxMethodNameLength);
    }
}
