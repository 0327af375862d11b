/*
 * Runs the game as its own process in the city scene, ends it by a signal or a window close
 * request, and checks for exit code 0 and a lowered fuel value in prefs.json. The constructor
 * writes a full tank into a fresh folder, CityArgs points the game at that folder, and
 * AssertFuelBurntAndStored reads the file back. The order matters: the scene must be loaded and
 * driven for a while before the stop, and the file is read only after the exit.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using CityDrive.Game.Common;

namespace CityDrive.Tests.EndToEnd;

/// <summary>However a drive ends, the fuel burnt in it is stored as a pause would store it.</summary>
public sealed class QuitKeepsProgressTests : IDisposable
{
    /// <summary>
    /// Must match the "f" value the constructor writes, as the final check looks for anything below
    /// it.
    /// </summary>
    private const float FullTank = 1000f;
    private static readonly TimeSpan StartTimeout = TimeSpan.FromMinutes(2);

    private readonly string _folder = Directory.CreateTempSubdirectory("citydrive-quit-").FullName;

    public QuitKeepsProgressTests()
    {
        File.WriteAllText(
            Path.Combine(_folder, "prefs.json"),
            """{"version":1,"values":{"run":{"int":1},"privacy":{"int":1},"f":{"float":1000}}}""");
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void ASignalMidDriveStoresTheFuelAndExitsCleanly(string signal)
    {
        using var app = new RunningApp(CityArgs("--headless"), new Dictionary<string, string?>());
        Assert.True(app.WaitForLine($"({SceneIndices.City}) loaded", StartTimeout), app.Output);

        // A game started with the signal ignored (from a background job, say) keeps ignoring it, as
        // programs do; it still quits cleanly on the service manager's stop.
        if (signal == "INT" && InterruptIgnoredHere())
        {
            app.Signal(signal);
            // ExitsWithin leaves the process running, where WaitForExit would kill it on timeout.
            // These two seconds also serve as the drive that the other branch sleeps through.
            Assert.False(app.ExitsWithin(TimeSpan.FromSeconds(2)), "the game quit on an interrupt it was started to ignore:\n" + app.Output);
            signal = "TERM";
        }
        else
        {
            // Time for some fuel to burn; a stop straight after loading could leave the stored
            // value at 1000.
            Thread.Sleep(TimeSpan.FromSeconds(2));
        }

        app.Signal(signal);

        // A game that has to be killed gives null, which is not 0, so a timeout fails here as
        // well.
        Assert.True(app.WaitForExit(TimeSpan.FromMinutes(1)) == 0, "the game did not exit cleanly:\n" + app.Output);
        AssertFuelBurntAndStored(app.Output);
    }

    // Children inherit ignored signals; the game, like any program, honours that.
    private static bool InterruptIgnoredHere()
    {
        const int SignalInterrupt = 2;
        string? mask = File.Exists("/proc/self/status")
            ? File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal))?["SigIgn:".Length..].Trim()
            : null;
        // The mask is hexadecimal with signal n at bit n - 1, so signal 2 is tested with 0x2: a
        // mask ending in 6 has it set, one ending in 1 does not. Without the file the answer is
        // false.
        return mask is not null && (ulong.Parse(mask, NumberStyles.HexNumber, CultureInfo.InvariantCulture) & (1UL << (SignalInterrupt - 1))) != 0;
    }

    [WindowFact]
    public void ClosingTheWindowMidDriveStoresTheFuelAndExitsCleanly()
    {
        using VirtualDisplay display = VirtualDisplay.Start(1280, 720, TimeSpan.FromSeconds(30));
        using var app = new RunningApp(
            CityArgs(),
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null });
        Assert.True(app.WaitForLine($"({SceneIndices.City}) loaded", StartTimeout), app.Output);
        string window = display.ShownWindow("CityDrive");
        Thread.Sleep(TimeSpan.FromSeconds(2));

        // xdotool prints the window id in decimal, so it is parsed as such.
        WindowCloseRequest.Send(display.Name, ulong.Parse(window, CultureInfo.InvariantCulture));

        Assert.True(app.WaitForExit(TimeSpan.FromMinutes(1)) == 0, "the game did not exit cleanly:\n" + app.Output);
        AssertFuelBurntAndStored(app.Output);
    }

    private string[] CityArgs(params string[] extra) =>
        [.. extra, "--scene", SceneIndices.City.ToString(CultureInfo.InvariantCulture), "--mode", "free", "--data-dir", _folder];

    private void AssertFuelBurntAndStored(string output)
    {
        using JsonDocument prefs = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(_folder, "prefs.json")));
        float fuel = prefs.RootElement.GetProperty("values").GetProperty("f").GetProperty("float").GetSingle();
        // The untouched starting file would fail, since 1000 is not below FullTank; so would a
        // stored zero.
        Assert.True(fuel is > 0f and < FullTank, $"stored fuel {fuel}:\n{output}");
    }
}
