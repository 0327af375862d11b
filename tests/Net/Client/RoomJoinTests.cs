/*
 * Checks joining a room: actor numbers and player lists, nickname clean-up, refusal by a full room
 * and the moment notifications are delivered. Unless told not to wait, AddGame returns with the
 * new game in its room, so the order of the AddGame calls fixes the actor numbers. News for games
 * already there can take further frames, which is why tests wait with RunUntil before comparing.
 */
using CityDrive.Engine.Core;
using CityDrive.Net.Client;
using CityDrive.Net.Server;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Net.Client;

public class RoomJoinTests
{
    [Fact]
    public void Players_in_one_room_see_each_other_in_join_order_with_their_nicknames()
    {
        using var rig = new NetworkRig();
        TestGame a = rig.AddGame("A");
        TestGame b = rig.AddGame(string.Empty);
        TestGame c = rig.AddGame("C");
        TestGame elsewhere = rig.AddGame("D", room: "harbour");
        Assert.True(rig.RunUntil(() => NetworkRig.ClientOf(a).Players.Count == 3));

        foreach (TestGame game in new[] { a, b, c })
        {
            RoomClient client = NetworkRig.ClientOf(game);
            Assert.Equal("city", client.RoomName);
            Assert.Equal(new[] { (1, "A"), (2, ""), (3, "C") }, client.Players.Select(p => (p.ActorNumber, p.NickName)));
            Assert.Single(client.Players, p => p.IsLocal);
            Assert.Same(client.LocalPlayer, client.Players.Single(p => p.IsLocal));
        }

        Assert.Equal(2, NetworkRig.ClientOf(b).LocalPlayer.ActorNumber);
        RoomClient other = NetworkRig.ClientOf(elsewhere);
        // Numbering is per room, so D is actor 1 although three players joined another room before
        // it.
        Assert.Equal(new[] { (1, "D") }, other.Players.Select(p => (p.ActorNumber, p.NickName)));
    }

    /// <summary>
    /// Ends are trimmed, runs of spaces become one, line breaks and the U+202E direction override
    /// are removed, and 36 characters are cut to 24. The emoji, a surrogate pair in UTF-16, must
    /// stay whole.
    /// </summary>
    [Theory]
    [InlineData("  Bob  ", "Bob")]
    [InlineData("Ann\nMarie", "AnnMarie")]
    [InlineData("Ev\u202Eil", "Evil")]
    [InlineData("two   spaces", "two spaces")]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123456789", "abcdefghijklmnopqrstuvwx")]
    [InlineData("\u00c9milie \U0001F697", "\u00c9milie \U0001F697")]
    public void Nicknames_reach_the_others_sanitised_and_bounded(string typed, string shown)
    {
        using var rig = new NetworkRig();
        TestGame a = rig.AddGame("first");
        TestGame b = rig.AddGame("other");

        // Changed in the room: the others see the change.
        NetworkRig.ClientOf(a).NickName = typed;
        Assert.True(rig.RunUntil(() => NetworkRig.ClientOf(b).FindPlayer(1)!.NickName == shown));
        Assert.Equal(shown, NetworkRig.ClientOf(a).LocalPlayer.NickName);

        // Given before joining: a late joiner arrives with it and sees it on the others.
        TestGame c = rig.AddGame(typed);
        Assert.Equal(shown, NetworkRig.ClientOf(c).Players[0].NickName);
        // C is actor 3 and may not be in B's list yet, hence the null-conditional here but not for
        // actor 1.
        Assert.True(rig.RunUntil(() => NetworkRig.ClientOf(b).FindPlayer(3)?.NickName == shown));
    }

    [Fact]
    public void A_full_room_refuses_the_join_and_the_client_stays_connected()
    {
        using var rig = new NetworkRig(new RoomServerSettings { MaxPlayersPerRoom = 2 });
        rig.AddGame("A");
        rig.AddGame("B");
        // Waiting for the room would never succeed, since two players already fill it.
        TestGame late = rig.AddGame("C", waitForRoom: false);
        RoomClient client = NetworkRig.ClientOf(late);
        string? reason = null;
        client.JoinFailed += r => reason = r;

        Assert.True(rig.RunUntil(() => reason is not null));
        Assert.Contains("full", reason);
        Assert.Equal(RoomClientState.Connected, client.State);
        Assert.Empty(client.Players);
        Assert.True(rig.ServerLog.Contains(LogLevel.Warning, "refused a join"));
    }

    [Fact]
    public void Notifications_arrive_on_the_frame_thread_before_the_frame_updates()
    {
        using var rig = new NetworkRig();
        TestGame a = rig.AddGame("A");
        var order = new List<string>();
        a.Engine.CreateObject("probe").Add<FrameMarker>().Order = order;
        NetworkRig.ClientOf(a).PlayerEntered += p => order.Add("entered " + p.NickName);

        rig.AddGame("B");

        int entered = order.IndexOf("entered B");
        // IndexOf gives -1 if the event never came, and a position of 0 would leave no entry
        // before it to compare.
        Assert.True(entered > 0, "the notification came");
        // Frame markers on both sides place the event between two updates of this component.
        Assert.Equal("frame", order[entered - 1]);
        Assert.Equal("frame", order[entered + 1]);
    }

    private sealed class FrameMarker : Component
    {
        public List<string> Order { get; set; } = new();

        protected internal override void OnFrame() => Order.Add("frame");
    }
}
