/*
 * Plays a badly behaved client against a running server, with RawPeer sending the bytes. The game
 * A joins first, so A is actor 1 and the raw peer actor 2, and view ids go by those numbers: 1001
 * lies in A's block, 2001 in the raw peer's. The tests look for the warning in the server's log,
 * and most also for the effect on the cars in the other games, because a refused message must
 * neither reach them nor stop the server.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Net.Client;
using CityDrive.Net.Protocol;
using CityDrive.Net.Server;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Net.Server;

public class ServerRobustnessTests
{
    public static TheoryData<string, byte[]> MalformedPackets => new()
    {
        { "unknown type", new byte[] { 0xEE, 1, 2, 3 } },
        { "join cut short", Packets.Join("city", "nick")[..6] },
        { "join with a name longer than its bound", Packets.Build(w =>
            {
                w.WriteByte((byte)MessageType.JoinOrCreate);
                // The length is true, as 3000 bytes do follow. What refuses the name is its bound,
                // not the end of the packet.
                w.WriteUShort(3000);
                w.WriteBytes(new byte[3000]);
                w.WriteString("nick");
            }) },
        { "join with bytes left over", Packets.Join("city", "nick").Concat(new byte[] { 7 }).ToArray() },
        { "instantiate without views", Packets.Instantiate(ProbeCar.TemplateName, Vector3.Zero) },
        { "instantiate with too many views", Packets.Instantiate(ProbeCar.TemplateName, Vector3.Zero, Enumerable.Range(5001, 17).ToArray()) },
        { "instantiate at a position that is not a number", Packets.Instantiate(ProbeCar.TemplateName, new Vector3(float.NaN, 0f, 0f), 5001) },
        { "call with an unknown argument type", Packets.Build(w =>
            {
                w.WriteByte((byte)MessageType.RemoteCall);
                w.WriteInt(1001);
                w.WriteBool(false);
                w.WriteString("DoHorn");
                // One argument, of type 99. The type decides how a value is read, so the four
                // bytes after it have no meaning to the reader.
                w.WriteByte(1);
                w.WriteByte(99);
                w.WriteInt(0);
            }) },
        { "call with a string argument running past the end", Packets.Build(w =>
            {
                w.WriteByte((byte)MessageType.RemoteCall);
                w.WriteInt(1001);
                w.WriteBool(false);
                w.WriteString("SetName");
                w.WriteByte(1);
                w.WriteByte(4);
                // Claims 500 bytes where 10 follow, so the length has to be held against what is
                // left of the packet.
                w.WriteUShort(500);
                w.WriteBytes(new byte[10]);
            }) },
        { "call with a bool that is neither", Packets.Build(w =>
            {
                w.WriteByte((byte)MessageType.RemoteCall);
                w.WriteInt(1001);
                // WriteByte in place of WriteBool, to get a value that is neither 0 nor 1 into the
                // buffered flag.
                w.WriteByte(7);
                w.WriteString("DoHorn");
                w.WriteByte(0);
            }) },
        { "state longer than a view may write", Packets.Build(w =>
            {
                w.WriteByte((byte)MessageType.State);
                w.WriteByte(1);
                w.WriteInt(1001);
                // One byte over the bound, with a length that matches the bytes sent, so the
                // packet itself does not end early.
                w.WriteUShort(RoomProtocol.MaxStateBytesPerView + 1);
                w.WriteBytes(new byte[RoomProtocol.MaxStateBytesPerView + 1]);
            }) },
        { "leave with a payload", new byte[] { (byte)MessageType.Leave, 0 } },
        { "longer than any message", Enumerable.Repeat((byte)MessageType.SetNickname, RoomProtocol.MaxMessageBytes + 1).ToArray() },
    };

    [Theory]
    [MemberData(nameof(MalformedPackets))]
    public void A_malformed_packet_is_dropped_with_a_log_line_and_the_server_goes_on(string what, byte[] packet)
    {
        using var rig = new NetworkRig();
        ProbeCar car = rig.AddCar(rig.AddGame("A"));
        RawPeer raw = rig.AddRawPeer();
        // Lines logged while setting up must not be taken for the answer to the packet.
        int linesBefore = rig.ServerLog.Lines.Count;

        raw.Send(packet);
        // Waits for any new line; level and wording are checked afterwards, over the new lines
        // alone.
        Assert.True(rig.RunUntil(() => rig.ServerLog.Lines.Count > linesBefore), what);
        Assert.Contains(rig.ServerLog.Lines.Skip(linesBefore), l => l.Level == LogLevel.Warning && l.Message.Contains("dropped"));

        // Nothing reached the room, and the room still works for everyone, the sender included.
        raw.Send(Packets.Call(car.View.ViewId, "DoHorn", false));
        TestGame b = rig.AddGame("B");
        car.View.Rpc("DoHorn", RpcTarget.Others, buffered: false);
        Assert.True(rig.RunUntil(() => b.Engine.FindFirst<ProbeCar>()?.Calls.Count == 1));
        // A, the raw peer and B: sending the bad packet did not cost the raw peer its place.
        Assert.Equal(3, NetworkRig.ClientOf(b).Players.Count);
        // None of the broken joins opened a room of its own.
        Assert.Equal(1, rig.Server.RoomCount);
    }

    [Fact]
    public void Messages_beyond_the_rate_bound_are_dropped_with_a_log_line()
    {
        var settings = new RoomServerSettings { ReliableMessagesPerSecond = 10f, ReliableBurst = 20f };
        using var rig = new NetworkRig(settings);
        TestGame a = rig.AddGame("A");
        RawPeer raw = rig.AddRawPeer();
        raw.Send(Packets.Instantiate(ProbeCar.TemplateName, Vector3.Zero, 2001));
        ProbeCar replica = rig.CopyIn(a);
        // At 60 frames a second this is 2 s, in which 10 messages a second refill the full burst
        // of 20 after the join and the instantiate.
        rig.Step(120);

        // A flood in one go: the burst passes, the rest is dropped.
        for (int i = 0; i < 100; i++)
        {
            raw.Send(Packets.Call(2001, "DoHorn", false));
        }

        Assert.True(rig.RunUntil(() => replica.Calls.Count > 0));
        rig.Step(30);
        // The burst lets 20 through, and half a second at 10 a second adds about 5; the range
        // leaves room for timing on both sides.
        Assert.InRange(replica.Calls.Count, 15, 30);
        Assert.True(rig.ServerLog.Contains(LogLevel.Warning, "over the rate bound"));

        // Once the flood has passed, the client's calls go through again.
        int before = replica.Calls.Count;
        // Measured against a count taken after the flood, so it is the one new call that has to
        // raise it.
        raw.Send(Packets.Call(2001, "DoHorn", false));
        Assert.True(rig.RunUntil(() => replica.Calls.Count == before + 1));
    }

    [Fact]
    public void A_flood_of_problems_from_one_client_logs_a_bounded_number_of_lines()
    {
        using var rig = new NetworkRig(new RoomServerSettings { LogLinesPerClient = 5 });
        rig.AddGame("A");
        RawPeer raw = rig.AddRawPeer();
        for (int i = 0; i < 50; i++)
        {
            raw.Send(new byte[] { 0xEE });
        }

        rig.Step(30);
        // Five problems, as the setting allows, plus the line saying that further ones are not
        // logged. The other 45 packets leave no line behind.
        Assert.Equal(6, rig.ServerLog.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("actor 2 in room")));
        Assert.True(rig.ServerLog.Contains(LogLevel.Warning, "further problems are not logged"));
    }

    [Fact]
    public void A_client_cannot_claim_view_ids_outside_its_own_block()
    {
        using var rig = new NetworkRig();
        TestGame a = rig.AddGame("A");
        rig.AddCar(a);
        RawPeer raw = rig.AddRawPeer();

        // 1001 lies in A's block and 3001 in that of an actor who has not joined; the raw peer, as
        // actor 2, may use neither.
        raw.Send(Packets.Instantiate(ProbeCar.TemplateName, Vector3.Zero, 1001));
        raw.Send(Packets.Instantiate(ProbeCar.TemplateName, Vector3.Zero, 3001));
        rig.Step(20);

        // The one probe is A's own car, so neither instantiate was passed on.
        Assert.Equal(1, CountProbes(a));
        Assert.True(rig.ServerLog.Contains(LogLevel.Warning, "view id 1001 is not free in its own block"));
        Assert.True(rig.ServerLog.Contains(LogLevel.Warning, "view id 3001 is not free in its own block"));
    }

    [Fact]
    public void Names_that_are_not_plain_names_are_refused_before_anything_logs_them()
    {
        using var rig = new NetworkRig();
        TestGame a = rig.AddGame("A");
        RawPeer raw = rig.AddRawPeer();
        raw.Send(Packets.Instantiate("Probe\nCar", Vector3.Zero, 2001));
        // Sent after the refused one, so once this car shows up in A the other has been dealt
        // with, and a count of 1 is final.
        raw.Send(Packets.Instantiate(ProbeCar.TemplateName, Vector3.Zero, 2002));
        Assert.True(rig.RunUntil(() => CountProbes(a) == 1));
        ProbeCar replica = a.Engine.FindFirst<ProbeCar>()!;

        raw.Send(Packets.Call(2002, "Do\nHorn", false));
        // The same pairing for calls: the good call marks the point by which the bad one has been
        // handled.
        raw.Send(Packets.Call(2002, "DoHorn", false));
        Assert.True(rig.RunUntil(() => replica.Calls.Count == 1));

        Assert.True(rig.ServerLog.Contains(LogLevel.Warning, "refused to instantiate a template whose name is not a plain name"));
        Assert.True(rig.ServerLog.Contains(LogLevel.Warning, "refused a call whose method name is not a plain name"));
        // A line break inside a name would split one log entry into two, so no entry, the refusals
        // included, may contain one.
        Assert.DoesNotContain(rig.ServerLog.Lines, l => l.Message.Contains('\n'));
    }

    /// <summary>
    /// Counts a game's own cars as well as its copies of other players' cars.
    /// </summary>
    private static int CountProbes(TestGame game)
    {
        var probes = new List<ProbeCar>();
        game.Engine.FindAll(probes);
        return probes.Count;
    }
}
