using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace CityDrive.Net.Client.Discovery;

/// <summary>
/// Asks one address whether a room server answers there, before a game commits to it: resolves a
/// host name off the caller's thread, sends a discovery request to each of its IPv4 addresses and
/// waits a bounded real time for an answer. <see cref="Poll"/> moves it on; the discovery it uses
/// must be polled too.
/// </summary>
public sealed class ServerProbe : IDisposable
{
    private readonly ServerDiscovery _discovery;
    private readonly TimeSpan _timeout;
    private readonly CancellationTokenSource _cancel = new();
    private readonly Task<IPAddress[]>? _resolving;
    private IPEndPoint[] _asked = [];
    private long _askedAt;

    public ServerProbe(ServerDiscovery discovery, ServerAddress address, TimeSpan timeout)
    {
        _discovery = discovery;
        _timeout = timeout;
        Address = address;
        if (IPAddress.TryParse(address.Host, out IPAddress? ip))
        {
            Ask([ip]);
        }
        else
        {
            _cancel.CancelAfter(timeout);
            _resolving = Dns.GetHostAddressesAsync(address.Host, AddressFamily.InterNetwork, _cancel.Token);
            State = ServerProbeState.Resolving;
        }

        _discovery.Answered += OnAnswered;
    }

    public ServerAddress Address { get; }

    public ServerProbeState State { get; private set; }

    /// <summary>The server's answer once <see cref="State"/> is <see cref="ServerProbeState.Answered"/>.</summary>
    public DiscoveredServer? Server { get; private set; }

    public bool IsDone => State is ServerProbeState.Answered or ServerProbeState.UnknownHost or ServerProbeState.Silent;

    public void Poll()
    {
        if (State == ServerProbeState.Resolving && _resolving is { IsCompleted: true })
        {
            IPAddress[] found = _resolving.IsCompletedSuccessfully ? _resolving.Result : [];
            if (found.Length == 0)
            {
                Finish(ServerProbeState.UnknownHost);
                return;
            }

            Ask(found);
        }

        if (State == ServerProbeState.Asking && Stopwatch.GetElapsedTime(_askedAt) > _timeout)
        {
            Finish(ServerProbeState.Silent);
        }
    }

    public void Dispose()
    {
        _discovery.Answered -= OnAnswered;
        _cancel.Cancel();
        _cancel.Dispose();
    }

    private void Ask(IPAddress[] addresses)
    {
        _asked = new IPEndPoint[addresses.Length];
        for (int i = 0; i < addresses.Length; i++)
        {
            _asked[i] = new IPEndPoint(addresses[i], Address.Port);
        }

        _askedAt = Stopwatch.GetTimestamp();
        State = _discovery.Search(_asked) ? ServerProbeState.Asking : ServerProbeState.Silent;
    }

    private void OnAnswered(DiscoveredServer server)
    {
        if (State != ServerProbeState.Asking || Array.IndexOf(_asked, server.EndPoint) < 0)
        {
            return;
        }

        Server = server;
        Finish(ServerProbeState.Answered);
    }

    private void Finish(ServerProbeState state)
    {
        State = state;
        _discovery.Answered -= OnAnswered;
    }
}
