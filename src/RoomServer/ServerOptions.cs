/*
 * Turns the command line into checked settings for the standalone server. Parse starts from the
 * defaults, walks the arguments once and passes each option that takes a value to Apply, which
 * stores it or returns an error text. The first error ends the parse with null, and Program then
 * prints it with the usage and exits with code 2. Rules that span several options are checked
 * after the walk, when their order no longer matters.
 */
using CityDrive.Net.Protocol;
using CityDrive.Net.Server;

namespace CityDrive.RoomServer;

/// <summary>The standalone server's command line: where to listen, how big it may grow, how to watch it.</summary>
internal sealed class ServerOptions
{
    /// <summary>
    /// Bounds both --threads and the default taken from the core count.
    /// </summary>
    public const int MaxThreads = 256;

    public static readonly string Usage =
        "usage: CityDrive.RoomServer [options]\n" +
        "  --bind ADDRESS         IPv4 address to listen on (default 0.0.0.0, every interface)\n" +
        $"  --port N               UDP port (default {RoomProtocol.DefaultPort}; 0 picks a free one)\n" +
        "  --name TEXT            the server's name in server lists (default \"CityDrive room server\")\n" +
        "  --max-players N        connections at once, in rooms or not (default 128)\n" +
        "  --room-size N          players in one room, 1 to 255 (default 16)\n" +
        "  --max-per-address N    connections from one IP address (default 8)\n" +
        "  --threads N            threads that run the rooms (default: one per core)\n" +
        "  --send-window-ms MS    gather states to a player for up to MS ms into one datagram, 0 to 4 (default 4)\n" +
        "  --state-relay MODE     batched, or bare: each state alone, one send each, for measuring (default batched)\n" +
        "  --metrics-port N       serve /metrics for Prometheus on this TCP port (default: off)\n" +
        "  --metrics-bind ADDRESS IPv4 address the metrics listen on (default 127.0.0.1, this machine only)\n" +
        "  --directory URL        be listed in the room directory at this http(s) address\n" +
        "  --directory-key KEY    the key its operator issued (default: $CITYDRIVE_DIRECTORY_KEY; none for an open one)\n" +
        "  --region TEXT          the region the directory lists this server in (default \"default\")\n" +
        "  --public-address IP[:PORT]  where players reach this server (default: the address the directory sees)\n" +
        "  --log-level L          info, warning or error (default info)\n" +
        "  --version              show the server's version\n" +
        "  --help                 show this";

    public string BindAddress { get; private set; } = "0.0.0.0";

    /// <summary>
    /// Zero lets the system choose, so the port really in use has to be read from the running
    /// server, as Program does for the directory.
    /// </summary>
    public int Port { get; private set; } = RoomProtocol.DefaultPort;

    public ServerLogLevel LogLevel { get; private set; } = ServerLogLevel.Info;

    /// <summary>
    /// Null means no metrics are served; Program then skips ServerMetrics entirely.
    /// </summary>
    public int? MetricsPort { get; private set; }

    // Apart from the game's port: figures about players are for the operator, not for the internet.
    public System.Net.IPAddress MetricsBind { get; private set; } = System.Net.IPAddress.Loopback;

    /// <summary>The environment variable that holds the directory key, so the key stays out of process lists.</summary>
    public const string DirectoryKeyVariable = "CITYDRIVE_DIRECTORY_KEY";

    /// <summary>
    /// Null keeps the server unlisted. A set value ends in a slash, see Apply.
    /// </summary>
    public Uri? Directory { get; private set; }

    /// <summary>
    /// The environment is read when the options are created, so a later --directory-key replaces
    /// it. A variable that is set but empty counts as no key.
    /// </summary>
    public string? DirectoryKey { get; private set; } = Environment.GetEnvironmentVariable(DirectoryKeyVariable) is { Length: > 0 } key ? key : null;

    public string Region { get; private set; } = "default";

    /// <summary>
    /// Null is passed on to the directory as it is, leaving it to use the address it sees.
    /// </summary>
    public System.Net.IPAddress? PublicAddress { get; private set; }

    /// <summary>
    /// Null makes Program announce the port the server actually listens on.
    /// </summary>
    public int? PublicPort { get; private set; }

    public bool ShowHelp { get; private set; }

    public bool ShowVersion { get; private set; }

    /// <summary>
    /// One thread per core, held within 1 to 256: a machine with 300 cores gets 256 unless
    /// --threads says otherwise.
    /// </summary>
    public RoomServerSettings Settings { get; } = new() { WorkerThreads = Math.Clamp(Environment.ProcessorCount, 1, MaxThreads) };

    /// <summary>The options, or null with <paramref name="error"/> saying what is wrong.</summary>
    public static ServerOptions? Parse(string[] args, out string? error)
    {
        var options = new ServerOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            // The two flags take no value and do not end the walk, so a mistake after --help is
            // still reported in place of the usage text alone.
            if (name is "--help" or "-h")
            {
                options.ShowHelp = true;
                continue;
            }

            if (name == "--version")
            {
                options.ShowVersion = true;
                continue;
            }

            if (!name.StartsWith("--", StringComparison.Ordinal))
            {
                error = $"unexpected argument \"{name}\"";
                return null;
            }

            if (i + 1 >= args.Length)
            {
                error = $"{name} needs a value";
                return null;
            }

            // The next argument is consumed whatever it looks like: "--port --help" tries "--help"
            // as a port and fails. An option given twice keeps its last valid value.
            error = options.Apply(name, args[++i]);
            if (error is not null)
            {
                return null;
            }
        }

        // Waits until the walk is over because either option may come first, and covers values
        // left at their defaults too.
        if (options.Settings.MaxConnectionsPerAddress > options.Settings.MaxConnections)
        {
            error = $"--max-per-address {options.Settings.MaxConnectionsPerAddress} is more than --max-players {options.Settings.MaxConnections}";
            return null;
        }

        // Rooms cannot outnumber players, so the bound on rooms follows the bound on players.
        options.Settings.MaxRooms = options.Settings.MaxConnections;
        return options;
    }

    /// <summary>
    /// NumberStyles.None takes digits only, so "-1", "+5" and " 5" fail, as does a number too big
    /// for an int. Use the number only when the result is true, since it may hold a value out of
    /// range.
    /// </summary>
    private static bool InRange(string value, int min, int max, out int number) =>
        int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out number)
        && number >= min && number <= max;

    /// <summary>
    /// The family test is needed because TryParse reads IPv6 as well: "::1" parses but is refused
    /// here.
    /// </summary>
    private static bool IsIPv4(string value, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out System.Net.IPAddress? address) =>
        System.Net.IPAddress.TryParse(value, out address) && address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork;

    /// <summary>
    /// Returns null once the value is stored, otherwise the error. A case whose guard fails falls
    /// through to the later ones, so the guarded cases must stay above those that only report.
    /// </summary>
    private string? Apply(string name, string value)
    {
        RoomServerSettings s = Settings;
        int n;
        switch (name)
        {
            case "--bind" when IsIPv4(value, out _):
                BindAddress = value;
                return null;
            case "--metrics-bind" when IsIPv4(value, out System.Net.IPAddress? metricsAddress):
                MetricsBind = metricsAddress;
                return null;
            case "--port" when InRange(value, 0, ushort.MaxValue, out n):
                Port = n;
                return null;
            // Starts at 1, unlike --port, since Program logs the number given here and not the one
            // the endpoint bound.
            case "--metrics-port" when InRange(value, 1, ushort.MaxValue, out n):
                MetricsPort = n;
                return null;
            case "--max-players" when InRange(value, 1, 100_000, out n):
                s.MaxConnections = n;
                return null;
            case "--room-size" when InRange(value, 1, byte.MaxValue, out n):
                s.MaxPlayersPerRoom = n;
                return null;
            case "--max-per-address" when InRange(value, 1, 100_000, out n):
                s.MaxConnectionsPerAddress = n;
                return null;
            case "--threads" when InRange(value, 1, MaxThreads, out n):
                s.WorkerThreads = n;
                return null;
            // Reads a decimal point in any locale: "2.5" passes, "2,5" and "-1" fail to parse, and
            // "4.5" is over the bound.
            case "--send-window-ms" when double.TryParse(value, System.Globalization.NumberStyles.AllowDecimalPoint, System.Globalization.CultureInfo.InvariantCulture, out double window) && window <= 4:
                s.StateSendWindowMilliseconds = window;
                return null;
            case "--state-relay" when value is "batched" or "bare":
                s.SendEachStateAlone = value == "bare";
                return null;
            case "--name":
                string cleaned = NameRules.Sanitise(value, MaxNameLength);
                // A name that cleaning would alter is refused, so the operator never finds a
                // different name in the lists than the one typed.
                if (cleaned.Length == 0 || cleaned != value)
                {
                    return $"--name: 1 to {MaxNameLength} characters, no control characters or surrounding spaces";
                }

                s.ServerName = cleaned;
                return null;
            case "--directory" when Uri.TryCreate(value, UriKind.Absolute, out Uri? directory) && directory.Scheme is "http" or "https":
                Directory = new Uri(value.TrimEnd('/') + "/");
                return null;
            case "--directory":
                return $"--directory {value}: an http:// or https:// address";
            case "--directory-key" when value.Length > 0:
                DirectoryKey = value;
                return null;
            case "--region":
                string region = NameRules.Sanitise(value, MaxNameLength);
                if (region.Length == 0 || region != value)
                {
                    return $"--region: 1 to {MaxNameLength} characters, no control characters or surrounding spaces";
                }

                Region = region;
                return null;
            case "--public-address":
                return PublicEndPoint(value);
            // Enum.TryParse also accepts numbers, so the last test turns away "1" even where a
            // level has that value. Case is ignored: "WARNING" works.
            case "--log-level" when Enum.TryParse(value, ignoreCase: true, out ServerLogLevel level) && Enum.IsDefined(level) && !int.TryParse(value, out _):
                LogLevel = level;
                return null;
            // Reached only when the guard above refused the value. A new guarded option needs its
            // name here and a text in Expected, or a bad value is reported as an unknown option.
            case "--bind" or "--metrics-bind" or "--port" or "--metrics-port" or "--max-players" or "--room-size" or "--max-per-address" or "--threads" or "--log-level" or "--send-window-ms" or "--state-relay":
                return $"{name} {value}: {Expected(name)}";
            default:
                return $"unknown option {name}";
        }
    }

    private string? PublicEndPoint(string value)
    {
        int colon = value.IndexOf(':');
        string host = colon < 0 ? value : value[..colon];
        int port = 0;
        if (!IsIPv4(host, out System.Net.IPAddress? address) || (colon >= 0 && !InRange(value[(colon + 1)..], 1, ushort.MaxValue, out port)))
        {
            return $"--public-address {value}: an IPv4 address, optionally :PORT";
        }

        PublicAddress = address;
        // Assigned even without a port, so a repeated option does not keep the port of the earlier
        // one.
        PublicPort = colon < 0 ? null : port;
        return null;
    }

    // Server lists show names under the same rules as players' names.
    private const int MaxNameLength = RoomProtocol.MaxNicknameLength;

    /// <summary>
    /// The ranges repeat the guards in Apply and must change with them. The last arm serves
    /// --max-players and --max-per-address.
    /// </summary>
    private static string Expected(string name) => name switch
    {
        "--bind" or "--metrics-bind" => "not an IPv4 address",
        "--port" => "a port, 0 to 65535",
        "--metrics-port" => "a port, 1 to 65535",
        "--room-size" => "a number from 1 to 255",
        "--threads" => $"a number from 1 to {MaxThreads}",
        "--log-level" => "info, warning or error",
        "--send-window-ms" => "milliseconds from 0 to 4",
        "--state-relay" => "batched or bare",
        _ => "a number from 1 to 100000",
    };
}
