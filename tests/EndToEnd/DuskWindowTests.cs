using System.Globalization;
using Xunit.Abstractions;

namespace CityDrive.Tests.EndToEnd;

/// <summary>The city through dusk in a real window, a picture every tenth of a second.</summary>
public sealed class DuskWindowTests(ITestOutputHelper output) : IDisposable
{
    private const double Interval = 0.1;

    private readonly string _folder = Directory.CreateTempSubdirectory("citydrive-dusk-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [WindowFact]
    public void Dusk_darkens_the_street_over_twenty_seconds_without_a_sudden_step()
    {
        using VirtualDisplay display = VirtualDisplay.Start(640, 360, TimeSpan.FromSeconds(30));
        string shots = Path.Combine(_folder, "shots");
        using var app = new RunningApp(
            ["--scene", "1", "--mode", "free", "--sun", "178", "--frames", "1700", "--width", "640", "--height", "360",
             "--screenshot", Path.Combine(shots, "dusk.png"), "--screenshot-every", Interval.ToString(CultureInfo.InvariantCulture), "--data-dir", _folder],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null });
        Assert.True(app.WaitForExit(TimeSpan.FromMinutes(4)) == 0, "the game did not finish cleanly:\n" + app.Output);

        // From two seconds in (the camera has come round behind the car; the sun sets at one second).
        var scene = new SortedDictionary<int, double>();
        foreach (string file in Directory.GetFiles(shots, "dusk-*.png"))
        {
            int slot = int.Parse(Path.GetFileNameWithoutExtension(file)["dusk-".Length..], CultureInfo.InvariantCulture);
            if (slot >= 20)
            {
                scene[slot] = SceneBrightness(PngImage.Load(file));
            }
        }

        int[] slots = scene.Keys.ToArray();
        Assert.True(slots.Length > 200 && slots[^1] >= 240, $"{slots.Length} pictures up to {slots.LastOrDefault() * Interval:0.0} s");
        double worst = 0;
        int worstAt = 0;
        for (int i = 1; i < slots.Length; i++)
        {
            // A slow frame that skipped an interval spreads its change over the intervals it covers.
            double step = Math.Abs(scene[slots[i]] - scene[slots[i - 1]]) / Math.Min(scene[slots[i]], scene[slots[i - 1]]) / (slots[i] - slots[i - 1]);
            if (step > worst)
            {
                (worst, worstAt) = (step, slots[i]);
            }
        }

        double start = scene[slots[0]], end = scene[slots[^1]];
        double Reached(double share) => scene.First(s => start - s.Value >= share * (start - end)).Key * Interval;
        double duskSeconds = Reached(0.95) - Reached(0.05);
        output.WriteLine($"scene brightness {start:0.0} -> {end:0.0} of 255; from 5 % to 95 % of the fall in {duskSeconds:0.0} s; largest step {worst:P2} a tenth of a second, at {worstAt * Interval:0.0} s");
        Assert.True(end < start * 0.6, $"the street darkened only from {start:0.0} to {end:0.0}");
        Assert.True(worst < 0.03, $"the scene's brightness steps {worst:P2} at {worstAt * Interval:0.0} s");
        Assert.True(duskSeconds >= 16, $"dusk took {duskSeconds:0.0} s");
    }

    /// <summary>Mean luminance (0 to 255) of the street ahead, between the HUD's corners and buttons.</summary>
    private static double SceneBrightness(PngImage image)
    {
        double sum = 0;
        int count = 0;
        for (int y = (int)(image.Height * 0.15); y < image.Height * 0.55; y++)
        {
            for (int x = (int)(image.Width * 0.22); x < image.Width * 0.85; x++)
            {
                (byte r, byte g, byte b) = image[x, y];
                sum += (0.2126 * r) + (0.7152 * g) + (0.0722 * b);
                count++;
            }
        }

        return sum / count;
    }
}
