/*
 * Tests racing against others in a network room, from the whole game down to single rules. The
 * first test lets two scripted cars drive a full route and compares what both games show of splits
 * and results. The second sends wrong messages from one game and checks that the other logs them
 * and keeps its race unchanged. The last two need no running game: they check how RoomRaceClock
 * wraps moments for the wire and how RoomRace ranks racers and gives out start places. The helpers
 * at the end find the parts of a player's game and set up its driver.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Game.Controls;
using CityDrive.Game.Map;
using CityDrive.Game.RoomTrials;
using CityDrive.Game.TimeTrials;
using CityDrive.Net.Client;
using CityDrive.Tests.Game.Controls;
using CityDrive.Tests.Game.Multiplayer;
using CityDrive.Tests.Scenarios;

namespace CityDrive.Tests.Game.RoomTrials;

[Collection(ControlHubCollection.Name)]
public sealed class RoomTrialTests
{
    /// <summary>
    /// Turns seconds into the number of steps that RunUntil may take.
    /// </summary>
    private const int FramesPerSecond = 60;

    // The shortest route the rules allow: three laps round the park.
    private const string ParkLap = """
        [room_park]
        crossings = 9,9 17,9 17,17 9,17
        laps = 3
        medals = 400 500 600
        rewards = 300 150 75
        traffic = off
        """;

    /// <summary>
    /// Parsing must give exactly one route, or the calling test fails here before anything is
    /// driven.
    /// </summary>
    private static TrialRoute Route() => Assert.Single(TrialRouteParser.Parse(ParkLap, CityMap.Default));

    [Fact]
    public void Two_players_in_a_room_start_together_see_each_others_splits_and_share_the_results()
    {
        using var rig = new NetworkCityRig();
        CityDriveRig alice = rig.Join("Alice", seed: 1);
        CityDriveRig bob = rig.Join("Bob", seed: 2);
        TrialRoute route = Route();
        // Both games get the same route, since a proposal is refused where its name or fingerprint
        // is not known.
        RoomTrialSession atAlice = Session(alice, route), atBob = Session(bob, route);
        // Both cars must have arrived in the other's city before the race is proposed.
        Assert.True(rig.RunUntil(() => NetworkCityRig.CopyOf(alice, bob) is not null && NetworkCityRig.CopyOf(bob, alice) is not null));

        Assert.True(atAlice.Propose(route));
        Assert.True(rig.RunUntil(() => atBob.Race is not null, 2 * FramesPerSecond));
        Assert.True(atBob.panel!.Invite.ActiveSelf);
        Assert.Contains("Alice", atBob.panel.InviteText.Value);
        atBob.panel.Join.Click();
        int aliceActor = Actor(alice), bobActor = Actor(bob);
        // Bob's joining counts once Alice's copy of the race lists him, which takes a message over
        // the network.
        Assert.True(rig.RunUntil(() => atAlice.Race!.Find(bobActor) is not null, 2 * FramesPerSecond));
        Assert.False(atBob.panel.Invite.ActiveSelf);

        // Both wait on the line, one behind the other, and the same start signal frees both.
        TimeTrialRun runA = Run(alice), runB = Run(bob);
        Assert.Equal(TrialState.Countdown, runA.State);
        Assert.Equal(TrialState.Countdown, runB.State);
        // The wait covers the whole time for joining and two seconds more. It ends when either run
        // starts, and the two steps that follow give the other the chance to start as well.
        Assert.True(rig.RunUntil(() => runA.State == TrialState.Running || runB.State == TrialState.Running, (int)(RoomTrialSession.JoinSeconds + 2) * FramesPerSecond));
        rig.Step(2);
        Assert.Equal(TrialState.Running, runA.State);
        Assert.Equal(TrialState.Running, runB.State);
        // At 60 steps a second, 0.05 s is three steps.
        Assert.InRange(MathF.Abs(runA.Time - runB.Time), 0f, 0.05f);
        float gap = CityDriveRig.Flat(NetworkCityRig.OwnCar(alice)!.Transform.Position, NetworkCityRig.OwnCar(bob)!.Transform.Position);
        // A gap of one grid spacing shows that the two were given neighbouring start places and
        // not the same one.
        Assert.InRange(gap, TimeTrialRun.GridSpacing - 1f, TimeTrialRun.GridSpacing + 1f);

        // Each drives the route; every split shows on the other's screen a moment after it is made.
        var drivers = new[] { Driver(alice, route), Driver(bob, route) };
        var lags = new List<int>();
        // madeA counts the splits Alice's run has made, seenA those that have reached Bob's copy
        // of the race.
        int madeA = 0, seenA = 0, frame = 0;
        var madeAt = new List<int>();
        bool aliceSawBobOnTheBoard = false;
        // Ends when both runs have stopped, or after 400 seconds of play, when the checks below
        // report how far each car came.
        for (; frame < 400 * FramesPerSecond && !(Done(runA) && Done(runB)); frame++)
        {
            foreach (ScriptedDriver driver in drivers)
            {
                driver.Steer();
            }

            rig.Step();
            // Has to come before the loop below: a split that arrives in the very step it was made
            // needs its frame in madeAt already, and then gives a lag of 0.
            for (; madeA < runA.Splits.Count; madeA++)
            {
                madeAt.Add(frame);
            }

            for (int seen = atBob.Race!.Find(aliceActor)!.Splits.Count; seenA < seen; seenA++)
            {
                // Splits arrive in the order of the gates, so the same index finds the frame in
                // which this one was made. Made in frame 900 and seen in frame 903, it gives a lag
                // of 3.
                lags.Add(frame - madeAt[seenA]);
            }

            // Remembered over the whole drive, because the line has to be seen only once and the
            // board need not be up at the end.
            aliceSawBobOnTheBoard |= atAlice.panel!.Board.ActiveSelf && atAlice.panel.BoardLines.Exists(l => l.Value.StartsWith("Bob: gate", StringComparison.Ordinal));
        }

        // The last finish still has to travel to the other game.
        rig.Step(10);
        RoomRacer aliceThere = atBob.Race!.Find(aliceActor)!, bobThere = atAlice.Race!.Find(bobActor)!;
        Assert.True(aliceThere.Finish is not null && bobThere.Finish is not null, $"after {frame} frames: Alice {runA.State} at gate {runA.NextGate}, Bob {runB.State} at gate {runB.NextGate}");
        Assert.Equal(route.Gates.Count, lags.Count);
        Assert.All(lags, lag => Assert.InRange(lag, 0, 10));
        Assert.True(aliceSawBobOnTheBoard);
        // Compared without a tolerance: split times must cross the network unrounded, or the two
        // screens could rank the racers differently.
        Assert.Equal(runB.Splits, atAlice.Race!.Find(bobActor)!.Splits);
        Assert.Equal(runA.Splits, atBob.Race!.Find(aliceActor)!.Splits);
        // The finish is the time of the last gate, not a separate measurement.
        Assert.Equal(runA.Splits[^1], aliceThere.Finish);

        // The same results on both screens, fastest first.
        Assert.True(atAlice.panel!.Results.ActiveSelf);
        Assert.True(atBob.panel.Results.ActiveSelf);
        List<string> results = Lines(atAlice.panel.ResultLines);
        Assert.Equal(results, Lines(atBob.panel.ResultLines));
        Assert.Equal(atAlice.panel.ResultsTitle.Value, atBob.panel.ResultsTitle.Value);
        string first = aliceThere.Finish <= bobThere.Finish ? "Alice" : "Bob";
        Assert.StartsWith("1. " + first, results[0]);
        Assert.StartsWith("2. ", results[1]);
        // The slower of the two times must stand in the second row.
        Assert.Contains(TrialHud.Time(Math.Max(aliceThere.Finish!.Value, bobThere.Finish!.Value)), results[1]);
    }

    [Fact]
    public void What_another_machine_sends_wrong_is_dropped_with_a_log_line_and_changes_nothing()
    {
        using var rig = new NetworkCityRig();
        CityDriveRig alice = rig.Join("Alice", seed: 1);
        CityDriveRig bob = rig.Join("Bob", seed: 2);
        TrialRoute route = Route();
        RoomTrialSession atAlice = Session(alice, route), atBob = Session(bob, route);
        Assert.True(rig.RunUntil(() => NetworkCityRig.CopyOf(alice, bob) is not null));
        // Sending straight from the link on Alice's car lets values out that her own session would
        // have no reason to send.
        RoomTrialLink fromAlice = NetworkCityRig.OwnCar(alice)!.Get<RoomTrialLink>()!;
        // Start times count on the age of the room, a clock both games can read.
        double age = RoomClient.For(alice.Engine).RoomAge!.Value;

        // Proposals that name no route here or start nowhere near now.
        (Action Send, string Logged)[] proposals =
        [
            (() => fromAlice.SendProposed("no_such_route", route.Fingerprint, RoomRaceClock.Wrap(age + 10)), "unknown route"),
            (() => fromAlice.SendProposed(route.Name, route.Fingerprint + 1, RoomRaceClock.Wrap(age + 10)), "as another game has it"),
            (() => fromAlice.SendProposed(route.Name, route.Fingerprint, -5), "starting at"),
            (() => fromAlice.SendProposed(route.Name, route.Fingerprint, RoomRaceClock.Wrap(age + 3600)), "starting at"),
        ];
        // The first two start a plausible ten seconds ahead, so only the route's name or
        // fingerprint can be the reason to refuse them. The other two name the route correctly but
        // start at a negative wire value or an hour ahead.
        foreach ((Action send, string logged) in proposals)
        {
            send();
            Assert.True(rig.RunUntil(() => bob.Game.Log.Contains(LogLevel.Warning, logged), 30), logged);
            Assert.Null(atBob.Race);
        }

        Assert.True(atAlice.Propose(route));
        Assert.True(rig.RunUntil(() => atBob.Race is not null, 30));
        // Alice's own race object, so that the messages below refer to a race Bob also has, and
        // only the gate or the time in them is wrong.
        RoomRace race = atAlice.Race!;
        Assert.True(rig.RunUntil(() => Run(alice).State == TrialState.Countdown, 30));

        // Splits and finishes out of the route, out of order, or not times at all.
        (Action Send, string Logged)[] news =
        [
            (() => fromAlice.SendSplit(race, route.Gates.Count, 10f), $"gate {route.Gates.Count}"),
            (() => fromAlice.SendSplit(race, 1, 10f), "gate 1,"),
            (() => fromAlice.SendSplit(race, -1, 10f), "gate -1"),
            (() => fromAlice.SendSplit(race, 0, float.NaN), "NaN"),
            (() => fromAlice.SendSplit(race, 0, -2f), "-2 s"),
            (() => fromAlice.SendSplit(race, 0, float.PositiveInfinity), "Infinity"),
            (() => fromAlice.SendFinished(race, 90f, false), $"0 of {route.Gates.Count} gates"),
        ];
        // No gate has been passed yet, so gate 0 is the next one due. That makes gate 1 as wrong
        // as a gate beyond the route, and a finish after 0 gates impossible.
        foreach ((Action send, string logged) in news)
        {
            send();
            Assert.True(rig.RunUntil(() => bob.Game.Log.Contains(LogLevel.Warning, "dropped a") && bob.Game.Log.Contains(LogLevel.Warning, logged), 30), logged);
            // Checked after each message, so that a wrong one that did count is caught at once.
            Assert.Empty(atBob.Race!.Find(Actor(alice))!.Splits);
            Assert.Null(atBob.Race.Find(Actor(alice))!.Finish);
        }

        // A call from a newer game that this one has no method for is logged and passed by.
        NetworkCityRig.OwnCar(alice)!.Get<NetworkView>()!.Rpc("TrialPhotoFinish", RpcTarget.Others, false, 1);
        Assert.True(rig.RunUntil(() => bob.Game.Log.Contains(LogLevel.Warning, "no remote-callable method TrialPhotoFinish"), 30));

        // An honest split still counts after all that.
        fromAlice.SendSplit(race, 0, 4.5f);
        // Gate 0 can only be accepted if none of the dropped messages moved Alice on.
        Assert.True(rig.RunUntil(() => atBob.Race!.Find(Actor(alice))!.Splits.Count == 1, 30));
        Assert.Equal(4.5f, atBob.Race!.Find(Actor(alice))!.Splits[0]);
    }

    /// <summary>
    /// In the second row both clocks are past a whole period, which must be added back to the 12.5
    /// seconds left over. In the third the moment lies 1 second before the wrap and the receiver is
    /// already 3 seconds past it, so the period closest to the receiver's clock is the right one,
    /// not the one it is in. The last row tries an age of thirty days.
    /// </summary>
    [Theory]
    [InlineData(1000.0, 1000.0)]
    [InlineData(RoomRaceClock.Period / 1000.0 + 12.5, RoomRaceClock.Period / 1000.0 + 10.0)]
    [InlineData(RoomRaceClock.Period / 1000.0 - 1.0, RoomRaceClock.Period / 1000.0 + 3.0)]
    [InlineData(30.0 * 24 * 3600 + 0.25, 30.0 * 24 * 3600)]
    public void A_moment_wrapped_for_the_wire_comes_back_beside_the_receivers_clock(double moment, double receiverNow)
    {
        // Equal to three decimals, which is to the millisecond.
        Assert.Equal(moment, RoomRaceClock.Unwrap(RoomRaceClock.Wrap(moment), receiverNow)!.Value, 3);
        // A wire value must be at least 0 and less than Period; just outside either end the answer
        // is null.
        Assert.Null(RoomRaceClock.Unwrap(-1, receiverNow));
        Assert.Null(RoomRaceClock.Unwrap(RoomRaceClock.Period, receiverNow));
    }

    [Fact]
    public void The_standings_put_finishers_by_time_then_those_driving_then_those_who_gave_up_and_no_two_share_a_start_place()
    {
        TrialRoute route = Route();
        var race = new RoomRace(1, 0, 0.0, route);
        // Joined in a jumbled order, so standings that only kept the order of joining would not
        // pass.
        foreach (int actor in new[] { 5, 3, 4, 2, 1 })
        {
            race.Join(actor, "p" + actor);
        }

        // Split returns null when it accepts the time and a reason when it does not. Racer 5
        // passes each gate a second after racers 3 and 4.
        for (int gate = 0; gate < route.Gates.Count; gate++)
        {
            Assert.Null(race.Split(3, gate, gate + 1f));
            Assert.Null(race.Split(4, gate, gate + 1f));
            Assert.Null(race.Split(5, gate, gate + 2f));
        }

        // The finish times match the last splits: the last gate is Count - 1, so racer 5 has Count
        // - 1 + 2 = Count + 1 and the other two have Count.
        Assert.Null(race.Finish(5, route.Gates.Count + 1f, false));
        Assert.Null(race.Finish(4, route.Gates.Count, true));
        Assert.Null(race.Finish(3, route.Gates.Count, false));
        Assert.Null(race.Split(1, 0, 1f));
        // Racer 2 leaves without finishing and so gives up; racer 3 leaves after finishing and
        // keeps its result.
        race.Leave(2);
        race.Leave(3);

        // Racers 3 and 4 tie, and 3 comes first although its finish was reported after that of 4.
        // Then come 5, a second slower, 1, who is still driving, and 2, who gave up.
        Assert.Equal([3, 4, 5, 1, 2], race.Standings().ConvertAll(r => r.Actor));
        int[] room = [7, 1, 2, 3, 4, 5];
        // Racers 1, 2 and 3 get places 0, 1 and 2. Number 7 is first in the room but not in the
        // race, so it gets place 5, behind the five racers.
        Assert.Equal([0, 1, 2, 5], new[] { 1, 2, 3, 7 }.Select(a => race.SlotOf(a, room)));
        Assert.False(race.Over);
        // Racer 1 was the last still driving, so its leaving ends the race.
        race.Leave(1);
        Assert.True(race.Over);
        // Number 6 never joined, and racer 3 already has a finish that a second report must not
        // replace.
        Assert.NotNull(race.Split(6, 0, 1f));
        Assert.NotNull(race.Finish(3, 99f, false));
    }

    /// <summary>
    /// Replaces the routes of the player's session with the one given, so it must be called for
    /// both players before either proposes.
    /// </summary>
    private static RoomTrialSession Session(CityDriveRig player, TrialRoute route)
    {
        RoomTrialSession session = player.Engine.FindFirst<RoomTrialSession>()!;
        session.routes = [route];
        return session;
    }

    private static TimeTrialRun Run(CityDriveRig player) => player.Engine.FindFirst<TimeTrialRun>()!;

    private static int Actor(CityDriveRig player) => RoomClient.For(player.Engine).LocalPlayer.ActorNumber;

    /// <summary>
    /// Any state but Running counts, the countdown included, so this means finished only once the
    /// run has started.
    /// </summary>
    private static bool Done(TimeTrialRun run) => run.State != TrialState.Running;

    /// <summary>
    /// Rows of the panel without a racer are empty and are dropped.
    /// </summary>
    private static List<string> Lines(List<CityDrive.Engine.UI.Text> lines) => lines.ConvertAll(l => l.Value).FindAll(v => v.Length > 0);

    private static ScriptedDriver Driver(CityDriveRig player, TrialRoute route)
    {
        // Two cities in one process share the class-wide control hub, whose pedals the first city's keys
        // press: each car here reads its pedals from its own game's throttle and brake axes instead.
        CarInputMapping pedals = NetworkCityRig.OwnCar(player)!.Get<CarInputNetwork>()!;
        pedals.throttleAndBrakeInput = CarInputMapping.ThrottleAndBrakeInput.SeparateAxes;
        Assert.True(player.Engine.Input.SetAxisKeys(pedals.throttleAxis, Key.None, Key.W));
        Assert.True(player.Engine.Input.SetAxisKeys(pedals.brakeAxis, Key.None, Key.S));
        var driver = new ScriptedDriver(player.Game, CityMap.Default, NetworkCityRig.OwnCar(player)!);
        var points = new List<Vector3>();
        for (int lap = 0; lap < route.Laps; lap++)
        {
            // The lane is a single lap, so its nodes are added once per lap, three times for the
            // park.
            points.AddRange(route.Lane.Nodes);
        }

        // On past the finish, so that a car done first does not stand in the way of the other's last gate.
        points.AddRange(route.Lane.Nodes.Take(5));
        driver.Follow(points);
        return driver;
    }
}
