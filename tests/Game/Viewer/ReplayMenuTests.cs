/*
 * Runs the game through a CityDriveRig to check replays from the main menu's list to playback in
 * the city: rows and buttons, camera views, language, recorded sounds, and control by keys, mouse
 * and gamepad. Tests write their replay files first, then either open the list and click Watch or
 * put a path in ReplayChoice and load the city directly. Once a ReplayViewer reports that it is
 * open, they read its playback and cameras. Input is scripted for coming frames, so the game has
 * to step before an effect can be checked.
 */
using System.Globalization;
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Engine.UI;
using CityDrive.Game.Common;
using CityDrive.Game.Map;
using CityDrive.Game.Replays;
using CityDrive.Game.Viewer;
using CityDrive.Tests.Game.Controls;
using CityDrive.Tests.Scenarios;

namespace CityDrive.Tests.Game.Viewer;

/// <summary>The replays in the main menu's list, and one of them watched in the city from there.</summary>
[Collection(ControlHubCollection.Name)]
public sealed class ReplayMenuTests
{
    /// <summary>
    /// The time put in the replay headers, in UTC. The list shows local time, so the expected text
    /// has to be converted before comparing.
    /// </summary>
    private static readonly DateTimeOffset Driven = new(2026, 5, 1, 10, 0, 0, TimeSpan.Zero);

    [Fact]
    public void TheListSaysWhatEachReplayIsOrWhyItCannotPlayAndKeepsDeletesAndWatches()
    {
        using var rig = new CityDriveRig();
        var library = new ReplayLibrary(rig.Game.DataFolder);
        (string good, float seconds, float metres) = WriteDrivePastCrossings(library);
        Directory.CreateDirectory(library.Folder);
        // The file names carry hours 10, 11 and 12 so that the order of the rows is known: newest
        // first, with the good replay last.
        string damaged = Path.Combine(library.Folder, "20260501-110000-000.replay");
        File.WriteAllBytes(damaged, "scribbled over"u8.ToArray());
        string foreign = Path.Combine(library.Folder, "20260501-120000-000.replay");
        byte[] other = File.ReadAllBytes(good);
        // The rest of the copy stays a valid replay, so the list must report another version here
        // and not a file that is no replay.
        other[8] = 9;
        File.WriteAllBytes(foreign, other);

        ReplayListPanel list = OpenList(rig);
        string when = Driven.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        string length = ReplayViewer.Clock(seconds);
        Assert.Equal(
            [
                ("20260501-120000-000.replay: this replay cannot be played (it was made by another version of the game).", false),
                ("20260501-110000-000.replay: this replay cannot be played (it is not a replay).", false),
                ($"{when} · Traffic · {length} · {ReplayListPanel.Kilometres(metres)} km", true),
            ],
            list.Shown);

        ClickIn(rig, "Row 2", "Keep");
        string kept = Path.Combine(library.KeptFolder, Path.GetFileName(good));
        Assert.True(File.Exists(kept) && !File.Exists(good));
        Assert.NotNull(rig.Engine.FindByName("Row 2")!.Transform.Find("Kept"));
        // Deleting row 1 moves the good replay up from row 2, which is why the click on Watch
        // further down goes to row 1.
        ClickIn(rig, "Row 1", "Delete");
        Assert.False(File.Exists(damaged));
        Assert.Equal(2, list.Shown.Count());

        // Watched: the city with the replay on stand-ins, a road-side camera that cuts to the next post as the car passes.
        ClickIn(rig, "Row 1", "Watch");
        ReplayViewer? viewer = null;
        // The viewer is looked up only once the city is the active scene, and the wait goes on
        // until it reports itself open.
        Assert.True(rig.Game.RunUntil(() => rig.Engine.Scenes.ActiveScene.BuildIndex == SceneIndices.City && (viewer = rig.Engine.FindFirst<ReplayViewer>()) is { IsOpen: true }, 600));
        Assert.Null(rig.Player);
        ReplayCameraRig cameras = viewer!.cameras!;
        // Three presses of C lead from the view the viewer opens with to the roadside view, as the
        // assertion after the loop confirms.
        for (int i = 0; i < 3; i++)
        {
            rig.Tap(Key.C);
        }

        Assert.Equal(ReplayCameraRig.RoadsideView, cameras.View);
        // Faster play lets the whole drive finish within the 3000 frames allowed below.
        rig.Click(ReplayViewerScreen.FasterName);
        RoadsideCameras posts = cameras.roadside!;
        Transform car = viewer.playback!.StandIn(1)!.Transform;
        var filmedFrom = new List<int>();
        var nearest = new Dictionary<int, float>();
        Assert.True(rig.Game.RunUntil(() =>
        {
            // A negative index means that no post is filming, so there is nothing to record in
            // that frame.
            if (posts.Current >= 0)
            {
                // A post is added only when it differs from the last one, so the list holds the
                // cuts in order and a return to an earlier post would appear twice.
                if (filmedFrom.Count == 0 || filmedFrom[^1] != posts.Current)
                {
                    filmedFrom.Add(posts.Current);
                }

                Assert.Equal(posts.Post, cameras.Transform.Position);
                float distance = CityDriveRig.Flat(posts.Post, car.Position);
                // The default of float.MaxValue lets the first distance measured from a post count
                // as its nearest so far.
                nearest[posts.Current] = Math.Min(nearest.GetValueOrDefault(posts.Current, float.MaxValue), distance);
            }

            return viewer.playback.Finished;
        }, 3000));

        // Each post on the way had the car go right past it before the view cut away.
        Assert.True(filmedFrom.Count >= 3, $"filmed from {filmedFrom.Count} posts");
        // Equal counts mean that the view never cut back to a post it had already left.
        Assert.Equal(filmedFrom.Count, filmedFrom.Distinct().Count());
        Assert.All(filmedFrom, post => Assert.InRange(nearest[post], 0f, 12f));

        rig.Tap(Key.Escape);
        Assert.True(rig.Game.RunUntil(() => rig.Engine.Scenes.ActiveScene.BuildIndex == SceneIndices.MainMenu, 600));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void TheListAndTheViewerSpeakTheChosenLanguage(int language)
    {
        using var rig = new CityDriveRig();
        rig.Engine.Preferences.SetInt("lang", language);
        var library = new ReplayLibrary(rig.Game.DataFolder);
        WriteDrivePastCrossings(library);
        // The unreadable file brings the text for a replay that cannot play onto the list. Its
        // later name puts it in row 0, so the good drive is in row 1.
        File.WriteAllBytes(Path.Combine(library.Folder, "20260501-110000-000.replay"), "scribbled over"u8.ToArray());
        var strays = new List<string>();
        // Collects the texts that are not in the chosen language, with the screen they were on, so
        // that one failure lists them all instead of stopping at the first.
        void Look(string screen) => strays.AddRange(ScreenTexts.NotInLanguage(rig.Engine, language).Select(s => screen + " / " + s));

        OpenList(rig);
        Look("list");
        ClickIn(rig, "Row 1", "Watch");
        Assert.True(rig.Game.RunUntil(() => rig.Engine.FindFirst<ReplayViewer>() is { IsOpen: true }, 600));
        rig.Game.Step(2);
        // Looks before pressing C, so the view the viewer opens with is checked too.
        for (int view = 0; view < ReplayCameraRig.ViewCount; view++)
        {
            Look("viewer, camera " + view);
            rig.Tap(Key.C);
        }

        rig.Tap(Key.Space);
        Look("viewer, paused");
        Assert.True(strays.Count == 0, string.Join("\n", strays));
        // Catches a missing translation that was logged even if the text on screen raised no
        // complaint.
        Assert.DoesNotContain(rig.Game.Log.Lines, l => l.Message.StartsWith("no translation"));
    }

    [Fact]
    public void TheCarsSoundTheirEngineHornAndBlowsAndThePickupsGoWithTheirChimeAsRecorded()
    {
        using var rig = new CityDriveRig();
        string path = Path.Combine(rig.Game.DataFolder, "sounds.replay");
        using (ReplayWriter writer = ReplayWriter.Create(path, new ReplayHeader("1.0", "Free", Driven, "", 0)))
        {
            for (int tick = 0; tick < 40; tick++)
            {
                // Ticks are 0.1 s apart, so the engine speed rises by 1000 rpm per second, from
                // 1000 rpm at the start to 4000 rpm at 3 s.
                var pose = new ReplayPose { Id = 1, Kind = ReplayCarKind.Player, Position = new Vector3(tick * 0.8f, 0f, 0f), Rotation = Quaternion.Identity, EngineRpm = 1000f + (tick * 100f), EngineLoad = 0.5f };
                // Ticks 5 to 14 hold the horn, which is 0.5 s up to 1.5 s of play. The blow falls
                // on tick 25 alone, at 2.5 s, and is added to the lamps already set.
                pose.Lamps = tick is >= 5 and < 15 ? ReplayLamps.Horn : ReplayLamps.None;
                (pose.Impact, pose.Lamps) = tick == 25 ? (0.8f, pose.Lamps | ReplayLamps.Crash) : (0f, pose.Lamps);
                // Pickup 0 is reported as taken on tick 20 only, at 2 s.
                writer.WriteFrame(tick * ReplayRecorder.TickSeconds, 0f, [pose], tick == 20 ? [0] : []);
            }
        }

        // The choice has to be in place before the city loads, because here no click on Watch sets
        // it.
        rig.Engine.Services.GetOrAdd<ReplayChoice>().Path = path;
        Assert.True(rig.Engine.Scenes.LoadNow(SceneIndices.City));
        ReplayViewer viewer = null!;
        Assert.True(rig.Game.RunUntil(() => (viewer = rig.Engine.FindFirst<ReplayViewer>()!) is { IsOpen: true }, 60));
        ReplayStandIn car = viewer.playback!.StandIn(1)!.Get<ReplayStandIn>()!;
        SceneObject pickup = viewer.pickups[0];
        var heard = new List<(float At, bool Horn, bool Blow, float Rpm)>();
        var pickups = new List<(float At, bool Shown, bool Chime)>();
        // Samples the sounds and the pickup in each frame until play ends; the checks on times
        // come afterwards, over the whole record.
        Assert.True(rig.Game.RunUntil(() =>
        {
            heard.Add((viewer.playback.Position, car.horn!.IsPlaying, car.blows!.IsPlaying, car.Get<CityDrive.Platform.Vehicles.EngineSound>()!.Rpm));
            pickups.Add((viewer.playback.Position, pickup.ActiveSelf, viewer.chimes!.IsPlaying));
            return viewer.playback.Finished;
        }, 600));

        // The first pickup, taken at 2 s, shows until then and chimes as play passes it; a jump back shows it again, silently.
        Assert.All(pickups.Where(p => p.At < 1.95f), p => Assert.True(p.Shown && !p.Chime, $"at {p.At}"));
        Assert.All(pickups.Where(p => p.At > 2.05f), p => Assert.False(p.Shown, $"at {p.At}"));
        Assert.Contains(pickups, p => p.At is > 2f and < 2.3f && p.Chime);
        viewer.Seek(0.5f);
        rig.Game.Step();
        Assert.True(pickup.ActiveSelf);

        // The horn is recorded from 0.5 s to 1.5 s, and a margin of 0.05 s at both ends leaves out
        // the frames in which it switches.
        Assert.All(heard.Where(h => h.At is > 0.55f and < 1.45f), h => Assert.True(h.Horn, $"no horn at {h.At}"));
        Assert.All(heard.Where(h => h.At is < 0.45f or > 1.55f), h => Assert.False(h.Horn, $"a horn at {h.At}"));
        Assert.DoesNotContain(heard, h => h.At < 2.45f && h.Blow);
        Assert.Contains(heard, h => h.At is > 2.5f and < 2.8f && h.Blow);
        // Within 0.02 s of the 3 s mark the recorded speed differs from 4000 rpm by at most 20, so
        // a tolerance of 40 is enough.
        Assert.Contains(heard, h => Math.Abs(h.At - 3f) < 0.02f && Math.Abs(h.Rpm - 4000f) < 40f);
    }

    [Fact]
    public void ThePadWorksTheViewerAndTheFreeCameraFliesWithTheKeysTheMouseAndTheSticks()
    {
        using var rig = new CityDriveRig();
        (string path, _, _) = WriteDrivePastCrossings(new ReplayLibrary(rig.Game.DataFolder));
        rig.Engine.Services.GetOrAdd<ReplayChoice>().Path = path;
        Assert.True(rig.Engine.Scenes.LoadNow(SceneIndices.City));
        ReplayViewer viewer = null!;
        Assert.True(rig.Game.RunUntil(() => (viewer = rig.Engine.FindFirst<ReplayViewer>()!) is { IsOpen: true }, 60));
        ReplayPlayback playback = viewer.playback!;
        ReplayCameraRig cameras = viewer.cameras!;
        // Connected for the next frame, and stepped past it, so that the first button press
        // already finds a gamepad.
        rig.Game.Script.SetGamepadConnected(rig.Engine.Clock.FrameCount + 1, true);
        rig.Game.Step(2);

        // Pausing comes first so that the position stays still, and the jump and the frame step
        // below can be compared exactly.
        Pad(rig, GamepadButton.South);
        Assert.True(playback.paused);
        float before = playback.Position;
        Pad(rig, GamepadButton.RightShoulder);
        Assert.Equal(before + ReplayViewer.JumpSeconds, playback.Position, 1e-3f);
        Pad(rig, GamepadButton.DPadUp);
        Assert.Equal(2f, viewer.Speed);
        Pad(rig, GamepadButton.DPadLeft);
        // The frame step must land on the time of a recorded frame. StartTime is subtracted
        // because the position counts from the start of the replay.
        Assert.Equal(playback.Replay!.TimeAt(playback.Frame) - playback.Replay.StartTime, playback.Position, 1e-4f);
        int view = cameras.View;
        Pad(rig, GamepadButton.North);
        Assert.Equal(view + 1, cameras.View);

        // The free camera: W flies it ahead at its speed, a drag to the right turns it right, the right stick turns it too.
        cameras.SetView(ReplayCameraRig.FreeView);
        rig.Game.Step();
        Vector3 from = cameras.Transform.Position;
        Vector3 ahead = cameras.Transform.Forward;
        // W is held for a second and the move is measured along the starting direction, so
        // drifting sideways would not count as flying ahead.
        rig.Game.Script.Press(rig.Engine.Clock.FrameCount + 1, Key.W);
        rig.Game.RunSeconds(1f);
        rig.Game.Script.Release(rig.Engine.Clock.FrameCount + 1, Key.W);
        rig.Game.Step(2);
        Assert.InRange(Vector3.Dot(cameras.Transform.Position - from, ahead), 15f, 21f);

        float yaw = cameras.Transform.EulerAngles.Y;
        var middle = new Vector2(rig.Engine.Rendering.ScreenWidth * 0.5f, rig.Engine.Rendering.ScreenHeight * 0.6f);
        // The drag is laid out over frames: move to the middle, press, move 80 pixels right with
        // the button down, release. The six steps below run just past the release.
        int frame = rig.Engine.Clock.FrameCount + 1;
        rig.Game.Script.MoveMouse(frame, middle);
        rig.Game.Script.PressMouse(frame + 1, MouseButton.Left);
        rig.Game.Script.MoveMouse(frame + 2, middle + new Vector2(80f, 0f));
        rig.Game.Script.ReleaseMouse(frame + 4, MouseButton.Left);
        rig.Game.Step(6);
        float turned = Turn(yaw, cameras.Transform.EulerAngles.Y);
        Assert.True(turned > 5f, $"a drag to the right turned the camera {turned} degrees");
        yaw = cameras.Transform.EulerAngles.Y;
        rig.Game.Script.SetGamepadAxis(rig.Engine.Clock.FrameCount + 1, GamepadAxis.RightX, -1f);
        rig.Game.RunSeconds(0.5f);
        rig.Game.Script.SetGamepadAxis(rig.Engine.Clock.FrameCount + 1, GamepadAxis.RightX, 0f);
        rig.Game.Step(2);
        // The stick is held fully left for half a second, so a turn of about -45 degrees means
        // some 90 degrees per second.
        Assert.InRange(Turn(yaw, cameras.Transform.EulerAngles.Y), -50f, -40f);

        // The orbit view goes round the paused car with the same drag.
        cameras.SetView(CityDrive.Platform.Vehicles.VehicleCamera.OrbitViewMode);
        rig.Game.Step(2);
        Vector3 orbitFrom = cameras.Transform.Position;
        frame = rig.Engine.Clock.FrameCount + 1;
        rig.Game.Script.MoveMouse(frame, middle);
        rig.Game.Script.PressMouse(frame + 1, MouseButton.Left);
        rig.Game.Script.MoveMouse(frame + 2, middle + new Vector2(120f, 0f));
        rig.Game.Script.ReleaseMouse(frame + 4, MouseButton.Left);
        rig.Game.Step(6);
        // The replay is still paused, so the car's place read after the drag also serves for the
        // distance before it.
        Vector3 car = playback.StandIn(1)!.Transform.Position;
        Assert.True(Vector3.Distance(orbitFrom, cameras.Transform.Position) > 2f, "the drag did not turn the orbit view");
        // An unchanged distance to the car, with the camera over 2 m from where it was, shows that
        // it went round the car and did not just slide away.
        Assert.Equal(Vector3.Distance(orbitFrom, car), Vector3.Distance(cameras.Transform.Position, car), 0.5f);

        Pad(rig, GamepadButton.East);
        Assert.True(rig.Game.RunUntil(() => rig.Engine.Scenes.ActiveScene.BuildIndex == SceneIndices.MainMenu, 600));
    }

    /// <summary>
    /// Gives the signed shortest turn in degrees, for angles between 0 and 360. From 350 to 10 it
    /// is 200 - 180 = 20, and from 10 to 350 it is 160 - 180 = -20; without the wrap these would
    /// read -340 and 340.
    /// </summary>
    private static float Turn(float from, float to) => ((to - from + 540f) % 360f) - 180f;

    /// <summary>
    /// Presses in the next frame and releases one frame later. The three steps cover both and one
    /// frame more, so a caller can check the effect at once.
    /// </summary>
    private static void Pad(CityDriveRig rig, GamepadButton button)
    {
        int frame = rig.Engine.Clock.FrameCount + 1;
        rig.Game.Script.PressGamepadButton(frame, button);
        rig.Game.Script.ReleaseGamepadButton(frame + 1, button);
        rig.Game.Step(3);
    }

    private static ReplayListPanel OpenList(CityDriveRig rig)
    {
        // Written before the menu scene loads, so the menu finds the preference already set when
        // it starts.
        rig.Engine.Preferences.SetInt("privacy", 1);
        Assert.True(rig.Engine.Scenes.LoadNow(SceneIndices.MainMenu));
        rig.Game.Step(2);
        rig.Click("Replays");
        return rig.Engine.FindByName(ReplayListPanel.PanelName)!.Get<ReplayListPanel>()!;
    }

    private static void ClickIn(CityDriveRig rig, string row, string button)
    {
        // The button is searched for inside its row, since the rows share button names. The row is
        // looked up anew on every call, because rows are renumbered after a delete.
        SceneObject target = rig.Engine.FindByName(row)!.Transform.Find(button)!.SceneObject;
        rig.Game.Script.Click(rig.Engine.Clock.FrameCount + 1, target.Get<RectTransform>()!.GetScreenRect().Center);
        rig.Game.Step(2);
    }

    /// <summary>A Traffic drive at 12 m/s straight along a row of crossings, through four of them; returns its file, length and distance.</summary>
    private static (string Path, float Seconds, float Metres) WriteDrivePastCrossings(ReplayLibrary library)
    {
        // Takes the first row with at least four junctions, sorted by column so that the drive
        // passes them in order; a map without such a row makes First throw.
        List<CityJunction> row = CityMap.Default.Junctions.GroupBy(j => j.Row).Select(g => g.OrderBy(j => j.Column).ToList()).First(g => g.Count >= 4);
        // The drive begins 20 m before the first crossing and ends 20 m beyond the fourth, so the
        // car goes through all four.
        Vector3 from = row[0].Center - new Vector3(20f, 0f, 0f);
        Vector3 to = row[3].Center + new Vector3(20f, 0f, 0f);
        float length = Vector3.Distance(from, to);
        // A quarter turn about the up axis points the car's +z front along +x, the way it drives.
        Quaternion east = Quaternion.CreateFromAxisAngle(CityDrive.Engine.Core.Axis.Up, MathF.PI / 2f);
        Directory.CreateDirectory(library.Folder);
        string path = Path.Combine(library.Folder, "20260501-100000-000.replay");
        // The cast drops the part tick: 400 m at 12 m/s is 33.33 s, which gives 333 ticks.
        int ticks = (int)(length / 12f / ReplayRecorder.TickSeconds);
        using (ReplayWriter writer = ReplayWriter.Create(path, new ReplayHeader("1.0", "Traffic", Driven, "", 0)))
        {
            // The bound is included, so ticks + 1 frames are written and the last one lies exactly
            // on the end point.
            for (int tick = 0; tick <= ticks; tick++)
            {
                Vector3 at = Vector3.Lerp(from, to, tick / (float)ticks);
                writer.WriteFrame(tick * ReplayRecorder.TickSeconds, 60f, [new ReplayPose { Id = 1, Kind = ReplayCarKind.Player, Position = at, Rotation = east, Speed = 12f, Lamps = ReplayLamps.Head }]);
            }
        }

        // Reached after the writer is disposed. The length comes from whole ticks, so it matches
        // the time of the last frame and not the exact distance / 12.
        return (path, ticks * ReplayRecorder.TickSeconds, length);
    }
}
