using System.Numerics;

namespace CityDrive.Game.Replays;

/// <summary>What the list of replays says about one: when it was driven, in which mode, for how long and how far.</summary>
public readonly record struct ReplaySummary(DateTimeOffset Started, string Mode, float Seconds, float Metres)
{
    // Farther than this between two ticks is a reset of the car, not driving.
    private const float LongestTickMetres = 30f;

    /// <summary>The replay's header and length, and the distance its player's car (else its first car) drove.</summary>
    public static ReplaySummary Of(Replay replay)
    {
        var poses = new ReplayPose[ReplayFormat.MaxActors];
        ushort driver = 0;
        bool placed = false;
        Vector3 last = default;
        float metres = 0f;
        for (int frame = 0; frame < replay.FrameCount; frame++)
        {
            int count = replay.ReadFrame(frame, poses);
            int at = -1;
            for (int i = 0; i < count && at < 0; i++)
            {
                if (driver == 0 ? poses[i].Kind == ReplayCarKind.Player : poses[i].Id == driver)
                {
                    at = i;
                }
            }

            if (at < 0)
            {
                continue;
            }

            driver = poses[at].Id;
            float step = placed ? Vector3.Distance(last, poses[at].Position) : 0f;
            metres += step <= LongestTickMetres ? step : 0f;
            last = poses[at].Position;
            placed = true;
        }

        return new ReplaySummary(replay.Header.Started, replay.Header.Mode, replay.Length, metres);
    }
}
