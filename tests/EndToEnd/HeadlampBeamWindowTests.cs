using Xunit.Abstractions;

namespace CityDrive.Tests.EndToEnd;

/// <summary>The player's headlamps at night in a real window, seen from the cabin: the road ahead with the lamps on and off.</summary>
public sealed class HeadlampBeamWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("citydrive-beam-").FullName;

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
    public void The_beam_lights_the_road_ahead_and_its_markings_keep_their_contrast()
    {
        using VirtualDisplay display = VirtualDisplay.Start(1280, 720, TimeSpan.FromSeconds(30));
        using var app = new RunningApp(
            ["--scene", "1", "--mode", "free", "--seed", "7", "--sun", "250", "--frames", "100000", "--data-dir", _folder],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null });
        Assert.True(app.WaitForLine("(1) loaded", TimeSpan.FromMinutes(2)), app.Output);
        string window = display.ShownWindow("CityDrive");
        display.Run("xdotool", "windowfocus", "--sync", window);
        Thread.Sleep(TimeSpan.FromSeconds(2));

        // C goes from the follow view through orbit and look-at to the cabin; the lamps are on at night.
        // Each press is followed by a picture (F12) and the wait for it, so no press is sent before the
        // game has taken the one before, however slow its frames.
        for (int i = 0; i < 3; i++)
        {
            PressAndSeeIt(display, app, "c");
        }

        PngImage lit = PressAndSeeIt(display, app, "F12");
        PressAndSeeIt(display, app, "l");
        PngImage dark = PressAndSeeIt(display, app, "F12");

        // The road from just over the bonnet to the crossing ahead: asphalt and the lane markings on it.
        (double asphalt, double line) on = AsphaltAndLine(lit), off = AsphaltAndLine(dark);
        double contrastOn = Contrast(on), contrastOff = Contrast(off);
        output.WriteLine($"beam on: asphalt {on.asphalt:0.0}, markings {on.line:0.0}, contrast {contrastOn:0.000}; off: asphalt {off.asphalt:0.0}, markings {off.line:0.0}, contrast {contrastOff:0.000}");
        Assert.True(on.asphalt >= 1.5 * off.asphalt, $"the beam lights the road only from {off.asphalt:0.0} to {on.asphalt:0.0}");
        Assert.True(on.line > off.line, $"the markings in the beam read {on.line:0.0}, outside it {off.line:0.0}");

        // A step of rounding to whole levels is all the contrast the beam may lose.
        Assert.True(contrastOn >= contrastOff - 0.01, $"the markings' contrast falls from {contrastOff:0.000} to {contrastOn:0.000} in the beam");
    }

    private PngImage PressAndSeeIt(VirtualDisplay display, RunningApp app, string key)
    {
        string folder = Path.Combine(_folder, "Screenshots");
        int before = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.png").Length : 0;
        display.Run("xdotool", "key", key);
        if (key != "F12")
        {
            display.Run("xdotool", "key", "F12");
        }

        DateTime deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            FileInfo[] pictures = Directory.Exists(folder) ? new DirectoryInfo(folder).GetFiles("*.png").OrderBy(f => f.LastWriteTimeUtc).ToArray() : [];
            if (pictures.Length > before && pictures[^1].Length > 0)
            {
                Thread.Sleep(300);
                return PngImage.Load(pictures[^1].FullName);
            }

            Thread.Sleep(100);
        }

        throw new Xunit.Sdk.XunitException($"no picture after {key}:\n" + app.Output);
    }

    /// <summary>The asphalt (the darker quarter) and the markings (the brightest 1.5 %) of the road ahead.</summary>
    private static (double, double) AsphaltAndLine(PngImage image)
    {
        double[] road = image.Luminances(420, 400, 760, 455).Order().ToArray();
        return (road[road.Length / 4], road[(int)(road.Length * 0.985)]);
    }

    /// <summary>How far the markings stand out of the asphalt, 0 to 1, whatever the light on both.</summary>
    private static double Contrast((double Asphalt, double Line) road) => (road.Line - road.Asphalt) / (road.Line + road.Asphalt);
}
