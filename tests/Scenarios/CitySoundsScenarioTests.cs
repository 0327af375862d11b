using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Game.Controls;
using CityDrive.Game.GameFlow;
using CityDrive.Game.World;
using CityDrive.Tests.Game.Controls;
using CityDrive.Tests.Support;
using Xunit.Abstractions;

namespace CityDrive.Tests.Scenarios;

[Collection(ControlHubCollection.Name)]
public class CitySoundsScenarioTests(ITestOutputHelper output)
{
    private static readonly Vector3 East = new(1f, 0f, 0f);

    [Fact]
    public void The_flasher_ticks_as_the_signal_lamps_go_on_and_off_and_is_quiet_once_the_signal_is_cancelled()
    {
        using var sound = new SoundRig(GameMode.Free);
        sound.Place(1, 1, East);
        SceneObject lamp = sound.Rig.Player!.Get<lightsGabarite>()!.lightsGab[0];
        var changes = new List<double>();
        bool lit = lamp.ActiveSelf;
        void Watch()
        {
            if (lamp.ActiveSelf != lit)
            {
                lit = lamp.ActiveSelf;
                changes.Add(sound.Now);
            }
        }

        sound.Drive(0.1f, [Key.Q], each: Watch);
        sound.Drive(4f, [], each: Watch);
        sound.Drive(0.1f, [Key.Q], each: Watch);
        sound.Drive(1f, [], each: Watch);
        double cancelled = sound.Now;
        sound.Drive(2f, [], each: Watch);
        CapturedSound capture = sound.Finish();

        Assert.True(changes.Count >= 6, $"the left lamps changed {changes.Count} times in 4 s");
        Assert.All(changes, t => Assert.True(t < cancelled, $"a lamp changed at {t:0.00} s after the signal was cancelled"));

        // The relay rings at 1.9 to 2.6 kHz, above the idling engine and below the birds.
        float[] mono = capture.Mono();
        double Click(double at) => SoundAnalysis.Band(SoundAnalysis.Spectrum(mono, (int)((at - 0.02) * capture.SampleRate), 2048), capture.SampleRate, 1700, 2700);
        foreach (double at in changes)
        {
            double rise = SoundAnalysis.Decibels(Math.Sqrt(Click(at))) - SoundAnalysis.Decibels(Math.Sqrt(Click(at + 0.2)));
            output.WriteLine($"lamp change at {at:0.00} s: the relay band rises {rise:0.0} dB");
            Assert.True(rise > 10, $"no tick at {at:0.00} s: {rise:0.0} dB");
        }

        double loudestAfter = Enumerable.Range(0, 30).Max(i => Click(cancelled + 0.3 + (i * 0.05)));
        double tick = changes.Min(Click);
        double margin = SoundAnalysis.Decibels(Math.Sqrt(tick)) - SoundAnalysis.Decibels(Math.Sqrt(loudestAfter));
        output.WriteLine($"after the signal is cancelled the relay band stays {margin:0.0} dB under the faintest tick");
        Assert.True(margin > 5, $"the flasher still ticks after the signal was cancelled: {margin:0.0} dB");
    }

    [Fact]
    public void The_city_is_heard_with_birds_by_day_and_crickets_by_night()
    {
        using var sound = new SoundRig(GameMode.Free);
        sound.Place(1, 1, East);
        dayNightSystem cycle = sound.Engine.FindFirst<dayNightSystem>()!;
        CityAmbience ambience = sound.Engine.FindFirst<CityAmbience>()!;
        double Listen(float sunAngle)
        {
            cycle.m_turnAngle = sunAngle;
            sound.Drive(1f, []);
            double from = sound.Now;
            sound.Drive(8f, []);
            return from;
        }

        var noon = Listen(90f);
        float dayShare = ambience.Night;
        var midnight = Listen(270f);
        float nightShare = ambience.Night;
        CapturedSound capture = sound.Finish();

        (double Birds, double Crickets) Bands(double from)
        {
            float[] mono = capture.Mono(from, 8);
            double birds = 0, crickets = 0;
            for (int at = 0; at + 4096 <= mono.Length; at += 2048)
            {
                double[] spectrum = SoundAnalysis.Spectrum(mono, at, 4096);
                birds = Math.Max(birds, SoundAnalysis.Band(spectrum, capture.SampleRate, 2800, 4500));
                crickets += SoundAnalysis.Band(spectrum, capture.SampleRate, 4550, 4650) / SoundAnalysis.Band(spectrum, capture.SampleRate, 5200, 6000);
            }

            return (SoundAnalysis.Decibels(Math.Sqrt(birds)), crickets / (mono.Length / 2048));
        }

        var day = Bands(noon);
        var night = Bands(midnight);
        output.WriteLine($"night share {dayShare:0.00} at noon, {nightShare:0.00} at midnight; loudest birds {day.Birds:0.0} dB by day, {night.Birds:0.0} dB by night; crickets' band over the hiss {day.Crickets:0.0} by day, {night.Crickets:0.0} by night");
        Assert.Equal((0f, 1f), (dayShare, nightShare));
        Assert.True(day.Birds > night.Birds + 10, "no birds by day");
        Assert.True(night.Crickets > 10 * day.Crickets, "no crickets at night");
    }
}
