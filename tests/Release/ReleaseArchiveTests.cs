/*
 * Runs the release archives the way their users would: checks the expected files, starts the game
 * and the server from their unpacked folders, connects one to the other, and installs and removes
 * the desktop entry. One ReleaseBuild fixture builds the archives for the whole class, and a test
 * that needs files on disk asks it for a freshly unpacked copy. Program prepares a start with
 * captured output, RunningApp runs it, and the tests judge exit codes, output and the files left
 * behind.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using CityDrive.Engine.Core;
using CityDrive.Tests.EndToEnd;

namespace CityDrive.Tests.Release;

/// <summary>The release archives as a player and a server operator get them: unpacked, started, stopped.</summary>
public sealed partial class ReleaseArchiveTests : IClassFixture<ReleaseBuild>
{
    private const string AppId = "org.citydrive.CityDrive";
    /// <summary>
    /// An upper limit on waiting for a program to exit or to print a line; a quick start does not
    /// use it up.
    /// </summary>
    private static readonly TimeSpan StartTimeout = TimeSpan.FromMinutes(2);
    /// <summary>
    /// xUnit makes a new instance of this class per test but hands each the same fixture, so a test
    /// must not alter the archives the others read.
    /// </summary>
    private readonly ReleaseBuild _build;

    public ReleaseArchiveTests(ReleaseBuild build) => _build = build;

    private string Game(string rid) => $"citydrive-{_build.Version}-{rid}";

    private string Server => $"citydrive-server-{_build.Version}-linux-x64";

    /// <summary>
    /// Paths are relative to the archive's top folder, whose name holds the version. The test adds
    /// it, as the version is not known when this static data is read.
    /// </summary>
    public static TheoryData<string, string, string[]> Contents => new()
    {
        { "linux-x64", ".tar.gz", ["CityDrive", "libraylib.so", "Fonts/DejaVuSans.ttf", $"{AppId}.desktop", $"{AppId}.png", $"{AppId}.metainfo.xml", "install-desktop-entry"] },
        { "win-x64", ".zip", ["CityDrive.exe", "raylib.dll", "Fonts/DejaVuSans.ttf"] },
        { "osx-x64", ".tar.gz", ["CityDrive.app/Contents/MacOS/CityDrive", "CityDrive.app/Contents/MacOS/libraylib.dylib", "CityDrive.app/Contents/MacOS/Fonts/DejaVuSans.ttf", "CityDrive.app/Contents/Info.plist", "CityDrive.app/Contents/Resources/CityDrive.icns"] },
        { "osx-arm64", ".tar.gz", ["CityDrive.app/Contents/MacOS/CityDrive", "CityDrive.app/Contents/MacOS/libraylib.dylib", "CityDrive.app/Contents/Info.plist", "CityDrive.app/Contents/Resources/CityDrive.icns"] },
    };

    [Theory]
    [MemberData(nameof(Contents))]
    public void EachGameArchiveHoldsTheProgramItsNativeLibraryFontsAndLicences(string rid, string extension, string[] expected)
    {
        IReadOnlyList<string> entries = _build.Entries(Game(rid) + extension);
        string[] licences = ["LICENSE.txt", "licenses/raylib.txt", "licenses/Raylib-cs.txt", "licenses/LiteNetLib.txt", "licenses/Jitter2.txt", "licenses/DejaVu-fonts.txt", "licenses/dotnet-runtime.txt"];
        foreach (string file in expected.Concat(licences))
        {
            // The whole path has to match, so this also proves that the files sit inside one
            // folder named after the archive and do not spill out where it is unpacked.
            Assert.Contains($"{Game(rid)}/{file}", entries);
        }
    }

    [Fact]
    public void TheServerArchiveHoldsTheServerAndItsLicencesButNoWindowLibraryPhysicsOrFonts()
    {
        IReadOnlyList<string> entries = _build.Entries(Server + ".tar.gz");
        foreach (string file in new[] { "CityDrive.RoomServer", "LiteNetLib.dll", "LICENSE.txt", "licenses/LiteNetLib.txt", "licenses/prometheus-net.txt", "licenses/dotnet-runtime.txt" })
        {
            Assert.Contains($"{Server}/{file}", entries);
        }

        string[] gameOnly = ["libraylib.so", "Raylib-cs.dll", "Jitter2.dll", "CityDrive.Engine.dll", "CityDrive.Platform.dll", "Fonts/", "raylib.txt", "Jitter2", "DejaVu"];
        // Matches anywhere in the path, so "Jitter2" rules out both the library and its licence
        // text, and "Fonts/" the whole folder.
        Assert.DoesNotContain(entries, e => gameOnly.Any(e.Contains));
    }

    [Theory]
    [InlineData("linux-x64", "CityDrive", "ELF x86-64")]
    [InlineData("win-x64", "CityDrive.exe", "PE")]
    [InlineData("osx-x64", "CityDrive.app/Contents/MacOS/CityDrive", "Mach-O x86-64")]
    [InlineData("osx-arm64", "CityDrive.app/Contents/MacOS/CityDrive", "Mach-O arm64")]
    public void EachGameExecutableIsBuiltForItsPlatform(string rid, string executable, string kind)
    {
        string folder = _build.Unpack(Game(rid) + (rid.StartsWith("win", StringComparison.Ordinal) ? ".zip" : ".tar.gz"));
        // Twenty bytes are just enough for ExecutableKind, which reads the ELF machine field at
        // offsets 18 and 19.
        byte[] head = File.ReadAllBytes(Path.Combine(folder, Game(rid), executable))[..20];
        Assert.Equal(kind, ExecutableKind(head));
    }

    [WindowFact]
    public void TheUnpackedLinuxGameStartsFromAnyFolderAndDrawsItsMenu()
    {
        string game = Path.Combine(_build.Unpack(Game("linux-x64") + ".tar.gz"), Game("linux-x64"));
        // Used as the working directory, so a game that looked for its fonts or libraries there
        // instead of beside its program would fail.
        string elsewhere = Directory.CreateDirectory(Path.Combine(_build.Folder, "elsewhere")).FullName;
        string screenshot = Path.Combine(elsewhere, "menu.png");
        using VirtualDisplay display = VirtualDisplay.Start(1280, 720, TimeSpan.FromSeconds(30));
        // Declared after the display, so it is disposed first and the game is gone before its
        // display is taken away. The game ends by itself after 90 frames.
        using var app = new RunningApp(
            Program(Path.Combine(game, "CityDrive"), elsewhere, "--frames", "90", "--data-dir", Path.Combine(elsewhere, "data"), "--screenshot", screenshot),
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null });

        Assert.True(app.WaitForExit(StartTimeout) == 0, app.Output);
        PngImage picture = PngImage.Load(screenshot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        Assert.True(DistinctColours(picture) > 100, "the first picture is close to blank:\n" + app.Output);
        string firstLine = File.ReadLines(Path.Combine(elsewhere, "data", "citydrive.log")).First();
        // Only the end of the line is compared, which leaves room for whatever the log puts in
        // front of the message.
        Assert.EndsWith($"CityDrive {_build.Version}", firstLine);
    }

    [Fact]
    public void TheUnpackedServerTakesAHeadlessGameFromTheUnpackedGameAndStopsCleanlyOnTerm()
    {
        string server = Path.Combine(_build.Unpack(Server + ".tar.gz"), Server, "CityDrive.RoomServer");
        string game = Path.Combine(_build.Unpack(Game("linux-x64") + ".tar.gz"), Game("linux-x64"), "CityDrive");
        string elsewhere = Directory.CreateDirectory(Path.Combine(_build.Folder, "server-run")).FullName;
        // Port 0 lets the system pick a free port, so the test cannot clash with a server already
        // running. The real port is then read from the output.
        using var room = new RunningApp(Program(server, elsewhere, "--bind", "127.0.0.1", "--port", "0", "--name", "Release check"), NoChanges);
        Assert.True(room.WaitForLine("listening on", StartTimeout), room.Output);
        string port = ListeningPort().Match(room.Output).Groups[1].Value;

        string data = Directory.CreateDirectory(Path.Combine(elsewhere, "player")).FullName;
        // PORT stands in the JSON without quotes so that it becomes a number. It is replaced
        // afterwards because the braces of the JSON would get in the way of string interpolation.
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            """{"version":1,"values":{"privacy":{"int":1},"nick":{"string":"Shipper"},"netAddress":{"string":"127.0.0.1"},"netPort":{"int":PORT}}}""".Replace("PORT", port, StringComparison.Ordinal));
        // The high frame count keeps the game connected until the test is over; disposing of it
        // ends the run.
        using var player = new RunningApp(Program(game, elsewhere, "--headless", "--mode", "network", "--scene", "1", "--frames", "1000000", "--data-dir", data), NoChanges);
        Assert.True(room.WaitForLine("joined as \"Shipper\"", StartTimeout), room.Output + "\n--- game:\n" + player.Output);

        // The player is still connected here, so the server has to shut down cleanly with a game
        // in progress.
        room.Signal("TERM");
        Assert.True(room.WaitForExit(TimeSpan.FromSeconds(30)) == 0, room.Output);
        Assert.Contains("stopped", room.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void GameAndServerTellTheBuildsVersion()
    {
        string game = Path.Combine(_build.Unpack(Game("linux-x64") + ".tar.gz"), Game("linux-x64"), "CityDrive");
        string server = Path.Combine(_build.Unpack(Server + ".tar.gz"), Server, "CityDrive.RoomServer");
        // Compares the version in the code this test runs with to the one in the archive names,
        // before the programs are asked for theirs.
        Assert.Equal(BuildVersion.Text, _build.Version);
        foreach ((string program, string name) in new[] { (game, "CityDrive"), (server, "CityDrive room server") })
        {
            using var run = new RunningApp(Program(program, _build.Folder, "--version"), NoChanges);
            Assert.Equal(0, run.WaitForExit(StartTimeout));
            Assert.Equal($"{name} {_build.Version}", run.Output.Trim());
        }
    }

    [Fact]
    public void TheDesktopEntryPointsAtTheUnpackedGameWhereverItIsAndUninstallTakesItOut()
    {
        string unpacked = _build.Unpack(Game("linux-x64") + ".tar.gz");
        // The space in the folder name is deliberate: the Exec line checked below works for such a
        // path only when it is quoted.
        string moved = Path.Combine(_build.Folder, "Games folder", "CityDrive");
        Directory.CreateDirectory(Path.GetDirectoryName(moved)!);
        Directory.Move(Path.Combine(unpacked, Game("linux-x64")), moved);
        string home = Directory.CreateDirectory(Path.Combine(_build.Folder, "home-data")).FullName;
        // Sends the installed files to a folder of the test, so the desktop entries of the user
        // running it are left alone.
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = home };
        string entryPath = Path.Combine(home, "applications", $"{AppId}.desktop");
        string[] installed = [entryPath, Path.Combine(home, "icons", "hicolor", "256x256", "apps", $"{AppId}.png"), Path.Combine(home, "metainfo", $"{AppId}.metainfo.xml")];

        using (var install = new RunningApp(Program(Path.Combine(moved, "install-desktop-entry"), _build.Folder), environment))
        {
            Assert.True(install.WaitForExit(StartTimeout) == 0, install.Output);
        }

        string[] entry = File.ReadAllLines(entryPath);
        // The entry must name the folder the game was moved to, which shows that the path is
        // worked out on installation and not fixed when the archive is built.
        Assert.Contains($"Exec=\"{moved}/CityDrive\"", entry);
        Assert.Contains($"Icon={AppId}", entry);
        Assert.All(installed, file => Assert.True(File.Exists(file), file));
        System.Xml.Linq.XDocument metainfo = System.Xml.Linq.XDocument.Load(installed[2]);
        Assert.Equal(AppId, metainfo.Root!.Element("id")!.Value);
        // The application id ties the three files together: it names the entry, the icon and the
        // metainfo, and the metainfo refers back to the entry by it.
        Assert.Equal($"{AppId}.desktop", metainfo.Root.Element("launchable")!.Value);
        // Element returns the first match, so the version being released has to stand at the top
        // of the release list.
        Assert.Equal(_build.Version, metainfo.Root.Element("releases")!.Element("release")!.Attribute("version")!.Value);

        using (var uninstall = new RunningApp(Program(Path.Combine(moved, "install-desktop-entry"), _build.Folder, "--uninstall"), environment))
        {
            Assert.True(uninstall.WaitForExit(StartTimeout) == 0, uninstall.Output);
        }

        // The same three paths are checked as after installing, so anything the uninstall leaves
        // of them is reported by name.
        Assert.All(installed, file => Assert.False(File.Exists(file), file));
    }

    /// <summary>
    /// For runs that need no environment variable of their own. The tests share this one
    /// dictionary, so nothing may be added to it.
    /// </summary>
    private static readonly Dictionary<string, string?> NoChanges = new();

    private static ProcessStartInfo Program(string path, string workingDirectory, params string[] args)
    {
        var info = new ProcessStartInfo(path)
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList passes each argument as it is, so "Release check" arrives as one argument
        // and paths with spaces need no quotes.
        foreach (string arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        return info;
    }

    /// <summary>
    /// Tells the format by its first bytes and, for ELF and Mach-O, the processor by a number in
    /// the header. Needs at least 20 bytes for an ELF file. Anything else comes back as hex, so a
    /// failed comparison shows what was found.
    /// </summary>
    private static string ExecutableKind(byte[] head) => head switch
    {
        [0x7f, (byte)'E', (byte)'L', (byte)'F', ..] when BitConverter.ToUInt16(head, 18) == 0x3e => "ELF x86-64",
        [(byte)'M', (byte)'Z', ..] => "PE",
        [0xcf, 0xfa, 0xed, 0xfe, ..] when BitConverter.ToUInt32(head, 4) == 0x01000007 => "Mach-O x86-64",
        [0xcf, 0xfa, 0xed, 0xfe, ..] when BitConverter.ToUInt32(head, 4) == 0x0100000c => "Mach-O arm64",
        _ => "unknown: " + Convert.ToHexString(head),
    };

    /// <summary>
    /// Looks at every fourth pixel in both directions, which is 320 × 180 = 57,600 samples for a
    /// 1280 × 720 picture: enough to tell a drawn menu from a blank window.
    /// </summary>
    private static int DistinctColours(PngImage picture)
    {
        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < picture.Height; y += 4)
        {
            for (int x = 0; x < picture.Width; x += 4)
            {
                colours.Add(picture[x, y]);
            }
        }

        return colours.Count;
    }

    [GeneratedRegex(@"listening on [0-9.]+:(\d+)")]
    private static partial Regex ListeningPort();
}
