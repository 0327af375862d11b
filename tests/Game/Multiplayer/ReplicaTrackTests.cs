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
        var random = new Random(3);
        var inFlight = new List<(float Arrives, float Sent)>();
        float maxStep = 0f;
        float maxOffPath = 0f;
        Vector3? previous = null;
        for (float now = 0f, nextSend = 0f; now < 20f; now += Step)
        {
            for (; nextSend <= now; nextSend += SendInterval)
            {
                if (random.NextDouble() * 100.0 >= lossPercent)
                {
                    float delay = (latencyMs + (jitterMs * (2f * random.NextSingle() - 1f))) / 1000f;
                    inFlight.Add((nextSend + delay, nextSend));
                }
            }

            inFlight.Sort();
            while (inFlight.Count > 0 && inFlight[0].Arrives <= now)
            {
                float sent = inFlight[0].Sent;
                inFlight.RemoveAt(0);
                track.Add(sent, now, Where(sent), Quaternion.Identity, Vector3.UnitX * Speed);
            }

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
        Assert.InRange(track.Lag, (latencyMs - jitterMs) / 1000f, 0.6f);
    }

    [Fact]
    public void A_reset_of_the_owners_car_is_shown_as_a_jump_not_smeared_across_the_city()
    {
        var track = new ReplicaTrack();
        float now = 0f;
        for (int i = 0; i < 30; i++, now += SendInterval)
        {
            track.Add(now, now + 0.05f, Where(now), Quaternion.Identity, Vector3.UnitX * Speed);
        }

        var elsewhere = new Vector3(0f, 0f, 200f);
        for (int i = 0; i < 10; i++, now += SendInterval)
        {
            track.Add(now, now + 0.05f, elsewhere, Quaternion.Identity, Vector3.Zero);
        }

        Assert.True(track.Sample(now, out Vector3 shown, out _, out _));
        Assert.Equal(elsewhere, shown);
    }

    [Fact]
    public void Nothing_is_shown_before_the_first_pose_and_a_state_overtaken_by_a_newer_one_changes_nothing()
    {
        var track = new ReplicaTrack();
        Assert.False(track.Sample(1f, out _, out _, out _));

        track.Add(1f, 1.1f, new Vector3(8f, 0f, 0f), Quaternion.Identity, Vector3.Zero);
        track.Add(0.9f, 1.12f, new Vector3(-50f, 0f, 0f), Quaternion.Identity, Vector3.Zero);
        Assert.True(track.Sample(1.2f, out Vector3 shown, out _, out _));
        Assert.Equal(new Vector3(8f, 0f, 0f), shown);
    }

    private static Vector3 Where(float time) => Vector3.UnitX * (Speed * time);
}
