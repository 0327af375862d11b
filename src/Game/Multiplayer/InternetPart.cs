using System.Net;
using CityDrive.Engine.Core;
using CityDrive.Net.Client.Discovery;
using CityDrive.Net.Protocol;

namespace CityDrive.Game.Multiplayer;

/// <summary>
/// The Internet part of the server panel: the servers of the directory set under "directoryUrl",
/// pinged by the game itself through the panel's own discovery, and the match that Quick play asks
/// for, with the regions ordered by those pings. Each request to the directory runs off the frame
/// and is given up after 2 s; <see cref="Poll"/> takes in what came back.
/// </summary>
public sealed class InternetPart : IDisposable
{
    private const string LogContext = "server panel";

    private readonly Logger _log;
    private readonly DirectoryClient? _directory;
    private readonly List<InternetServer> _servers = new();
    private Task<DirectoryAnswer<IReadOnlyList<ServerListing>>>? _listing;
    private Task<DirectoryAnswer<MatchResponse>>? _match;

    public InternetPart(GameEngine engine)
    {
        _log = engine.Log;
        string text = engine.Preferences.GetString(DirectoryClient.UrlKey, string.Empty);
        if (DirectoryClient.ParseUrl(text) is { } url)
        {
            _directory = new DirectoryClient(url);
        }
        else if (text.Trim().Length > 0)
        {
            _log.Warning($"\"{DirectoryClient.UrlKey}\" = \"{NetworkText.ForLog(text)}\" is not an http:// or https:// address; no internet servers", LogContext);
        }
    }

    /// <summary>The directory's address; null when none is set (the panel then says how to set one).</summary>
    public Uri? Url => _directory?.Url;

    /// <summary>How the last listing went; <see cref="DirectoryProblem.None"/> before the first.</summary>
    public DirectoryProblem ListProblem { get; private set; }

    public bool Listing => _listing is not null;

    public bool Matching => _match is not null;

    public IReadOnlyList<InternetServer> Servers => _servers;

    /// <summary>Asks the directory for its servers again, unless a listing is under way.</summary>
    public void Refresh()
    {
        if (_directory is not null && _listing is null)
        {
            _listing = _directory.ServersAsync();
        }
    }

    /// <summary>Asks for a room: the region of the server that answered fastest first, and every region's best ping.</summary>
    public void Match()
    {
        if (_directory is null || _match is not null)
        {
            return;
        }

        var pings = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (InternetServer server in _servers)
        {
            if (server.PingMilliseconds is int ping && (!pings.TryGetValue(server.Listing.Region, out int best) || ping < best))
            {
                pings[server.Listing.Region] = ping;
            }
        }

        string? region = pings.Count == 0 ? null : pings.MinBy(p => p.Value).Key;
        _match = _directory.MatchAsync(region, pings);
    }

    /// <summary>Takes in a finished listing (asking each server for its ping) and a finished match; true when the list changed.</summary>
    public bool Poll(ServerDiscovery discovery, out DirectoryAnswer<MatchResponse>? matched)
    {
        matched = null;
        if (_match is { IsCompleted: true } match)
        {
            _match = null;
            matched = match.Result;
            if (matched.Problem != DirectoryProblem.None)
            {
                _log.Info($"the directory at {Url} gave no room: {matched.Problem}", LogContext);
            }
        }

        if (_listing is not { IsCompleted: true } listing)
        {
            return false;
        }

        _listing = null;
        DirectoryAnswer<IReadOnlyList<ServerListing>> answer = listing.Result;
        ListProblem = answer.Problem;
        if (answer.Problem != DirectoryProblem.None)
        {
            _log.Info($"the directory at {Url} listed no servers: {answer.Problem}", LogContext);
        }

        if (answer.Problem is DirectoryProblem.None or DirectoryProblem.Malformed && answer.Value is { } listed)
        {
            _servers.Clear();
            foreach (ServerListing server in listed)
            {
                _servers.Add(new InternetServer(server, new IPEndPoint(IPAddress.Parse(server.Address), server.Port)));
            }

            if (_servers.Count > 0)
            {
                discovery.Search(_servers.ConvertAll(s => s.EndPoint));
            }
        }

        return true;
    }

    /// <summary>Takes a discovery answer that comes from a listed server as its ping; false when it is not one of them.</summary>
    public bool TakeAnswer(DiscoveredServer answer)
    {
        foreach (InternetServer server in _servers)
        {
            if (server.EndPoint.Equals(answer.EndPoint))
            {
                server.PingMilliseconds = answer.PingMilliseconds;
                return true;
            }
        }

        return false;
    }

    public void Dispose() => _directory?.Dispose();
}
