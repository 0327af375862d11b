/*
 * Records one drive and judges the horn from the capture. The engine is heard first under full
 * load as the yardstick, then it and the city are silenced and the horn is held alone. Times noted
 * from sound.Now during the drive later pick the stretches to measure, so the analysis has to
 * follow Finish.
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
public class HornScenarioTests(ITestOutputHelper output)
{
    private static readonly Vector3 East = new(1f, 0f, 0f);

    [Fact]
    public void The_horn_sounds_as_long_as_it_is_held_nothing_of_it_above_6_kHz_and_no_louder_than_the_engine_pulling_hard()
    {
        using var sound = new SoundRig(GameMode.Free);
        sound.Place(1, 1, East);
        sound.Drive(2f, [Key.W]);
        double pulling = sound.Now;
        sound.Drive(0.6f, [Key.W]);
        // A gear change or a light load would make the yardstick too quiet and the horn seem too
        // loud.
        Assert.True(sound.Car.EngineLoad > 0.9f && !sound.Car.IsShifting, "the engine was not pulling hard");
        sound.Drive(3f, [Key.S], until: () => sound.Car.ForwardSpeed < 0.2f);

        // The horn alone: the own engine and the city are quiet.
        sound.Rig.Player!.Get<EngineSound>()!.Enabled = false;
        sound.Engine.FindFirst<CityAmbience>()!.Enabled = false;
        sound.Drive(0.5f, []);
        double pressed = sound.Now;
        sound.Drive(2.5f, [Key.H]);
        double released = sound.Now;
        sound.Drive(1f, []);
        CapturedSound capture = sound.Finish();

        double Level(double from, double seconds) => SoundAnalysis.Decibels(SoundAnalysis.Rms(capture.Mono(from, seconds)));
        double engine = Level(pulling + 0.05, 0.5);
        // Measures from 0.3 to 2.2 s of the 2.5 s press, leaving out the onset and the release.
        double horn = Level(pressed + 0.3, 1.9);
        double[] held = Enumerable.Range(0, 22).Select(i => Level(pressed + 0.1 + (i * 0.1), 0.1)).ToArray();
        double after = Level(released + 0.25, 0.5);
        double[] spectrum = SoundAnalysis.Spectrum(capture.Mono(), (int)((pressed + 0.5) * capture.SampleRate), 32768);
        // Band is multiplied by the width of its range, 22000 - 20 = 21980 Hz, to get the energy
        // in it; the line below does the same with 16000 Hz.
        double total = SoundAnalysis.Band(spectrum, capture.SampleRate, 20, 22000) * 21980;
        double above = SoundAnalysis.Band(spectrum, capture.SampleRate, 6000, 22000) * 16000;
        double bright = 10 * Math.Log10(above / total);
        output.WriteLine($"engine pulling {engine:0.0} dBFS, horn {horn:0.0} dBFS ({horn - engine:+0.0;-0.0} dB); held 2.5 s: {held.Min():0.0} to {held.Max():0.0} dBFS a tenth of a second; 0.25 s after letting go {after:0.0} dBFS; above 6 kHz {bright:0.0} dB of the horn");
        Assert.All(held, h => Assert.True(h > horn - 3, $"the horn fades while held: {h:0.0} dBFS against {horn:0.0}"));
        Assert.True(after < horn - 40, $"the horn sounds on after it is let go: {after:0.0} dBFS");
        // -40 dB is one ten-thousandth of the horn's energy.
        Assert.True(bright < -40, $"the horn has {bright:0.0} dB of its energy above 6 kHz");
        Assert.InRange(horn - engine, -6, 3);
    }
}
