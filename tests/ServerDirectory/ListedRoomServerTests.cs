/*
 * Checks the life of a room server's directory entry from both sides: the list the directory
 * returns over HTTP and the lines the processes print. One test goes through a keyed registration,
 * the health endpoints, a refused claim and an orderly stop; the other freezes the server until
 * its entry expires, then wakes it. Both first call Listed, which waits for the server's own word
 * and then polls the list through EventuallyAsync. Signal relies on the kill command, so the
 * second test needs a Unix-like system.
 */
using System.Diagnostics;
using System.Net;
using CityDrive.Bench.ServerLoad;
using CityDrive.Net.Protocol;
using CityDrive.Tests.StandaloneServer;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.ServerDirectory;

/// <summary>Real room server processes that list themselves in a real directory, beat, come back and leave.</summary>
public sealed class ListedRoomServerTests
{
    [Fact]
    public async Task A_room_server_lists_itself_is_ready_and_leaves_the_list_when_stopped()
    {
        var (key, line) = DirectoryRig.IssueKey("fleet");
        // The directory reads the issued line from this file, while the server gets the key
        // itself. The file is deleted in the finally block, after the processes declared inside
        // the try have been disposed.
        string keys = Path.GetTempFileName();
        await File.WriteAllTextAsync(keys, line + "\n");
        try
        {
            using var directory = new DirectoryRig("--keys", keys, "--heartbeat-seconds", "1");
            // The port is picked beforehand because the test has to know it to ask the health
            // endpoints.
            int metricsPort = FreePorts.Tcp();
            using ServerProcess server = ServerProcess.Start(StandaloneRig.DllPath,
                ["--name", "Frankfurt 1", "--region", "eu-central", "--max-players", "32", "--room-size", "8",
                 "--directory", directory.Url, "--directory-key", key, "--metrics-port", metricsPort.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
            ServerListing listed = await Listed(directory, server);
            Assert.Equal(("Frankfurt 1", "eu-central", server.Port, 32, 8, RoomProtocol.Version), (listed.Name, listed.Region, listed.Port, listed.Capacity, listed.RoomSize, listed.Protocol));

            using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{metricsPort}") };
            Assert.Equal("ok\n", await http.GetStringAsync("/healthz"));
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/readyz")).StatusCode);

            // A second server that claims the first one's address is refused, and says so.
            using ServerProcess impostor = ServerProcess.Start(StandaloneRig.DllPath,
                ["--name", "Impostor", "--directory", directory.Url, "--directory-key", key, "--public-address", $"127.0.0.1:{server.Port}"]);
            // The second server holds a valid key, so the 422 is about the address it claims and
            // not about its right to register.
            Assert.True(PrintedLines.Soon(impostor.Lines, "[error] the directory refused to list this server: 422"), string.Join('\n', impostor.Lines));
            // The same id shows that the refused claim did not replace the first entry.
            Assert.Equal(listed.Id, Assert.Single((await directory.ServersAsync()).Servers).Id);

            Assert.Equal(0, server.Terminate(TimeSpan.FromSeconds(10)));
            // Asked once, without polling: the server must have left the list before its process
            // ended.
            Assert.Empty((await directory.ServersAsync()).Servers);
            Assert.Contains(server.Lines, l => l.Contains("taken out of the directory"));
            Assert.True(PrintedLines.Soon(directory.Process.Lines, "removed by its server"), directory.Log);
            // The key was given on the command line and must not show up in anything the server
            // prints.
            Assert.DoesNotContain(key, string.Join('\n', server.Lines));
        }
        finally
        {
            File.Delete(keys);
        }
    }

    [Fact]
    public async Task A_server_that_stops_beating_vanishes_and_lists_itself_again_when_it_comes_back()
    {
        using var directory = new DirectoryRig("--open", "--heartbeat-seconds", "1");
        using ServerProcess server = ServerProcess.Start(StandaloneRig.DllPath, ["--name", "Sleepy", "--directory", directory.Url]);
        string first = (await Listed(directory, server)).Id;

        // Stopped, as a hung process or a cut cable would leave it: no heartbeats, no goodbye.
        Signal(server, "STOP");
        try
        {
            Assert.True(await EventuallyAsync(async () => (await directory.ServersAsync()).Servers.Count == 0));
        }
        finally
        {
            // Runs even when the assertion fails, because a stopped process does not act on a
            // request to terminate until it is continued.
            Signal(server, "CONT");
        }

        Assert.True(PrintedLines.Soon(server.Lines, "the directory no longer lists this server; registering again"), string.Join('\n', server.Lines));
        // Uses the count overload, because the "listed in the directory" line of the first
        // registration is still among the server's lines and would satisfy the other one at once.
        ServerListing again = await Listed(directory, 1);
        Assert.NotEqual(first, again.Id);
    }

    /// <summary>
    /// The server's entry once the server itself says it is listed: on a busy machine a registration
    /// the server gave up waiting for can still have listed it, an entry it never beats and that goes.
    /// </summary>
    private static async Task<ServerListing> Listed(DirectoryRig directory, ServerProcess server)
    {
        Assert.True(PrintedLines.Soon(server.Lines, "listed in the directory"), string.Join('\n', server.Lines));
        return await Listed(directory, 1);
    }

    /// <summary>
    /// The count must be at least 1, since the first entry is returned. The lambda stores each
    /// answer in page, so the entry comes from the very answer that met the count.
    /// </summary>
    private static async Task<ServerListing> Listed(DirectoryRig directory, int count)
    {
        ServerPage page = new([], null);
        Assert.True(await EventuallyAsync(async () => (page = await directory.ServersAsync()).Servers.Count == count), directory.Log);
        return page.Servers[0];
    }

    private static void Signal(ServerProcess process, string signal)
    {
        using Process? kill = Process.Start("kill", [$"-{signal}", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        // Waiting for kill to end means the signal has been sent before the test goes on.
        kill?.WaitForExit();
    }

    private static async Task<bool> EventuallyAsync(Func<Task<bool>> condition)
    {
        // 600 tries with 100 ms between them give a condition at least 60 s, plus the time its own
        // calls take.
        for (int i = 0; i < 600; i++)
        {
            if (await condition())
            {
                return true;
            }

            await Task.Delay(100);
        }

        return false;
    }
}
