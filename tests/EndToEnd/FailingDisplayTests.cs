/*
 * Runs the game against X displays that are missing, turn it away, lack a feature or vanish, and
 * expects exit code 3 and a "CityDrive: " message. The theory puts one named fault in place before
 * the game starts; the other test takes the server away at sixteen different moments after the
 * start and reads the log as well. HeldClients fills a server's client slots from the test process
 * through libX11, and has to stay alive while the game runs.
 */
using System.Runtime.InteropServices;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.EndToEnd;

/// <summary>
/// Whatever the display does wrong, the windowed game says what is wrong (and logs it) and exits with code 3: it
/// never crashes, hangs or reports another code.
/// </summary>
public sealed partial class FailingDisplayTests : IDisposable
{
    private const int DisplayFailed = 3;
    /// <summary>
    /// A run that outlasts this yields no exit code, and null differs from 3, so a hang fails just
    /// as a wrong code does.
    /// </summary>
    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(90);
    private readonly string _folder = Directory.CreateTempSubdirectory("citydrive-display-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The test compares these names as strings to choose its setup, so a name changed here must
    /// change there too.
    /// </summary>
    public static TheoryData<string> Failures =>
        ["no server", "refuses clients without a cookie", "has no GLX", "has one client slot left", "has no OpenGL 3.3"];

    [WindowTheory]
    [MemberData(nameof(Failures))]
    public void A_display_that_cannot_hold_the_window_ends_the_start_with_a_message_and_code_3(string failure)
    {
        // Two failures take the default because no server option causes them: "no server" starts
        // none, and the OpenGL one comes from Mesa's version override in the environment.
        string[] serverOptions = failure switch
        {
            "refuses clients without a cookie" => ["-auth", WriteCookieFile()],
            "has no GLX" => ["-extension", "GLX"],
            "has one client slot left" => ["-maxclients", "64"],
            _ => [],
        };
        using VirtualDisplay? display = failure == "no server" ? null : VirtualDisplay.Start(640, 480, TimeSpan.FromSeconds(30), serverOptions);
        using HeldClients? others = failure == "has one client slot left" ? HeldClients.AllButOne(display!.Name) : null;
        // XAUTHORITY names a file that is not created, so the game has no cookie to offer the
        // server started with -auth.
        var environment = new Dictionary<string, string?>
        {
            ["DISPLAY"] = display?.Name ?? UnusedDisplay(),
            ["WAYLAND_DISPLAY"] = null,
            ["XAUTHORITY"] = Path.Combine(_folder, "no-cookies"),
            ["MESA_GL_VERSION_OVERRIDE"] = failure == "has no OpenGL 3.3" ? "3.0" : null,
        };

        // Disposal runs in reverse order of declaration: the game, then the held connections, then
        // the server. The slots thus stay taken for the whole run, and the connections close while
        // their server still exists.
        using var app = new RunningApp(["--frames", "600", "--data-dir", _folder], environment);

        Assert.True(app.WaitForExit(RunTimeout) == DisplayFailed, $"display that {failure}: not code 3\n{app.Output}");
        Assert.Contains("CityDrive: ", app.Output);
    }

    [WindowFact]
    public void A_display_that_goes_away_at_any_point_of_the_start_ends_the_game_with_a_message_and_code_3()
    {
        // The kills are spread over the start, so some land before the check, some while the window
        // opens and some once the menu runs; which lands where depends on the machine, the outcome not.
        for (int start = 0; start < 16; start++)
        {
            // From 0 to 15 x 45 = 675 milliseconds after the start.
            var killAfter = TimeSpan.FromMilliseconds(start * 45);
            using VirtualDisplay display = VirtualDisplay.StartApart(640, 480, TimeSpan.FromSeconds(30));
            // A folder per round, so that the log read below holds only this round's errors.
            string data = Path.Combine(_folder, start.ToString(System.Globalization.CultureInfo.InvariantCulture));
            using var app = new RunningApp(
                ["--data-dir", data],
                new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null });
            Thread.Sleep(killAfter);
            display.Vanish();

            int? code = app.WaitForExit(RunTimeout);
            Assert.True(code == DisplayFailed, $"display gone after {killAfter.TotalMilliseconds} ms: code {code?.ToString() ?? "none (hung)"}\n{app.Output}");
            Assert.Contains("CityDrive: ", app.Output);
            Assert.Contains("[error] ", File.ReadAllText(Path.Combine(data, "citydrive.log")));
        }
    }

    /// <summary>An authority file with one cookie for any display; the game is given none.</summary>
    private string WriteCookieFile()
    {
        string path = Path.Combine(_folder, "server-cookies");
        // Closed on return, so the file is complete before a server is given its path.
        using var file = new BinaryWriter(File.Create(path));
        // BinaryWriter writes numbers little-endian, but this format wants the high byte first: a
        // length of 18 becomes 0, 18.
        void BigEndian16(int value)
        {
            file.Write((byte)(value >> 8));
            file.Write((byte)(value & 0xFF));
        }

        // Each field is its length and then its bytes, so an empty one is just two zero bytes.
        void Field(byte[] bytes)
        {
            BigEndian16(bytes.Length);
            file.Write(bytes);
        }

        // An Xauthority entry runs family, address, display number, protocol name, cookie, and has
        // to be written in that order. The wildcard family with an empty address and number ties
        // the cookie to no particular display.
        const int anyFamily = 0xFFFF;
        BigEndian16(anyFamily);
        Field([]);
        Field([]);
        Field("MIT-MAGIC-COOKIE-1"u8.ToArray());
        Field(Guid.NewGuid().ToByteArray());
        return path;
    }

    private static string UnusedDisplay()
    {
        // A socket or a lock file marks a number as taken. If X600 has either and 601 has neither,
        // the result is ":601".
        int number = 600;
        while (File.Exists($"/tmp/.X11-unix/X{number}") || File.Exists($"/tmp/.X{number}-lock"))
        {
            number++;
        }

        return ":" + number;
    }

    /// <summary>Connections from this process that fill a server up to its last free client slot.</summary>
    private sealed partial class HeldClients : IDisposable
    {
        /// <summary>
        /// Owned by this object: each stays open, and keeps its slot, until Dispose closes it.
        /// </summary>
        private readonly List<IntPtr> _connections = [];

        public static HeldClients AllButOne(string display)
        {
            var held = new HeldClients();
            // Connects until the server refuses instead of counting to its limit, so it does not
            // matter how many slots were already in use. Closing the last connection then frees
            // exactly one.
            for (IntPtr connection; (connection = XOpenDisplay(display)) != IntPtr.Zero;)
            {
                held._connections.Add(connection);
            }

            // An empty list means that not even the first connection succeeded; failing here is
            // clearer than the index error that would follow.
            Assert.NotEmpty(held._connections);
            XCloseDisplay(held._connections[^1]);
            held._connections.RemoveAt(held._connections.Count - 1);
            return held;
        }

        public void Dispose()
        {
            foreach (IntPtr connection in _connections)
            {
                XCloseDisplay(connection);
            }
        }

        [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
        private static partial IntPtr XOpenDisplay(string name);

        [LibraryImport("libX11.so.6")]
        private static partial int XCloseDisplay(IntPtr display);
    }
}
