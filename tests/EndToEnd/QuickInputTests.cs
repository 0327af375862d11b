using System.Text.Json;

namespace CityDrive.Tests.EndToEnd;

/// <summary>A press and release that both fall between two frames still reach the game, through real X events.</summary>
public sealed class QuickInputTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("citydrive-quick-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact]
    public void AOneMillisecondKeyTapAndClickAreAPressAndAClick()
    {
        using VirtualDisplay display = VirtualDisplay.Start(1280, 720, TimeSpan.FromSeconds(30));
        using var app = new RunningApp(
            ["--data-dir", _folder, "--width", "1280", "--height", "720"],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null });
        Assert.True(app.WaitForLine("(0) loaded", TimeSpan.FromMinutes(2)), app.Output);
        string window = display.Run("xdotool", "search", "--sync", "--name", "CityDrive").Trim().Split('\n')[0];
        display.Run("xdotool", "windowfocus", "--sync", window, "mousemove", "--window", window, "640", "550");
        Thread.Sleep(TimeSpan.FromSeconds(2));

        // F3 switches the frame-rate readout and stores it; Accept, at the middle of the privacy panel's
        // foot, stores the consent. Each is held down for 1 ms, far less than a frame.
        display.Run("xdotool", "keydown", "F3", "sleep", "0.001", "keyup", "F3");
        Assert.True(WaitForStored("showFps", 1), "a 1 ms tap of F3 was lost:\n" + app.Output);
        display.Run("xdotool", "mousedown", "1", "sleep", "0.001", "mouseup", "1");
        Assert.True(WaitForStored("privacy", 1), "a 1 ms click on Accept was lost:\n" + app.Output);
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
