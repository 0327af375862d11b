/*
 * Checks the wire format from both ends. One test compares the writers' output with packets put
 * together by the Packets helper or by hand, one sends values through a writer and back through
 * its reader, and a theory cuts each message of one table at every length. Written turns a writer
 * call into a complete message, Reader opens such a message behind its type byte, and Read picks
 * the reader that belongs to that type. A layout changed in writer and reader together still
 * round-trips, but fails the byte comparison.
 */
using System.Numerics;
using CityDrive.Net.Protocol;

namespace CityDrive.Tests.Net.Protocol;

/// <summary>Each message family's writers and readers: the bytes of earlier builds, read back whole, and refused when cut short.</summary>
public class MessageTests
{
    /// <summary>
    /// Counts up from 1, so a token read from a shifted position, or left unfilled, does not
    /// compare equal.
    /// </summary>
    private static readonly byte[] Token = Enumerable.Range(1, RoomProtocol.RejoinTokenBytes).Select(i => (byte)i).ToArray();

    [Fact]
    public void Client_messages_are_the_bytes_a_server_of_this_protocol_reads()
    {
        Assert.Equal(Packets.Join("Town", "Ann"), Written(w => RoomMessages.WriteJoin(w, "Town", "Ann", default)));
        Assert.Equal(Packets.Instantiate("Car", new Vector3(1, 2, 3), 1001, 1002), Written(w => InstanceMessages.WriteInstantiate(w, "Car", new Vector3(1, 2, 3), Quaternion.Identity, [1001, 1002])));
        // WriteCall returns null when it has written the call; the assertion inside the lambda
        // checks that before the bytes are compared.
        Assert.Equal(Packets.Call(1001, "Horn", buffered: true, 7, "x"), Written(w => Assert.Null(CallMessages.WriteCall(w, 1001, true, "Horn", [7, "x"]))));

        byte[] state = [1, 2, 3];
        // Type byte, a count of 1, the view id in four bytes, the length 3 as two bytes with the
        // low one first, then the state itself: 1 + 1 + 4 + 2 + 3 = 11 bytes.
        byte[] expected = [(byte)MessageType.State, 1, .. BitConverter.GetBytes(1001), 3, 0, .. state];
        Assert.Equal(expected, Written(w =>
        {
            // The count stands before the entries but is known after them, so BeginState hands
            // back its position and SetCount fills it in at the end.
            int countAt = StateMessages.BeginState(w);
            StateMessages.WriteEntry(w, 1001, state);
            StateMessages.SetCount(w, countAt, 1);
        }));
    }

    [Fact]
    public void Each_reader_reads_back_what_its_writer_wrote_with_names_cleaned()
    {
        // The room name goes in with spaces and a control character around it and must come out as
        // plain Town.
        var r = Reader(Written(w => RoomMessages.WriteJoin(w, " Town\u0007 ", "Ann", Token)));
        Assert.True(RoomMessages.ReadJoin(ref r, out string room, out string nick, out ReadOnlySpan<byte> token));
        Assert.Equal(("Town", "Ann"), (room, nick));
        Assert.Equal(Token, token.ToArray());
        // Takes the whole message, type byte included, unlike the readers, which start behind it.
        Assert.Equal("Town", RoomMessages.RoomNameOfJoin(Written(w => RoomMessages.WriteJoin(w, "Town", "Ann", default))));

        var players = new List<Member> { new(3, "Ann"), new(5, "Bob") };
        r = Reader(Written(w => RoomMessages.WriteJoined(w, "Town", 5, players, Token, 42.5f)));
        var read = new List<(int Actor, string NickName)>();
        Assert.True(RoomMessages.ReadJoined(ref r, out room, out int actor, read, out token, out float age));
        Assert.Equal(("Town", 5, 42.5f), (room, actor, age));
        // Ages that are negative or not finite can be written, and it is the reader that refuses
        // them. The loop uses new lists and discards, so read and token still hold the good
        // message's values for the assertions after it.
        foreach (float badAge in new[] { -1f, float.NaN, float.PositiveInfinity })
        {
            r = Reader(Written(w => RoomMessages.WriteJoined(w, "Town", 5, players, Token, badAge)));
            Assert.False(RoomMessages.ReadJoined(ref r, out _, out _, new List<(int, string)>(), out _, out _), $"room age {badAge}");
        }

        Assert.Equal([(3, "Ann"), (5, "Bob")], read);
        Assert.Equal(Token, token.ToArray());

        r = Reader(Written(w => RoomMessages.WritePlayerRenamed(w, 4, "Cy")));
        // The same reader serves a player who was renamed and one who joined: both bodies are an
        // actor number and a name.
        Assert.True(RoomMessages.ReadNamedActor(ref r, out actor, out nick));
        Assert.Equal((4, "Cy"), (actor, nick));

        r = Reader(Written(w => InstanceMessages.WriteInstantiated(w, 2, "Car", Vector3.UnitX, Quaternion.Identity, [2001, 2002])));
        // Room for the largest instance; the reader reports how many ids it filled in, and the
        // rest of the buffer is not looked at.
        Span<int> ids = stackalloc int[RoomProtocol.MaxViewsPerInstance];
        Assert.True(InstanceMessages.ReadInstantiated(ref r, out int owner, out string template, out Vector3 position, out _, ids, out int count));
        Assert.Equal((2, "Car", Vector3.UnitX), (owner, template, position));
        Assert.Equal([2001, 2002], ids[..count].ToArray());

        byte[] call = Written(w => CallMessages.WriteCall(w, 1001, false, "Horn", [true, 2.5f]));
        r = Reader(call);
        Assert.True(CallMessages.ReadCall(ref r, out int viewId, out bool buffered, out string method, out ReadOnlySpan<byte> arguments));
        Assert.Equal((1001, false, "Horn"), (viewId, buffered, method));
        // A lambda cannot capture a span, so the arguments are copied out first. They go into the
        // second message still encoded, and ReadCalled is what turns them back into objects.
        byte[] argumentBytes = arguments.ToArray();
        byte[] called = Written(w => CallMessages.WriteCalled(w, 1, 1001, "Horn", argumentBytes));
        r = Reader(called);
        Assert.True(CallMessages.ReadCalled(ref r, out int sender, out viewId, out method, out object[] args));
        Assert.Equal((1, 1001, "Horn"), (sender, viewId, method));
        Assert.Equal([true, 2.5f], args);
    }

    public static TheoryData<string, byte[]> Messages => new()
    {
        { "join", Written(w => RoomMessages.WriteJoin(w, "Town", "Ann", Token)) },
        { "joined", Written(w => RoomMessages.WriteJoined(w, "Town", 1, new List<Member> { new(1, "Ann") }, Token, 3f)) },
        { "refused", Written(w => RoomMessages.WriteJoinRefused(w, "full")) },
        { "player joined", Written(w => RoomMessages.WritePlayerJoined(w, 2, "Bob")) },
        { "player left", Written(w => RoomMessages.WritePlayerLeft(w, 2)) },
        { "instantiate", Written(w => InstanceMessages.WriteInstantiate(w, "Car", Vector3.One, Quaternion.Identity, [1001])) },
        { "instantiated", Written(w => InstanceMessages.WriteInstantiated(w, 1, "Car", Vector3.One, Quaternion.Identity, [1001])) },
        { "destroyed", Written(w => InstanceMessages.WriteDestroyed(w, 1001)) },
        { "call", Written(w => CallMessages.WriteCall(w, 1001, true, "Horn", [3])) },
        { "called", Written(w => CallMessages.WriteCalled(w, 1, 1001, "Horn", [1, 1, 3, 0, 0, 0])) },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void A_message_cut_short_is_refused_by_its_reader(string name, byte[] message)
    {
        // The full message has to read, or the refusals below would prove nothing.
        Assert.True(Read(message), name);
        // Starts at 1 because Read needs the type byte; that shortest cut is a message with an
        // empty body.
        for (int length = 1; length < message.Length; length++)
        {
            // A join without its token is a first join, so it is the one cut that still reads.
            bool firstJoin = name == "join" && length == message.Length - RoomProtocol.RejoinTokenBytes;
            // Compared for equality, so the join without its token must read just as surely as the
            // other cuts must not.
            Assert.True(Read(message[..length]) == firstJoin, $"{name} cut to {length} of {message.Length} bytes");
        }
    }

    private static bool Read(byte[] message)
    {
        var r = Reader(message);
        // A new row in Messages whose type has no arm here stops with its type number, rather than
        // looking like a refusal.
        return (MessageType)message[0] switch
        {
            MessageType.JoinOrCreate => RoomMessages.ReadJoin(ref r, out _, out _, out _),
            MessageType.Joined => RoomMessages.ReadJoined(ref r, out _, out _, new List<(int, string)>(), out _, out _),
            MessageType.JoinRefused => RoomMessages.ReadJoinRefused(ref r, out _),
            MessageType.PlayerJoined => RoomMessages.ReadNamedActor(ref r, out _, out _),
            MessageType.PlayerLeft => RoomMessages.ReadPlayerLeft(ref r, out _),
            MessageType.Instantiate => InstanceMessages.ReadInstantiate(ref r, out _, out _, out _, new List<int>()),
            MessageType.Instantiated => InstanceMessages.ReadInstantiated(ref r, out _, out _, out _, out _, new int[RoomProtocol.MaxViewsPerInstance], out _),
            MessageType.InstanceDestroyed => InstanceMessages.ReadInstanceId(ref r, out _),
            MessageType.RemoteCall => CallMessages.ReadCall(ref r, out _, out _, out _, out _),
            MessageType.RemoteCalled => CallMessages.ReadCalled(ref r, out _, out _, out _, out _),
            _ => throw new ArgumentException($"no reader for {message[0]}"),
        };
    }

    /// <summary>
    /// Skips the type byte, because the readers expect the body alone.
    /// </summary>
    private static WireReader Reader(byte[] message) => new(message.AsSpan(1));

    private static byte[] Written(Action<WireWriter> write) => Packets.Build(write);

    /// <summary>
    /// The least that WriteJoined needs to list a player.
    /// </summary>
    private sealed record Member(int ActorNumber, string NickName) : INamedActor;
}
