using System.Text.Json;

namespace CityDrive.Tests.EndToEnd;

/// <summary>Presses and releases that fall between two frames still reach the game, each one, through real X events.</summary>
public sealed class QuickInputTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("citydrive-quick-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact]
    public void AOneMillisecondKeyTapAndClickAreAPressAndAClick()
    {
        using VirtualDisplay display = VirtualDisplay.Start(1280, 720, TimeSpan.FromSeconds(30));
        using RunningApp app = StartGame(display, out string window);
        display.Run("xdotool", "windowfocus", "--sync", window, "mousemove", "--window", window, "640", "550");
        Thread.Sleep(TimeSpan.FromSeconds(2));

        // F3 switches the frame-rate readout and stores it; Accept, at the middle of the privacy panel's
        // foot, stores the consent. Each is held down for 1 ms, far less than a frame.
        display.Run("xdotool", "keydown", "F3", "sleep", "0.001", "keyup", "F3");
        Assert.True(WaitForStored("showFps", 1), "a 1 ms tap of F3 was lost:\n" + app.Output);
        display.Run("xdotool", "mousedown", "1", "sleep", "0.001", "mouseup", "1");
        Assert.True(WaitForStored("privacy", 1), "a 1 ms click on Accept was lost:\n" + app.Output);
    }

    [WindowFact]
    public void FortyQuickBackspacesInTheAddressFieldDeleteFortyCharactersAndAQuickF11SwitchesFullScreen()
    {
        File.WriteAllText(
            Path.Combine(_folder, "prefs.json"),
            """{"version":1,"values":{"privacy":{"int":1},"frameCap":{"int":30}}}""");
        using VirtualDisplay display = VirtualDisplay.Start(1280, 720, TimeSpan.FromSeconds(30));
        using RunningApp app = StartGame(display, out string window);
        display.Run("xdotool", "windowfocus", "--sync", window);
        Thread.Sleep(TimeSpan.FromSeconds(2));

        // Play, the network mode, then the address field, where they sit in a 1280x720 window.
        foreach ((string x, string y) in new[] { ("213", "240"), ("580", "410"), ("725", "517") })
        {
            display.Run("xdotool", "mousemove", "--window", window, x, y, "click", "1");
            Thread.Sleep(TimeSpan.FromSeconds(1.5));
        }

        // At 30 frames a second 40 presses 1 ms apart come some twenty to a frame, more than the window
        // library queues.
        display.Run("xdotool", "type", "--delay", "40", "bad!" + new string('7', 40));
        Thread.Sleep(TimeSpan.FromSeconds(1));
        display.Run("xdotool", ["key", "--delay", "1", .. Enumerable.Repeat("BackSpace", 40), "Return"]);
        Assert.True(app.WaitForLine("\"bad!\" is not a server address", TimeSpan.FromSeconds(20)), app.Output);

        display.Run("xdotool", "keydown", "F11", "sleep", "0.001", "keyup", "F11");
        Assert.True(WaitForStored("fullscreen", 1), "a 1 ms tap of F11 at 30 frames a second was lost:\n" + app.Output);
    }

    private RunningApp StartGame(VirtualDisplay display, out string window)
    {
        var app = new RunningApp(
            ["--data-dir", _folder, "--width", "1280", "--height", "720"],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null });
        Assert.True(app.WaitForLine("(0) loaded", TimeSpan.FromMinutes(2)), app.Output);
        window = display.ShownWindow("CityDrive");
        return app;
    }

    private bool WaitForStored(string key, int value)
    {
        DateTime deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (DateTime.UtcNow < deadline)
        {
            if (StoredInt(key) == value)
            {
                return true;
            }

            Thread.Sleep(100);
        }

        return false;
    }

    private int? StoredInt(string key)
    {
        try
        {
            using JsonDocument prefs = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(_folder, "prefs.json")));
            return prefs.RootElement.GetProperty("values").TryGetProperty(key, out JsonElement entry) ? entry.GetProperty("int").GetInt32() : null;
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            return null;
        }
    }
}
