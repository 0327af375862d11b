/*
 * Starts the game twice on one virtual display with the same data folder and presses F12 twice in
 * each run. WaitForPictures holds the test after each press until the folder has one more picture.
 * At the end the file names, the size of one picture and the still empty working folder are
 * checked.
 */
using CityDrive.Tests.Support;

namespace CityDrive.Tests.EndToEnd;

/// <summary>F12 in the real window: a new picture of the window in the screenshot folder each time, nothing in the working folder.</summary>
public sealed class ScreenshotKeyTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("citydrive-f12-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact]
    public void EachPressOfF12SavesANewPictureOfTheWindowInTheScreenshotFolder()
    {
        string data = Path.Combine(_folder, "data");
        string working = Directory.CreateDirectory(Path.Combine(_folder, "working")).FullName;
        string screenshots = Path.Combine(data, "Screenshots");
        using VirtualDisplay display = VirtualDisplay.Start(1280, 720, TimeSpan.FromSeconds(30));

        for (int start = 0; start < 2; start++)
        {
            System.Diagnostics.ProcessStartInfo info = AppProcess.StartInfo(["--data-dir", data, "--width", "960", "--height", "540"]);
            // A separate, empty folder, so that anything the game writes to a relative path shows
            // up in the last assertion.
            info.WorkingDirectory = working;
            using var app = new RunningApp(info, new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null });
            Assert.True(app.WaitForLine("(0) loaded", TimeSpan.FromMinutes(2)), app.Output);
            string window = display.ShownWindow("CityDrive");
            display.Run("xdotool", "windowfocus", "--sync", window);

            // A press, then, once its picture is there (so the two never share a frame), a 1 ms tap.
            display.Run("xdotool", "key", "F12");
            // The count runs on across both starts: 1 and 2, then 3 and 4. A picture that
            // overwrote an earlier one would leave it short and the wait would time out.
            Assert.True(WaitForPictures(screenshots, (2 * start) + 1), app.Output);
            display.Run("xdotool", "keydown", "F12", "sleep", "0.001", "keyup", "F12");
            Assert.True(WaitForPictures(screenshots, (2 * start) + 2), app.Output);
        }

        string[] pictures = Directory.GetFiles(screenshots);
        Assert.All(pictures, p => Assert.Matches(@"CityDrive-\d{4}-\d\d-\d\d-\d{6}(-\d+)?\.png$", p));
        PngImage picture = PngImage.Load(pictures[0]);
        // The window is smaller than the 1280x720 screen, so a picture of the whole screen would
        // fail here.
        Assert.Equal((960, 540), (picture.Width, picture.Height));
        Assert.Empty(Directory.GetFileSystemEntries(working));
    }

    private static bool WaitForPictures(string folder, int count)
    {
        DateTime deadline = DateTime.UtcNow + TimeSpan.FromMinutes(2);
        while (DateTime.UtcNow < deadline)
        {
            // The folder may not exist before the first picture, and GetFiles would throw. Empty
            // files are not counted, as a picture may be created before its bytes are written.
            if (Directory.Exists(folder) && Directory.GetFiles(folder, "*.png").Count(f => new FileInfo(f).Length > 0) >= count)
            {
                return true;
            }

            Thread.Sleep(100);
        }

        return false;
    }
}
