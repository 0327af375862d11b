/*
 * Drives the server panel by keyboard from the menu into a room, with the room servers running as
 * separate processes. The three tests cover a directory that answers, one that stays silent and
 * none at all; in the last two the LAN server must still be playable. Each opens the panel with
 * the helpers of ServerPanelTests, waits for the rows to fill, presses Return and then reads the
 * stored port to prove which server was joined.
 */
using System.Net;
using System.Net.Sockets;
using CityDrive.Bench.ServerLoad;
using CityDrive.Engine.Input;
using CityDrive.Game.Common;
using CityDrive.Game.Languages;
using CityDrive.Game.Multiplayer;
using CityDrive.Net.Client;
using CityDrive.Net.Client.Discovery;
using CityDrive.Tests.Game.Controls;
using CityDrive.Tests.Scenarios;
using CityDrive.Tests.ServerDirectory;
using CityDrive.Tests.StandaloneServer;
using CityDrive.Tests.Support;
using static CityDrive.Tests.Game.Multiplayer.ServerPanelTests;

namespace CityDrive.Tests.Game.Multiplayer;

/// <summary>The panel's Internet part and Quick play, against a real directory and real room servers.</summary>
[Collection(ControlHubCollection.Name)]
public class InternetPanelTests
{
    [Fact]
    public void Quick_play_joins_the_room_the_directory_matched_on_a_server_it_lists()
    {
        using var directory = new DirectoryRig("--open");
        using ServerProcess server = ServerProcess.Start(StandaloneRig.DllPath,
            ["--name", "Cloud box", "--region", "eu-west", "--threads", "1", "--directory", directory.Url]);
        // The server registers from its own process, so the test polls up to 100 times with 100 ms
        // between, about 10 s, before the panel is opened.
        Assert.True(Stepping.Until(() => directory.ServersAsync().Result.Servers.Count == 1, 100, () => Thread.Sleep(100)), directory.Log);
        using GaragePlayer player = Menu(e => e.Preferences.SetString(DirectoryClient.UrlKey, directory.Url));
        ServerBrowser browser = OpenPanel(player);

        // A server can be listed before its ping is known, so both are awaited.
        Assert.True(Until(player, () => browser.InternetServers.Count == 1 && browser.InternetServers[0].PingMilliseconds is not null),
            "the directory's server was not listed and pinged\n" + directory.Log);
        ServerRowView row = browser.list.rows[browser.FirstInternetEntry];
        Assert.Equal("Cloud box", row.name.Value);
        Assert.Equal(Translations.Format(player.Engine, "internetServer", "eu-west", $"127.0.0.1:{server.Port}"), row.address.Value);
        Assert.Equal(Translations.Text(player.Engine, "quickPlay"), browser.list.rows[0].name.Value);
        // Quick play is already selected when the panel opens, which is why Return alone starts it
        // below.
        Assert.Equal(ServerBrowser.QuickPlayEntry, browser.Selected);

        KeyTap(player, Key.Return);
        RoomClient client = RoomClient.For(player.Engine);
        Assert.True(Until(player, () => client.InRoom, seconds: 20), "the drive did not reach the room");
        Assert.Equal(SceneIndices.City, player.Engine.Scenes.ActiveScene.BuildIndex);
        // A matched room has a name of this form, unlike the room "city" that Quick play enters on
        // a LAN server.
        Assert.StartsWith("room-", client.RoomName);
        Assert.Equal(server.Port, player.Engine.Preferences.GetInt(RoomConnectionSettings.PortKey));
        // The server's own output confirms the room from the other side; it comes from another
        // process, so it may arrive some frames later.
        Assert.True(Until(player, () => server.Lines.Any(l => l.Contains($"room \"{client.RoomName}\""))), string.Join('\n', server.Lines));
    }

    [Fact]
    public void A_directory_that_does_not_answer_in_2_s_is_said_and_the_lan_still_plays()
    {
        // It takes the connection and never answers.
        using var mute = new TcpListener(IPAddress.Loopback, 0);
        // Listening is enough: the system completes the connection without an accept call, so the
        // request is left waiting for a reply.
        mute.Start();
        // Port 0 lets the system choose, so the real port can be read only after Start.
        string url = $"http://127.0.0.1:{((IPEndPoint)mute.LocalEndpoint).Port}";
        using ServerProcess lan = ServerProcess.Start(StandaloneRig.DllPath, ["--name", "Basement box", "--threads", "1"]);
        using GaragePlayer player = Menu(e => e.Preferences.SetString(DirectoryClient.UrlKey, url), new IPEndPoint(IPAddress.Loopback, lan.Port));
        ServerBrowser browser = OpenPanel(player);

        string silent = Translations.Format(player.Engine, "quickPlaySilent", new Uri(url).Authority);
        // The silent directory and the found LAN server are awaited together, which shows that the
        // one does not hold up the other.
        Assert.True(Until(player, () => browser.list.rows[0].address.Value == silent && browser.Servers.Count == 1), browser.list.rows[0].address.Value);
        KeyTap(player, Key.Return);
        // Return still asks the directory again, so the status first says that it is asking and
        // only later that no answer came.
        Assert.Equal(Translations.Text(player.Engine, "matchAsking"), browser.status.Value);
        string said = Translations.Format(player.Engine, "matchSilent", new Uri(url).Authority);
        Assert.True(Until(player, () => browser.status.Value == said), browser.status.Value);
        // The failed match must leave the panel open, or the keys below would have no list to move
        // in.
        Assert.True(browser.panel.ActiveSelf);

        // Two steps down from Quick play select the LAN server; the stored port checked at the end
        // proves it.
        KeyTap(player, Key.Down);
        KeyTap(player, Key.Down);
        KeyTap(player, Key.Return);
        Assert.True(Until(player, () => RoomClient.For(player.Engine).InRoom, seconds: 20), "the LAN server was not joined");
        Assert.Equal(lan.Port, player.Engine.Preferences.GetInt(RoomConnectionSettings.PortKey));
    }

    [Fact]
    public void Without_a_directory_the_panel_says_how_to_set_one_and_quick_play_takes_the_lan()
    {
        using ServerProcess lan = ServerProcess.Start(StandaloneRig.DllPath, ["--name", "Basement box", "--threads", "1"]);
        using GaragePlayer player = Menu(new IPEndPoint(IPAddress.Loopback, lan.Port));
        // No directory address was stored for this player, so the first row explains the setting
        // instead.
        ServerBrowser browser = OpenPanel(player);
        Assert.Equal(Translations.Format(player.Engine, "quickPlayLocal", "directoryUrl", "prefs.json"), browser.list.rows[0].address.Value);
        // The line above compares two results of the same translation; this one pins the actual
        // words, so a text that lost its placeholders would fail.
        Assert.Contains("directoryUrl in prefs.json", browser.list.rows[0].address.Value);
        // Quick play can only take a server already found, so the key has to wait for it.
        Assert.True(Until(player, () => browser.Servers.Count == 1), "the LAN server was not found");

        KeyTap(player, Key.Return);
        Assert.True(Until(player, () => RoomClient.For(player.Engine).InRoom, seconds: 20), "Quick play did not join the LAN server");
        Assert.Equal(lan.Port, player.Engine.Preferences.GetInt(RoomConnectionSettings.PortKey));
        Assert.Equal("city", RoomClient.For(player.Engine).RoomName);
    }
}
