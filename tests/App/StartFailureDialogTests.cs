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
        string[] args = FailedStartDialog(installed, used, new Dictionary<string, string?> { ["DISPLAY"] = null });

        Assert.StartsWith(expectedStart, string.Join(' ', args), StringComparison.Ordinal);
        Assert.Equal("no display to open a window on (DISPLAY is not set). Use --headless to run without a window.", args[^1]);
        Assert.Contains("DISPLAY is not set", LogText(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The window library ends the process itself when its display refuses an OpenGL 3.3 context, the
    /// same crash a display dying while the window opens gives; the reason still reaches the player.
    /// </summary>
    [WindowTheory]
    [InlineData("zenity kdialog", "zenity")]
    [InlineData("kdialog", "kdialog")]
    public void AWindowTheLibraryCrashesOpeningShowsItsReasonInTheDialogAndTheLog(string installed, string used)
    {
        using VirtualDisplay display = VirtualDisplay.Start(640, 480, TimeSpan.FromSeconds(30));
        string[] args = FailedStartDialog(installed, used, new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["MESA_GL_VERSION_OVERRIDE"] = "3.0" });

        string reason = $"the window could not open on the display {display.Name} (it went away, refused the window, or has no OpenGL 3.3)";
        Assert.Equal(reason + ". Use --headless to run without a window.", args[^1]);
        Assert.Contains($"[error] {reason}\n", LogText(), StringComparison.Ordinal);
    }

    /// <summary>Starts the game with stand-ins for <paramref name="installed"/>; what <paramref name="used"/> was called with.</summary>
    private string[] FailedStartDialog(string installed, string used, Dictionary<string, string?> environment)
    {
        string bin = Directory.CreateDirectory(Path.Combine(_folder, "bin")).FullName;
        string calls = Path.Combine(_folder, "calls");
        foreach (string program in installed.Split(' '))
        {
            string path = Path.Combine(bin, program);
            File.WriteAllText(path, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\"; done > '{calls}.{program}.part'\nmv '{calls}.{program}.part' '{calls}.{program}'\n");
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        environment["WAYLAND_DISPLAY"] = null;
        environment["PATH"] = bin + ":/usr/bin:/bin";
        using var app = new RunningApp(AppProcess.StartInfo(["--data-dir", Path.Combine(_folder, "data")]), environment);

        Assert.True(app.WaitForExit(TimeSpan.FromMinutes(1)) == 3, app.Output);
        string callFile = $"{calls}.{used}";
        Assert.True(SpinWait.SpinUntil(() => File.Exists(callFile), TimeSpan.FromSeconds(10)), "no dialog was started:\n" + app.Output);
        Assert.Single(Directory.GetFiles(_folder, "calls.*"));
        return File.ReadAllLines(callFile);
    }

    private string LogText() => File.ReadAllText(Path.Combine(_folder, "data", "citydrive.log"));
}
