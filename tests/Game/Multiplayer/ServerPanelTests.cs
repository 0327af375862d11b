/*
 * Plays the menu's online panel through scripted input, against a separate server process or room
 * servers inside the test, all on loopback. A test calls Menu to start a player with preferences
 * and search targets, then OpenPanel to click through to the list. The tap helpers script input
 * for coming frames and step past them, so a result can be asserted straight after a tap. Whatever
 * depends on a server's answer goes through Until, which lets real time pass between frames.
 */
using System.Net;
using CityDrive.Bench.ServerLoad;
using CityDrive.Engine.Input;
using CityDrive.Game.Common;
using CityDrive.Game.Languages;
using CityDrive.Game.Multiplayer;
using CityDrive.Game.Screens;
using CityDrive.Net.Client;
using CityDrive.Net.Server;
using CityDrive.Tests.Game.Controls;
using CityDrive.Tests.Scenarios;
using CityDrive.Tests.StandaloneServer;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.Multiplayer;

/// <summary>The server panel of the real menu, against real servers; the panel's own keys and pad buttons alone drive it.</summary>
[Collection(ControlHubCollection.Name)]
public class ServerPanelTests
{
    [Theory]
    [InlineData("keys")]
    [InlineData("pad")]
    [InlineData("mouse")]
    public void The_panel_joins_the_server_chosen_from_the_keys_the_pad_or_the_mouse_and_remembers_it(string input)
    {
        using ServerProcess server = ServerProcess.Start(StandaloneRig.DllPath, ["--name", "Basement box", "--threads", "1"]);
        using GaragePlayer player = Menu(new IPEndPoint(IPAddress.Loopback, server.Port));
        ServerBrowser browser = OpenPanel(player);
        Assert.True(Until(player, () => browser.Servers.Count == 1), "the server was not found");
        Assert.Equal("Basement box", browser.Servers[0].Figures.Name);
        Assert.Equal(ServerBrowser.QuickPlayEntry, browser.Selected);
        // Found servers follow the two fixed entries, so the only server here sits right after the
        // entry for this computer.
        int first = ServerBrowser.ThisComputerEntry + 1;

        if (input == "mouse")
        {
            // A click on a row only chooses it; joining takes the separate button.
            player.Click("ServerPanel/Window/Row2");
            Assert.Equal(first, browser.Selected);
            player.Click("ServerPanel/Window/Join");
        }
        else if (input == "pad")
        {
            // Connection and first press fall on the same frame, with the connection scripted
            // first.
            player.Script.SetGamepadConnected(player.Engine.Clock.FrameCount + 1, true);
            // With one server the address is the third step down. Going there and back up tests
            // both directions and ends on the server.
            PadTap(player, GamepadButton.DPadDown);
            PadTap(player, GamepadButton.DPadDown);
            PadTap(player, GamepadButton.DPadDown);
            PadTap(player, GamepadButton.DPadUp);
            Assert.Equal(first, browser.Selected);
            PadTap(player, GamepadButton.South);
        }
        else
        {
            // The same route as with the pad: down past the server to the address, then up one.
            KeyTap(player, Key.Down);
            KeyTap(player, Key.Down);
            KeyTap(player, Key.Down);
            KeyTap(player, Key.Up);
            Assert.Equal(first, browser.Selected);
            KeyTap(player, Key.Return);
        }

        RoomClient client = RoomClient.For(player.Engine);
        Assert.True(Until(player, () => client.InRoom, seconds: 20), "the drive did not reach the room");
        Assert.Equal(SceneIndices.City, player.Engine.Scenes.ActiveScene.BuildIndex);
        Assert.Equal("127.0.0.1", player.Engine.Preferences.GetString(RoomConnectionSettings.AddressKey));
        Assert.Equal(server.Port, player.Engine.Preferences.GetInt(RoomConnectionSettings.PortKey));
        // No embedded server means the room reached is that of the separate process, not one this
        // player hosts.
        Assert.Null(JoinNetworkRoom.ConnectorOf(player.Engine).EmbeddedServer);
    }

    [Fact]
    public void A_malformed_address_and_one_where_nothing_answers_are_said_and_the_menu_stays()
    {
        // The port was free a moment ago and its socket is closed again, so the address is well
        // formed but no server of this test answers there.
        int silentPort = FreeUdpPort();
        using GaragePlayer player = Menu();
        ServerBrowser browser = OpenPanel(player);
        CityDrive.Engine.UI.Text status = browser.status;

        // Without found servers only two entries stand above the address, so two presses reach it,
        // and choosing it also focuses the field.
        KeyTap(player, Key.Down);
        KeyTap(player, Key.Down);
        Assert.Equal(browser.AddressEntry, browser.Selected);
        Assert.True(browser.addressField.IsFocused);
        Type(player, "bad host!");
        KeyTap(player, Key.Return);
        // A malformed address is refused without asking the network, so the message is there right
        // after the tap and needs no Until.
        Assert.Equal(Translations.Format(player.Engine, "addressMalformed", "bad host!"), status.Value);

        // Away and back again starts a new edit of the address.
        KeyTap(player, Key.Up);
        KeyTap(player, Key.Down);
        Assert.True(browser.addressField.IsFocused);
        // One backspace per character empties the field whether or not its text was selected on
        // entry.
        for (int i = 0; i < "bad host!".Length; i++)
        {
            KeyTap(player, Key.Backspace);
        }

        Type(player, $"127.0.0.1:{silentPort}");
        KeyTap(player, Key.Return);
        // Must be checked before waiting, because the same status line is replaced once the server
        // is given up as silent.
        Assert.Equal(Translations.Format(player.Engine, "addressAsking", $"127.0.0.1:{silentPort}"), status.Value);
        string silent = Translations.Format(player.Engine, "addressSilent", $"127.0.0.1:{silentPort}");
        Assert.True(Until(player, () => status.Value == silent), status.Value);

        KeyTap(player, Key.Escape);
        Assert.False(browser.panel.ActiveSelf);
        Assert.Equal(0, player.Engine.Scenes.ActiveScene.BuildIndex);
        // An address is remembered only through a join that works, so the failed attempts must
        // leave no key behind.
        Assert.False(player.Engine.Preferences.HasKey(RoomConnectionSettings.AddressKey));
    }

    [Fact]
    public void A_list_longer_than_the_panel_follows_the_choice_down_to_the_address()
    {
        // Six servers are more than the five rows can show, which forces the list to scroll. Each
        // gets its own name to tell the rows apart.
        var servers = Enumerable.Range(1, 6).Select(i => new RoomServer(new EngineServerLog(new CityDrive.Engine.Core.Logger()), new RoomServerSettings { ServerName = "Box " + i, WorkerThreads = 1 })).ToList();
        try
        {
            // Port 0 lets the system pick a free port for each server. Starting inside the try
            // block means that all are disposed even if one fails to start.
            servers.ForEach(server => Assert.True(server.Start("127.0.0.1", 0)));
            using GaragePlayer player = Menu([.. servers.Select(server => new IPEndPoint(IPAddress.Loopback, server.Port))]);
            ServerBrowser browser = OpenPanel(player);
            Assert.True(Until(player, () => browser.Servers.Count == 6), "not every server was found");

            // Entries 0 and 1 are fixed and the servers take 2 to 7, so seven presses from the top
            // reach the sixth server.
            for (int i = 0; i < 7; i++)
            {
                KeyTap(player, Key.Down);
            }

            // The last server, in the last of the five rows, lit.
            ServerRowView last = browser.list.rows[^1];
            Assert.Equal(7, browser.Selected);
            Assert.Equal(7, browser.list.EntryAt(browser.list.rows.Length - 1));
            Assert.Equal(browser.Servers[5].Figures.Name, last.name.Value);
            Assert.True(last.highlight.ActiveSelf);

            // The address is entry 8, one below the last server, so the second press has nowhere
            // to go and must leave the choice there.
            KeyTap(player, Key.Down);
            KeyTap(player, Key.Down);
            Assert.Equal(browser.AddressEntry, browser.Selected);
            Assert.False(last.highlight.ActiveSelf);
            Assert.True(browser.addressHighlight.ActiveInHierarchy);

            // Searching again forgets the servers, so a chosen one gives way to Quick play.
            KeyTap(player, Key.Up);
            KeyTap(player, Key.F5);
            Assert.Equal(ServerBrowser.QuickPlayEntry, browser.Selected);
            Assert.True(Until(player, () => browser.Servers.Count == 6), "the servers were not found again");
        }
        finally
        {
            servers.ForEach(server => server.Dispose());
        }
    }

    [Fact]
    public void The_server_used_last_is_offered_when_the_panel_opens_again()
    {
        using GaragePlayer player = Menu(seed: UsedLanBoxLast);
        ServerBrowser browser = OpenPanel(player);

        // The remembered host is not among the found servers, so it can only be offered through
        // the address entry.
        Assert.Equal(browser.AddressEntry, browser.Selected);
        // Host and port are stored under separate keys and joined with a colon for the field.
        Assert.Equal("lan-box:7790", browser.addressField.Value);
        Assert.True(browser.addressHighlight.ActiveInHierarchy);
    }

    [Fact]
    public void The_address_field_selects_its_text_on_entry_and_with_Ctrl_A_and_counts_every_quick_press()
    {
        using GaragePlayer player = Menu(seed: UsedLanBoxLast);
        ServerBrowser browser = OpenPanel(player);
        CityDrive.Engine.UI.InputField field = browser.addressField;
        // Leaving the address and returning makes this a fresh entry into the field, which is what
        // selects the text.
        KeyTap(player, Key.Up);
        KeyTap(player, Key.Down);
        Assert.True(field.IsFocused);
        Assert.True(field.AllSelected);

        // The typed text must replace the selected one; without the selection it would be added to
        // lan-box:7790.
        Type(player, "10.0.0.2:7790");
        Assert.Equal("10.0.0.2:7790", field.Value);

        // Five presses within one frame, then three frames of two each: eleven characters go.
        int next = player.Engine.Clock.FrameCount + 1;
        player.Script.TapRepeatedly(next, Key.Backspace, 5);
        for (int i = 0; i < 3; i++)
        {
            player.Script.TapRepeatedly(next + 1 + i, Key.Backspace, 2);
        }

        player.Step(6);
        // The address has 13 characters, so taking 11 from its end leaves the first two. Counting
        // a frame's presses as one would leave more.
        Assert.Equal("10", field.Value);

        next = player.Engine.Clock.FrameCount + 1;
        // Control goes down a frame before A and up a frame after it, so it is surely held when A
        // arrives.
        player.Script.Press(next, Key.LeftControl);
        player.Script.Tap(next + 1, Key.A);
        player.Script.Release(next + 2, Key.LeftControl);
        player.Step(4);
        Assert.True(field.AllSelected);
        KeyTap(player, Key.Delete);
        // Checked as a pair: deleting must empty the field and also end the selection.
        Assert.Equal(("", false), (field.Value, field.AllSelected));

        // An arrow lets the selection go: the next character is appended.
        Type(player, "box");
        next = player.Engine.Clock.FrameCount + 1;
        // The right Control key has to work just like the left one tried above.
        player.Script.Press(next, Key.RightControl);
        player.Script.Tap(next + 1, Key.A);
        player.Script.Release(next + 2, Key.RightControl);
        player.Step(4);
        KeyTap(player, Key.End);
        Type(player, "1");
        // Had the selection survived the End key, typing 1 would have replaced box.
        Assert.Equal("box1", field.Value);
    }

    private static void UsedLanBoxLast(CityDrive.Engine.Core.GameEngine engine)
    {
        engine.Preferences.SetString(RoomConnectionSettings.AddressKey, "lan-box");
        engine.Preferences.SetInt(RoomConnectionSettings.PortKey, 7790);
    }

    internal static GaragePlayer Menu(params IPEndPoint[] targets) => Menu(null, targets);

    /// <summary>
    /// The privacy preference is set before the test's own seed runs, so a seed may still override
    /// it. The targets are assigned before OpenPanel is called, so the browser already has them
    /// when its panel opens.
    /// </summary>
    internal static GaragePlayer Menu(Action<CityDrive.Engine.Core.GameEngine>? seed, params IPEndPoint[] targets)
    {
        var player = new GaragePlayer(seed: e =>
        {
            e.Preferences.SetInt("privacy", 1);
            seed?.Invoke(e);
        });
        player.Engine.FindFirst<ServerBrowser>()!.searchTargets = targets;
        return player;
    }

    /// <summary>
    /// Expects the player to be on the main menu. The shown check stops a test here, before it
    /// sends input to a panel that never opened.
    /// </summary>
    internal static ServerBrowser OpenPanel(GaragePlayer player)
    {
        player.Click("MainMenuScreen/Play");
        player.Click("MainMenuScreen/Modes/OnlineMode");
        Assert.True(player.Shown(ServerPanel.PanelName));
        return player.Engine.FindFirst<ServerBrowser>()!;
    }

    /// <summary>
    /// Input is scripted for frames still to come, so the press goes on the next frame and the
    /// release on the one after. The third step gives the game a frame to react.
    /// </summary>
    internal static void KeyTap(GaragePlayer player, Key key)
    {
        int next = player.Engine.Clock.FrameCount + 1;
        player.Script.Press(next, key);
        player.Script.Release(next + 1, key);
        player.Step(3);
    }

    private static void PadTap(GaragePlayer player, GamepadButton button)
    {
        int next = player.Engine.Clock.FrameCount + 1;
        player.Script.PressGamepadButton(next, button);
        player.Script.ReleaseGamepadButton(next + 1, button);
        player.Step(3);
    }

    private static void Type(GaragePlayer player, string text)
    {
        // The whole text goes into one frame, and the second step lets the field and its listeners
        // settle.
        player.Script.Type(player.Engine.Clock.FrameCount + 1, text);
        player.Step(2);
    }

    // Servers and probes answer in real time; each step lets a little of it pass.
    internal static bool Until(GaragePlayer player, Func<bool> condition, double seconds = 10) =>
        Stepping.Until(condition, (int)(seconds * 500), () =>
        {
            Thread.Sleep(2);
            player.Step();
        });

    /// <summary>
    /// Binding to port 0 makes the system choose a port; disposing the socket on return frees it
    /// again.
    /// </summary>
    private static int FreeUdpPort()
    {
        using var socket = new System.Net.Sockets.UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.Client.LocalEndPoint!).Port;
    }
}
