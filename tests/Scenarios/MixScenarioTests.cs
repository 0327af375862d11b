/*
 * Drives through traffic for a minute of frames while the sound is captured, then searches the
 * recording for clicks where audio blocks meet. The drive notes the sample position of the sound
 * clock after each step, and those positions are the edges examined later. The capture is finished
 * before the analysis starts. Gear changes, top engine speed and channel correlation are only
 * reported; the test fails on steps alone.
 */
using System.Numerics;
using CityDrive.Game.Map;
using CityDrive.Game.GameFlow;
using CityDrive.Tests.Game.Controls;
using CityDrive.Tests.Support;
using Xunit.Abstractions;

namespace CityDrive.Tests.Scenarios;

[Collection(ControlHubCollection.Name)]
public class MixScenarioTests(ITestOutputHelper output)
{
    [Fact]
    public void A_minute_of_driving_through_traffic_has_no_step_at_any_block_edge()
    {
        using var sound = new SoundRig(GameMode.Traffic);
        CityMap map = CityMap.Default;
        var driver = new ScriptedDriver(sound.Rig.Game, map, sound.Rig.Player!) { CruiseSpeed = 16f };
        Vector3[] goals = [map.TileCenter(25, 25), map.TileCenter(1, 1), map.TileCenter(25, 1)];
        int goal = 0;
        driver.PlanTo(goals[goal]);
        var edges = new List<int>();
        int shifts = 0;
        bool shifting = false;
        float topRpm = 0f;
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            if (driver.Arrived)
            {
                goal = (goal + 1) % goals.Length;
                driver.PlanTo(goals[goal]);
            }

            driver.Step();
            // Counts the frame a shift begins, not the frames it lasts, so the old state must be
            // read before the next line updates it.
            shifts += sound.Car.IsShifting && !shifting ? 1 : 0;
            shifting = sound.Car.IsShifting;
            topRpm = MathF.Max(topRpm, sound.Car.EngineRpm);
            // Seconds become a sample index at 44100 a second: a frame ending at 0.5 s gives
            // 22050.
            edges.Add((int)Math.Round(sound.Now * 44100));
        }

        CapturedSound capture = sound.Finish();

        // A cut voice jumps at the edge of the block it stopped in: far steeper there than the sound around it.
        var steps = new List<(double Time, double Ratio)>();
        // The margin of 64 samples keeps the neighbourhood reads below, which reach 25 samples
        // back and 24 ahead, inside the recording.
        foreach (int edge in edges.Where(e => e > 64 && e + 64 < capture.Frames))
        {
            foreach (float[] channel in new[] { capture.Left, capture.Right })
            {
                double jump = 0, beside = 0;
                // Looks one sample to either side as well, since rounding can put the edge
                // slightly off. The largest difference wins, and its two neighbouring differences
                // are kept for comparison.
                for (int n = edge - 1; n <= edge + 1; n++)
                {
                    double d = Math.Abs(channel[n] - channel[n - 1]);
                    if (d > jump)
                    {
                        jump = d;
                        beside = Math.Max(Math.Abs(channel[n - 1] - channel[n - 2]), Math.Abs(channel[n + 1] - channel[n]));
                    }
                }

                double slope = 0;
                for (int k = 3; k <= 24; k++)
                {
                    slope += Math.Abs(channel[edge - k] - channel[edge - k - 1]) + Math.Abs(channel[edge + k] - channel[edge + k - 1]);
                }

                // Distances 3 to 24 are 22 on each side, 44 differences in all, so this is their
                // mean. The samples nearest the edge are left out so that a jump does not raise
                // its own yardstick.
                slope /= 44;
                // A few steps of the 16-bit grid are no click, nor is a sound's own burst (an engine's firing),
                // steep over several samples: a cut is a step in one sample, far steeper than the samples beside it.
                if (jump > 4 / 32767.0 && jump > 10 * slope && jump > 3 * beside)
                {
                    // A jump of 0.02 with a slope of 0.001 and 0.004 beside it passes all three
                    // limits and is listed with ratio 20. The floor of 1e-9 avoids dividing by
                    // zero in silence.
                    steps.Add((edge / 44100.0, jump / Math.Max(slope, 1e-9)));
                }
            }
        }

        double correlation = SoundAnalysis.Correlation(capture.Left.Select(s => (double)s).ToArray(), capture.Right.Select(s => (double)s).ToArray());
        output.WriteLine($"{shifts} gear changes, up to {topRpm:0} rpm; {edges.Count} block edges; steps over 10x the local slope: {steps.Count} ({string.Join(", ", steps.Take(12).Select(s => $"{s.Time:0.00} s x{s.Ratio:0}"))}); left-right correlation {correlation:0.000}");
        Assert.Empty(steps);
    }
}
