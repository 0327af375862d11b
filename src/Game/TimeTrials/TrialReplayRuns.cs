using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Game.Map;
using CityDrive.Game.Replays;

namespace CityDrive.Game.TimeTrials;

/// <summary>
/// Runs of a route inside ordinary drive replays: the player's car standing in the route's start, then
/// passing every gate in order. The fastest such run of a replay can be raced as a ghost, timed from the
/// moment the car left the start.
/// </summary>
public static class TrialReplayRuns
{
    /// <summary>Slower than this in the start the car stands; the run begins as it moves off.</summary>
    public const float StandingSpeed = 0.2f;

    /// <summary>A run found in a replay: from the last moment standing in the start to the last gate, in the replay's time.</summary>
    public readonly record struct Run(ushort Car, float Start, float End)
    {
        public float Time => End - Start;
    }

    /// <summary>The fastest complete run of the route by the replay's player car; null when it holds none.</summary>
    public static Run? Fastest(Replay replay, TrialRoute route, CityMap map)
    {
        var poses = new ReplayPose[ReplayFormat.MaxActors];
        Vector3 start = TimeTrialRun.StartPose(map, route).Position;
        float gateRadius = map.TileSize * 0.5f;
        Run? fastest = null;
        float? leftStart = null;
        int nextGate = 0;
        for (int frame = 0; frame < replay.FrameCount; frame++)
        {
            if (PlayerPose(replay, frame, poses) is not { } car)
            {
                continue;
            }

            if (Flat(car.Position, start) < TimeTrialRun.StartRadius && car.Speed <= StandingSpeed)
            {
                leftStart = replay.TimeAt(frame);
                nextGate = 0;
                continue;
            }

            if (leftStart is null || Flat(car.Position, route.Gates[nextGate]) > gateRadius)
            {
                continue;
            }

            nextGate++;
            if (nextGate == route.Gates.Count)
            {
                var run = new Run(car.Id, leftStart.Value, replay.TimeAt(frame));
                if (fastest is null || run.Time < fastest.Value.Time)
                {
                    fastest = run;
                }

                leftStart = null;
                nextGate = 0;
            }
        }

        return fastest;
    }

    /// <summary>
    /// The run as a one-car ghost of the route, timed from its start: written to <paramref name="partPath"/>,
    /// read back and the file removed.
    /// </summary>
    public static Replay? Ghost(Replay replay, Run run, TrialRoute route, string partPath, out string? problem)
    {
        var poses = new ReplayPose[ReplayFormat.MaxActors];
        var one = new ReplayPose[1];
        Directory.CreateDirectory(Path.GetDirectoryName(partPath)!);
        try
        {
            using (ReplayWriter writer = ReplayWriter.Create(partPath, new ReplayHeader(BuildVersion.Text, "TimeTrial", replay.Header.Started, route.Name, route.Fingerprint)))
            {
                for (int frame = replay.FrameAt(run.Start); frame < replay.FrameCount && replay.TimeAt(frame) <= run.End; frame++)
                {
                    int count = replay.ReadFrame(frame, poses);
                    for (int i = 0; i < count; i++)
                    {
                        if (poses[i].Id == run.Car)
                        {
                            one[0] = poses[i];
                            one[0].Id = 1;
                            writer.WriteFrame(Math.Max(0f, replay.TimeAt(frame) - run.Start), replay.TimeOfDayAt(frame), one);
                        }
                    }
                }
            }

            return Replay.Load(partPath, out problem);
        }
        catch (IOException e)
        {
            problem = e.Message;
            return null;
        }
        finally
        {
            File.Delete(partPath);
        }
    }

    private static ReplayPose? PlayerPose(Replay replay, int frame, ReplayPose[] poses)
    {
        int count = replay.ReadFrame(frame, poses);
        for (int i = 0; i < count; i++)
        {
            if (poses[i].Kind == ReplayCarKind.Player)
            {
                return poses[i];
            }
        }

        return null;
    }

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
