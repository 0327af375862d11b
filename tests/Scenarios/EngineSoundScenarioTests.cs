using System.Numerics;
using CityDrive.Engine.Input;
using CityDrive.Game.GameFlow;
using CityDrive.Platform.Vehicles;
using CityDrive.Tests.Game.Controls;
using CityDrive.Tests.Support;
using Xunit.Abstractions;

namespace CityDrive.Tests.Scenarios;

[Collection(ControlHubCollection.Name)]
public class EngineSoundScenarioTests(ITestOutputHelper output)
{
    private static readonly Vector3 East = new(1f, 0f, 0f);

    [Fact]
    public void Over_a_drive_up_through_the_gears_and_back_to_idle_the_heard_fundamental_follows_the_revolutions()
    {
        using var sound = new SoundRig(GameMode.Free);
        sound.Place(column: 1, row: 1, East);
        var rpm = new List<(double Time, float Rpm)>();
        void Record() => rpm.Add((sound.Now, sound.Car.EngineRpm));

        sound.Drive(1.5f, [], each: Record);
        sound.Drive(14f, [Key.W], until: () => sound.Car.Transform.Position.X > 120f, each: Record);
        sound.Drive(2f, [], each: Record);
        sound.Drive(8f, [Key.S], until: () => sound.Car.ForwardSpeed < 0.3f, each: Record);
        sound.Drive(2f, [], each: Record);
        CapturedSound capture = sound.Finish();

        float[] mono = capture.Mono();
        var heard = new List<double>();
        var revolutions = new List<double>();
        double pulses = EngineSoundBank.Shared.PulsesPerRevolution;
        for (int i = 0; i + 8 < rpm.Count; i += 6)
        {
            int start = (int)(rpm[i].Time * capture.SampleRate);
            double[] spectrum = SoundAnalysis.Spectrum(mono, start, 4096);
            heard.Add(SoundAnalysis.Fundamental(spectrum, capture.SampleRate, 30, 450));
            revolutions.Add(rpm.Skip(i).Take(6).Average(r => r.Rpm));
        }

        double correlation = SoundAnalysis.Correlation(heard, revolutions);
        string table = string.Join("; ", heard.Zip(revolutions, (h, r) => $"{r:0}:{h * 60 / pulses:0}"));
        output.WriteLine($"engine fundamental against revolutions: r = {correlation:0.000} over {heard.Count} windows, {revolutions.Min():0} to {revolutions.Max():0} rpm");
        Assert.True(correlation >= 0.95, $"correlation {correlation:0.000}: {table}");
        Assert.True(revolutions.Max() > 5000f, $"top {revolutions.Max():0} rpm");
    }
}
