using System.Numerics;
using CityDrive.Engine.Input;
using CityDrive.Game.GameFlow;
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
    public void Driving_into_the_city_wall_faster_hits_harder_and_sounds_louder()
    {
        using var sound = new SoundRig(GameMode.Free);
        ImpactSound impacts = sound.Rig.Player!.Get<ImpactSound>()!;
        var blows = new List<(float Speed, float Impulse, double At)>();
        foreach (float speed in new[] { 6f, 10f, 16f })
        {
            sound.Place(24, 1, East);
            float before = impacts.LastImpactTime;
            for (int frame = 0; frame < 60 * 40 && impacts.LastImpactTime <= before; frame++)
            {
                sound.Drive(1f / 60f, sound.Car.ForwardSpeed < speed ? [Key.W] : []);
            }

            Assert.True(impacts.LastImpactTime > before, $"no impact at {speed} m/s, at {sound.Car.Transform.Position} going {sound.Car.ForwardSpeed}");

            blows.Add((speed, impacts.LastImpulse, sound.Now));
            sound.Drive(0.4f, []);
        }

        CapturedSound capture = sound.Finish();
        float[] mono = capture.Mono();
        double previous = double.NegativeInfinity;
        foreach (var (speed, impulse, at) in blows)
        {
            double engine = SoundAnalysis.Rms(capture.Mono(at - 0.6, 0.4));
            double blow = SoundAnalysis.Rms(capture.Mono(at - 0.02, 0.15));
            double gain = SoundAnalysis.Decibels(blow) - SoundAnalysis.Decibels(engine);
            output.WriteLine($"{speed} m/s: impulse {impulse:0} N s, engine {SoundAnalysis.Decibels(engine):0.0}, {SoundAnalysis.Decibels(blow):0.0} dBFS, {gain:0.0} dB over the engine");
            Assert.True(gain > 3, $"the blow at {speed} m/s is barely heard: {gain:0.0} dB");
            Assert.True(SoundAnalysis.Decibels(blow) > previous + 1, $"the blow at {speed} m/s is no louder than the one before");
            previous = SoundAnalysis.Decibels(blow);
        }

        Assert.True(blows[0].Impulse < blows[1].Impulse && blows[1].Impulse < blows[2].Impulse);
    }
}
