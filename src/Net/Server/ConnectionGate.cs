using System.Net;

namespace CityDrive.Net.Server;

/// <summary>
/// Admission of new connections: a bound on all connections, on those of one address, and on how
/// fast one address may try. Called from the transport's threads, so it locks; nothing here is on
/// the path of an established connection's packets.
/// </summary>
internal sealed class ConnectionGate
{
    private readonly RoomServerSettings _settings;
    private readonly Dictionary<IPAddress, AddressState> _addresses = new();
    private readonly List<IPAddress> _idle = new();
    private int _total;

    public ConnectionGate(RoomServerSettings settings) => _settings = settings;

    public int Connections
    {
        get
        {
            lock (_addresses)
            {
                return _total;
            }
        }
    }

    /// <summary>Takes a slot for a connection from <paramref name="address"/>; null when admitted, otherwise why not.</summary>
    public string? TryAdmit(IPAddress address, double now)
    {
        lock (_addresses)
        {
            if (!_addresses.TryGetValue(address, out AddressState? state))
            {
                state = new AddressState(new TokenBucket(_settings.ConnectAttemptsPerSecond, _settings.ConnectAttemptBurst, now));
                _addresses[address] = state;
            }

            if (!state.Attempts.TryTake(now))
            {
                return $"more than {_settings.ConnectAttemptsPerSecond:0.#} connection attempts a second from this address";
            }

            if (_total >= _settings.MaxConnections)
            {
                return $"{_settings.MaxConnections} clients already connected";
            }

            if (state.Connections >= _settings.MaxConnectionsPerAddress)
            {
                return $"{_settings.MaxConnectionsPerAddress} connections from this address already";
            }

            state.Connections++;
            _total++;
            return null;
        }
    }

    public void Release(IPAddress address)
    {
        lock (_addresses)
        {
            if (_addresses.TryGetValue(address, out AddressState? state) && state.Connections > 0)
            {
                state.Connections--;
                _total--;
            }
        }
    }

    /// <summary>Forgets addresses that hold nothing and whose attempts have been forgiven.</summary>
    public void Prune(double now)
    {
        lock (_addresses)
        {
            _idle.Clear();
            foreach ((IPAddress address, AddressState state) in _addresses)
            {
                if (state.Connections == 0 && state.Attempts.IsFullAt(now))
                {
                    _idle.Add(address);
                }
            }

            for (int i = 0; i < _idle.Count; i++)
            {
                _addresses.Remove(_idle[i]);
            }
        }
    }

    private sealed class AddressState
    {
        public AddressState(TokenBucket attempts) => Attempts = attempts;

        public TokenBucket Attempts;

        public int Connections { get; set; }
    }
}
