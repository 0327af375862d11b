/*
 * Takes the car through one drive, from standing up through the gears and back to a stop, and
 * compares the recorded engine sound with the car's own figures. Record stores an EngineFrame per
 * frame while SoundRig records; after Finish the frame times are used to find the matching stretch
 * of sound. The checks then go through pitch, idle, gear changes, level and brightness, all from
 * that one recording. The short idle at the end is recorded separately, with the city's ambience
 * switched off.
 */
using System.Numerics;
using CityDrive.Engine.Input;
using CityDrive.Game.GameFlow;
using CityDrive.Game.World;
using CityDrive.Platform.Vehicles;
using CityDrive.Tests.Game.Controls;
using CityDrive.Tests.Support;
using Xunit.Abstractions;

namespace CityDrive.Tests.Scenarios;

[Collection(ControlHubCollection.Name)]
public class EngineSoundScenarioTests(ITestOutputHelper output)
{
    private static readonly Vector3 East = new(1f, 0f, 0f);

    /// <summary>
    /// One frame of the drive. Time is the link to the recording, and Throttle tells what the test
    /// was doing with the key rather than what the car reports.
    /// </summary>
    private readonly record struct EngineFrame(double Time, float Rpm, float Load, bool Shifting, bool Standing, bool Throttle);

    [Fact]
    public void Over_a_drive_up_through_the_gears_and_back_to_idle_the_engine_follows_the_revolutions_keeps_its_level_dips_a_little_at_each_change_is_brighter_under_load_and_idles_standing()
    {
        using var sound = new SoundRig(GameMode.Free);
        sound.Place(column: 1, row: 1, East);
        var frames = new List<EngineFrame>();
        bool throttle = false;
        int stillFrames = 0;
        void Record()
        {
            // Counts frames in a row at rest; beyond 30, half a second at 60 a second, the car
            // counts as standing. This keeps the engine's fall to idle out of the idle checks.
            stillFrames = MathF.Abs(sound.Car.ForwardSpeed) < 0.05f ? stillFrames + 1 : 0;
            frames.Add(new(sound.Now, sound.Car.EngineRpm, sound.Car.EngineLoad, sound.Car.IsShifting, Standing: stillFrames > 30, throttle));
        }

        sound.Drive(1.5f, [], each: Record);
        // Record reads this variable each time it is called, so it has to be changed before the
        // stretch of driving it describes.
        throttle = true;
        // Ends at 120 m along the road or after 14 s, whichever comes first.
        sound.Drive(14f, [Key.W], until: () => sound.Car.Transform.Position.X > 120f, each: Record);
        throttle = false;
        sound.Drive(2f, [], each: Record);
        sound.Drive(8f, [Key.S], until: () => sound.Car.ForwardSpeed < 0.3f, each: Record);
        sound.Drive(2f, [], each: Record);

        // The idle alone, without the city around.
        sound.Engine.FindFirst<CityAmbience>()!.Enabled = false;
        sound.Drive(0.3f, []);
        double idleFrom = sound.Now;
        sound.Drive(1.5f, []);
        CapturedSound capture = sound.Finish();
        float[] mono = capture.Mono();
        // Links pitch and revolutions: a note in Hz times 60, divided by the pulses, gives rpm.
        // With two pulses a revolution, 60 Hz would read as 1,800 rpm.
        double pulses = EngineSoundBank.Shared.PulsesPerRevolution;
        double[] SpectrumAt(double time) => SoundAnalysis.Spectrum(mono, (int)(time * capture.SampleRate), 4096);

        // The heard fundamental against the revolutions, window by window over the whole drive.
        var heard = new List<double>();
        var revolutions = new List<double>();
        // Windows start every six frames, a tenth of a second, and 4096 samples last about 93 ms
        // at 44,100 a second, so each pitch is paired with the mean revolutions over nearly the
        // same time.
        for (int i = 0; i + 8 < frames.Count; i += 6)
        {
            heard.Add(SoundAnalysis.Fundamental(SpectrumAt(frames[i].Time), capture.SampleRate, 30, 450));
            revolutions.Add(frames.Skip(i).Take(6).Average(f => f.Rpm));
        }

        double correlation = SoundAnalysis.Correlation(heard, revolutions);
        string table = string.Join("; ", heard.Zip(revolutions, (h, r) => $"{r:0}:{h * 60 / pulses:0}"));
        output.WriteLine($"engine fundamental against revolutions: r = {correlation:0.000} over {heard.Count} windows, {revolutions.Min():0} to {revolutions.Max():0} rpm");
        Assert.True(correlation >= 0.95, $"correlation {correlation:0.000}: {table}");
        Assert.True(revolutions.Max() > 5000f, $"top {revolutions.Max():0} rpm");

        // Standing (half a second after the car came to rest), at the start and at the end, the engine idles and is heard at its idle note.
        EngineFrame[] standing = frames.Where(f => f.Standing && !f.Throttle).ToArray();
        // Every twentieth standing frame is enough, as the note hardly changes and neighbouring
        // windows would overlap.
        double idleNote = standing.Where((_, i) => i % 20 == 0).Average(f => SoundAnalysis.Fundamental(SpectrumAt(f.Time), capture.SampleRate, 30, 450)) * 60 / pulses;
        output.WriteLine($"standing: {standing.Min(f => f.Rpm):0} to {standing.Max(f => f.Rpm):0} rpm, heard at {idleNote:0} rpm");
        Assert.True(standing.Length > 120, $"the car stood for only {standing.Length} frames");
        Assert.All(standing, f => Assert.InRange(f.Rpm, 850f, 950f));
        Assert.InRange(idleNote, 850, 950);

        // Idling, the engine is heard above 100 Hz (laptop speakers play nothing below), and between its
        // firing harmonics sit the half orders of cylinders that do not fire quite alike.
        double[] idle = SoundAnalysis.Spectrum(mono, (int)(idleFrom * capture.SampleRate), 32768);
        // Multiplying by the width turns the band's mean strength into a total, so that bands of
        // different widths can be divided by one another.
        double Energy(double low, double high) => SoundAnalysis.Band(idle, capture.SampleRate, low, high) * (high - low);
        double firing = 900 / 60.0 * pulses;
        double aboveHundred = Energy(100, 20000) / Energy(20, 20000);
        double harmonicsEnergy = 0, halfOrders = 0;
        for (int k = 1; k <= 6; k++)
        {
            // Each line is measured 2 Hz to either side. With 32,768 samples at 44,100 a second
            // the spectrum has a point every 1.35 Hz, fine enough to keep the harmonics apart from
            // the half orders between them.
            harmonicsEnergy += Energy((k * firing) - 2, (k * firing) + 2);
            halfOrders += Energy(((k + 0.5) * firing) - 2, ((k + 0.5) * firing) + 2);
        }

        double halfOrderLevel = 10 * Math.Log10(halfOrders / harmonicsEnergy);
        output.WriteLine($"idling: {aboveHundred:P0} of the energy above 100 Hz; half orders {halfOrderLevel:0.0} dB under the firing harmonics");
        Assert.True(aboveHundred >= 0.3, $"only {aboveHundred:P0} of the idle is above 100 Hz");
        Assert.True(halfOrderLevel > -30, $"the idle is a pure harmonic series: half orders at {halfOrderLevel:0.0} dB");

        // Each change of gear under throttle dips the level for a moment, by no more than 3 dB.
        double Level(double from, double seconds) => SoundAnalysis.Decibels(SoundAnalysis.Rms(capture.Mono(from, seconds)));
        var dips = new List<double>();
        for (int i = 1; i < frames.Count; i++)
        {
            // Takes the first frame of each change, so a change that lasts several frames is
            // counted once. Those before 2.5 s are passed over, as the car is then only just
            // pulling away.
            if (frames[i].Shifting && !frames[i - 1].Shifting && frames[i].Throttle && frames[i].Time > 2.5)
            {
                // The level from 0.12 to 0.02 s before the change, less the level from 0.08 to
                // 0.18 s after it began; a positive figure is a dip.
                dips.Add(Level(frames[i].Time - 0.12, 0.1) - Level(frames[i].Time + 0.08, 0.1));
            }
        }

        output.WriteLine($"gear changes under throttle: {dips.Count}, dips {string.Join(", ", dips.Select(d => $"{d:0.0}"))} dB");
        Assert.True(dips.Count >= 3, $"only {dips.Count} gear changes");

        // Under full throttle the level stays within 1.5 dB either way from 1,500 rpm to the red line.
        var levels = new SortedDictionary<int, List<double>>();
        for (int i = 0; i < frames.Count; i += 3)
        {
            EngineFrame f = frames[i];
            // Looks from 15 frames before to 14 after, so the dip of a gear change does not count
            // against the steady level.
            bool nearShift = frames.Skip(Math.Max(0, i - 15)).Take(30).Any(g => g.Shifting);
            if (f.Throttle && f.Load > 0.9f && !nearShift && f.Rpm >= 1500f)
            {
                // Rounds down to steps of 500, so 3,740 rpm falls into band 3500. The list for a
                // band is made when its first reading arrives.
                int band = (int)(f.Rpm / 500f) * 500;
                (levels.TryGetValue(band, out List<double>? list) ? list : levels[band] = new List<double>()).Add(Level(f.Time - 0.05, 0.05));
            }
        }

        // Bands with fewer than three readings are left out and the others give their median, so
        // one odd reading cannot widen the span.
        Dictionary<int, double> byBand = levels.Where(l => l.Value.Count >= 3).ToDictionary(l => l.Key, l => l.Value.Order().ElementAt(l.Value.Count / 2));
        output.WriteLine($"level under full throttle by revolutions: {string.Join(", ", byBand.Select(b => $"{b.Key}: {b.Value:0.0}"))} dB");
        Assert.All(dips, d => Assert.InRange(d, 0.3, 3));
        Assert.True(byBand.Count >= 6, $"only {byBand.Count} bands of revolutions under full throttle");
        Assert.True(byBand.Values.Max() - byBand.Values.Min() <= 3, $"the level under full throttle spans {byBand.Values.Max() - byBand.Values.Min():0.0} dB");

        // At the same revolutions, the engine pulling is brighter than the engine coasting.
        double Brightness(EngineFrame f)
        {
            double[] spectrum = SpectrumAt(f.Time);
            // High notes relative to the body of the sound: as a ratio it does not rise merely
            // because the pulling engine is louder.
            return SoundAnalysis.Decibels(Math.Sqrt(SoundAnalysis.Band(spectrum, capture.SampleRate, 1000, 2500) / SoundAnalysis.Band(spectrum, capture.SampleRate, 40, 600)));
        }

        // Both groups are taken from the same middle range of revolutions, since a higher pitch
        // alone would shift strength into the upper band.
        static bool Mid(EngineFrame f) => f.Rpm is > 2000f and < 4500f && !f.Shifting;
        double[] pulling = frames.Where((f, i) => i % 6 == 0 && Mid(f) && f.Load > 0.8f).Select(Brightness).Order().ToArray();
        double[] coasting = frames.Where((f, i) => i % 6 == 0 && Mid(f) && !f.Throttle && f.Load < 0.05f && !f.Standing).Select(Brightness).Order().ToArray();
        output.WriteLine($"brightness (1-2.5 kHz against the body below 600 Hz): pulling {pulling[pulling.Length / 2]:0.0} dB over {pulling.Length} windows, coasting {coasting[coasting.Length / 2]:0.0} dB over {coasting.Length}");
        Assert.True(pulling.Length >= 5 && coasting.Length >= 5, $"{pulling.Length} pulling and {coasting.Length} coasting windows");
        Assert.True(pulling[pulling.Length / 2] > coasting[coasting.Length / 2] + 5, "pulling is not brighter than coasting");
    }
}
