/*
 * Records the game's sound while a car is driven normally, stopped hard and thrown into a
 * handbrake turn, then looks for tyre squeal in the recording. Each manoeuvre is stored with its
 * start and end time, and these times later select the part of the capture to analyse. All driving
 * must be over before Finish returns the capture. One pass measures how far the squeal band stands
 * out, and a second compares its loudness and brightness with the engine's.
 */
using System.Numerics;
using CityDrive.Engine.Input;
using CityDrive.Game.GameFlow;
using CityDrive.Platform.Vehicles;
using CityDrive.Tests.Game.Controls;
using CityDrive.Tests.Support;
using Xunit.Abstractions;

namespace CityDrive.Tests.Scenarios;

[Collection(ControlHubCollection.Name)]
public class TyreSoundScenarioTests(ITestOutputHelper output)
{
    private static readonly Vector3 East = new(1f, 0f, 0f);

    [Fact]
    public void The_tyres_are_silent_in_ordinary_driving_and_screech_in_a_handbrake_turn_and_an_emergency_stop()
    {
        using var sound = new SoundRig(GameMode.Free);
        var stretches = new List<(string Name, double From, double To)>();
        // Runs a manoeuvre and notes its time span. The order of calls matters, because the
        // ordinary stretch is later taken by position as the first.
        void Stretch(string name, Action drive)
        {
            double from = sound.Now;
            drive();
            stretches.Add((name, from, sound.Now));
        }

        // Ordinary driving: a start at full throttle up through the gears, a lane change, coasting.
        sound.Place(1, 1, East);
        Stretch("ordinary", () =>
        {
            sound.Drive(5f, [Key.W]);
            sound.Drive(0.25f, [Key.W, Key.A]);
            sound.Drive(0.25f, [Key.W, Key.D]);
            sound.Drive(3f, []);
        });
        // Follows directly from the coasting, with no new placing, so the car brakes from the
        // speed it still has. It ends below 0.5 m/s or after 5 s.
        Stretch("emergency stop", () => sound.Drive(5f, [Key.S], until: () => sound.Car.ForwardSpeed < 0.5f));
        sound.Place(1, 1, East);
        // The run-up to 14 m/s lies outside any stretch, so its sound is not measured as part of
        // the turn.
        sound.Drive(6f, [Key.W], until: () => sound.Car.ForwardSpeed > 14f);
        Stretch("handbrake turn", () => sound.Drive(1.5f, [Key.D, Key.Space]));
        CapturedSound capture = sound.Finish();

        // The squeal sits near 1.9 kHz; against the engine's band below it (as rich as an engine's is), a
        // screech stands out by this much.
        const double Squeal = 3;
        float[] mono = capture.Mono();
        var shares = new Dictionary<string, double>();
        var peaks = new Dictionary<string, double>();
        foreach (var (name, from, to) in stretches)
        {
            var squeal = new List<double>();
            // Steps by 0.05 s and stops 0.1 s before the end, which keeps the analysed samples
            // inside the stretch. At 48 kHz, for example, 4096 samples last about 0.085 s.
            for (double t = from; t + 0.1 < to; t += 0.05)
            {
                double[] spectrum = SoundAnalysis.Spectrum(mono, (int)(t * capture.SampleRate), 4096);
                squeal.Add(SoundAnalysis.Band(spectrum, capture.SampleRate, 1800, 2000) / SoundAnalysis.Band(spectrum, capture.SampleRate, 300, 1200));
            }

            // The part of the windows in which the squeal stands out: 12 of 30 gives 0.4.
            shares[name] = squeal.Count(r => r > Squeal) / (double)squeal.Count;
            peaks[name] = squeal.Max();
            output.WriteLine($"{name}: squeal against the engine's band at most {peaks[name]:0.0}, over {Squeal} in {shares[name]:P0} of the stretch");
        }

        // The loudest squeal is no louder than the engine pulling hard, and holds nothing above 8 kHz.
        double Level(double from) => SoundAnalysis.Decibels(SoundAnalysis.Rms(capture.Mono(from, 0.1)));
        // Takes 25 levels from 1.5 s to 3.9 s into the ordinary stretch, all within the first 5 s
        // of full throttle. Element 12 of the sorted values is the median, so a single loud or
        // quiet moment does not set the engine's level.
        double pulling = Enumerable.Range(0, 25).Select(i => Level(stretches[0].From + 1.5 + (i * 0.1))).Order().ElementAt(12);
        double loudest = double.NegativeInfinity, bright = double.NegativeInfinity;
        foreach (var (name, from, to) in stretches.Skip(1))
        {
            for (double t = from; t + 0.1 < to; t += 0.05)
            {
                double level = Level(t);
                if (level > loudest)
                {
                    double[] spectrum = SoundAnalysis.Spectrum(mono, (int)(t * capture.SampleRate), 4096);
                    loudest = level;
                    // Multiplying by the widths, 12000 and 19980 Hz, turns band averages into
                    // totals before they are compared. The result is the share above 8 kHz in
                    // decibels, where -30 is a thousandth of the energy.
                    bright = 10 * Math.Log10(SoundAnalysis.Band(spectrum, capture.SampleRate, 8000, 20000) * 12000 / (SoundAnalysis.Band(spectrum, capture.SampleRate, 20, 20000) * 19980));
                }
            }
        }

        output.WriteLine($"engine pulling {pulling:0.0} dBFS, loudest squeal {loudest:0.0} dBFS, {bright:0.0} dB of it above 8 kHz");
        Assert.True(loudest <= pulling + 0.5, $"the squeal at {loudest:0.0} dBFS is louder than the engine pulling at {pulling:0.0}");
        Assert.True(bright < -30, $"the squeal has {bright:0.0} dB of its energy above 8 kHz");
        // Ordinary driving is judged by its peak, so one squealing window fails it. The two hard
        // manoeuvres are judged by share, since they need not squeal throughout.
        Assert.True(peaks["ordinary"] < Squeal, $"a squeal in ordinary driving: {peaks["ordinary"]:0.00}");
        Assert.True(shares["emergency stop"] > 0.3, $"hardly a squeal in the emergency stop: {shares["emergency stop"]:P0}");
        Assert.True(shares["handbrake turn"] > 0.3, $"hardly a squeal in the handbrake turn: {shares["handbrake turn"]:P0}");
    }
}
