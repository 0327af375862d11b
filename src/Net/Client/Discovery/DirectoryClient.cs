using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using CityDrive.Net.Protocol;

namespace CityDrive.Net.Client.Discovery;

/// <summary>
/// The room directory as the game asks it: the servers listed and a match, each given up after
/// <see cref="Timeout"/> so that a directory that is down or slow never holds the panel up. What it
/// answers is outside input: listings with an address that is not one are left out, and the texts
/// are cleaned for the screen.
/// </summary>
public sealed class DirectoryClient : IDisposable
{
    /// <summary>The preference key of the directory's address; empty (the default) for none.</summary>
    public const string UrlKey = "directoryUrl";

    public const int PageSize = 50;

    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(2);

    private readonly HttpClient _http;

    public DirectoryClient(Uri url)
    {
        Url = url;
        _http = new HttpClient { BaseAddress = new Uri(url.ToString().TrimEnd('/') + "/"), Timeout = Timeout };
    }

    public Uri Url { get; }

    /// <summary>The directory's address in the text (http or https), or null when it is not one.</summary>
    public static Uri? ParseUrl(string? text) =>
        Uri.TryCreate(text?.Trim(), UriKind.Absolute, out Uri? url) && url.Scheme is "http" or "https" && url.Host.Length > 0 ? url : null;

    /// <summary>The first page of the servers that speak this build's protocol.</summary>
    public async Task<DirectoryAnswer<IReadOnlyList<ServerListing>>> ServersAsync()
    {
        var (page, problem) = await AskAsync(() => _http.GetAsync($"servers?protocol={RoomProtocol.Version}&limit={PageSize}"), DirectoryJson.Default.ServerPage);
        if (page is null)
        {
            return new([], problem);
        }

        var shown = new List<ServerListing>(page.Servers.Count);
        foreach (ServerListing listing in page.Servers)
        {
            if (Shown(listing) is { } clean)
            {
                shown.Add(clean);
            }
        }

        return new(shown, shown.Count == page.Servers.Count ? DirectoryProblem.None : DirectoryProblem.Malformed);
    }

    /// <summary>A server and room of this build's protocol, by region and measured round trips.</summary>
    public async Task<DirectoryAnswer<MatchResponse>> MatchAsync(string? region, IReadOnlyDictionary<string, int> pings)
    {
        var request = new MatchRequest(RoomProtocol.Version, region, pings.Count == 0 ? null : pings);
        var (match, problem) = await AskAsync(() => _http.PostAsJsonAsync("match", request, DirectoryJson.Default.MatchRequest), DirectoryJson.Default.MatchResponse);
        if (match is null)
        {
            return new(null, problem);
        }

        string room = NameRules.Sanitise(match.Room, RoomProtocol.MaxRoomNameLength);
        return Shown(match.Server) is { } server && room.Length > 0 && room == match.Room
            ? new(match with { Server = server }, DirectoryProblem.None)
            : new(null, DirectoryProblem.Malformed);
    }

    public void Dispose() => _http.Dispose();

    /// <summary>The listing with its texts fit for the screen; null when its address or port is not one.</summary>
    private static ServerListing? Shown(ServerListing? listing) =>
        listing is not null && IPAddress.TryParse(listing.Address, out IPAddress? ip) && ip.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork
            && listing.Port is > 0 and <= ushort.MaxValue && listing.Players >= 0 && listing.Capacity >= 0 && listing.Rooms >= 0
            ? listing with { Name = NetworkText.Name(listing.Name), Region = NetworkText.Name(listing.Region), Address = ip.ToString() }
            : null;

    private static async Task<(T? Value, DirectoryProblem Problem)> AskAsync<T>(Func<Task<HttpResponseMessage>> send, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type)
        where T : class
    {
        try
        {
            using HttpResponseMessage response = await send();
            if (response.StatusCode == HttpStatusCode.NotFound && typeof(T) == typeof(MatchResponse))
            {
                return (null, DirectoryProblem.NoPlace);
            }

            if (!response.IsSuccessStatusCode)
            {
                return (null, DirectoryProblem.Refused);
            }

            T? value = await response.Content.ReadFromJsonAsync(type);
            return value is null ? (null, DirectoryProblem.Malformed) : (value, DirectoryProblem.None);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return (null, DirectoryProblem.Silent);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            return (null, DirectoryProblem.Malformed);
        }
    }
}

/// <summary>What the directory answered, or why there is no answer.</summary>
public sealed record DirectoryAnswer<T>(T? Value, DirectoryProblem Problem);

public enum DirectoryProblem
{
    None,

    /// <summary>No answer within the timeout, or no connection at all.</summary>
    Silent,

    /// <summary>A match found no server with a place.</summary>
    NoPlace,

    /// <summary>The directory said no (a status other than success).</summary>
    Refused,

    /// <summary>The answer was not the JSON asked for, or named no real address.</summary>
    Malformed,
}
