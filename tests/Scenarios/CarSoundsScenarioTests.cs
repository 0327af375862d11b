/*
 * Records the game's sound while the left signal is switched on and off with Q, then checks that
 * the recording ticks when the lamp changes and falls quiet after cancelling. Lamp changes are
 * noted on the rig's clock during the drive, and those times later pick the stretches of the
 * finished capture to analyse. The driving must therefore end before Finish is called and the
 * spectra are taken.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Game.Controls;
using CityDrive.Game.GameFlow;
using CityDrive.Tests.Game.Controls;
using CityDrive.Tests.Support;
using Xunit.Abstractions;

namespace CityDrive.Tests.Scenarios;

[Collection(ControlHubCollection.Name)]
public class CarSoundsScenarioTests(ITestOutputHelper output)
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
            // Only a change of state is noted, so the list holds the times of switching on and of
            // switching off alike.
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
        // Taken a second after the cancelling tap, so a last lamp change caused by that tap still
        // counts as before it.
        double cancelled = sound.Now;
        sound.Drive(2f, [], each: Watch);
        CapturedSound capture = sound.Finish();

        Assert.True(changes.Count >= 6, $"the left lamps changed {changes.Count} times in 4 s");
        Assert.All(changes, t => Assert.True(t < cancelled, $"a lamp changed at {t:0.00} s after the signal was cancelled"));

        // The relay rings at 1.9 to 2.6 kHz, far above the idling engine.
        float[] mono = capture.Mono();
        // The window opens 20 ms before the given time, so the onset of a tick is not cut off.
        double Click(double at) => SoundAnalysis.Band(SoundAnalysis.Spectrum(mono, (int)((at - 0.02) * capture.SampleRate), 2048), capture.SampleRate, 1700, 3000);
        foreach (double at in changes)
        {
            // Compares the tick with the same band 0.2 s later, which makes the engine's own noise
            // the reference.
            double rise = SoundAnalysis.Decibels(Math.Sqrt(Click(at))) - SoundAnalysis.Decibels(Math.Sqrt(Click(at + 0.2)));
            output.WriteLine($"lamp change at {at:0.00} s: the relay band rises {rise:0.0} dB");
            Assert.True(rise > 10, $"no tick at {at:0.00} s: {rise:0.0} dB");
        }

        // Thirty windows, from 0.3 s to 1.75 s after the cancel time, fit inside the last two
        // seconds driven.
        double loudestAfter = Enumerable.Range(0, 30).Max(i => Click(cancelled + 0.3 + (i * 0.05)));
        // The quietest tick is set against the loudest moment of the silence, the strictest
        // pairing of the two.
        double tick = changes.Min(Click);
        Assert.True(SoundAnalysis.Decibels(Math.Sqrt(tick)) - SoundAnalysis.Decibels(Math.Sqrt(loudestAfter)) > 10, "the flasher still ticks after the signal was cancelled");
    }
}
