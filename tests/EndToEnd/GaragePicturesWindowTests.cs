namespace CityDrive.Tests.EndToEnd;

/// <summary>The garage's part pictures as the real window draws them.</summary>
public sealed class GaragePicturesWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("citydrive-parts-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact]
    public void The_hood_tiles_show_their_parts_in_the_car_paint_and_the_locked_ones_dimmed()
    {
        File.WriteAllText(Path.Combine(_folder, "prefs.json"), """{"version":1,"values":{"privacy":{"int":1}}}""");
        using VirtualDisplay display = VirtualDisplay.Start(1280, 720, TimeSpan.FromSeconds(30));
        using var app = new RunningApp(
            ["--data-dir", _folder, "--width", "1280", "--height", "720"],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null });
        Assert.True(app.WaitForLine("(0) loaded", TimeSpan.FromMinutes(2)), app.Output);
        string window = display.ShownWindow("CityDrive");
        display.Run("xdotool", "windowfocus", "--sync", window);
        Thread.Sleep(TimeSpan.FromSeconds(1));

        // Garage, the dark red paint (fifth of the colours, tried on the car), then the Hood tab, where
        // they sit in a 1280x720 window.
        foreach ((string x, string y) in new[] { ("213", "322"), ("400", "666"), ("260", "545") })
        {
            display.Run("xdotool", "mousemove", "--window", window, x, y, "click", "1");
            Thread.Sleep(TimeSpan.FromSeconds(1.5));
        }

        display.Run("xdotool", "key", "F12");
        Assert.True(app.WaitForLine("screenshot saved to ", TimeSpan.FromSeconds(20)), app.Output);
        string shot = Directory.GetFiles(Path.Combine(_folder, "Screenshots")).Single();
        PngImage picture = PngImage.Load(shot);

        // Four tiles 176 wide, 8 apart, centred; each picture between 589 and 674 from the top.
        var tiles = new (double Mean, double Spread, int Red)[4];
        for (int i = 0; i < 4; i++)
        {
            int centre = 640 + (int)((i - 1.5) * 184);
            tiles[i] = Measure(picture, centre - 80, 592, centre + 80, 672);
        }

        string seen = string.Join("; ", tiles.Select(t => $"mean {t.Mean:0} spread {t.Spread:0} red {t.Red}"));
        Assert.All(tiles, t => Assert.True(t.Spread > 8, "a picture with nothing in it: " + seen));

        // The painted bonnets in the red the car now wears, though the pictures were first taken in
        // white (the carbon one is bare carbon); the stock one, owned, bright, the others shaded.
        Assert.All(tiles[..3], t => Assert.True(t.Red > 1000, seen));
        Assert.All(tiles[1..], t => Assert.True(t.Mean < tiles[0].Mean * 0.85, seen));
    }

    private static (double Mean, double Spread, int Red) Measure(PngImage image, int left, int top, int right, int bottom)
    {
        var values = new List<double>();
        int red = 0;
        for (int y = top; y < bottom; y++)
        {
            for (int x = left; x < right; x++)
            {
                (byte r, byte g, byte b) = image[x, y];
                values.Add((0.2126 * r) + (0.7152 * g) + (0.0722 * b));
                if (r > 40 && r > g * 1.8 && r > b * 1.8)
                {
                    red++;
                }
            }
        }

        double mean = values.Average();
        return (mean, Math.Sqrt(values.Average(v => (v - mean) * (v - mean))), red);
    }
}
