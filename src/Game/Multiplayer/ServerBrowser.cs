using System.Net;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Languages;
using CityDrive.Net.Client;
using CityDrive.Net.Client.Discovery;
using CityDrive.Net.Protocol;

namespace CityDrive.Game.Multiplayer;

/// <summary>
/// The server panel behind the Online choice: "Quick play" (a room the directory picks, or the best
/// of the LAN and this computer without one), "This computer" (a server started in the game when
/// none runs here), the servers that answer on the LAN, the directory's servers on the internet, and
/// an address to type. Join remembers the choice under "netAddress" and "netPort" and starts the
/// drive; a typed address is asked first, so one that is malformed or where nothing answers is said
/// at once, in the menu, and so is a directory that gives no room.
/// </summary>
public sealed class ServerBrowser : Component
{
    private const string LogContext = "server panel";
    private const float SearchEverySeconds = 3f;

    // Every open panel asks the directory, so it asks less often than the LAN: a crowd in the menu stays cheap.
    private const float ListEverySeconds = 15f;
    private const float SearchingShownSeconds = 1f;
    private static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(2);

    public SceneObject panel = null!;
    public ServerListView list = new();
    public InputField addressField = null!;
    public SceneObject addressHighlight = null!;
    public Text status = null!;
    public Button joinButton = null!;
    public Color statusColor = Color.White;
    public Color problemColor = Color.White;
    public GameModeSettings gameModeSettings = null!;
    public lvlLoad loader = null!;
    public int cityScene;

    /// <summary>Where the search asks; null for this computer and the LAN's broadcast address (see <see cref="DiscoveryTargets"/>).</summary>
    public IReadOnlyList<IPEndPoint>? searchTargets;

    public const int QuickPlayEntry = 0;
    public const int ThisComputerEntry = 1;

    private readonly List<DiscoveredServer> _servers = new();
    private ServerDiscovery? _discovery;
    private InternetPart? _internet;
    private ServerProbe? _probe;
    private DiscoveredServer? _thisComputer;
    private IReadOnlyList<IPEndPoint> _targets = [];
    private int _selected;
    private float _searchIn;
    private float _listIn;
    private float _searchedFor;
    private string? _problem;
    private bool _dirty;

    /// <summary>The choice: 0 "Quick play", 1 "This computer", then the LAN's servers, the internet's, and the typed address.</summary>
    public int Selected => _selected;

    public int FirstInternetEntry => ThisComputerEntry + 1 + _servers.Count;

    public int AddressEntry => FirstInternetEntry + InternetServers.Count;

    /// <summary>The servers that answered on the LAN.</summary>
    public IReadOnlyList<DiscoveredServer> Servers => _servers;

    /// <summary>The directory's servers; empty without a directory.</summary>
    public IReadOnlyList<InternetServer> InternetServers => _internet?.Servers ?? [];

    /// <summary>The Internet part, while the panel is open.</summary>
    public InternetPart? Internet => _internet;

    /// <summary>Bound to the Online button: shows the panel, starts looking, and offers the server used last.</summary>
    public void Open()
    {
        panel.SetActive(true);
        _problem = null;
        _servers.Clear();
        _thisComputer = null;
        _discovery?.Dispose();
        _discovery = new ServerDiscovery(Engine.Log);
        _discovery.Answered += OnAnswered;
        _internet?.Dispose();
        _internet = new InternetPart(Engine);
        _listIn = 0f;
        RoomConnectionSettings last = RoomConnectionSettings.FromPreferences(Engine.Preferences, Engine.Log);
        _targets = Targets(last.Port);
        Search();

        bool local = last.IsDefaultAddress && last.Port == RoomConnectionSettings.DefaultPort;
        addressField.Value = local ? string.Empty : ServerAddress.Format(last.Address, last.Port);

        // Nothing is focused yet, so Escape closes and Return joins the server offered.
        Select(local ? QuickPlayEntry : AddressEntry, edit: false);
    }

    /// <summary>Bound to Back: closes the panel and stops asking; its socket goes with it.</summary>
    public void Close()
    {
        CancelProbe();
        _discovery?.Dispose();
        _discovery = null;
        _internet?.Dispose();
        _internet = null;
        addressField.EndEdit();
        panel.SetActive(false);
    }

    /// <summary>Bound to Refresh: forgets the list and looks again; a chosen server gives way to "Quick play".</summary>
    public void Refresh()
    {
        bool onAddress = _selected == AddressEntry;
        _servers.Clear();
        _thisComputer = null;
        _discovery?.Clear();
        _listIn = 0f;
        _selected = onAddress ? AddressEntry : QuickPlayEntry;
        _problem = null;
        Search();
    }

    /// <summary>Moves the choice by <paramref name="step"/> entries, staying within the list.</summary>
    public void Move(int step) => Select(Math.Clamp(_selected + step, 0, AddressEntry));

    /// <summary>Bound to a row: the first click chooses it, a click on the chosen one joins.</summary>
    public void ClickRow(int row)
    {
        int entry = list.EntryAt(row);
        if (entry == _selected)
        {
            Join();
        }
        else
        {
            Select(entry);
        }
    }

    /// <summary>Chooses an entry; choosing the address starts typing in it unless <paramref name="edit"/> is false.</summary>
    public void Select(int entry, bool edit = true)
    {
        _selected = Math.Clamp(entry, 0, AddressEntry);
        if (_selected == AddressEntry && edit)
        {
            addressField.Focus();
        }
        else if (_selected != AddressEntry)
        {
            addressField.EndEdit();
        }

        _dirty = true;
    }

    /// <summary>Bound to Join: plays on the chosen server, once a typed address has answered.</summary>
    public void Join()
    {
        if (_probe is not null || _discovery is null || _internet is null || _internet.Matching)
        {
            return;
        }

        if (_selected == QuickPlayEntry)
        {
            QuickPlay(_internet);
        }
        else if (_selected == ThisComputerEntry)
        {
            Play(RoomConnectionSettings.DefaultAddress, RoomConnectionSettings.DefaultPort);
        }
        else if (_selected < FirstInternetEntry)
        {
            DiscoveredServer server = _servers[_selected - ThisComputerEntry - 1];
            Play(server.EndPoint.Address.ToString(), server.EndPoint.Port);
        }
        else if (_selected < AddressEntry)
        {
            ServerListing server = InternetServers[_selected - FirstInternetEntry].Listing;
            Play(server.Address, server.Port);
        }
        else if (ServerAddress.Parse(addressField.Value, RoomConnectionSettings.DefaultPort) is not { } address)
        {
            Engine.Log.Info($"\"{NetworkText.ForLog(addressField.Value)}\" is not a server address", LogContext);
            Say("addressMalformed", Shown(addressField.Value));
        }
        else
        {
            _probe = new ServerProbe(_discovery, address, ProbeTimeout);
            _problem = null;
            _dirty = true;
        }
    }

    protected override void OnFrame()
    {
        if (_discovery is null || !panel.ActiveSelf)
        {
            return;
        }

        float elapsed = Engine.Clock.UnscaledDeltaTime;
        _discovery.Poll();
        FollowProbe();
        FollowInternet();
        _searchedFor += elapsed;
        _searchIn -= elapsed;
        _listIn -= elapsed;
        if (_searchIn <= 0f)
        {
            Search();
        }

        if (_dirty || _searchedFor - elapsed < SearchingShownSeconds && _searchedFor >= SearchingShownSeconds)
        {
            _dirty = false;
            ShowList();
        }
    }

    protected override void OnDestroy()
    {
        CancelProbe();
        _discovery?.Dispose();
        _discovery = null;
        _internet?.Dispose();
        _internet = null;
    }

    // Without a directory, the fullest LAN server that has a place, else this computer.
    private void QuickPlay(InternetPart internet)
    {
        if (internet.Url is not null)
        {
            internet.Match();
            _problem = null;
            _dirty = true;
            return;
        }

        DiscoveredServer? best = null;
        foreach (DiscoveredServer server in _servers)
        {
            if (server.Figures.Players < server.Figures.Capacity && (best is null || server.Figures.Players > best.Figures.Players))
            {
                best = server;
            }
        }

        if (best is null)
        {
            Play(RoomConnectionSettings.DefaultAddress, RoomConnectionSettings.DefaultPort);
        }
        else
        {
            Play(best.EndPoint.Address.ToString(), best.EndPoint.Port);
        }
    }

    private void FollowInternet()
    {
        if (_internet is null)
        {
            return;
        }

        bool onAddress = _selected == AddressEntry;
        if (_internet.Poll(_discovery!, out DirectoryAnswer<MatchResponse>? matched))
        {
            // The typed address stays the last entry, and stays chosen.
            _selected = onAddress ? AddressEntry : Math.Min(_selected, AddressEntry);
            _dirty = true;
        }

        if (matched is null)
        {
            return;
        }

        _dirty = true;
        if (matched.Value is { } match)
        {
            Play(match.Server.Address, match.Server.Port, match.Room);
            return;
        }

        Say(matched.Problem switch
        {
            DirectoryProblem.NoPlace => "matchNone",
            DirectoryProblem.Silent => "matchSilent",
            _ => "matchFailed",
        }, _internet.Url!.Authority);
    }

    // The usual port, and the one of the server used last when it differs, on the LAN and here.
    private IReadOnlyList<IPEndPoint> Targets(int lastPort)
    {
        if (searchTargets is not null)
        {
            return searchTargets;
        }

        int[] ports = lastPort == RoomConnectionSettings.DefaultPort ? [lastPort] : [RoomConnectionSettings.DefaultPort, lastPort];
        var targets = new List<IPEndPoint>();
        foreach (int port in ports)
        {
            targets.AddRange(DiscoveryTargets.For(port, message => Engine.Log.Warning(message, LogContext)));
            targets.Add(new IPEndPoint(IPAddress.Loopback, port));
        }

        return targets;
    }

    private void Search()
    {
        if (_discovery is null)
        {
            return;
        }

        if (_servers.Count == 0 && _thisComputer is null)
        {
            _searchedFor = 0f;
        }

        if (_listIn <= 0f)
        {
            _internet?.Refresh();
            _listIn = ListEverySeconds;
        }

        // The directory's servers are asked too: their answers are the pings shown.
        var targets = new List<IPEndPoint>(_targets);
        foreach (InternetServer server in InternetServers)
        {
            targets.Add(server.EndPoint);
        }

        _discovery.Search(targets);
        _searchIn = SearchEverySeconds;
        _dirty = true;
    }

    private void OnAnswered(DiscoveredServer server)
    {
        if (_internet?.TakeAnswer(server) == true)
        {
            _dirty = true;
            return;
        }

        // A server on this computer at the usual port is the one "This computer" plays on.
        if (IPAddress.IsLoopback(server.EndPoint.Address) && server.EndPoint.Port == RoomConnectionSettings.DefaultPort)
        {
            _thisComputer = server;
        }
        else
        {
            int known = _servers.FindIndex(s => s.EndPoint.Equals(server.EndPoint));
            if (known >= 0)
            {
                _servers[known] = server;
            }
            else
            {
                // The entries after the LAN's move down one, and what was chosen among them stays chosen.
                bool after = _selected >= FirstInternetEntry;
                _servers.Add(server);
                if (after)
                {
                    _selected++;
                }
            }
        }

        _dirty = true;
    }

    private void FollowProbe()
    {
        if (_probe is null)
        {
            return;
        }

        _probe.Poll();
        if (!_probe.IsDone)
        {
            return;
        }

        ServerProbe probe = _probe;
        CancelProbe();
        string shown = Shown(probe.Address.ToString());
        switch (probe.State)
        {
            case ServerProbeState.Answered:
                Play(probe.Address.Host, probe.Address.Port);
                break;
            case ServerProbeState.UnknownHost:
                Engine.Log.Info($"no computer named \"{probe.Address.Host}\" was found", LogContext);
                Say("addressUnknown", shown);
                break;
            default:
                Engine.Log.Info($"no server answers at {shown}", LogContext);
                Say("addressSilent", shown);
                break;
        }
    }

    private void Play(string host, int port, string? room = null)
    {
        MatchedRoom.Set(Engine, room);
        Engine.Preferences.SetString(RoomConnectionSettings.AddressKey, host);
        Engine.Preferences.SetInt(RoomConnectionSettings.PortKey, port);
        Engine.Log.Info(room is null ? $"playing on {ServerAddress.Format(host, port)}" : $"playing on {ServerAddress.Format(host, port)} in room \"{room}\"", LogContext);
        Close();
        gameModeSettings.gameMode = GameMode.Network;
        loader.changeLevel(cityScene);
    }

    private void Say(string key, string value)
    {
        _problem = Translations.Format(Engine, key, value);
        _dirty = true;
    }

    private void CancelProbe()
    {
        _probe?.Dispose();
        _probe = null;
        _dirty = true;
    }

    private void ShowList()
    {
        list.Show(Engine, QuickPlayDetail(), _servers, InternetServers, _thisComputer, _selected);
        addressHighlight.SetActive(_selected == AddressEntry);
        joinButton.Interactable = _probe is null && _internet?.Matching != true;
        status.Value = StatusText();
        status.Color = _problem is null ? statusColor : problemColor;
    }

    private string StatusText()
    {
        if (_probe is not null)
        {
            return Translations.Format(Engine, "addressAsking", Shown(_probe.Address.ToString()));
        }

        if (_internet?.Matching == true)
        {
            return Translations.Text(Engine, "matchAsking");
        }

        if (_problem is not null)
        {
            return _problem;
        }

        if (_searchedFor < SearchingShownSeconds)
        {
            return Translations.Text(Engine, "serversSearching");
        }

        if (InternetServers.Count > 0)
        {
            return Translations.Format(Engine, "serversFoundBoth", _servers.Count, InternetServers.Count);
        }

        return _servers.Count == 0
            ? Translations.Text(Engine, "serversNone")
            : Translations.Format(Engine, "serversFound", _servers.Count);
    }

    // What Quick play does here: the directory it asks (and whether it answers), or how to set one.
    private string QuickPlayDetail() => _internet?.Url is not { } url
        ? Translations.Format(Engine, "quickPlayLocal", DirectoryClient.UrlKey, "prefs.json")
        : _internet.ListProblem == DirectoryProblem.Silent
            ? Translations.Format(Engine, "quickPlaySilent", url.Authority)
            : Translations.Format(Engine, "quickPlayInternet", url.Authority);

    // What the player typed, shown back but never past the status line.
    private static string Shown(string typed)
    {
        const int Longest = 24;
        string trimmed = typed.Trim();
        return trimmed.Length <= Longest ? trimmed : string.Concat(trimmed.AsSpan(0, Longest - 1), "…");
    }
}
