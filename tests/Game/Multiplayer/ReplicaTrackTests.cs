/*
 * Feeds timestamped poses of a car into a ReplicaTrack and checks the poses it plays back over
 * simulated time. Where gives the true position for any owner time, so the ideal playback at a
 * frame is Where(now - track.Lag). The nested Link stands between owner and track: it delays,
 * drops and reorders states with a seeded random source. Each simulated frame first calls Deliver
 * and then Sample, so a sample can use what arrived in that same frame.
 */
using System.Numerics;
using CityDrive.Game.Multiplayer;

namespace CityDrive.Tests.Game.Multiplayer;

public sealed class ReplicaTrackTests
{
    private const float Speed = 8f;
    private const float SendInterval = 1f / 15f;
    private const float Step = 0.02f;

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(120f, 30f, 5f)]
    [InlineData(120f, 30f, 20f)]
    public void A_car_going_straight_plays_back_smoothly_and_on_its_path_whatever_the_link_does(float latencyMs, float jitterMs, float lossPercent)
    {
        var track = new ReplicaTrack();
        float maxStep = 0f;
        float maxOffPath = 0f;
        Vector3? previous = null;
        var link = new Link(latencyMs, jitterMs, lossPercent);
        for (float now = 0f; now < 20f; now += Step)
        {
            link.Deliver(track, now, now);
            // Sample comes first in the condition so that the track is also played during the
            // first three seconds, which are left out of the measurements.
            if (!track.Sample(now, out Vector3 shown, out _, out _) || now < 3f)
            {
                continue;
            }

            maxOffPath = MathF.Max(maxOffPath, Vector3.Distance(shown, Where(now - track.Lag)));
            if (previous is { } p)
            {
                maxStep = MathF.Max(maxStep, Vector3.Distance(shown, p));
            }

            previous = shown;
        }

        // The car covers 0.16 m a step; playback neither stalls into a jump nor strays from where the owner was.
        Assert.InRange(maxStep, 0f, (Speed * Step) + 0.05f);
        Assert.InRange(maxOffPath, 0f, 0.1f);
        // With 120 ms latency and 30 ms jitter the fastest message takes 90 ms, so a lag below
        // 0.09 s would mean showing states before they could arrive.
        Assert.InRange(track.Lag, (latencyMs - jitterMs) / 1000f, 0.6f);
    }

    // The owner's game stands still (a hang lets its clock on by the few physics steps of one long
    // frame, the pause menu not at all) and sends nothing, then drives on.
    [Theory]
    [InlineData(0f, 0f, 0f, 2f, 0.1f)]
    [InlineData(120f, 30f, 5f, 2f, 0.1f)]
    [InlineData(120f, 30f, 5f, 1f, 0f)]
    [InlineData(120f, 30f, 5f, 3f, 0f)]
    public void After_the_owner_stood_still_the_replica_moves_every_frame_and_is_back_on_its_path_within_a_second(
        float latencyMs, float jitterMs, float lossPercent, float standStill, float clockRunsOn)
    {
        const float stallAt = 8f;
        float resume = stallAt + standStill;
        // With a stand of 2 s and 0.1 s of clock run-on, the owner's clock reads 8 from time 8 up
        // to 10, then continues from 8.1.
        float OwnerClock(float now) => now < stallAt ? now : now < resume ? stallAt : now - standStill + clockRunsOn;

        var track = new ReplicaTrack();
        var link = new Link(latencyMs, jitterMs, lossPercent);
        float lagBefore = 0f;
        int framesStill = 0;
        float worstLate = 0f;
        Vector3? previous = null;
        for (float now = 0f; now < resume + 6f; now += Step)
        {
            bool running = now < stallAt || now >= resume;
            link.Deliver(track, now, running ? OwnerClock(now) : null);
            track.Sample(now, out Vector3 shown, out _, out _);
            if (now < stallAt)
            {
                // Overwritten in each frame until the stall, so it ends up holding the lag of the
                // last steady frame.
                lagBefore = track.Lag;
            }

            // The replica shows the owner a steady moment late, so it stands still as long as the owner did.
            if (now >= resume + lagBefore && previous is { } p && Vector3.Distance(shown, p) < 1e-4f)
            {
                framesStill++;
            }

            if (now >= resume + 1f)
            {
                worstLate = MathF.Max(worstLate, Vector3.Distance(shown, Where(now - track.Lag)));
            }

            previous = shown;
        }

        Assert.Equal(0, framesStill);
        Assert.InRange(worstLate, 0f, 0.3f);
    }

    [Fact]
    public void A_reset_of_the_owners_car_is_shown_as_a_jump_not_smeared_across_the_city()
    {
        var track = new ReplicaTrack();
        float now = 0f;
        // Both loops share one clock, so the stamps keep rising across the jump. The last pose on
        // the road is at 29 / 15 s, about 15.5 m along X; the next is 200 m away along Z.
        for (int i = 0; i < 30; i++, now += SendInterval)
        {
            track.Add(now, now + 0.05f, Where(now), Quaternion.Identity, Vector3.UnitX * Speed);
        }

        var elsewhere = new Vector3(0f, 0f, 200f);
        for (int i = 0; i < 10; i++, now += SendInterval)
        {
            track.Add(now, now + 0.05f, elsewhere, Quaternion.Identity, Vector3.Zero);
        }

        // The clock is now 40 / 15 s, about 0.67 s after the first pose at the new place. Exact
        // equality means that no blend with the old road may remain.
        Assert.True(track.Sample(now, out Vector3 shown, out _, out _));
        Assert.Equal(elsewhere, shown);
    }

    [Fact]
    public void Nothing_is_shown_before_the_first_pose_and_a_state_overtaken_by_a_newer_one_changes_nothing()
    {
        var track = new ReplicaTrack();
        Assert.False(track.Sample(1f, out _, out _, out _));

        track.Add(1f, 1.1f, new Vector3(8f, 0f, 0f), Quaternion.Identity, Vector3.Zero);
        // Stamped 0.9 but arriving at 1.12, after the state stamped 1.0, so it is older news
        // despite its later arrival.
        track.Add(0.9f, 1.12f, new Vector3(-50f, 0f, 0f), Quaternion.Identity, Vector3.Zero);
        Assert.True(track.Sample(1.2f, out Vector3 shown, out _, out _));
        Assert.Equal(new Vector3(8f, 0f, 0f), shown);
    }

    private static Vector3 Where(float time) => Vector3.UnitX * (Speed * time);

    /// <summary>Carries the owner's states, sent every send interval, to the track with a seeded delay and loss.</summary>
    private sealed class Link(float latencyMs, float jitterMs, float lossPercent)
    {
        /// <summary>
        /// The fixed seed repeats the same delays and losses, so a failing case can be run again.
        /// </summary>
        private readonly Random _random = new(3);
        private readonly List<(float Arrives, float OwnerTime)> _inFlight = new();
        private float _nextSend;

        /// <summary>Sends what is due at <paramref name="now"/> (nothing while <paramref name="ownerTime"/> is null) and hands over what arrived.</summary>
        public void Deliver(ReplicaTrack track, float now, float? ownerTime)
        {
            // Due times advance even while the owner is silent, so those sends are skipped for
            // good and do not burst out when the owner resumes.
            for (; _nextSend <= now; _nextSend += SendInterval)
            {
                if (ownerTime is { } stamp && _random.NextDouble() * 100.0 >= lossPercent)
                {
                    // The random factor runs from -1 to 1, so 120 ms with 30 ms jitter gives
                    // delays between 90 and 150 ms.
                    float delay = (latencyMs + (jitterMs * (2f * _random.NextSingle() - 1f))) / 1000f;
                    // A send falls due between frames, so the stamp is moved back to the due
                    // moment: due at 0.067 and handled at 0.08, it is stamped 0.067.
                    _inFlight.Add((_nextSend + delay, stamp - (now - _nextSend)));
                }
            }

            // Tuples compare by their first field, so this orders by arrival. Jitter can therefore
            // let a later state overtake an earlier one.
            _inFlight.Sort();
            while (_inFlight.Count > 0 && _inFlight[0].Arrives <= now)
            {
                float sent = _inFlight[0].OwnerTime;
                _inFlight.RemoveAt(0);
                track.Add(sent, now, Where(sent), Quaternion.Identity, Vector3.UnitX * Speed);
            }
        }
    }
}
