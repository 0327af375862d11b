/*
 * Breaks the connection in four ways and checks what the player sees: a relay that stops
 * forwarding, a server stopped in process, a server process killed, and an address that never
 * answers. A short loss must end with the same car back in the room, a lasting one in the menu
 * with a message. Time is counted in rig frames, except that the killed server runs on the wall
 * clock and needs its own slower step. Where a drive is lost, the fuel key is deleted beforehand,
 * so finding it later proves that progress was saved.
 */
using System.Net;
using System.Net.Sockets;
using CityDrive.Bench.ServerLoad;
using CityDrive.Engine.Core;
using CityDrive.Engine.UI;
using CityDrive.Game.Common;
using CityDrive.Game.Multiplayer;
using CityDrive.Net.Client;
using CityDrive.Tests.Game.Controls;
using CityDrive.Tests.Scenarios;
using CityDrive.Tests.StandaloneServer;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.Multiplayer;

[Collection(ControlHubCollection.Name)]
public sealed class LostConnectionTests
{
    /// <summary>
    /// Must match the 1/60 s that NetworkCityRig passes per step, or the frame limits below no
    /// longer mean seconds.
    /// </summary>
    private const int FramesPerSecond = 60;

    [Fact]
    public void A_network_that_goes_silent_is_noticed_within_three_seconds_and_the_car_comes_back_once_where_it_was()
    {
        using var rig = new NetworkCityRig();
        // Only Alice goes through the relay; Bob connects directly and stays in the room as the
        // witness.
        UdpRelay relay = rig.AddRelay();
        CityDriveRig alice = rig.Join("Alice", paint: 5, seed: 1, via: relay);
        CityDriveRig bob = rig.Join("Bob", paint: 2, seed: 2);
        Assert.True(rig.RunUntil(() => NetworkCityRig.Cars(bob).Count == 2 && NetworkCityRig.Cars(alice).Count == 2));
        rig.Step(60);
        SceneObject car = NetworkCityRig.OwnCar(alice)!;
        // Kept for comparison, because rejoining gives the same car object a new view id.
        int oldView = car.Get<NetworkView>()!.ViewId;
        RoomConnector connector = JoinNetworkRoom.ConnectorOf(alice.Engine);
        SceneObject notice = alice.Engine.FindByName("ConnectionNotice")!;

        alice.Engine.Preferences.DeleteKey(PrefKeys.Fuel);
        relay.Forwarding = false;
        int frames = 0;
        int mostAliceCarsOnBob = 0;
        // Replaces rig.Step from the cut to the end, so that even a single frame in which Bob sees
        // two cars named Alice raises the maximum.
        void StepWatching()
        {
            rig.Step();
            frames++;
            mostAliceCarsOnBob = Math.Max(mostAliceCarsOnBob, NetworkCityRig.Cars(bob).Count(c => c.Name == "Alice"));
        }

        // The limit of 10 s only keeps a missed loss from looping forever; the real bound of 3 s,
        // 180 frames, is asserted after it.
        while (!connector.IsReconnecting && frames < 10 * FramesPerSecond)
        {
            StepWatching();
        }

        Assert.True(connector.IsReconnecting);
        Assert.InRange(frames, 1, 3 * FramesPerSecond);
        // The notice is read one step after the state changed, which gives it a frame to appear.
        StepWatching();
        Assert.True(notice.ActiveSelf);
        Assert.Equal("10", CountdownOf(notice));
        Assert.True(alice.Engine.Preferences.HasKey(PrefKeys.Fuel));

        // The player keeps driving the same car while the countdown runs.
        for (int i = 0; i < 2 * FramesPerSecond; i++)
        {
            StepWatching();
        }

        // OwnCar returns null unless the view is Alice's with an id above 0, which may not hold
        // while she is disconnected, so the player object stands in.
        Assert.Same(car, NetworkCityRig.OwnCar(alice) ?? alice.Player);
        // 120 frames are 2 s, so the countdown has gone from 10 to 8.
        Assert.Equal("8", CountdownOf(notice));

        relay.Forwarding = true;
        // Ends once Alice is back and Bob sees exactly one car of hers; the 6 s limit fits within
        // the 8 s left on the countdown.
        for (int i = 0; i < 6 * FramesPerSecond && (connector.IsReconnecting || NetworkCityRig.Cars(bob).Count(c => c.Name == "Alice") != 1); i++)
        {
            StepWatching();
        }

        // One more second of watching catches a second copy that would show up late.
        for (int i = 0; i < FramesPerSecond; i++)
        {
            StepWatching();
        }

        Assert.False(connector.IsReconnecting);
        Assert.False(notice.ActiveSelf);
        Assert.Same(car, NetworkCityRig.OwnCar(alice));
        Assert.NotEqual(oldView, car.Get<NetworkView>()!.ViewId);
        Assert.Equal(1, mostAliceCarsOnBob);

        // The others see the car once, with its name and look, where it is now.
        SceneObject copy = NetworkCityRig.CopyOf(alice, bob)!;
        Assert.Equal("Alice", copy.Get<CarNetworkSync>()!.myName);
        Assert.Equal(5, copy.Get<CarNetworkDetails>()!.matPrevId);
        Assert.InRange(CityDriveRig.Flat(copy.Transform.Position, car.Transform.Position), 0f, 1f);
        // Her own car and Bob's: the rejoin left no stale copy on Alice's side either.
        Assert.Equal(2, NetworkCityRig.Cars(alice).Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the pause menu open: the menu still runs its clock and sound
    public void A_server_that_stops_is_noticed_at_once_and_after_ten_seconds_the_menu_says_the_connection_was_lost(bool paused)
    {
        using var rig = new NetworkCityRig();
        CityDriveRig alice = rig.Join("Alice");
        RoomConnector connector = JoinNetworkRoom.ConnectorOf(alice.Engine);
        rig.Step(10);
        alice.Engine.Preferences.DeleteKey(PrefKeys.Fuel);
        if (paused)
        {
            alice.Tap(CityDrive.Engine.Input.Key.Escape);
            rig.Step(20);
            // Confirms that the pause took hold; with a time scale of 0 the countdown still has to
            // run out.
            Assert.Equal((0f, true), (alice.Engine.Clock.TimeScale, alice.Engine.Audio.Paused));
        }

        rig.Server.Stop();
        // A stopped server must be noticed within 30 frames, half a second, against the 3 s
        // allowed for silence.
        Assert.True(rig.RunUntil(() => connector.IsReconnecting, maxFrames: 30));
        Assert.True(alice.Engine.FindByName("ConnectionNotice")!.ActiveSelf);
        // 12 s cover the countdown of ten and the change of scene.
        Assert.True(rig.RunUntil(() => alice.Engine.Scenes.ActiveScene.BuildIndex == 0, maxFrames: 12 * FramesPerSecond));
        Assert.True(alice.Engine.Preferences.HasKey(PrefKeys.Fuel));
        AssertMenuSays(alice, "Lost the connection to the server");
        Assert.Equal(RoomClientState.Disconnected, RoomClient.For(alice.Engine).State);
        Assert.Equal((1f, false), (alice.Engine.Clock.TimeScale, alice.Engine.Audio.Paused));
    }

    [Fact]
    public void A_server_process_killed_mid_drive_is_noticed_within_three_seconds_and_the_drive_ends_in_the_menu()
    {
        using ServerProcess server = ServerProcess.Start(StandaloneRig.DllPath, []);
        using var rig = new NetworkCityRig();
        // Start is used because Join would wait with the rig's own step, which does not sleep for
        // the server process.
        CityDriveRig alice = rig.Start("Alice", server.Port);

        // The server keeps to the wall clock; the game is let to keep up with it.
        void Step()
        {
            Thread.Sleep(1);
            rig.Step();
        }

        Assert.True(Stepping.Until(() => NetworkCityRig.OwnCar(alice) is not null, 20 * FramesPerSecond, Step), "Alice got no car");
        RoomConnector connector = JoinNetworkRoom.ConnectorOf(alice.Engine);
        alice.Engine.Preferences.DeleteKey(PrefKeys.Fuel);

        server.Kill();
        Assert.True(Stepping.Until(() => connector.IsReconnecting, 3 * FramesPerSecond, Step), "the loss went unnoticed for 3 s");
        Assert.True(Stepping.Until(() => alice.Engine.Scenes.ActiveScene.BuildIndex == 0, 12 * FramesPerSecond, Step));
        Assert.True(alice.Engine.Preferences.HasKey(PrefKeys.Fuel));
        AssertMenuSays(alice, "Lost the connection to the server");
    }

    [Fact]
    public void A_chosen_server_that_does_not_answer_ends_the_drive_in_the_menu_without_starting_one_here()
    {
        using var rig = new NetworkCityRig();
        // Join would fail here, since no car ever comes; Start returns without waiting.
        CityDriveRig alice = rig.Start("Alice", FreeUdpPort(), address: "127.0.0.2");
        Assert.True(rig.RunUntil(() => alice.Engine.Scenes.ActiveScene.BuildIndex == 0, maxFrames: 6 * FramesPerSecond));
        AssertMenuSays(alice, "Could not connect to the server");
        // No embedded server may have been started as a substitute for the chosen one.
        Assert.Null(JoinNetworkRoom.ConnectorOf(alice.Engine).EmbeddedServer);
    }

    private static string? CountdownOf(SceneObject notice) =>
        notice.Transform.Find("Notice")!.Find("Countdown")!.SceneObject.Get<Text>()!.Value;

    private static void AssertMenuSays(CityDriveRig player, string message)
    {
        // Call this only once the menu scene is active; the three steps let it put up its message.
        player.Game.Step(3);
        SceneObject box = player.Engine.FindByName("MenuMessage")!;
        Assert.True(box.ActiveInHierarchy);
        Assert.Equal(message, box.Transform.Find("Window")!.Find("Message")!.SceneObject.Get<Text>()!.Value);
    }

    /// <summary>
    /// Binding to port 0 makes the system pick a free port. The probe is closed on return, so the
    /// port is not reserved and its socket no longer listens there.
    /// </summary>
    private static int FreeUdpPort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }
}
