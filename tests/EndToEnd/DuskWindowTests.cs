using System.Globalization;
using Xunit.Abstractions;

namespace CityDrive.Tests.EndToEnd;

/// <summary>The city through dusk in a real window, a picture every tenth of a second, and the night it leads to.</summary>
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
            ["--scene", "1", "--mode", "free", "--seed", "7", "--sun", "178", "--frames", "1700", "--width", "640", "--height", "360",
             "--screenshot", Path.Combine(shots, "dusk.png"), "--screenshot-every", Interval.ToString(CultureInfo.InvariantCulture), "--data-dir", _folder],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null });
        Assert.True(app.WaitForExit(TimeSpan.FromMinutes(4)) == 0, "the game did not finish cleanly:\n" + app.Output);

        // From two seconds in (the camera has come round behind the car; the sun sets at one second) to
        // thirty: on a slow machine the frames cover more of the night, on into the dawn (frames are capped
        // at a tenth of a second of game time, so the same frame count runs far longer in game time).
        var scene = new SortedDictionary<int, double>();
        foreach (string file in Directory.GetFiles(shots, "dusk-*.png"))
        {
            int slot = int.Parse(Path.GetFileNameWithoutExtension(file)["dusk-".Length..], CultureInfo.InvariantCulture);
            if (slot is >= 20 and < 300)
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
        Assert.True(end < start * 0.85, $"the street darkened only from {start:0.0} to {end:0.0}");
        Assert.True(worst < 0.03, $"the scene's brightness steps {worst:P2} at {worstAt * Interval:0.0} s");
        Assert.True(duskSeconds >= 16, $"dusk took {duskSeconds:0.0} s");
    }

    [WindowFact]
    public void At_night_the_map_keeps_its_day_look_and_the_street_reads_by_moonlight()
    {
        PngImage day = Picture(60f), night = Picture(250f);

        // The minimap in the top-left corner, inside its frame.
        double[] mapByDay = day.Luminances(40, 160, 220, 340), mapByNight = night.Luminances(40, 160, 220, 340);
        double contrastByDay = Spread(mapByDay), contrastByNight = Spread(mapByNight);

        // The lane left of the car, outside the beams and the lamps' pools: asphalt and its line.
        double[] road = night.Luminances(330, 370, 500, 430).Order().ToArray();
        double asphalt = road[road.Length / 5], line = road[^1];
        output.WriteLine($"minimap by day {mapByDay.Average():0} of 255, contrast {contrastByDay:0.0}; by night {mapByNight.Average():0}, contrast {contrastByNight:0.0}; the street at night: asphalt {asphalt:0}, its line {line:0}");
        Assert.True(contrastByNight >= 0.8 * contrastByDay, $"the minimap's contrast falls from {contrastByDay:0.0} to {contrastByNight:0.0} at night");
        Assert.True(mapByNight.Average() >= 0.8 * mapByDay.Average(), "the minimap goes dark at night");
        Assert.True(asphalt >= 20 && line >= 70, $"the street at night: asphalt {asphalt:0}, line {line:0}");
    }

    private PngImage Picture(float sun)
    {
        using VirtualDisplay display = VirtualDisplay.Start(1280, 720, TimeSpan.FromSeconds(30));
        string path = Path.Combine(_folder, $"sun-{sun:0}.png");
        using var app = new RunningApp(
            ["--scene", "1", "--mode", "free", "--seed", "7", "--sun", sun.ToString(CultureInfo.InvariantCulture), "--frames", "150", "--screenshot", path, "--data-dir", _folder],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null });
        Assert.True(app.WaitForExit(TimeSpan.FromMinutes(3)) == 0, "the game did not finish cleanly:\n" + app.Output);
        return PngImage.Load(path);
    }

    /// <summary>Mean luminance (0 to 255) of the street ahead, between the HUD's corners and buttons.</summary>
    private static double SceneBrightness(PngImage image) =>
        image.Luminances((int)(image.Width * 0.22), (int)(image.Height * 0.15), (int)(image.Width * 0.85), (int)(image.Height * 0.55)).Average();

    private static double Spread(double[] values)
    {
        double mean = values.Average();
        return Math.Sqrt(values.Average(v => (v - mean) * (v - mean)));
    }
}
