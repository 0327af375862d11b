/*
 * Starts the directory tool as a child process and drives its HTTP interface for a test. The
 * constructor needs the process first, because the client's base address is built from the port it
 * listens on. RegisterAsync and BeatAsync report refusals as plain results so tests can check
 * them, while ListAsync builds on RegisterAsync and fails the test unless an entry was created.
 * IssueKey is static and needs no running directory, so a keys file can be written before the rig
 * starts.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using CityDrive.Bench.ServerLoad;
using CityDrive.Net.Protocol;

namespace CityDrive.Tests.ServerDirectory;

/// <summary>A directory as its own process on a free loopback port, and an HTTP client that speaks to it.</summary>
internal sealed class DirectoryRig : IDisposable
{
    public DirectoryRig(params string[] args)
    {
        Process = ServerProcess.Start(DllPath, args);
        Http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{Process.Port}"), Timeout = TimeSpan.FromSeconds(10) };
    }

    public static string DllPath => ServerProcess.ToolDll("CityDrive.Directory");

    public ServerProcess Process { get; }

    public HttpClient Http { get; }

    /// <summary>
    /// Uri adds a slash after the port, so it is trimmed here and a path such as /servers can be
    /// appended.
    /// </summary>
    public string Url => Http.BaseAddress!.ToString().TrimEnd('/');

    /// <summary>What the directory printed so far, as one text.</summary>
    public string Log => string.Join('\n', Process.Lines);

    /// <summary>A new key from the directory's own --issue-key: the key and its line for a keys file.</summary>
    public static (string Key, string Line) IssueKey(string label)
    {
        var (code, output) = Support.AppProcess.Run(["--issue-key", label], TimeSpan.FromSeconds(30), DllPath);
        Assert.Equal(0, code);
        string[] lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The key is whatever follows the last space of the first line: "a b xyz" gives "xyz". The
        // second line must begin with the exact prefix, since only its length is cut off.
        return (lines[0][(lines[0].LastIndexOf(' ') + 1)..].Trim(), lines[1]["line for the keys file: ".Length..].Trim());
    }

    /// <summary>
    /// The caller owns the response and disposes it. A null key sends no Authorization header at
    /// all.
    /// </summary>
    public async Task<HttpResponseMessage> RegisterAsync(RegisterRequest request, string? key = null)
    {
        using var message = new HttpRequestMessage(HttpMethod.Post, "/servers") { Content = JsonContent.Create(request, DirectoryJson.Default.RegisterRequest) };
        if (key is not null)
        {
            message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", key);
        }

        return await Http.SendAsync(message);
    }

    public async Task<RegisterResponse> ListAsync(RegisterRequest request, string? key = null)
    {
        using HttpResponseMessage response = await RegisterAsync(request, key);
        // The message argument reads the body even on success; it can be read again below because
        // SendAsync has buffered it.
        Assert.True(response.StatusCode == HttpStatusCode.Created, await response.Content.ReadAsStringAsync());
        return (await response.Content.ReadFromJsonAsync(DirectoryJson.Default.RegisterResponse))!;
    }

    public async Task<HttpStatusCode> BeatAsync(RegisterResponse entry, HeartbeatRequest beat, string? token = null)
    {
        using var message = new HttpRequestMessage(HttpMethod.Post, $"/servers/{entry.Id}/heartbeat") { Content = JsonContent.Create(beat, DirectoryJson.Default.HeartbeatRequest) };
        // Passing another token lets a test beat an entry it does not own.
        message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token ?? entry.Token);
        using HttpResponseMessage response = await Http.SendAsync(message);
        return response.StatusCode;
    }

    public async Task<ServerPage> ServersAsync(string query = "") =>
        (await Http.GetFromJsonAsync("/servers" + query, DirectoryJson.Default.ServerPage))!;

    public async Task<MatchResponse?> MatchAsync(MatchRequest request)
    {
        using HttpResponseMessage response = await Http.PostAsJsonAsync("/match", request, DirectoryJson.Default.MatchRequest);
        // Null stands for every non-success status, so a caller cannot tell "no server" from an
        // error.
        return response.IsSuccessStatusCode ? await response.Content.ReadFromJsonAsync(DirectoryJson.Default.MatchResponse) : null;
    }

    public void Dispose()
    {
        Http.Dispose();
        Process.Dispose();
    }
}
