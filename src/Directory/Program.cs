/*
 * Starts the directory process: parses the options, serves the one-shot modes (help, version,
 * issuing a key), then loads the keys, opens a store and runs the web host until it is told to
 * stop. Exit code 2 means bad arguments or an unusable keys file, 1 that the port could not be
 * opened, and 0 a normal end.
 */
using CityDrive.ServerDirectory;
using CityDrive.ServerDirectory.Registration;
using CityDrive.ServerDirectory.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

// The room directory and matchmaker: room servers register and beat, players ask where to play.
DirectoryOptions? options = DirectoryOptions.Parse(args, out string? error);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(DirectoryOptions.Usage);
    return 2;
}

string version = typeof(DirectoryOptions).Assembly.GetName().Version?.ToString(3) ?? "0";
// Help wins when both flags are given.
if (options.ShowHelp || options.ShowVersion)
{
    Console.WriteLine(options.ShowHelp ? DirectoryOptions.Usage : $"CityDrive directory {version}");
    return 0;
}

// Issuing a key touches neither the keys file nor a store; the operator has to add the printed
// line to the file.
if (options.IssueKeyLabel is { } label)
{
    var (key, line) = ServerKeys.Issue(label);
    Console.WriteLine($"key (give it to the room server as --directory-key; it is not kept anywhere): {key}");
    Console.WriteLine($"line for the keys file: {line}");
    return 0;
}

ServerKeys keys = ServerKeys.None;
if (options.KeysFile is { } keysFile)
{
    if (ServerKeys.Load(keysFile, out error) is not { } loaded)
    {
        Console.Error.WriteLine($"[error] {error} (directory)");
        return 2;
    }

    keys = loaded;
}

var times = new StoreTimes(TimeSpan.FromSeconds(options.HeartbeatSeconds));
// Expiry and grace periods come from the same StoreTimes whichever store is chosen; without a
// Redis option the entries live and die with this process.
IDirectoryStore store = options.Redis is { } redis
    ? await RedisDirectoryStore.ConnectAsync(redis, times)
    : new MemoryDirectoryStore(times);
// The store is disposed on every way out of this block, including the early return when listening
// fails.
using (store)
{
    WebApplication app = DirectoryService.Build(options, store, keys);
    ILogger log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("CityDrive.Directory");
    try
    {
        await app.StartAsync();
    }
    catch (IOException e)
    {
        log.LogError("cannot listen on {Bind}:{Port}: {Problem}", options.BindAddress, options.Port, e.Message);
        return 1;
    }

    // "http://" left out, the line reads as the room server's does, and tools find the port alike.
    string where = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First()["http://".Length..];
    log.LogInformation("CityDrive directory {Version} listening on {Where} for HTTP ({Store}, {Access})", version, where,
        options.Redis is null ? "entries in memory" : $"entries in Redis at {options.Redis}",
        options.Open ? "open to any server" : $"{keys.Count} server keys");
    // An unreachable Redis is only logged here, and the process goes on serving.
    if (options.Redis is not null && !await store.IsReachableAsync())
    {
        log.LogError("Redis at {Redis} does not answer; not ready until it does", options.Redis);
    }

    // SIGTERM and Ctrl+C stop the host, which finishes the requests under way.
    await app.WaitForShutdownAsync();
    log.LogInformation("stopped");
}

return 0;
