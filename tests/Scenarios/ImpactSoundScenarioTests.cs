/*
 * Drives the car into walls and street props, notes the time and impulse of each blow from
 * ImpactSound, and after Finish measures the recording around those times. The first test compares
 * four rising speeds with one another; the second sets a cone and a bin against the engine and
 * against the level of a full crash. Both wait for LastImpactTime to move past the value read
 * before the approach, so an earlier blow is not counted again.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Engine.Physics;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Map;
using CityDrive.Game.World;
using CityDrive.Platform.Vehicles;
using CityDrive.Tests.Game.Controls;
using CityDrive.Tests.Support;
using Xunit.Abstractions;

namespace CityDrive.Tests.Scenarios;

[Collection(ControlHubCollection.Name)]
public class ImpactSoundScenarioTests(ITestOutputHelper output)
{
    private static readonly Vector3 East = new(1f, 0f, 0f);

    [Fact]
    public void Driving_into_the_city_wall_faster_hits_harder_sounds_louder_crunches_in_metal_and_glass_and_leaves_more_debris_falling()
    {
        using var sound = new SoundRig(GameMode.Free);
        ImpactSound impacts = sound.Rig.Player!.Get<ImpactSound>()!;

        // The city's birds would come and go in the band the debris is heard in.
        sound.Engine.FindFirst<CityAmbience>()!.Enabled = false;
        var blows = new List<(float Speed, float Impulse, double At)>();
        // The order matters: each blow is compared with the one before, and the final checks use
        // positions in this list.
        foreach (float speed in new[] { 6f, 10f, 16f, 22f })
        {
            sound.Place(24, 1, East);
            float before = impacts.LastImpactTime;
            // Gives up after 2400 frames, 40 s of driving, so a car that misses the wall fails the
            // assertion instead of looping on.
            for (int frame = 0; frame < 60 * 40 && impacts.LastImpactTime <= before; frame++)
            {
                // The throttle is held only below the wanted speed, which keeps the car close to
                // it until the wall.
                sound.Drive(1f / 60f, sound.Car.ForwardSpeed < speed ? [Key.W] : []);
            }

            Assert.True(impacts.LastImpactTime > before, $"no impact at {speed} m/s, at {sound.Car.Transform.Position} going {sound.Car.ForwardSpeed}");

            // The time is read after the frame that showed the impact, so it can be up to 1/60 s
            // late. The analysis therefore starts 0.02 s earlier.
            blows.Add((speed, impacts.LastImpulse, sound.Now));
            // Leaves room for the last debris window, which starts 1.95 s after the blow and lasts
            // about 0.19 s at 44.1 kHz.
            sound.Drive(2.3f, []);
        }

        CapturedSound capture = sound.Finish();
        float[] mono = capture.Mono();
        // Lets the first blow pass the comparison with its predecessor.
        double previous = double.NegativeInfinity;
        var tails = new List<double>();
        foreach (var (speed, impulse, at) in blows)
        {
            // The engine alone, from 0.6 to 0.2 s before the blow.
            double engine = SoundAnalysis.Rms(capture.Mono(at - 0.6, 0.4));
            double blow = SoundAnalysis.Rms(capture.Mono(at - 0.02, 0.15));
            double gain = SoundAnalysis.Decibels(blow) - SoundAnalysis.Decibels(engine);

            // The crunch: the share of the first 0.37 s's energy between 1 and 6 kHz.
            double[] spectrum = SoundAnalysis.Spectrum(mono, (int)((at - 0.02) * capture.SampleRate), 16384);
            // Each band is multiplied by its width, 5000 and 19980 Hz, so the quotient is a share
            // of energy between 0 and 1.
            double crunch = SoundAnalysis.Band(spectrum, capture.SampleRate, 1000, 6000) * 5000 / (SoundAnalysis.Band(spectrum, capture.SampleRate, 20, 20000) * 19980);

            // The debris: the bright bits heard after the blow has died, over the car standing still against the wall.
            double Bits(double from) => SoundAnalysis.Band(SoundAnalysis.Spectrum(mono, (int)((at + from) * capture.SampleRate), 8192), capture.SampleRate, 1500, 6000);
            // Three windows are averaged as power before the logarithm, so one lucky or empty
            // window does not decide the result.
            double tail = 10 * Math.Log10((Bits(0.45) + Bits(0.65) + Bits(0.85)) / 3);
            tails.Add(tail);
            output.WriteLine($"{speed} m/s: impulse {impulse:0} N s, engine {SoundAnalysis.Decibels(engine):0.0}, {SoundAnalysis.Decibels(blow):0.0} dBFS, {gain:0.0} dB over the engine; {crunch:P0} of the crash between 1 and 6 kHz; the debris after it {tail:0.0} dB between 1.5 and 6 kHz, {10 * Math.Log10(Bits(1.95)):0.0} dB once it has fallen");
            Assert.True(gain > 3, $"the blow at {speed} m/s is barely heard: {gain:0.0} dB");
            // Up to 16 m/s; at 22 m/s the blow is nearly the fullest there is.
            Assert.True(speed > 20f || SoundAnalysis.Decibels(blow) > previous + 1, $"the blow at {speed} m/s is no louder than the one before");
            if (speed >= 20f)
            {
                Assert.True(crunch >= 0.25, $"the crash at {speed} m/s has only {crunch:P0} of its energy between 1 and 6 kHz");
            }

            previous = SoundAnalysis.Decibels(blow);
        }

        // Compares 22 with 10 m/s and 10 with 6 m/s; the tail at 16 m/s is printed but not
        // checked.
        Assert.True(tails[3] > tails[1] + 3 && tails[1] > tails[0], $"the debris does not grow with the blow: {string.Join(", ", tails.Select(t => $"{t:0.0}"))} dB");
        Assert.True(blows[0].Impulse < blows[1].Impulse && blows[1].Impulse < blows[2].Impulse && blows[2].Impulse < blows[3].Impulse);
    }

    [Fact]
    public void A_cone_and_a_bin_knocked_at_town_speed_knock_softer_than_a_wall()
    {
        using var sound = new SoundRig(GameMode.Free);
        CityMap map = CityMap.Default;
        ImpactSound impacts = sound.Rig.Player!.Get<ImpactSound>()!;
        var blows = new List<(string Prop, float Impulse, double At)>();
        foreach (uint kind in new uint[] { 0, 1 })
        {
            // The remainder picks the prop: 0 is the cone and 1 the bin. First throws if the map
            // has no such spot.
            CityMarker spot = map.PropSpots.First(p => (uint)p.Variant % 3u == kind);
            Vector3 along = map.GetTile(spot.Column, spot.Row).Axis == CityAxis.EastWest ? East : Vector3.UnitZ;
            // Turns the road's direction into a heading: East gives 90 degrees, the Z axis 0.
            float yaw = MathF.Atan2(along.X, along.Z) * 180f / MathF.PI;
            // Starts 14 m short of the prop and 0.4 m up. The old impact time is read only after
            // the half second of settling, so a bump on landing is not taken for the knock.
            sound.Rig.Player!.Get<RigidBody>()!.Teleport(spot.Position - (along * 14f) + new Vector3(0f, 0.4f, 0f), Euler.ToQuaternion(0f, yaw, 0f));
            sound.Rig.Game.RunSeconds(0.5f);
            float before = impacts.LastImpactTime;
            for (int frame = 0; frame < 240 && impacts.LastImpactTime <= before; frame++)
            {
                sound.Drive(1f / 60f, sound.Car.ForwardSpeed < 9f ? [Key.W] : []);
            }

            Assert.True(impacts.LastImpactTime > before, $"the car did not touch the {(kind == 0 ? "cone" : "bin")}");
            blows.Add((kind == 0 ? "cone" : "bin", impacts.LastImpulse, sound.Now));
            sound.Drive(1f, [Key.S]);
        }

        CapturedSound capture = sound.Finish();
        foreach (var (prop, impulse, at) in blows)
        {
            // A light knock is heard by its crack above the engine's harmonics.
            float[] mono = capture.Mono();
            double Crack(double from) => SoundAnalysis.Band(SoundAnalysis.Spectrum(mono, (int)(from * capture.SampleRate), 4096), capture.SampleRate, 5000, 10000);
            // The root turns the band's power into an amplitude before Decibels, as with the Rms
            // values elsewhere. The window 0.3 s earlier holds the engine without the knock.
            double gain = SoundAnalysis.Decibels(Math.Sqrt(Crack(at - 0.02))) - SoundAnalysis.Decibels(Math.Sqrt(Crack(at - 0.3)));
            output.WriteLine($"{prop}: impulse {impulse:0} N s, level {impacts.LevelFor(impulse):0.00}, {gain:0.0} dB over the engine above 5 kHz");
            Assert.True(gain > 3, $"the {prop} is not heard: {gain:0.0} dB");
            // The knock must be audible, at least 0.1, yet at least 0.2 below the level that
            // CrashImpulse gives.
            Assert.InRange(impacts.LevelFor(impulse), 0.1f, impacts.LevelFor(impacts.CrashImpulse) - 0.2f);
        }
    }
}
