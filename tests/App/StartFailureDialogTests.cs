using CityDrive.Tests.EndToEnd;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.App;

/// <summary>
/// A game that cannot open its window, started without a terminal, says why in the desktop's dialog
/// program and in its log. Stand-ins on PATH record how they were called.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class StartFailureDialogTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("citydrive-dialog-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("zenity kdialog", "zenity", "--error --no-markup --title CityDrive --text")]
    [InlineData("kdialog", "kdialog", "--title CityDrive --error")]
    public void TheReasonGoesToTheFirstDialogProgramThereAndToTheLog(string installed, string used, string expectedStart)
    {
        string bin = Directory.CreateDirectory(Path.Combine(_folder, "bin")).FullName;
        string calls = Path.Combine(_folder, "calls");
        foreach (string program in installed.Split(' '))
        {
            string path = Path.Combine(bin, program);
            File.WriteAllText(path, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\"; done > '{calls}.{program}'\n");
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        string data = Path.Combine(_folder, "data");
        using var app = new RunningApp(
            AppProcess.StartInfo(["--data-dir", data]),
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["PATH"] = bin + ":/usr/bin:/bin" });

        Assert.True(app.WaitForExit(TimeSpan.FromMinutes(1)) == 3, app.Output);
        string callFile = $"{calls}.{used}";
        Assert.True(SpinWait.SpinUntil(() => File.Exists(callFile), TimeSpan.FromSeconds(10)), "no dialog was started:\n" + app.Output);
        string[] args = File.ReadAllLines(callFile);
        Assert.StartsWith(expectedStart, string.Join(' ', args), StringComparison.Ordinal);
        Assert.Equal("no display to open a window on (DISPLAY is not set). Use --headless to run without a window.", args[^1]);
        Assert.Single(Directory.GetFiles(_folder, "calls.*"));
        Assert.Contains("DISPLAY is not set", File.ReadAllText(Path.Combine(data, "citydrive.log")), StringComparison.Ordinal);
    }
}
