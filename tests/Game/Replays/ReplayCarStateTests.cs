/*
 * Checks that a replay keeps the lamps, horn, wheel, engine and pickup data of a drive. One test
 * records a real drive and compares it with LampProbe, a component that samples the same car in
 * the same physics steps and files the result under the tick's time. Another sends two hand-made
 * cars through ReplayWriter and back to see the rounding and the limits. The last builds a file of
 * the first format byte by byte and reads it with today's Replay.
 */
using System.Buffers.Binary;
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Engine.Physics;
using CityDrive.Game.Cars;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Progress;
using CityDrive.Game.Replays;
using CityDrive.Tests.Game.Controls;
using CityDrive.Tests.Scenarios;

namespace CityDrive.Tests.Game.Replays;

/// <summary>What a replay keeps of each car beyond its pose (lamps, horn, wheels, engine, blows) and of the drive (pickups taken).</summary>
[Collection(ControlHubCollection.Name)]
public sealed class ReplayCarStateTests
{
    [Fact]
    public void EachTickRecordsTheLampsAndHornThePlayersCarShowedAndThePickupsItTook()
    {
        using var rig = new CityDriveRig();
        rig.StartCity(GameMode.Free, spawn: 0);
        rig.Game.RunSeconds(0.5f);
        ReplayRecorder recorder = rig.Engine.FindFirst<ReplayRecorder>()!;
        SceneObject car = rig.Player!;
        ReplayActor actor = car.Get<ReplayActor>()!;
        LampProbe probe = rig.Engine.CreateObject("Probe").Add<LampProbe>();
        (probe.recorder, probe.actor) = (recorder, actor);

        // The script takes absolute frame numbers, so the keys are placed from the present frame
        // on, the first of them in the frame to come. W gives the car speed until frame 150, so
        // that S from frame 151 has something to brake, and the run below must last beyond that
        // frame.
        int now = rig.Engine.Clock.FrameCount;
        rig.Game.Script.Press(now + 1, Key.L);
        rig.Game.Script.Release(now + 2, Key.L);
        rig.Game.Script.Press(now + 3, Key.Q);
        rig.Game.Script.Release(now + 4, Key.Q);
        rig.Game.Script.Press(now + 5, Key.W);
        rig.Game.Script.Press(now + 30, Key.H);
        rig.Game.Script.Release(now + 90, Key.H);
        rig.Game.Script.Release(now + 150, Key.W);
        rig.Game.Script.Press(now + 151, Key.S);
        rig.Game.RunSeconds(3f);

        // Through the first money pickup: the replay names it by its place among the city's pickups.
        Transform pickups = rig.Engine.FindByName("Pickups")!.Transform;
        // The first child of Pickups, which is why the replay is expected to name index 0 further
        // down.
        bonusTrigger money = pickups.GetChild(0).SceneObject.Get<bonusTrigger>()!;
        car.Get<RigidBody>()!.Teleport(money.Transform.Position, car.Transform.Rotation);
        rig.Game.RunSeconds(0.5f);
        // Makes sure the pickup really was taken, so that a missing entry in the replay can only
        // come from the recording.
        Assert.False(money.Transform.GetChild(0).SceneObject.ActiveSelf, "the pickup was not taken");

        // The rig is still alive here, so the file is read without waiting for the game to shut
        // down.
        Replay replay = Replay.Load(recorder.CurrentPath!, out string? problem) ?? throw new InvalidOperationException(problem);
        Assert.False(replay.PosesOnly);
        var poses = new ReplayPose[ReplayFormat.MaxActors];
        var seen = ReplayLamps.None;
        float fastestWheel = 0f, highestRpm = 0f;
        int checkedTicks = 0;
        for (int frame = 0; frame < replay.FrameCount; frame++)
        {
            int count = replay.ReadFrame(frame, poses);
            // The range copies just the cars of this frame; entries beyond count may be left over
            // from a fuller frame read earlier into the same array.
            ReplayPose pose = Array.Find(poses[..count], p => p.Id == actor.Id);
            // The lookup needs the very same float for the recorded time and the probe's time.
            // Frames the probe did not sample are passed over, and checkedTicks counts the rest.
            if (probe.Lamps.TryGetValue(replay.TimeAt(frame), out ReplayLamps shown))
            {
                // The probe does not sample Crash, so that flag is masked out of the recorded
                // side.
                Assert.Equal(shown, pose.Lamps & ~ReplayLamps.Crash);
                checkedTicks++;
            }

            seen |= pose.Lamps;
            fastestWheel = MathF.Max(fastestWheel, pose.WheelRpm);
            highestRpm = MathF.Max(highestRpm, pose.EngineRpm);
        }

        // Without this count the test would also pass if no recorded time ever matched a sampled
        // one.
        Assert.True(checkedTicks > 25, $"only {checkedTicks} ticks compared");
        ReplayLamps all = ReplayLamps.Head | ReplayLamps.Brake | ReplayLamps.LeftSignal | ReplayLamps.Horn;
        // The flags were gathered over the whole drive, since the lamps and the horn need not be
        // on together. Others that were seen, such as Reverse, are masked away.
        Assert.Equal(all, seen & all);
        Assert.True(fastestWheel > 100f, $"wheels at most {fastestWheel} rpm");
        Assert.True(highestRpm > 1500f, $"engine at most {highestRpm} rpm");
        ReplayPickup taken = Assert.Single(replay.PickupsTaken);
        Assert.Equal(0, taken.Index);
        // Three seconds were driven before the car was put on the pickup, so an earlier time would
        // be wrong.
        Assert.InRange(taken.Time, replay.TimeAt(0) + 3f, replay.TimeAt(replay.FrameCount - 1));
    }

    [Fact]
    public void EveryFieldOfACarReadsBackAsWrittenToItsStep()
    {
        string path = Path.Combine(Directory.CreateTempSubdirectory("citydrive-replay-").FullName, "a.replay");
        // The first car stays within the ranges of the format; the second leaves them on purpose
        // in spin, engine revolutions, load and impact.
        ReplayPose[] written =
        [
            new() { Id = 7, Kind = ReplayCarKind.Bot, Position = new(1.5f, 2f, -3f), Rotation = Quaternion.CreateFromYawPitchRoll(1f, 0.1f, 0f), Speed = 12.3f, Steer = -21f,
                    Lamps = ReplayLamps.Head | ReplayLamps.RightSignal | ReplayLamps.Horn, WheelSpin = 271.3f, WheelRpm = 655f, EngineRpm = 3120f, EngineLoad = 0.7f, Impact = 0.4f },
            new() { Id = 8, Kind = ReplayCarKind.Traffic, Rotation = Quaternion.Identity, WheelSpin = -30f, WheelRpm = -80f, EngineRpm = 99999f, EngineLoad = 3f, Impact = float.NaN },
        ];
        using (ReplayWriter writer = ReplayWriter.Create(path, new ReplayHeader("1.0", "Free", DateTimeOffset.UnixEpoch, "", 0)))
        {
            // The pickups go with the first frame only, so both must come back with its time, 0,
            // and not be repeated by the second frame.
            writer.WriteFrame(0f, 90f, written, [3, 11]);
            writer.WriteFrame(0.1f, 91f, written);
        }

        Replay replay = Replay.Load(path, out _)!;
        var read = new ReplayPose[4];
        Assert.Equal(2, replay.ReadFrame(0, read));
        ReplayPose first = read[0];
        Assert.Equal((ReplayLamps.Head | ReplayLamps.RightSignal | ReplayLamps.Horn, -21f), (first.Lamps, first.Steer));
        Assert.Equal(271.3f, first.WheelSpin, 1.5f);
        Assert.Equal(655f, first.WheelRpm, 1f);
        // Engine revolutions are kept in steps of 32: 3120 / 32 is 97.5, so 3104 or 3136 may come
        // back, both within the tolerance.
        Assert.Equal(3120f, first.EngineRpm, 32f);
        Assert.Equal(0.7f, first.EngineLoad, 0.005f);
        Assert.Equal(0.4f, first.Impact, 0.005f);

        // Out of range: the spin wraps, the revolutions and levels stop at their ends, a broken number reads as none.
        ReplayPose second = read[1];
        // A spin of -30 degrees is the same as -30 + 360 = 330.
        Assert.Equal(330f, second.WheelSpin, 1.5f);
        // The wheel's -80 is in range and keeps its sign. The engine's 99999 stops at 255 steps of
        // 32, which is 8160, the load of 3 at 1, and the NaN impact becomes 0.
        Assert.Equal((-80f, 255 * 32f, 1f, 0f), (second.WheelRpm, second.EngineRpm, second.EngineLoad, second.Impact));
        Assert.Equal([new ReplayPickup(0f, 3), new ReplayPickup(0f, 11)], replay.PickupsTaken);
        // Quantised must round exactly as writing and reading do, since other tests use it to
        // predict what a file gives back.
        Assert.Equal(ReplayFormat.Quantised(written[0]), first);
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
    }

    [Fact]
    public void AReplayOfTheFirstFormatStillPlaysItsPoses()
    {
        // The speed of 6 fits a Half exactly and the position is stored as full floats, so the
        // comparison below needs no tolerance.
        byte[] file = FirstFormatReplay(new Vector3(4f, 0.5f, 9f), speed: 6f, steer: 12);
        Replay replay = Replay.Read(file, out string? problem) ?? throw new InvalidOperationException(problem);
        Assert.True(replay.PosesOnly);
        Assert.Equal(2, replay.FrameCount);
        Assert.Empty(replay.PickupsTaken);
        var read = new ReplayPose[1];
        Assert.Equal(1, replay.ReadFrame(1, read));
        Assert.Equal((ReplayCarKind.Player, new Vector3(4f, 0.5f, 9f), 6f, 12f, ReplayLamps.None), (read[0].Kind, read[0].Position, read[0].Speed, read[0].Steer, read[0].Lamps));
    }

    /// <summary>A replay as the first format wrote it: 22 bytes a car, no pickups.</summary>
    private static byte[] FirstFormatReplay(Vector3 position, float speed, sbyte steer)
    {
        // The eight-byte mark is followed by the format number, 1, as two bytes with the low one
        // first.
        var bytes = new List<byte>("CDREPLAY"u8.ToArray()) { 1, 0 };
        foreach (string text in new[] { "0.9", "Free" })
        {
            // Lengths take two bytes as well; the high one can stay 0 because both texts are far
            // shorter than 256 bytes.
            bytes.Add((byte)text.Length);
            bytes.Add(0);
            bytes.AddRange(System.Text.Encoding.UTF8.GetBytes(text));
        }

        // The remaining header fields, of 8, 2 and 4 bytes, are left at zero.
        bytes.AddRange(new byte[8 + 2 + 4]);
        for (int frame = 0; frame < 2; frame++)
        {
            // Ten bytes of frame head and 22 for the one car. The time is at 0, the car count at
            // 8, and the car starts at 10 with its id; its position fills 13 to 24, the speed 29
            // and 30, and the steering the last byte, 31. What is not written below stays zero.
            var body = new byte[10 + 22];
            BinaryPrimitives.WriteSingleLittleEndian(body, frame * 0.1f);
            BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(8), 1);
            BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(10), 1);
            BinaryPrimitives.WriteSingleLittleEndian(body.AsSpan(13), position.X);
            BinaryPrimitives.WriteSingleLittleEndian(body.AsSpan(17), position.Y);
            BinaryPrimitives.WriteSingleLittleEndian(body.AsSpan(21), position.Z);
            BinaryPrimitives.WriteHalfLittleEndian(body.AsSpan(29), (Half)speed);
            // The cast keeps the bits, so a negative angle would survive as two's complement.
            body[31] = (byte)steer;
            // FNV-1a over the body alone: xor the byte in, then multiply, with the uint wrapping
            // on overflow. The order of the two operations matters to the result.
            uint hash = 2166136261u;
            foreach (byte b in body)
            {
                hash = (hash ^ b) * 16777619u;
            }

            // A frame is its body length in two bytes, the body, then the four-byte hash: 2 + 32 +
            // 4 = 38 bytes here.
            bytes.AddRange(BitConverter.GetBytes((ushort)body.Length));
            bytes.AddRange(body);
            bytes.AddRange(BitConverter.GetBytes(hash));
        }

        return bytes.ToArray();
    }

    /// <summary>The player's lamps and horn as they stood at each tick the recorder wrote, by the tick's time.</summary>
    private sealed class LampProbe : Component
    {
        public ReplayRecorder? recorder;
        public ReplayActor? actor;

        public Dictionary<float, ReplayLamps> Lamps { get; } = new();

        /// <summary>
        /// The writer's frame count at the last sample; a different count means that a tick has
        /// been written since.
        /// </summary>
        private int _frames;

        protected internal override void OnPhysicsStep()
        {
            // There is nothing to sample while the recorder has no writer or has written no new
            // frame. The probe joins a drive under way, so its first sample may fall on a step
            // without a tick; the test then finds no frame of that time and ignores it.
            if (recorder?.Writer is not { } writer || writer.FramesWritten == _frames)
            {
                return;
            }

            _frames = writer.FramesWritten;
            ReplayActor a = actor!;
            ReplayLamps lamps = ReplayLamps.None;
            foreach (var (lamp, flag) in new[] { (a.headlights, ReplayLamps.Head), (a.brakeLights, ReplayLamps.Brake), (a.reverseLights, ReplayLamps.Reverse), (a.leftSignals, ReplayLamps.LeftSignal), (a.rightSignals, ReplayLamps.RightSignal) })
            {
                lamps |= lamp!.ActiveSelf ? flag : ReplayLamps.None;
            }

            // The horn has no lamp object to look at, so it counts as on while its sound is
            // playing.
            Lamps[Engine.Clock.FixedTime] = lamps | (a.horn!.IsPlaying ? ReplayLamps.Horn : ReplayLamps.None);
        }
    }
}
