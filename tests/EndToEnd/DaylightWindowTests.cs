/*
 * Plays one game day on a virtual display while the game saves numbered screenshots, then measures
 * in each how much of the 3D view has a colour channel at 255. The test waits for the city to
 * load, gives the window the focus, and presses C now and then until the last expected picture
 * exists. The game's frame limit lies far beyond that, so the test ends the run and not the game.
 * Screenshots and game data share one temporary folder, removed on disposal.
 */
using System.Globalization;
using Xunit.Abstractions;

namespace CityDrive.Tests.EndToEnd;

/// <summary>A whole day of the city in a real window: what the sun lights never clips to white.</summary>
public sealed class DaylightWindowTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Seconds between pictures. Numbers 0 to 18 span 18 x 10 = 180 seconds, so changing this means
    /// changing Pictures too.
    /// </summary>
    private const int Interval = 10;

    // Three minutes a day: a picture every ten seconds from sunrise to the next.
    private const int Pictures = 19;

    private readonly string _folder = Directory.CreateTempSubdirectory("citydrive-daylight-").FullName;

    public void Dispose()
    {
        // A folder that cannot be removed must not fail a test that has already given its verdict.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [WindowFact]
    public void Through_a_whole_day_hardly_a_pixel_of_the_view_clips_to_white()
    {
        using VirtualDisplay display = VirtualDisplay.Start(640, 360, TimeSpan.FromSeconds(30));
        string shots = Path.Combine(_folder, "shots");
        using var app = new RunningApp(
            ["--scene", "1", "--mode", "free", "--seed", "7", "--sun", "0", "--frames", "1000000", "--width", "640", "--height", "360",
             "--screenshot", Path.Combine(shots, "day.png"), "--screenshot-every", Interval.ToString(CultureInfo.InvariantCulture), "--data-dir", _folder],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null });
        Assert.True(app.WaitForLine("(1) loaded", TimeSpan.FromMinutes(2)), app.Output);
        string window = display.ShownWindow("CityDrive");
        // xdotool's key presses go to the focused window, so the C presses below need this first.
        display.Run("xdotool", "windowfocus", "--sync", window);

        // C every quarter of a minute: the day is seen from each view in turn, the cabin's dashboard too.
        string last = Path.Combine(shots, $"day-{Pictures - 1:0000}.png");
        // Three times the day's length, for machines where game time runs slower than the clock.
        DateTime deadline = DateTime.UtcNow + TimeSpan.FromMinutes(9);
        DateTime nextView = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        while (!File.Exists(last) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(500);
            if (DateTime.UtcNow >= nextView)
            {
                display.Run("xdotool", "key", "c");
                // Counting from the time that was due, not from now, keeps the half-second polling
                // from adding up to a drift.
                nextView += TimeSpan.FromSeconds(15);
            }
        }

        // A file exists from the moment it is created, so the last picture gets a second to be
        // written out before it is loaded.
        Thread.Sleep(TimeSpan.FromSeconds(1));
        string[] files = Directory.GetFiles(shots, "day-*.png").Order(StringComparer.Ordinal).ToArray();
        // Up to three of the 19 pictures may be missing, but not the last, which shows that the
        // run reached the day's end.
        Assert.True(files.Length >= Pictures - 3 && File.Exists(last), $"{files.Length} pictures of the day:\n" + app.Output);
        var clipped = files.Select(f => (Name: Path.GetFileNameWithoutExtension(f), Share: ClippedShare(PngImage.Load(f)))).ToArray();
        output.WriteLine(string.Join('\n', clipped.Select(c => $"{c.Name}: {c.Share:P2} of the view at 255")));
        Assert.All(clipped, c => Assert.True(c.Share <= 0.005, $"{c.Name}: {c.Share:P2} of the view clips to white"));
    }

    /// <summary>The share of the 3D view's pixels (between the HUD's widgets) with a channel at 255.</summary>
    private static double ClippedShare(PngImage image)
    {
        // Two rectangles that meet at 70 % of the height, so no pixel counts twice. At 640 wide
        // the upper one covers x 160 to 555 and the lower, narrower one 160 to 383.
        int w = image.Width, h = image.Height;
        (int X0, int Y0, int X1, int Y1)[] view =
        [
            ((int)(w * 0.25), (int)(h * 0.14), (int)(w * 0.87), (int)(h * 0.70)),
            ((int)(w * 0.25), (int)(h * 0.70), (int)(w * 0.60), h),
        ];
        int total = 0, white = 0;
        foreach ((int x0, int y0, int x1, int y1) in view)
        {
            for (int y = y0; y < y1; y++)
            {
                for (int x = x0; x < x1; x++)
                {
                    (byte r, byte g, byte b) = image[x, y];
                    total++;
                    // One full channel is enough, and a pixel counts once however many of its
                    // channels are full.
                    white += r == 255 || g == 255 || b == 255 ? 1 : 0;
                }
            }
        }

        return (double)white / total;
    }
}
