/*
 * Starts the standalone server with its output redirected to a file on a full disk, then checks
 * that it still drops an idle connection and lets a player into a room.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using CityDrive.Tests.Net;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.StandaloneServer;

public class FullDiskServerTests
{
    [SmallDiskFact]
    public void A_server_whose_console_is_a_full_disk_keeps_dropping_idle_connections_and_serving_players()
    {
        using SmallDisk disk = SmallDisk.Mount();
        string console = Path.Combine(disk.Path, "console.txt");
        // Created before the disk is filled, so the shell can open it and only the server's writes
        // meet the full disk.
        File.WriteAllText(console, "");
        disk.Fill();
        int port = FreeUdpPort();
        var info = new ProcessStartInfo("sh") { UseShellExecute = false };
        info.ArgumentList.Add("-c");
        // The arguments added below become $0 to $3: host, server dll, port and console file. With
        // exec the server replaces the shell, so HasExited and Kill act on the server itself.
        info.ArgumentList.Add("exec \"$0\" \"$1\" --bind 127.0.0.1 --port \"$2\" >\"$3\" 2>&1");
        info.ArgumentList.Add(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet");
        info.ArgumentList.Add(StandaloneRig.DllPath);
        info.ArgumentList.Add(port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        info.ArgumentList.Add(console);
        using Process server = Process.Start(info)!;
        try
        {
            // An idle connection is dropped, and said to the full console, by the server's sweep.
            using (var idle = new RawPeer(port, IPAddress.Parse("127.0.0.4")))
            {
                // Each step sleeps 5 ms and advances the peer by the same 0.005 s, so its clock
                // roughly follows real time.
                Assert.True(Stepping.Until(() => idle.IsConnected, 2000, () => { Thread.Sleep(5); idle.Step(0.005f); }), "the server did not come up");
                Assert.True(Stepping.Until(() => !idle.IsConnected, 3000, () => { Thread.Sleep(5); idle.Step(0.005f); }), "the idle connection was kept");
            }

            using var game = new TestGame();
            var client = NetworkRig.ClientOf(game);
            client.LocalAddress = IPAddress.Parse("127.0.0.2");
            client.Connect("127.0.0.1", port);
            client.JoinOrCreateRoom(StandaloneRig.Room);
            Assert.True(Stepping.Until(() => client.InRoom, 3000, () => { Thread.Sleep(2); game.Step(); }), "the player did not get in");
            Assert.False(server.HasExited, "the server ended");
        }
        finally
        {
            if (!server.HasExited)
            {
                server.Kill();
            }

            // The server must be gone before the disk is disposed, since its console file is open
            // there.
            server.WaitForExit();
        }
    }

    private static int FreeUdpPort()
    {
        // Binding to port 0 makes the system pick a free port; disposing the probe releases it for
        // the server.
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }
}
