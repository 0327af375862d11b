namespace CityDrive.Tests.EndToEnd;

/// <summary>On a desktop scaled to 200 %, the window and its interface grow with it, fit the screen, and its picture is the window's own.</summary>
public sealed class HighDpiWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("citydrive-hidpi-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowTheory]
    [InlineData(3840, 2160, 2560, 1440)]
    [InlineData(1920, 1080, 1920, 1080)]
    [InlineData(1600, 1200, 1600, 900)]
    public void A1280x720WindowTakesTwiceThePixelsWhereTheScreenHasThem(int screenWidth, int screenHeight, int windowWidth, int windowHeight)
    {
        using VirtualDisplay display = VirtualDisplay.Start(screenWidth, screenHeight, TimeSpan.FromSeconds(30), "-dpi", "192", "-noreset");
        DesktopResources.Set(display.Name, "Xft.dpi:\t192\n");
        string picture = Path.Combine(_folder, "menu.png");

        using var app = new RunningApp(
            ["--data-dir", _folder, "--frames", "90", "--screenshot", picture],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null });

        Assert.True(app.WaitForExit(TimeSpan.FromMinutes(2)) == 0, app.Output);
        PngImage image = PngImage.Load(picture);
        Assert.Equal((windowWidth, windowHeight), (image.Width, image.Height));

        // The privacy panel's green Accept button sits at the same share of the picture as in a
        // 1280x720 window: the interface grew with the window, none of the picture is left blank.
        (byte r, byte g, byte b) = image[windowWidth / 2, windowHeight * 550 / 720];
        Assert.True(g > 140 && r < 90 && b < 110, $"no Accept button in the middle of the picture's foot: ({r}, {g}, {b})");
        (byte cr, byte cg, byte cb) = image[windowWidth - 4, windowHeight - 4];
        Assert.True(cr + cg + cb > 0, "the picture's far corner is blank");
        Assert.DoesNotContain("\"windowWidth\"", File.ReadAllText(Path.Combine(_folder, "prefs.json")), StringComparison.Ordinal);
    }
}
