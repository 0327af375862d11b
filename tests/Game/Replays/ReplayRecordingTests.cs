/*
 * Tests replay files from the recorder to playback and storage. A drive in traffic is recorded
 * while TickProbe notes the cars at the same ticks, then played back and compared frame by frame.
 * Other tests kill a running game process and read what it left, feed the reader files that are
 * cut or altered, and check which drives ReplayLibrary keeps. The last one measures that writing a
 * frame allocates no memory.
 */
using System.Diagnostics;
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Replays;
using CityDrive.Tests.Scenarios;
using CityDrive.Tests.Support;
using CityDrive.Tests.Game.Controls;

namespace CityDrive.Tests.Game.Replays;

[Collection(ControlHubCollection.Name)]
public sealed class ReplayRecordingTests
{
    [Fact]
    public void ADriveInTrafficPlaysBackTheRecordedPosesAtEachRecordedTick()
    {
        using var rig = new CityDriveRig();
        rig.StartCity(GameMode.Traffic);
        ReplayRecorder recorder = rig.Engine.FindFirst<ReplayRecorder>()!;
        // Added straight after the city starts, because the probe's list index stands for the
        // replay's frame number and must begin with the first frame.
        TickProbe probe = rig.Engine.CreateObject("Probe").Add<TickProbe>();
        probe.recorder = recorder;
        rig.Game.Script.Press(rig.Engine.Clock.FrameCount + 1, Key.W);
        rig.Game.RunSeconds(4f);

        Replay replay = Replay.Load(recorder.CurrentPath!, out string? problem) ?? throw new InvalidOperationException(problem);
        Assert.Equal(nameof(GameMode.Traffic), replay.Header.Mode);
        // The file cannot hold more frames than the probe saw written; the lower bound keeps the
        // loop below from comparing next to nothing.
        Assert.InRange(replay.FrameCount, 30, probe.Ticks.Count);
        Assert.Contains(probe.Ticks[^1], pose => pose.Kind == ReplayCarKind.Player);
        Assert.Contains(probe.Ticks[^1], pose => pose.Kind == ReplayCarKind.Traffic);

        ReplayPlayback playback = rig.Engine.CreateObject("Playback").Add<ReplayPlayback>();
        // Paused, the playback shows the moment set by Seek and does not run on by itself.
        playback.paused = true;
        // Bare objects stand in for the cars, with no body or driver that could move them off the
        // replayed pose.
        playback.spawn = kind => rig.Engine.CreateObject("StandIn " + kind);
        playback.Play(replay);
        var read = new ReplayPose[ReplayFormat.MaxActors];
        for (int frame = 0; frame < replay.FrameCount; frame++)
        {
            List<ReplayPose> live = probe.Ticks[frame];
            Assert.Equal(live.Count, replay.ReadFrame(frame, read));
            // Recorded times follow the clock of the drive while Seek counts from the start of the
            // replay, hence the subtraction.
            playback.Seek(replay.TimeAt(frame) - replay.StartTime);
            for (int i = 0; i < live.Count; i++)
            {
                Assert.Equal(live[i].Id, read[i].Id);
                Transform standIn = playback.StandIn(live[i].Id)!.Transform;
                Assert.Equal(live[i].Position, standIn.Position);
                // Positions come back bit for bit, but rotations are rounded in the file, so the
                // live one gets the same rounding before the comparison.
                Assert.Equal(ReplayFormat.Quantised(live[i].Rotation), standIn.Rotation);
            }
        }
    }

    [Fact]
    public void AReplayCutByKillingTheGamePlaysUpToTheCut()
    {
        string data = Directory.CreateTempSubdirectory("citydrive-replay-kill-").FullName;
        try
        {
            // The game runs as a process of its own, so that killing it gives the recorder no
            // chance to close the file.
            ProcessStartInfo info = AppProcess.StartInfo(["--headless", "--realtime", "--scene", "1", "--mode", "traffic", "--data-dir", data, "--hold", "W", "1", "100000"]);
            using Process game = Process.Start(info)!;
            var library = new ReplayLibrary(data);
            string? path = null;
            // Waits for more than 5,000 bytes, enough for several frames, looking again every 100
            // ms for about a minute at most.
            Assert.True(Stepping.Until(() => (path = library.All().FirstOrDefault()) is not null && new FileInfo(path).Length > 5_000, 600, () => Thread.Sleep(100)), "no replay grew");
            game.Kill();
            // Only after the exit is the file sure to have stopped growing.
            game.WaitForExit();

            byte[] bytes = File.ReadAllBytes(path!);
            Replay replay = Replay.Read(bytes, out string? problem) ?? throw new InvalidOperationException(problem);
            Assert.True(replay.FrameCount > 5);
            var poses = new ReplayPose[ReplayFormat.MaxActors];
            // ReadFrame is called for the span's length and fills the array on the way, so the
            // copy holds the cars of the last frame and nothing beyond them.
            Assert.Contains(poses.AsSpan(0, replay.ReadFrame(replay.FrameCount - 1, poses)).ToArray(), pose => pose.Kind == ReplayCarKind.Player);

            // Cut anywhere inside the last frame, the replay loses that frame and no other.
            foreach (int cut in new[] { 1, 7, 40 })
            {
                // The count falls by exactly one as long as the last frame is whole and longer
                // than the largest cut, 40 bytes.
                Replay shorter = Replay.Read(bytes[..^cut], out _)!;
                Assert.Equal(replay.FrameCount - 1, shorter.FrameCount);
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void FilesThatAreNotWholeReplaysSayWhy()
    {
        string path = Path.Combine(Directory.CreateTempSubdirectory("citydrive-replay-").FullName, "a.replay");
        using (ReplayWriter writer = ReplayWriter.Create(path, new ReplayHeader("1.0", "Free", DateTimeOffset.UnixEpoch, "", 0)))
        {
            writer.WriteFrame(0f, 0f, [new ReplayPose { Id = 1, Rotation = Quaternion.Identity }]);
        }

        byte[] whole = File.ReadAllBytes(path);
        byte[] otherFormat = (byte[])whole.Clone();
        // Byte 8 follows the eight-byte mark and is the low byte of the format number, hence
        // "format 9" in the message.
        otherFormat[8] = 9;
        byte[] damaged = (byte[])whole.Clone();
        // Flips one bit near the end of the only frame. The header is still whole, so the file
        // loads with no frames and is not refused.
        damaged[^8] ^= 0x40;
        Assert.Equal(1, Replay.Read(whole, out _)!.FrameCount);
        Assert.Equal(0, Replay.Read(damaged, out _)!.FrameCount);
        // The first 20 bytes end before the header does, which makes the file unreadable and not
        // merely empty.
        foreach (var (bytes, reason) in new[] { (otherFormat, "format 9"), (whole[..20], "cut short"), ("not a replay at all"u8.ToArray(), "not a replay") })
        {
            Assert.Null(Replay.Read(bytes, out string? problem));
            Assert.Contains(reason, problem);
        }

        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
    }

    [Fact]
    public void TheNewestTwentyDrivesStayAndKeptOnesAreNeverPruned()
    {
        string data = Directory.CreateTempSubdirectory("citydrive-replays-").FullName;
        var library = new ReplayLibrary(data);
        var start = new DateTimeOffset(2026, 5, 1, 10, 0, 0, TimeSpan.Zero);
        // The kept drive is the oldest of all, so by age alone it would be the first to go.
        string kept = library.Keep(Touch(library.NewRecording(start)));
        // Recordings at 10:01 to 10:25. With twenty staying, 10:01 to 10:05 go and 10:06 is the
        // oldest left, which is why 10:05 is looked for below.
        for (int i = 1; i <= 25; i++)
        {
            Touch(library.NewRecording(start.AddMinutes(i)));
        }

        List<string> all = library.All();
        Assert.Equal(ReplayLibrary.RecentKept + 1, all.Count);
        Assert.Contains(kept, all);
        // The list is ordered newest first.
        Assert.EndsWith("20260501-102500-000.replay", all[0]);
        Assert.DoesNotContain(all, path => path.EndsWith("20260501-100500-000.replay"));
        Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void RecordingAFrameOfAHundredCarsAllocatesNothing()
    {
        string path = Path.Combine(Directory.CreateTempSubdirectory("citydrive-replay-").FullName, "a.replay");
        var poses = new ReplayPose[100];
        for (int i = 0; i < poses.Length; i++)
        {
            poses[i] = new ReplayPose { Id = (ushort)i, Position = new Vector3(i, 0f, -i), Rotation = Quaternion.CreateFromYawPitchRoll(i, 0f, 0f), Speed = i };
        }

        using (ReplayWriter writer = ReplayWriter.Create(path, new ReplayHeader("1.0", "Traffic", DateTimeOffset.UnixEpoch, "", 0)))
        {
            float time = 0f;
            // Opening the file and building the poses stay outside the measured action. The time
            // is declared outside it too, so frame times keep rising if the action is run again.
            Assert.Equal(0, Allocations.LeastOf(() =>
            {
                for (int i = 0; i < 50; i++)
                {
                    writer.WriteFrame(time += 0.1f, 0f, poses);
                }
            }));
        }

        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
    }

    /// <summary>
    /// Creates an empty file, since NewRecording only hands out a path, and returns the path so
    /// that calls can be nested.
    /// </summary>
    private static string Touch(string path)
    {
        File.WriteAllBytes(path, []);
        return path;
    }

    /// <summary>The cars as they stood at each tick the recorder wrote, taken in the same physics step after it.</summary>
    private sealed class TickProbe : Component
    {
        public ReplayRecorder? recorder;

        public List<List<ReplayPose>> Ticks { get; } = new();

        protected internal override void OnPhysicsStep()
        {
            // The length of the list doubles as the count of frames seen, so exactly one entry
            // must be added for each frame written.
            if (recorder?.Writer is not { } writer || writer.FramesWritten == Ticks.Count)
            {
                return;
            }

            ReplayCast cast = Engine.Services.GetOrAdd<ReplayCast>();
            var poses = new List<ReplayPose>();
            for (int i = 0; i < cast.Count; i++)
            {
                // The values are copied out at once because the transforms move on with the next
                // step. Speed and lamps are left unset, as the test does not compare them.
                poses.Add(new ReplayPose { Id = cast[i].Id, Kind = cast[i].Kind == ReplayCarKind.Remote ? ReplayCarKind.Player : cast[i].Kind, Position = cast[i].Transform.Position, Rotation = cast[i].Transform.Rotation });
            }

            Ticks.Add(poses);
        }
    }
}
