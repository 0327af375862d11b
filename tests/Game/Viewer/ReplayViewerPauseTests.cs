using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Replays;
using CityDrive.Game.Viewer;
using CityDrive.Game.Screens;
using CityDrive.Tests.Game.Controls;
using CityDrive.Tests.Scenarios;

namespace CityDrive.Tests.Game.Viewer;

/// <summary>The drive so far, watched from the pause menu: what the viewer shows follows its controls, and the drive comes back as it was.</summary>
[Collection(ControlHubCollection.Name)]
public sealed class ReplayViewerPauseTests
{
    [Fact]
    public void FromThePauseMenuTheDriveSoFarPlaysPausesChangesSpeedStepsAndScrubsAtTheRecordedPoses()
    {
        using var rig = new CityDriveRig();
        rig.StartCity(GameMode.Traffic, spawn: 0);
        int now = rig.Engine.Clock.FrameCount;
        rig.Game.Script.Press(now + 1, Key.L);
        rig.Game.Script.Release(now + 2, Key.L);
        rig.Game.Script.Press(now + 3, Key.W);
        rig.Game.RunSeconds(4f);
        SceneObject car = rig.Player!;
        rig.Tap(Key.Escape);
        rig.Game.RunSeconds(0.3f);
        Assert.True(rig.Engine.FindByName("PauseMenu")!.ActiveSelf);
        Vector3 carAtPause = car.Transform.Position;

        rig.Click(CityHud.WatchReplayButtonName);
        ReplayViewer viewer = rig.Engine.FindFirst<ReplayViewer>()!;
        ReplayPlayback playback = viewer.playback!;
        Replay replay = playback.Replay!;
        Assert.True(viewer.IsOpen);
        Assert.InRange(replay.Length, 3.5f, 4.5f);
        Assert.False(rig.Engine.FindByName("PauseMenu")!.ActiveSelf);
        Assert.False(car.GetInChildren<MeshRenderer>()!.Enabled);
        Assert.Equal(ReplayViewerContent.CameraName, rig.Engine.Rendering.MainCamera!.SceneObject.Name);
        Assert.Equal(0f, rig.Engine.Clock.TimeScale);

        // Playing at 1x, a second of real time is a second of the drive; paused, nothing moves.
        float start = playback.Position;
        rig.Game.RunSeconds(1f);
        Assert.Equal(start + 1f, playback.Position, 0.05f);
        rig.Click(ReplayViewerScreen.PlayPauseName);
        float held = playback.Position;
        rig.Game.RunSeconds(0.5f);
        Assert.Equal(held, playback.Position);

        // Two steps faster is 4x: half a second plays two seconds of the drive.
        rig.Click(ReplayViewerScreen.FasterName);
        rig.Click(ReplayViewerScreen.FasterName);
        Assert.Equal(4f, viewer.Speed);
        rig.Tap(Key.Space);
        held = playback.Position;
        rig.Game.RunSeconds(0.5f);
        Assert.Equal(Math.Min(held + 2f, replay.Length), playback.Position, 0.1f);

        // The scrub bar, clicked a quarter of the way along, jumps there; a step lands on a recorded tick.
        RectTransform scrub = rig.Engine.FindByName(ReplayViewerScreen.ScrubName)!.Get<RectTransform>()!;
        UiRect bar = scrub.GetScreenRect();
        rig.Game.Script.Click(rig.Engine.Clock.FrameCount + 1, new Vector2(bar.X + (bar.Width * 0.25f), bar.Center.Y));
        rig.Game.Step(2);
        rig.Tap(Key.Space);
        Assert.True(Math.Abs(playback.Position - (replay.Length * 0.25f)) < 0.3f, $"at {playback.Position} of {replay.Length}");
        rig.Click(ReplayViewerScreen.StepOnName);
        int frame = playback.Frame;
        Assert.Equal(replay.TimeAt(frame) - replay.StartTime, playback.Position, 1e-4f);
        AssertShowsFrame(playback, replay, frame);
        rig.Tap(Key.Comma);
        Assert.Equal(frame - 1, playback.Frame);
        AssertShowsFrame(playback, replay, frame - 1);

        // Back: the drive is as it was, under its pause menu.
        rig.Tap(Key.Escape);
        Assert.False(viewer.IsOpen);
        Assert.True(rig.Engine.FindByName("PauseMenu")!.ActiveSelf);
        Assert.True(car.GetInChildren<MeshRenderer>()!.Enabled);
        Assert.Equal(carAtPause, car.Transform.Position);
        Assert.NotEqual(ReplayViewerContent.CameraName, rig.Engine.Rendering.MainCamera!.SceneObject.Name);
        Assert.Equal(0f, rig.Engine.Clock.TimeScale);
    }

    /// <summary>Every car of the frame stands where it was recorded, with the lamps it had lit.</summary>
    private static void AssertShowsFrame(ReplayPlayback playback, Replay replay, int frame)
    {
        var poses = new ReplayPose[ReplayFormat.MaxActors];
        int count = replay.ReadFrame(frame, poses);
        Assert.True(count > 1, "only the player's car was recorded");
        for (int i = 0; i < count; i++)
        {
            SceneObject standIn = playback.StandIn(poses[i].Id)!;
            Assert.Equal(poses[i].Position, standIn.Transform.Position);
            Assert.Equal(poses[i].Rotation, standIn.Transform.Rotation);
            ReplayStandIn show = standIn.Get<ReplayStandIn>()!;
            Assert.Equal((poses[i].Lamps & ReplayLamps.Head) != 0, show.headlights!.ActiveSelf);
            Assert.Equal((poses[i].Lamps & ReplayLamps.Brake) != 0, show.brakeLights!.ActiveSelf);
        }
    }
}
