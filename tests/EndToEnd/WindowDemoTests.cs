/*
 * Starts the game as a separate process and judges it from outside, by its output, exit code,
 * screenshot and captured sound. Tests that open a window first start a virtual display, pass its
 * name to the game in DISPLAY and let the frame count end the run. Pictures are checked by
 * sampling pixels, through GreenShare and DistinctColours, not against a stored image. The refusal
 * tests need no X server and expect exit code 2 for bad options and 3 for a display that cannot be
 * used.
 */
using CityDrive.Tests.Support;

namespace CityDrive.Tests.EndToEnd;

/// <summary>The real game in a real window: menu click with X events, the demo scene, its screenshot.</summary>
public sealed class WindowDemoTests : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(90);
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets a folder of
    /// its own for game data, pictures and sound.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("citydrive-window-").FullName;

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
    public void ClickingTheMenuButtonLoadsTheDemoSceneAndTheScreenshotShowsGroundAndMinimap()
    {
        using VirtualDisplay display = VirtualDisplay.Start(1280, 720, TimeSpan.FromSeconds(30));
        string screenshot = Path.Combine(_folder, "demo.png");
        // Declared after the display, so it is disposed first and the game is gone before its X
        // server. The frame count must leave time for the menu to appear and be clicked, because
        // the game ends once it is used up.
        using var app = new RunningApp(
            ["--scene", "100", "--frames", "2400", "--screenshot", screenshot, "--data-dir", _folder],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null });

        Assert.True(app.WaitForLine("demo scene 100 ready", StartTimeout), "the menu never came up:\n" + app.Output);
        string window = display.ShownWindow("CityDrive");

        // The "Drive the demo" button sits 60 reference pixels below the centre of the 1280x720 window;
        // the press and release go through the X test extension, like a real mouse. They are held
        // apart for longer than a slow first frame on a busy machine, so both are not seen in one frame.
        bool loaded = false;
        // A click can be missed, so up to four are tried, each given eight seconds to bring up
        // scene 101. The loop stops at the first success, so no further click reaches the loaded
        // scene.
        for (int attempt = 0; attempt < 4 && !loaded; attempt++)
        {
            display.Run("xdotool", "mousemove", "--window", window, "--sync", "640", "420");
            display.Run("xdotool", "mousedown", "1");
            display.Run("xdotool", "sleep", "0.4", "mouseup", "1");
            loaded = app.WaitForLine("demo scene 101 ready", TimeSpan.FromSeconds(8));
        }

        Assert.True(loaded, "the demo scene did not load after clicking the menu button:\n" + app.Output);
        // WaitForExit gives null on a timeout, and null == 0 is false, so a hung game fails here
        // just like a non-zero exit code.
        Assert.True(app.WaitForExit(TimeSpan.FromMinutes(3)) == 0, "the game did not finish cleanly:\n" + app.Output);
        Assert.True(File.Exists(screenshot), "no screenshot was written:\n" + app.Output);

        PngImage image = PngImage.Load(screenshot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        Assert.True(GreenShare(image, 300, 620, 980, 710) > 0.8, "the ground is not in the bottom of the picture");
        Assert.True(GreenShare(image, 1050, 40, 1240, 230) > 0.5, "the top-view minimap is not in the top-right corner");
        // An upper bound this time: a picture filled with green would pass the two checks above
        // but not this one.
        Assert.True(GreenShare(image, 300, 20, 980, 120) < 0.05, "the sky is missing above the ground");
        Assert.True(DistinctColours(image) > 200, "the picture is nearly flat");
    }

    [WindowFact]
    public void TheWindowSizeOptionsSetThePictureAndTheUiFollowsTheWindow()
    {
        using VirtualDisplay display = VirtualDisplay.Start(1280, 720, TimeSpan.FromSeconds(30));
        string screenshot = Path.Combine(_folder, "small.png");
        using var app = new RunningApp(
            ["--scene", "101", "--frames", "20", "--width", "640", "--height", "360", "--screenshot", screenshot, "--data-dir", _folder],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null });

        Assert.True(app.WaitForExit(TimeSpan.FromMinutes(3)) == 0, "the game did not finish cleanly:\n" + app.Output);
        PngImage image = PngImage.Load(screenshot);
        Assert.Equal((640, 360), (image.Width, image.Height));
        // The boxes are those of the 1280x720 test with each coordinate halved, such as 1050, 40
        // to 525, 20, so they fit only if the UI scales with the window.
        Assert.True(GreenShare(image, 150, 310, 490, 355) > 0.8, "the ground is not in the bottom of the smaller picture");
        Assert.True(GreenShare(image, 525, 20, 620, 115) > 0.5, "the minimap did not scale into the smaller window's corner");
    }

    [WindowFact]
    public void The_stored_window_size_opens_the_window_and_the_command_line_wins_without_replacing_it()
    {
        string prefsFile = Path.Combine(_folder, "prefs.json");
        using (var prefs = new CityDrive.Engine.Storage.PreferenceStore(prefsFile, new CityDrive.Engine.Core.Logger()))
        {
            prefs.SetInt(CityDrive.Engine.Hosting.DisplaySettings.WidthKey, 1000);
            prefs.SetInt(CityDrive.Engine.Hosting.DisplaySettings.HeightKey, 600);
        }

        using VirtualDisplay display = VirtualDisplay.Start(1280, 720, TimeSpan.FromSeconds(30));
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null };
        // The first run gives no size and must get the stored 1000x600; the second must get
        // 800x500 from its options. The order matters to the last check, which shows that the
        // second run left the stored width at 1000.
        foreach ((string[] size, int width, int height) in new[] { (Array.Empty<string>(), 1000, 600), (new[] { "--width", "800", "--height", "500" }, 800, 500) })
        {
            string screenshot = Path.Combine(_folder, $"stored-{width}.png");
            using var app = new RunningApp(
                [.. size, "--scene", "101", "--frames", "20", "--screenshot", screenshot, "--data-dir", _folder], environment);
            Assert.True(app.WaitForExit(TimeSpan.FromMinutes(3)) == 0, "the game did not finish cleanly:\n" + app.Output);
            PngImage image = PngImage.Load(screenshot);
            Assert.Equal((width, height), (image.Width, image.Height));
        }

        using var stored = new CityDrive.Engine.Storage.PreferenceStore(prefsFile, new CityDrive.Engine.Core.Logger());
        Assert.Equal(1000, stored.GetInt(CityDrive.Engine.Hosting.DisplaySettings.WidthKey));
    }

    [WindowFact]
    public void In_a_window_audio_out_captures_the_demo_car_idling_whether_or_not_a_sound_device_opens()
    {
        using VirtualDisplay display = VirtualDisplay.Start(1280, 720, TimeSpan.FromSeconds(30));
        string wav = Path.Combine(_folder, "window.wav");
        using var app = new RunningApp(
            ["--scene", "102", "--frames", "120", "--audio-out", wav, "--data-dir", _folder],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null });

        Assert.True(app.WaitForExit(TimeSpan.FromMinutes(3)) == 0, "the game did not finish cleanly:\n" + app.Output);
        CapturedSound capture = CapturedSound.Load(wav);
        Assert.True(capture.Frames > 44100 / 2, $"{capture.Frames} frames for 120 window frames");
        // Frames / 88200.0 is half the length in seconds at 44100 Hz, so two seconds of sound
        // (88200 frames) are measured from 1.0 on, leaving out the start of the scene.
        Assert.True(SoundAnalysis.Rms(capture.Mono(start: capture.Frames / 88200.0)) > 0.02, "the idling engine is not heard");
    }

    [Theory]
    [InlineData("--screenshot", "picture.jpg")]
    [InlineData("--width", "0")]
    [InlineData("--height", "tall")]
    public void WrongWindowOptionsAreRefusedWithTheUsage(string option, string value)
    {
        var (exitCode, output) = AppProcess.Run([option, value], TimeSpan.FromMinutes(2));

        Assert.Equal(2, exitCode);
        Assert.Contains(option, output);
        Assert.Contains("Usage:", output);
    }

    [Fact]
    public void AScreenshotNeedsTheWindow()
    {
        var (exitCode, output) = AppProcess.Run(["--headless", "--frames", "1", "--screenshot", "x.png"], TimeSpan.FromMinutes(2));

        Assert.Equal(2, exitCode);
        Assert.Contains("--headless", output);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":4093")]
    public void WithoutAUsableDisplayTheWindowedGameSaysSoAndSuggestsHeadless(string? display)
    {
        var (exitCode, output) = RunWithDisplay(display, ["--frames", "5", "--data-dir", _folder]);

        Assert.True(exitCode == 3, $"exit code {exitCode}:\n{output}");
        Assert.Contains("--headless", output);
    }

    private static (int ExitCode, string Output) RunWithDisplay(string? display, string[] args)
    {
        using var app = new RunningApp(args, new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });
        int? exit = app.WaitForExit(TimeSpan.FromMinutes(2));
        // A run that times out has no exit code and becomes -1, which cannot equal the expected 3,
        // so the caller fails and prints the output.
        return (exit ?? -1, app.Output);
    }

    /// <summary>Share of the pixels in a top-left-origin box whose green clearly leads red and blue.</summary>
    private static double GreenShare(PngImage image, int x0, int y0, int x1, int y1)
    {
        // Every second pixel in x and y is sampled, with x1 and y1 excluded: the box 300, 620 to
        // 980, 710 gives 340 x 45 = 15300 samples. The box must not be empty, or total stays 0 and
        // the share is not a number.
        int green = 0;
        int total = 0;
        for (int y = y0; y < y1; y += 2)
        {
            for (int x = x0; x < x1; x += 2)
            {
                (byte r, byte g, byte b) = image[x, y];
                total++;
                // Green must lead both others by more than 10: (80, 91, 80) counts and (80, 90,
                // 80) does not. The sums are ints, so a bright red or blue cannot wrap round.
                if (g > r + 10 && g > b + 10)
                {
                    green++;
                }
            }
        }

        return (double)green / total;
    }

    private static int DistinctColours(PngImage image)
    {
        var seen = new HashSet<int>();
        for (int y = 0; y < image.Height; y += 3)
        {
            for (int x = 0; x < image.Width; x += 3)
            {
                (byte r, byte g, byte b) = image[x, y];
                // The three bytes fill separate parts of one int, so (1, 2, 3) becomes 0x010203
                // and two colours share a key only if they are equal.
                seen.Add((r << 16) | (g << 8) | b);
            }
        }

        return seen.Count;
    }
}
