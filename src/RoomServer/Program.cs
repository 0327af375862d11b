using System.Reflection;
using System.Runtime.InteropServices;
using CityDrive.Net.Server;
using CityDrive.RoomServer;

// The standalone room server: the same server the game embeds, on threads of its own.
ServerOptions? options = ServerOptions.Parse(args, out string? error);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(ServerOptions.Usage);
    return 2;
}

if (options.ShowHelp)
{
    Console.WriteLine(ServerOptions.Usage);
    return 0;
}

string version = typeof(ServerOptions).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
string startLine = $"CityDrive room server {version}";
if (options.ShowVersion)
{
    Console.WriteLine(startLine);
    return 0;
}

var log = new ConsoleServerLog(options.LogLevel);
log.Info(startLine, string.Empty);
using var server = new CityDrive.Net.Server.RoomServer(log, options.Settings);

// Metrics come up before the socket, so they see every player from the first.
ServerMetrics? metrics = null;
if (options.MetricsPort is int metricsPort)
{
    try
    {
        metrics = ServerMetrics.Serve(server, options.MetricsBind, metricsPort);
        log.Info($"metrics at http://{options.MetricsBind}:{metricsPort}/metrics", "room server");
    }
    catch (System.Net.Sockets.SocketException e)
    {
        log.Error($"cannot serve metrics at {options.MetricsBind}:{metricsPort}: {e.Message}", "room server");
        return 1;
    }
}

if (!server.Start(options.BindAddress, options.Port))
{
    metrics?.Dispose();
    return 1;
}

// Listed only once it listens, since the directory checks the address before it lists it.
using DirectoryLink? directory = options.Directory is { } directoryUrl
    ? new DirectoryLink(directoryUrl, options.DirectoryKey, new CityDrive.Net.Protocol.RegisterRequest(
        server.Name, options.PublicAddress?.ToString(), options.PublicPort ?? server.Port, options.Region,
        CityDrive.Net.Protocol.RoomProtocol.Version, server.Capacity, options.Settings.MaxPlayersPerRoom,
        Convert.ToBase64String(options.Settings.IdentityKey)), server, log)
    : null;
directory?.Start();

// Ctrl+C and a service manager's stop both end the wait, so the server says goodbye to its clients.
using var stop = new ManualResetEventSlim();
void RequestStop(PosixSignalContext context)
{
    context.Cancel = true;
    stop.Set();
}

using PosixSignalRegistration onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestStop);
using PosixSignalRegistration onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestStop);
stop.Wait();
log.Info("stop requested", "room server");

// Out of the directory first, so no player is sent to a server that is closing.
directory?.Stop();
server.Stop();
metrics?.Dispose();
return 0;
