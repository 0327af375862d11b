/*
 * Plays whole time trials in the city scene: a scripted driver laps a small test route, and the
 * tests check gates, medals, records, ghosts and start markers on the scene's TimeTrialRun. Drive
 * is the shared path: it starts the route, waits out the countdown, then steps the driver until
 * the run leaves Running, noting the car's position after each step. The ghost tests compare a
 * later run with that track at equal run times. Every test starts its own rig in free mode, and a
 * run has to reach Running before its gates can be tested.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Map;
using CityDrive.Game.Replays;
using CityDrive.Game.TimeTrials;
using CityDrive.Tests.Scenarios;
using CityDrive.Tests.Game.Controls;

namespace CityDrive.Tests.Game.TimeTrials;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, so these take turns with
/// the other tests of this collection.
/// </summary>
[Collection(ControlHubCollection.Name)]
public sealed class TimeTrialScenarioTests
{
    // Slow enough medal times for a careful driver: it earns gold, which pays gold, silver and bronze.
    private const string ParkLaps = """
        [park_test]
        crossings = 9,9 17,9 17,17 9,17
        laps = 3
        medals = 400 500 600
        rewards = 300 150 75
        traffic = off
        """;

    /// <summary>
    /// Assert.Single both checks that the text holds exactly one route and returns it.
    /// </summary>
    private static TrialRoute Route() => Assert.Single(TrialRouteParser.Parse(ParkLaps, CityMap.Default));

    [Fact]
    public void ADriverFollowingTheRouteFinishesWithEveryGateInOrderAndTheMedalsPayOnce()
    {
        using var rig = new CityDriveRig();
        rig.StartCity(GameMode.Free);
        TrialRoute route = Route();
        TimeTrialRun run = rig.Engine.FindFirst<TimeTrialRun>()!;
        int moneyBefore = rig.Controller.money;
        Action<int> economy = run.pay!;
        var paid = new List<int>();
        // The wrapper notes each payment and still passes it on, so the purse check below sees the
        // real economy at work.
        run.pay = money =>
        {
            paid.Add(money);
            economy(money);
        };

        List<(float Time, Vector3 Position)> first = Drive(rig, run, route);
        Assert.True(run.State == TrialState.Finished, $"{run.State} at {run.Time} s, gate {run.NextGate}, car at {rig.Player!.Transform.Position}");
        // There is one gate per corner and lap, so 4 crossings over 3 laps make 12 splits.
        Assert.Equal(route.Gates.Count, run.Splits.Count);
        for (int i = 1; i < run.Splits.Count; i++)
        {
            Assert.True(run.Splits[i] > run.Splits[i - 1]);
        }

        // A gold time pays all three rewards together: 300 + 150 + 75 = 525.
        Assert.Equal((0, 525, true), run.LastResult);
        Assert.Equal([525], paid);

        // Pickups on the way pay too: the medals are at least in the purse.
        Assert.True(rig.Controller.money >= moneyBefore + 525);
        Assert.Equal(run.Time, run.Records.Best(route));
        Assert.Equal(run.Splits, run.Records.BestSplits(route));
        Assert.True(File.Exists(new TrialGhosts(rig.Game.DataFolder).PathOf(route)));

        // The second run races the first one's ghost, which is where the first run's car was at each moment.
        var ghostGaps = new List<float>();
        Drive(rig, run, route, onFrame: () =>
        {
            SceneObject? ghost = run.ghost!.StandIn(1);
            // Finds the first run's sample at or after the present run time; FindIndex gives -1
            // once this run has lasted longer than the first.
            int sample = first.FindIndex(s => s.Time >= run.Time);
            // Positions are compared only where both runs have a sample at practically the same
            // time, so no interpolation is needed. The test sample > 0 comes before the indexing
            // and keeps -1 out of it.
            if (run.State == TrialState.Running && ghost is { ActiveSelf: true } && sample > 0 && MathF.Abs(first[sample].Time - run.Time) < 1e-4f)
            {
                ghostGaps.Add(Vector3.Distance(ghost.Transform.Position, first[sample].Position));
            }
        });
        // Without a minimum count, a ghost that was hardly ever shown could pass the distance
        // check on a handful of samples.
        Assert.True(ghostGaps.Count > 100, $"the ghost was seen {ghostGaps.Count} times");
        Assert.True(ghostGaps.Max() < 0.5f, $"the ghost strayed {ghostGaps.Max()} m from the best run");
        Assert.Equal(TrialState.Finished, run.State);
        // The route's medals were paid out by the first run, so finishing again pays 0 and the
        // list of payments still holds one entry.
        Assert.Equal(0, run.LastResult.Paid);
        Assert.Equal([525], paid);
    }

    [Fact]
    public void AGatePassedOutOfOrderDoesNotCountAndAResetMarksTheTime()
    {
        using var rig = new CityDriveRig();
        rig.StartCity(GameMode.Free);
        TrialRoute route = Route();
        TimeTrialRun run = rig.Engine.FindFirst<TimeTrialRun>()!;
        run.Begin(route);
        // The countdown has to be over first, otherwise an ignored gate would prove nothing about
        // the order.
        Assert.True(rig.Game.RunUntil(() => run.State == TrialState.Running, 400));
        RigidBody car = rig.Player!.Get<RigidBody>()!;

        // Gate 1 is visited while gate 0 is due, so NextGate must stay at 0.
        car.Teleport(route.Gates[1] + new Vector3(0f, 0.6f, 0f), car.Transform.Rotation);
        rig.Game.Step(10);
        Assert.Equal(0, run.NextGate);

        car.Teleport(route.Gates[0] + new Vector3(0f, 0.6f, 0f), car.Transform.Rotation);
        rig.Game.Step(10);
        Assert.Equal(1, run.NextGate);
        // Teleporting has not marked the run, so the mark found below comes from the vehicle's
        // Reset.
        Assert.False(run.Marked);

        rig.Player!.Get<CityDrive.Platform.Vehicles.VehiclePhysicsController>()!.Reset();
        rig.Game.Step(2);
        Assert.True(run.Marked);
    }

    [Fact]
    public void InFreeModeStoppingInAStartMarkerStartsItsRouteAndDrivingThroughDoesNot()
    {
        using var rig = new CityDriveRig();
        rig.StartCity(GameMode.Free);
        TimeTrialRun run = rig.Engine.FindFirst<TimeTrialRun>()!;
        TrialRoute route = TrialRoutes.Default[2];
        // The start markers are visible while no run is on; they are checked again, hidden, once
        // the countdown has begun.
        Assert.All(run.markers!.Starts, start => Assert.True(start.ActiveSelf));
        RigidBody car = rig.Player!.Get<RigidBody>()!;
        (Vector3 start, Quaternion heading) = TimeTrialRun.StartPose(CityMap.Default, route);

        car.Teleport(start, heading);
        // The speed of 12 is turned into the car's heading, so the car stands at the start pose
        // but is driving through it.
        car.Velocity = Vector3.Transform(new Vector3(0f, 0f, 12f), heading);
        rig.Game.Step();
        Assert.Equal(TrialState.Idle, run.State);

        // Same pose as before with the speed at zero, so standing still is the only difference
        // that can start the route.
        car.Teleport(start, heading);
        car.Velocity = Vector3.Zero;
        rig.Game.Step(2);
        Assert.Equal(TrialState.Countdown, run.State);
        Assert.Same(route, run.Route);
        Assert.All(run.markers.Starts, marker => Assert.False(marker.ActiveSelf));

        Assert.Equal("3", run.hud!.Big.Value);
        // Half a second past the countdown falls within the time "GO!" is shown. Waiting another
        // GoShownSeconds then passes its end, and the text must be gone.
        rig.Game.RunSeconds(TimeTrialRun.CountdownSeconds + 0.5f);
        Assert.Equal(TrialState.Running, run.State);
        Assert.Equal("GO!", run.hud.Big.Value);
        rig.Game.RunSeconds(TimeTrialRun.GoShownSeconds);
        Assert.Equal("", run.hud.Big.Value);
        // R during a run sends it back to the countdown.
        rig.Tap(CityDrive.Engine.Input.Key.R);
        Assert.Equal(TrialState.Countdown, run.State);
    }

    [Fact]
    public void AGhostOfAnotherVersionOrOfAChangedRouteIsPassedOverWithAMessage()
    {
        using var rig = new CityDriveRig();
        rig.StartCity(GameMode.Free);
        TrialRoute route = Route();
        var ghosts = new TrialGhosts(rig.Game.DataFolder);
        // The files are written before any run could have created the folder. CreateDirectory does
        // nothing if it already exists.
        Directory.CreateDirectory(ghosts.Folder);
        // Each file fails on one point only: this one has the right fingerprint but another
        // version, the next has the right version but a fingerprint off by one, and the last is no
        // replay at all.
        WriteGhost(Path.Combine(ghosts.Folder, "from-a-friend.ghost"), new ReplayHeader("0.0.1-old", "TimeTrial", DateTimeOffset.UnixEpoch, route.Name, route.Fingerprint));
        WriteGhost(Path.Combine(ghosts.Folder, "old-route.ghost"), new ReplayHeader(BuildVersion.Text, "TimeTrial", DateTimeOffset.UnixEpoch, route.Name, route.Fingerprint + 1));
        File.WriteAllText(Path.Combine(ghosts.Folder, "broken.ghost"), "not a ghost");

        TimeTrialRun run = rig.Engine.FindFirst<TimeTrialRun>()!;
        run.Begin(route);
        rig.Game.Step();
        Assert.Null(run.ghost!.Replay);
        Assert.Contains("from-a-friend.ghost", run.hud!.Message.Value);
        Assert.Contains("old-route.ghost", run.hud.Message.Value);
        Assert.Contains("broken.ghost", run.hud.Message.Value);
        Assert.True(rig.Game.Log.Contains(LogLevel.Warning, "Ghosts passed over"));
        // Refused ghosts must not block the trial: the countdown still leads to a run.
        Assert.True(rig.Game.RunUntil(() => run.State == TrialState.Running, 400));
    }

    [Fact]
    public void TheRunOfARouteInADriveReplayRacesAsTheGhostAndAReplayWithoutOneIsPassedOver()
    {
        using var rig = new CityDriveRig();
        rig.StartCity(GameMode.Free);
        TrialRoute route = Route();
        TimeTrialRun run = rig.Engine.FindFirst<TimeTrialRun>()!;
        List<(float Time, Vector3 Position)> first = Drive(rig, run, route);
        Assert.Equal(TrialState.Finished, run.State);

        // The drive's own replay holds the run, timed from the moment the car left the start.
        string drive = rig.Engine.FindFirst<ReplayRecorder>()!.CurrentPath!;
        // A failed load returns null and gives its reason in problem, which the exception carries
        // into the test report.
        Replay replay = Replay.Load(drive, out string? problem) ?? throw new InvalidOperationException(problem);
        TrialReplayRuns.Run found = TrialReplayRuns.Fastest(replay, route, CityMap.Default) ?? throw new InvalidOperationException("no run found");
        // The replay knows the car only at recording ticks, so start and finish can each be
        // misplaced, and two ticks either way are allowed.
        Assert.InRange(found.Time - run.Time, -2f * ReplayRecorder.TickSeconds, 2f * ReplayRecorder.TickSeconds);

        // Raced from the menu's choice, on every try of the route, in place of the best run's ghost.
        File.Delete(new TrialGhosts(rig.Game.DataFolder).PathOf(route));
        run.End();
        // The best run's ghost file has just been deleted, so a ghost seen in the next drive can
        // only come from this replay.
        run.ghostReplay = drive;
        var ghostGaps = new List<float>();
        // Setting pending, instead of calling Begin, leaves it to the run itself to take up the
        // route in a later step.
        Drive(rig, run, route, start: () => run.pending = route, onFrame: () =>
        {
            SceneObject? ghost = run.ghost!.StandIn(1);
            int sample = first.FindIndex(s => s.Time >= run.Time);
            if (run.State == TrialState.Running && ghost is { ActiveSelf: true } && sample > 0 && MathF.Abs(first[sample].Time - run.Time) < 1e-4f)
            {
                ghostGaps.Add(Vector3.Distance(ghost.Transform.Position, first[sample].Position));
            }
        });
        // The local time zone and the invariant culture must match what the message shows, or the
        // check would depend on the machine's language.
        string date = replay.Header.Started.ToLocalTime().ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture);
        // A second try must find the replay again without ghostReplay being set anew.
        run.Restart();
        rig.Game.Step();
        Assert.NotNull(run.ghost!.Replay);
        Assert.Contains(date, run.hud!.Message.Value);
        run.End();

        // One recording tick apart at most: the run starts between the replay's last standing frame and the next.
        Assert.True(ghostGaps.Count > 100, $"the ghost was seen {ghostGaps.Count} times");
        // The bound is a distance: what a car covers at 9 m/s in one and a half recording ticks.
        Assert.True(ghostGaps.Max() < 9f * ReplayRecorder.TickSeconds * 1.5f, $"the ghost strayed {ghostGaps.Max()} m from the drive");

        // Another route's run is not in that replay: passed over, and said so.
        TrialRoute other = TrialRoutes.Default[1];
        run.pending = other;
        Assert.True(rig.Game.RunUntil(() => run.State == TrialState.Countdown, 60));
        Assert.Null(run.ghost!.Replay);
        Assert.Contains(Path.GetFileName(drive), run.hud!.Message.Value);
        Assert.Contains("does not fit", run.hud.Message.Value);
        Assert.True(rig.Game.Log.Contains(LogLevel.Warning, "no run of this route"));

        // The menu lists the drive under the route's replays, with the run's time; picking it chooses it.
        Assert.True(rig.Engine.Scenes.LoadNow(0));
        var panels = new List<CityDrive.Game.Screens.TrialReplayRunsPanel>();
        // Inactive objects are included so that the panel is found even while it is closed.
        rig.Engine.FindAll(panels, includeInactive: true);
        CityDrive.Game.Screens.TrialReplayRunsPanel runs = Assert.Single(panels);
        runs.Show(route);
        Assert.Equal([drive], runs.Paths);
        // The row shows the time found in the replay, which may differ from run.Time by up to two
        // ticks, so found.Time is the one to compare.
        Assert.EndsWith(TrialHud.Time(found.Time), runs.rows[0].SceneObject.GetInChildren<CityDrive.Engine.UI.Text>(includeInactive: true)!.Value);
        Assert.False(runs.rows[1].SceneObject.ActiveSelf);
        runs.Show(other);
        Assert.Empty(runs.Paths);
        Assert.True(runs.none!.SceneObject.ActiveSelf);
        // Pick works on the list shown at that moment, and the other route left it empty, so this
        // route is shown again first.
        runs.Show(route);
        runs.Pick(0);
        TrialChoice choice = rig.Engine.Services.GetOrAdd<TrialChoice>();
        Assert.Equal(route.Name, choice.Route);
        Assert.Equal(drive, choice.GhostReplay);
    }

    /// <summary>
    /// Writes a readable replay of two frames, so only the header can be the reason to refuse it.
    /// The writer is disposed on return, before any run reads the file.
    /// </summary>
    private static void WriteGhost(string path, ReplayHeader header)
    {
        using ReplayWriter writer = ReplayWriter.Create(path, header);
        writer.WriteFrame(0f, 0f, [new ReplayPose { Id = 1, Rotation = Quaternion.Identity }]);
        writer.WriteFrame(0.1f, 0f, [new ReplayPose { Id = 1, Rotation = Quaternion.Identity }]);
    }

    /// <summary>Starts the route and drives its lane lap after lap to the finish; returns where the car was at each physics step of the run.</summary>
    private static List<(float Time, Vector3 Position)> Drive(CityDriveRig rig, TimeTrialRun run, TrialRoute route, Action? onFrame = null, Action? start = null)
    {
        (start ?? (() => run.Begin(route)))();
        // Samples are taken only from Running on, so the track holds nothing of the countdown.
        Assert.True(rig.Game.RunUntil(() => run.State == TrialState.Running, 400));
        var driver = new ScriptedDriver(rig.Game, CityMap.Default, rig.Player!);
        var points = new List<Vector3>();
        for (int lap = 0; lap < route.Laps; lap++)
        {
            points.AddRange(route.Lane.Nodes);
        }

        // The route is a loop, so the first node is added once more to bring the car back over the
        // line at the end of the last lap.
        points.Add(route.Lane.Nodes[0]);
        driver.Follow(points);
        var track = new List<(float, Vector3)>();
        // The frame limit stops a car that got stuck. The method does not report this, so callers
        // check State themselves.
        for (int frame = 0; frame < 60 * 400 && run.State == TrialState.Running; frame++)
        {
            // The driver's step comes first, so the sample and onFrame both see the same, already
            // advanced run time. The last sample may therefore belong to the finished state.
            driver.Step();
            track.Add((run.Time, rig.Player!.Transform.Position));
            onFrame?.Invoke();
        }

        // Keys still held would carry over into whatever the test does next.
        driver.ReleaseAll();
        return track;
    }
}
