using System.Globalization;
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
        (int left, int top) = Corner(display, window);
        bool Shows(int x, int y, Func<(int Red, int Green, int Blue), bool> colour) => colour(ScreenPixels.Channels(ScreenPixels.At(display.Name, left + x, top + y)));

        // Play, the network mode, then the address field, where they sit in a 1280x720 window; each
        // click waits for what the one before opened: the name field of the mode panel, the server
        // panel's address field, and that field's orange focus frame.
        var steps = new (int X, int Y, string Opens, int CheckX, int CheckY, Func<(int Red, int Green, int Blue), bool> Colour)[]
        {
            (213, 240, "the mode panel", 700, 146, Light),
            (580, 410, "the server panel", 725, 517, Light),
            (725, 517, "the focused address field", 725, 489, Orange),
        };
        Assert.True(Eventually(() => Shows(213, 240, Orange)), "the main menu never showed Play chosen:\n" + app.Output);
        foreach ((int x, int y, string opens, int checkX, int checkY, var colour) in steps)
        {
            display.Run("xdotool", "mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "click", "1");
            Assert.True(Eventually(() => Shows(checkX, checkY, colour)), $"a click at {x},{y} did not show {opens}:\n{app.Output}");
        }

        // At 30 frames a second 40 presses 1 ms apart come some twenty to a frame, more than the window
        // library queues. They go once the field holds all the typed text: its caret (the last dark
        // pixel of the field's middle row) stands where the 44 characters end in this window.
        display.Run("xdotool", "type", "--delay", "40", "bad!" + new string('7', 40));
        const int FieldLeft = 395, CaretAfterText = 957;
        int caret = -1;
        Assert.True(
            Eventually(() =>
            {
                uint[] row = ScreenPixels.Row(display.Name, left + FieldLeft, top + 517, 660);
                caret = FieldLeft + Array.FindLastIndex(row, c => ScreenPixels.Channels(c) is var ch && ch.Red + ch.Green + ch.Blue < 300);
                return Math.Abs(caret - CaretAfterText) <= 3;
            }),
            $"the caret stayed at {caret}, not after the typed text:\n" + app.Output);
        display.Run("xdotool", ["key", "--delay", "1", .. Enumerable.Repeat("BackSpace", 40), "Return"]);
        Assert.True(app.WaitForLine("\"bad!\" is not a server address", TimeSpan.FromSeconds(20)), app.Output);

        display.Run("xdotool", "keydown", "F11", "sleep", "0.001", "keyup", "F11");
        Assert.True(WaitForStored("fullscreen", 1), "a 1 ms tap of F11 at 30 frames a second was lost:\n" + app.Output);
    }

    private static bool Orange((int Red, int Green, int Blue) c) => c.Red > 200 && c.Green is > 100 and < 200 && c.Blue < 120;

    private static bool Light((int Red, int Green, int Blue) c) => c.Red > 220 && c.Green > 220 && c.Blue > 220;

    private static (int Left, int Top) Corner(VirtualDisplay display, string window)
    {
        Dictionary<string, string> geometry = display.Run("xdotool", "getwindowgeometry", "--shell", window)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Split('=', 2))
            .Where(pair => pair.Length == 2)
            .ToDictionary(pair => pair[0], pair => pair[1].Trim());
        return (int.Parse(geometry["X"], CultureInfo.InvariantCulture), int.Parse(geometry["Y"], CultureInfo.InvariantCulture));
    }

    private static bool Eventually(Func<bool> condition)
    {
        DateTime deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            if (condition())
            {
                return true;
            }

            Thread.Sleep(300);
        }

        return false;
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
