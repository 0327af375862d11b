/*
 * Joins a rule-breaking peer to real games in one room and checks that a forged name is harmless
 * wherever it is shown. One test sends raw packets, the other makes a real client announce a false
 * name, and both wait on NetworkCityRig frames until the name arrives, then compare the car, its
 * name tag, the player list and the log with the cleaned text. The last test covers
 * NetworkText.ForLog alone, which escapes characters where the nickname rules drop them.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.UI;
using CityDrive.Game.Multiplayer;
using CityDrive.Net.Client;
using CityDrive.Net.Protocol;
using CityDrive.Tests.Game.Controls;
using CityDrive.Tests.Net;
using CityDrive.Tests.Scenarios;

namespace CityDrive.Tests.Game.Multiplayer;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these games do not step while
/// another class of the collection is running.
/// </summary>
[Collection(ControlHubCollection.Name)]
public sealed class HostilePeerTests
{
    [Fact]
    public void A_forged_name_reaches_the_screen_and_the_log_within_the_nickname_rules()
    {
        using var rig = new NetworkCityRig();
        CityDriveRig alice = rig.Join("Alice");
        RawPeer raw = rig.AddRawPeer();
        // The first id past two whole blocks of view ids; the raw peer is the second to enter the
        // room, after Alice.
        int view = (2 * RoomProtocol.ViewIdBlock) + 1;
        raw.Send(Packets.Instantiate(NetworkCarTemplate.Name, new Vector3(4f, 1f, 4f), view));
        string forged = "\u001b[2J\r\n\u0007" + new string('W', 980) + "\u202e!";
        raw.Send(Packets.Call(view, nameof(CarNetworkSync.SetName), true, forged));

        // Looked up anew on each call, because the car exists on Alice's side only once the
        // packets are handled; until then the comparison below is false and the wait goes on.
        SceneObject? Enemy() => NetworkCityRig.Cars(alice).Find(c => c.Tag == "Enemy");
        Assert.True(rig.RunUntil(() => Enemy()?.Get<CarNetworkSync>()!.myName.Length > 0));

        // Everything that shows the name holds the same 24 clean characters.
        SceneObject car = Enemy()!;
        // Escape, return, line feed and bell are dropped, which leaves "[2J" with 3 characters; 21
        // of the 980 W's fill the limit of 24, so the direction override at the end is cut off.
        string expected = "[2J" + new string('W', 21);
        Assert.Equal(expected, car.Get<CarNetworkSync>()!.myName);
        Assert.Equal(expected, car.Name);
        Assert.Equal(expected, car.Transform.Find(NetworkCarTemplate.NameTagObject)!.SceneObject.Get<WorldText>()!.Value);

        // A malformed look names the car in a warning; no line of the log carries a control character.
        raw.Send(Packets.Call(view, nameof(CarNetworkDetails.SetDetailsID), false, new int[3]));
        // Waiting for the warning first makes sure that the scan of the log below includes it.
        Assert.True(rig.RunUntil(() => alice.Game.Log.Contains(LogLevel.Warning, "ignored a look of 3 ids")));
        Assert.All(alice.Game.Log.Lines, line => Assert.DoesNotContain(line.Message + line.Context, c => char.IsControl(c)));
    }

    [Fact]
    public void A_game_changed_to_send_a_forged_name_shows_only_a_clean_one_anywhere_now_or_to_a_later_player()
    {
        using var rig = new NetworkCityRig();
        CityDriveRig alice = rig.Join("Alice", seed: 1);
        CityDriveRig mallory = rig.Join("Mallory", seed: 2);

        // The real client with its game changed: its own car announces another name, buffered, past every local rule.
        string forged = "\u001b]0;owned\u0007\r\n" + new string('M', 960) + "\u202e\u0000";
        // Sent to the others only, so Mallory's own copy keeps its name; being buffered, the call
        // also reaches Late, who joins afterwards.
        NetworkCityRig.OwnCar(mallory)!.Get<NetworkView>()!.Rpc(nameof(CarNetworkSync.SetName), RpcTarget.Others, true, forged);
        rig.AddRawPeer("\u001b[31mRaw\r\nPeer\u0007" + new string('R', 40));
        CityDriveRig late = rig.Join("Late", seed: 3);

        // "]0;owned" is 8 characters once the control characters are gone, so 16 M's reach 24.
        string clean = "]0;owned" + new string('M', 16);
        foreach (CityDriveRig viewer in new[] { alice, late })
        {
            // Waits for the exact text rather than any name, since the ordinary name "Mallory" may
            // be shown first.
            Assert.True(rig.RunUntil(() => NetworkCityRig.CopyOf(mallory, viewer)?.Get<CarNetworkSync>()!.myName == clean),
                $"the name on a viewer's screen is \"{NetworkText.ForLog(NetworkCityRig.CopyOf(mallory, viewer)?.Name)}\"");
            SceneObject car = NetworkCityRig.CopyOf(mallory, viewer)!;
            Assert.Equal(clean, car.Name);
            Assert.Equal(clean, car.Transform.Find(NetworkCarTemplate.NameTagObject)!.SceneObject.Get<WorldText>()!.Value);
            Assert.All(car.Get<CarNetworkSync>()!.numbers, t => Assert.Equal(clean, t.Value));

            // The player list holds the nicknames as the rules leave them.
            Assert.True(rig.RunUntil(() => PlayerList(viewer).Exists(n => n.StartsWith("[31mRaw", StringComparison.Ordinal))));
            // "[31mRawPeer" is 11 characters without the controls, so 13 of the 40 R's remain.
            Assert.Contains("[31mRawPeer" + new string('R', 13), PlayerList(viewer));
            Assert.All(PlayerList(viewer), n => Assert.True(n.Length <= 24 && !n.Any(char.IsControl), n));
            Assert.All(viewer.Game.Log.Lines, line => Assert.DoesNotContain(line.Message + line.Context, c => char.IsControl(c)));
        }
    }

    /// <summary>
    /// Builds a new list from the text rows on each call, so a wait that calls it sees the current
    /// frame.
    /// </summary>
    private static List<string> PlayerList(CityDriveRig viewer) =>
        new List<Text>(viewer.Engine.FindWithTag(InstantiateOnJoined.Tag)!.Get<InstantiateOnJoined>()!.playersTxt!).ConvertAll(t => t.Value);

    [Theory]
    [InlineData("plain name", "plain name")]
    [InlineData("bell\u0007 and escape\u001b", "bell\\u0007 and escape\\u001B")]
    [InlineData("two\r\nlines\ttabbed", "two\\r\\nlines\\ttabbed")]
    [InlineData("right-to-left\u202eoverride", "right-to-left\\u202Eoverride")]
    [InlineData("back\\slash", "back\\\\slash")]
    public void Log_lines_spell_out_what_a_peer_could_hide_in_a_value(string value, string logged) =>
        Assert.Equal(logged, NetworkText.ForLog(value));
}
