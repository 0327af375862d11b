/*
 * Plays a whole network session with real processes: one server and two headless games that start
 * at the same time. Play gives each game its own data folder with the server's address and a
 * nickname, then runs it for a fixed number of frames while it holds the gas. When both have
 * exited, AssertSawMove reads each game's output for the positions it saw of the other's car. The
 * server's lines are checked last for refused traffic.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using CityDrive.Bench.ServerLoad;
using CityDrive.Engine.Core;
using CityDrive.Engine.Storage;
using CityDrive.Game.Common;
using CityDrive.Net.Client;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.StandaloneServer;

/// <summary>
/// The standalone server and two headless processes of the game in one room, each driving its car
/// forward for a while: each game's trace of the room must show the other's car moving.
/// </summary>
[Collection(GameProcessesCollection.Name)]
public partial class HeadlessNetworkPlayTests
{
    /// <summary>
    /// Sets the length of the run and the end of the key hold: W is held from frame 300 to frame
    /// 1140, 60 before the last.
    /// </summary>
    private const int Frames = 1200;

    [Fact]
    public async Task Two_headless_games_play_together_through_the_standalone_server()
    {
        using ServerProcess server = ServerProcess.Start(StandaloneRig.DllPath, []);
        string root = Directory.CreateTempSubdirectory("citydrive-netplay-").FullName;
        try
        {
            // Both games are started before either is awaited, as each has to see the other in the
            // room.
            Task<(int ExitCode, string Output)> north = Play(root, "North", server.Port);
            Task<(int ExitCode, string Output)> south = Play(root, "South", server.Port);
            var (northExit, northOutput) = await north;
            var (southExit, southOutput) = await south;
            // Asserted only after both games have ended, so a failure of one does not delete the
            // folder while the other still uses it.
            Assert.True(northExit == 0, northOutput);
            Assert.True(southExit == 0, southOutput);

            AssertSawMove(northOutput, "South");
            AssertSawMove(southOutput, "North");

            // Paced to the wall clock, neither game sends faster than the server takes.
            Assert.DoesNotContain(server.Lines, line => line.Contains("over the rate bound", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static Task<(int ExitCode, string Output)> Play(string root, string nick, int port)
    {
        string folder = Directory.CreateDirectory(Path.Combine(root, nick)).FullName;
        // The store is flushed and disposed before the game starts, so the game finds the finished
        // file in its data folder.
        using (var prefs = new PreferenceStore(Path.Combine(folder, PreferenceStore.DefaultFileName), new Logger()))
        {
            prefs.SetString(RoomConnectionSettings.AddressKey, "127.0.0.1");
            prefs.SetInt(RoomConnectionSettings.PortKey, port);
            prefs.Set(PrefKeys.Nickname, nick);
            Assert.True(prefs.Flush());
        }

        // Both hold the gas for most of the run, from well after the room is joined.
        string[] args =
        [
            "--headless", "--scene", "1", "--mode", "network", "--frames", Frames.ToString(CultureInfo.InvariantCulture),
            "--data-dir", folder, "--trace-room", "0.5", "--hold", "W", "300", (Frames - 60).ToString(CultureInfo.InvariantCulture),
        ];
        // AppProcess.Run returns only when the game has ended, so it runs on a pool thread to let
        // both games play side by side.
        return Task.Run(() => AppProcess.Run(args, TimeSpan.FromMinutes(3)));
    }

    private static void AssertSawMove(string output, string other)
    {
        var seen = new List<Vector3>();
        foreach (Match m in TraceLine().Matches(output))
        {
            // Lines about any other name are skipped, so a game's own car cannot pass for the
            // other's.
            if (m.Groups[1].Value == other)
            {
                seen.Add(new Vector3(Number(m.Groups[2]), Number(m.Groups[3]), Number(m.Groups[4])));
            }
        }

        Assert.True(seen.Count >= 4, $"{other}'s car was hardly seen:\n{output}");
        float farthest = 0f;
        for (int i = 1; i < seen.Count; i++)
        {
            // Measured from the first sighting and not from step to step: cars seen at x = 0, 2
            // and 5 give 5 m, which passes the 3 m bound though no single step is that long.
            farthest = MathF.Max(farthest, Vector3.Distance(seen[0], seen[i]));
        }

        Assert.True(farthest > 3f, $"{other}'s car moved only {farthest:0.0} m as seen here:\n{output}");
    }

    /// <summary>
    /// The invariant culture reads "1.5" with a decimal point whatever the machine's language.
    /// </summary>
    private static float Number(Group g) => float.Parse(g.Value, CultureInfo.InvariantCulture);

    /// <summary>
    /// A line such as: room trace: actor 2 "South" at (1.5, 0.0, -12.3) yields the groups South,
    /// 1.5, 0.0 and -12.3. The actor number is matched but not captured.
    /// </summary>
    [GeneratedRegex(@"room trace: actor \d+ ""([^""]*)"" at \((-?[0-9.]+), (-?[0-9.]+), (-?[0-9.]+)\)")]
    private static partial Regex TraceLine();
}
