/*
 * Runs one background loop that keeps a single entry in a remote directory over HTTP. Each pass of
 * the loop either registers or sends a heartbeat, depending on whether an entry is held, and the
 * step's result is the delay before the next pass. The entry is the state shared between the loop,
 * the stopping caller and whoever asks if the server is listed, so it is read and written with
 * volatile access. Stopping ends the loop first, then removes the entry. It has to come before
 * disposal, because the removal still needs the HTTP client.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using CityDrive.Net.Protocol;
using CityDrive.Net.Server;

namespace CityDrive.RoomServer;

/// <summary>
/// Keeps this server listed in a room directory: registers at start, beats with its players and
/// rooms, registers again when the directory has forgotten it (a restart, a missed beat), retries a
/// directory that does not answer, and takes the entry out when the server stops. Every request
/// gives up after <see cref="RequestTimeout"/>, so a slow directory never holds the server up.
/// </summary>
internal sealed class DirectoryLink : IDisposable
{
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan RetrySoon = TimeSpan.FromSeconds(5);
    /// <summary>
    /// Used after a refusal, while a timeout or connection failure waits only RetrySoon: 30 s
    /// against 5 s.
    /// </summary>
    private static readonly TimeSpan RetryLater = TimeSpan.FromSeconds(30);
    private const string LogContext = "directory";

    private readonly HttpClient _http;
    private readonly CityDrive.Net.Server.RoomServer _server;
    private readonly RegisterRequest _request;
    private readonly string? _key;
    private readonly IServerLog _log;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Starts out completed, so Stop returns from its wait at once when Start was never called.
    /// </summary>
    private Task _running = Task.CompletedTask;
    /// <summary>
    /// Null while unlisted. Holds the id and token that heartbeats and the removal must present.
    /// </summary>
    private RegisterResponse? _entry;
    /// <summary>
    /// Last trouble logged, null once requests succeed again. Only the loop touches it, so it needs
    /// no lock.
    /// </summary>
    private string? _lastProblem;

    public DirectoryLink(Uri directory, string? key, RegisterRequest request, CityDrive.Net.Server.RoomServer server, IServerLog log)
    {
        // Request paths are relative to this address. If it has a path of its own, that must end
        // in a slash, or its last segment is replaced.
        _http = new HttpClient { BaseAddress = directory, Timeout = RequestTimeout };
        _key = key;
        _request = request;
        _server = server;
        _log = log;
    }

    /// <summary>Whether the directory lists this server now.</summary>
    public bool IsListed => Volatile.Read(ref _entry) is not null;

    /// <summary>
    /// Returns without waiting for the first registration; IsListed tells when it has succeeded.
    /// Call it once, since Stop waits only for the latest loop.
    /// </summary>
    public void Start() => _running = Task.Run(() => RunAsync(_stop.Token));

    /// <summary>Stops beating and takes the entry out of the directory, within the request timeout.</summary>
    public void Stop()
    {
        _stop.Cancel();
        // The loop should be over before the removal, so that it does not register again behind
        // it. The wait is bounded at 2 × 2 s = 4 s, and the removal below can add its own timeout.
        _running.Wait(RequestTimeout * 2);
        if (Volatile.Read(ref _entry) is not { } entry)
        {
            return;
        }

        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Delete, $"servers/{entry.Id}");
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", entry.Token);
            using HttpResponseMessage response = _http.Send(request);
            _log.Info(response.IsSuccessStatusCode ? "taken out of the directory" : $"the directory did not take the entry out: {(int)response.StatusCode}", LogContext);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            _log.Warning($"the directory did not answer the removal ({e.Message}); the entry goes when its heartbeats stop", LogContext);
        }

        // Cleared whatever the answer was, so IsListed turns false and the removal is not sent
        // twice.
        Volatile.Write(ref _entry, null);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _http.Dispose();
        _stop.Dispose();
    }

    private async Task RunAsync(CancellationToken stop)
    {
        // Zero makes the first registration immediate; later values come from the step just run.
        TimeSpan wait = TimeSpan.Zero;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(wait, stop);
            }
            catch (OperationCanceledException)
            {
                return;
            }

            wait = Volatile.Read(ref _entry) is null ? await RegisterAsync(stop) : await BeatAsync(stop);
        }
    }

    private async Task<TimeSpan> RegisterAsync(CancellationToken stop)
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "servers") { Content = JsonContent.Create(_request, DirectoryJson.Default.RegisterRequest) };
            if (_key is not null)
            {
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", _key);
            }

            using HttpResponseMessage response = await _http.SendAsync(request, stop);
            if (response.StatusCode != HttpStatusCode.Created)
            {
                // A refusal does not mend itself soon (a key, a firewall): say it once and ask again later.
                Problem($"the directory refused to list this server: {(int)response.StatusCode} {await Reason(response, stop)}", error: true);
                // Reached only if the refusal's body could be read. A failure while reading it
                // lands in the catch below and retries sooner.
                return RetryLater;
            }

            RegisterResponse entry = (await response.Content.ReadFromJsonAsync(DirectoryJson.Default.RegisterResponse, stop))!;
            Volatile.Write(ref _entry, entry);
            _lastProblem = null;
            _log.Info($"listed in the directory at {_http.BaseAddress} (region \"{_request.Region}\", a heartbeat every {entry.HeartbeatSeconds} s)", LogContext);
            return TimeSpan.FromSeconds(entry.HeartbeatSeconds);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException)
        {
            // A request that times out also throws TaskCanceledException, so the token tells a
            // silent directory from a normal stop, which is not logged. The returned delay then
            // does not matter, as the loop checks the token first.
            if (!stop.IsCancellationRequested)
            {
                Problem($"the directory at {_http.BaseAddress} does not answer ({e.Message}); trying again", error: false);
            }

            return RetrySoon;
        }
    }

    /// <summary>
    /// Only a 404 drops the entry. After any other failure the entry is kept and the next heartbeat
    /// goes out at the usual interval.
    /// </summary>
    private async Task<TimeSpan> BeatAsync(CancellationToken stop)
    {
        RegisterResponse entry = Volatile.Read(ref _entry)!;
        TimeSpan next = TimeSpan.FromSeconds(entry.HeartbeatSeconds);
        try
        {
            var beat = new HeartbeatRequest(_server.PlayerCount, _server.Occupancy.Snapshot());
            using var request = new HttpRequestMessage(HttpMethod.Post, $"servers/{entry.Id}/heartbeat") { Content = JsonContent.Create(beat, DirectoryJson.Default.HeartbeatRequest) };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", entry.Token);
            using HttpResponseMessage response = await _http.SendAsync(request, stop);
            if (response.StatusCode == HttpStatusCode.NotFound)
            {
                _log.Warning("the directory no longer lists this server; registering again", LogContext);
                Volatile.Write(ref _entry, null);
                // With the entry gone and no delay, the loop's next pass registers straight away.
                return TimeSpan.Zero;
            }

            if (!response.IsSuccessStatusCode)
            {
                Problem($"the directory refused a heartbeat: {(int)response.StatusCode} {await Reason(response, stop)}", error: false);
            }
            else if (_lastProblem is not null)
            {
                _log.Info("the directory takes the heartbeats again", LogContext);
                _lastProblem = null;
            }
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            if (!stop.IsCancellationRequested)
            {
                Problem($"the directory did not answer a heartbeat ({e.Message})", error: false);
            }
        }

        return next;
    }

    /// <summary>
    /// A body that is not valid JSON gives an empty reason, so the status code is still logged.
    /// Network errors and cancellation pass to the caller's catch.
    /// </summary>
    private static async Task<string> Reason(HttpResponseMessage response, CancellationToken stop)
    {
        try
        {
            return (await response.Content.ReadFromJsonAsync(DirectoryJson.Default.DirectoryError, stop))?.Error is { } error ? NetworkText.ForLog(error) : string.Empty;
        }
        catch (System.Text.Json.JsonException)
        {
            return string.Empty;
        }
    }

    // The same trouble again and again is said once, until it changes.
    private void Problem(string message, bool error)
    {
        // The text includes status and reason, so a 503 repeated ten times logs once, and a 500
        // after it logs again.
        if (message == _lastProblem)
        {
            return;
        }

        _lastProblem = message;
        if (error)
        {
            _log.Error(message, LogContext);
        }
        else
        {
            _log.Warning(message, LogContext);
        }
    }
}
