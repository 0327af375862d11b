using System.Diagnostics;
using System.Runtime.InteropServices;
using CityDrive.Engine.Core;
using CityDrive.RoomServer;

// The standalone room server for LAN play: the same server the game embeds, polled in a loop.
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

var log = new Logger { MinimumLevel = options.LogLevel };
log.AddSink(new ConsoleLogSink());
using var server = new CityDrive.Platform.Networking.RoomServer(log);
if (!server.Start(options.BindAddress, options.Port))
{
    return 1;
}

// Ctrl+C and a service manager's stop both end the loop, so the server says goodbye to its clients.
var stop = new CancellationTokenSource();
void RequestStop(PosixSignalContext context)
{
    context.Cancel = true;
    stop.Cancel();
}

using PosixSignalRegistration onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestStop);
using PosixSignalRegistration onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestStop);

var clock = Stopwatch.StartNew();
double last = 0;
while (!stop.IsCancellationRequested)
{
    double now = clock.Elapsed.TotalSeconds;
    server.Poll((float)(now - last));
    last = now;

    // Polled about 200 times a second: quick answers without spinning a core.
    stop.Token.WaitHandle.WaitOne(5);
}

return 0;
