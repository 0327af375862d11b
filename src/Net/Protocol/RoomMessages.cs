namespace CityDrive.Net.Protocol;

/// <summary>
/// Joining a room, leaving it and the players in it: what a client asks, what the server answers and
/// tells the room. Each writer starts the message afresh; each reader takes the body after the type
/// and cleans the names it reads, as every side does with what a peer sent.
/// </summary>
internal static class RoomMessages
{
    /// <summary>Longest refusal reason shown, in characters.</summary>
    public const int MaxReasonLength = 200;

    public static void WriteJoin(WireWriter w, string roomName, string nickName, ReadOnlySpan<byte> rejoinToken)
    {
        w.Begin(MessageType.JoinOrCreate);
        w.WriteString(roomName);
        w.WriteString(nickName);
        w.WriteBytes(rejoinToken);
    }

    /// <param name="rejoinToken">Empty for a first join.</param>
    public static bool ReadJoin(ref WireReader r, out string roomName, out string nickName, out ReadOnlySpan<byte> rejoinToken)
    {
        roomName = RoomName(ref r);
        nickName = NickName(ref r);
        rejoinToken = r.Finished ? default : r.ReadBytes(RoomProtocol.RejoinTokenBytes);
        return r.Finished;
    }

    /// <summary>The room a whole join packet asks for, cleaned as the join will clean it; empty when it cannot be read.</summary>
    public static string RoomNameOfJoin(ReadOnlySpan<byte> packet)
    {
        var reader = new WireReader(packet[1..]);
        string name = RoomName(ref reader);
        return reader.Ok ? name : string.Empty;
    }

    public static void WriteNickname(WireWriter w, string nickName)
    {
        w.Begin(MessageType.SetNickname);
        w.WriteString(nickName);
    }

    public static bool ReadNickname(ref WireReader r, out string nickName)
    {
        nickName = NickName(ref r);
        return r.Finished;
    }

    public static void WriteLeave(WireWriter w) => w.Begin(MessageType.Leave);

    public static bool ReadLeave(ref WireReader r) => r.Finished;

    /// <summary>
    /// The answer to a join: the room, the joiner's actor number, everyone in it (a room holds at most
    /// 255), the token for coming back and the room's age in seconds on the server's clock.
    /// </summary>
    public static void WriteJoined<T>(WireWriter w, string roomName, int actorNumber, List<T> players, ReadOnlySpan<byte> rejoinToken, float roomAge)
        where T : INamedActor
    {
        w.Begin(MessageType.Joined);
        w.WriteString(roomName);
        w.WriteInt(actorNumber);
        w.WriteByte((byte)players.Count);
        foreach (T p in players)
        {
            w.WriteInt(p.ActorNumber);
            w.WriteString(p.NickName);
        }

        w.WriteBytes(rejoinToken);
        w.WriteFloat(roomAge);
    }

    /// <param name="players">Filled with the room's players, the joiner among them.</param>
    public static bool ReadJoined(
        ref WireReader r, out string roomName, out int actorNumber, List<(int Actor, string NickName)> players, out ReadOnlySpan<byte> rejoinToken, out float roomAge)
    {
        roomName = RoomName(ref r);
        actorNumber = r.ReadInt();
        int count = r.ReadByte();
        for (int i = 0; i < count && r.Ok; i++)
        {
            int actor = r.ReadInt();
            players.Add((actor, NickName(ref r)));
        }

        rejoinToken = r.ReadBytes(RoomProtocol.RejoinTokenBytes);
        roomAge = r.ReadFloat();
        return r.Finished && actorNumber > 0 && actorNumber <= RoomProtocol.MaxActorNumber && float.IsFinite(roomAge) && roomAge >= 0f;
    }

    public static void WriteJoinRefused(WireWriter w, string reason)
    {
        w.Begin(MessageType.JoinRefused);
        w.WriteString(reason);
    }

    public static bool ReadJoinRefused(ref WireReader r, out string reason)
    {
        reason = NameRules.Sanitise(r.ReadString(RoomProtocol.MaxStringArgumentBytes), MaxReasonLength);
        return r.Finished;
    }

    public static void WritePlayerJoined(WireWriter w, int actorNumber, string nickName) => WriteNamedActor(w, MessageType.PlayerJoined, actorNumber, nickName);

    public static void WritePlayerRenamed(WireWriter w, int actorNumber, string nickName) => WriteNamedActor(w, MessageType.PlayerRenamed, actorNumber, nickName);

    /// <summary>Reads a player that joined or was renamed: both carry an actor number and a nickname.</summary>
    public static bool ReadNamedActor(ref WireReader r, out int actorNumber, out string nickName)
    {
        actorNumber = r.ReadInt();
        nickName = NickName(ref r);
        return r.Finished;
    }

    public static void WritePlayerLeft(WireWriter w, int actorNumber)
    {
        w.Begin(MessageType.PlayerLeft);
        w.WriteInt(actorNumber);
    }

    public static bool ReadPlayerLeft(ref WireReader r, out int actorNumber)
    {
        actorNumber = r.ReadInt();
        return r.Finished;
    }

    private static void WriteNamedActor(WireWriter w, MessageType type, int actorNumber, string nickName)
    {
        w.Begin(type);
        w.WriteInt(actorNumber);
        w.WriteString(nickName);
    }

    private static string RoomName(ref WireReader r) =>
        NameRules.Sanitise(r.ReadString(RoomProtocol.MaxNameBytes), RoomProtocol.MaxRoomNameLength);

    private static string NickName(ref WireReader r) =>
        NameRules.Sanitise(r.ReadString(RoomProtocol.MaxNameBytes), RoomProtocol.MaxNicknameLength);
}
