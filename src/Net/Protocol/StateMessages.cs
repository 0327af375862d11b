namespace CityDrive.Net.Protocol;

/// <summary>
/// The state stream's messages: a client's states of its own views, and the server's forward of them,
/// one part per sender, each part its actor number and its views (see <see cref="StateDatagram"/> for
/// how the forward travels). Both hold entries alike: a view id, the state's length and the state.
/// </summary>
internal static class StateMessages
{
    /// <summary>Bytes in front of each view's state.</summary>
    public const int EntryHeaderBytes = 6;

    /// <summary>Starts a client's state message; returns where the view count goes once the entries are written.</summary>
    public static int BeginState(WireWriter w)
    {
        w.Begin(MessageType.State);
        return WriteCountPlaceholder(w);
    }

    /// <summary>Starts one sender's part of a forwarded state message; returns where the view count goes.</summary>
    public static int BeginPart(WireWriter w, int senderActor)
    {
        w.Begin(MessageType.StateFrom);
        w.WriteInt(senderActor);
        return WriteCountPlaceholder(w);
    }

    public static void WriteEntry(WireWriter w, int viewId, ReadOnlySpan<byte> state)
    {
        w.WriteInt(viewId);
        w.WriteUShort((ushort)state.Length);
        w.WriteBytes(state);
    }

    /// <summary>Writes the number of entries, at most 255, where <see cref="BeginState"/> or <see cref="BeginPart"/> left room for it.</summary>
    public static void SetCount(WireWriter w, int countAt, int count) => w.PatchByte(countAt, (byte)count);

    public static bool ReadCount(ref WireReader r, out int count)
    {
        count = r.ReadByte();
        return r.Ok;
    }

    /// <summary>Reads the head of one sender's part; a forwarded message holds one or more parts back to back.</summary>
    public static bool ReadPart(ref WireReader r, out int senderActor, out int count)
    {
        senderActor = r.ReadInt();
        return ReadCount(ref r, out count);
    }

    /// <param name="offset">Where the state starts among the bytes the reader reads.</param>
    public static bool ReadEntry(ref WireReader r, out int viewId, out int offset, out int length)
    {
        viewId = r.ReadInt();
        length = r.ReadUShort();
        offset = r.Position;
        r.ReadBytes(length);
        return r.Ok && length <= RoomProtocol.MaxStateBytesPerView;
    }

    private static int WriteCountPlaceholder(WireWriter w)
    {
        int countAt = w.Length;
        w.WriteByte(0);
        return countAt;
    }
}
