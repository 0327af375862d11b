/*
 * Turns the directory's arguments into a checked set of options, or into one sentence saying what
 * is wrong. Parse walks the arguments, handles the plain flags itself and passes each name with
 * its value to Apply, which checks and stores it. The setters are private, so an instance that
 * Parse returns holds only defaults and values that passed these checks. A final check refuses to
 * start a directory that has neither a keys file nor --open.
 */
using System.Globalization;
using System.Net;
using Microsoft.Extensions.Logging;

namespace CityDrive.ServerDirectory;

/// <summary>The directory's command line.</summary>
public sealed class DirectoryOptions
{
    public const int DefaultPort = 7790;

    public static readonly string Usage =
        "usage: CityDrive.Directory [options]\n" +
        "  --bind ADDRESS           IPv4 address to listen on (default 0.0.0.0, every interface)\n" +
        $"  --port N                 TCP port for HTTP (default {DefaultPort}; 0 picks a free one)\n" +
        "  --redis HOST:PORT        keep the entries in this Redis (default: in this process's memory)\n" +
        "  --keys FILE              the servers' keys, one \"SHA256-HEX LABEL\" a line (their hashes only)\n" +
        "  --open                   list any room server, without a key (community directories)\n" +
        "  --heartbeat-seconds N    how often servers beat, 1 to 60 (default 5); 3 missed and an entry goes\n" +
        "  --rate N                 requests a second from one address, 1 to 100000 (default 20, bursts of twice that)\n" +
        "  --trusted-proxy ADDRESS  a load balancer whose X-Forwarded-For names the client (may be repeated)\n" +
        "  --log-level L            info, warning or error (default info)\n" +
        "  --issue-key LABEL        print a new server key and its line for the keys file, then exit\n" +
        "  --version                show the version\n" +
        "  --help                   show this";

    public string BindAddress { get; private set; } = "0.0.0.0";

    public int Port { get; private set; } = DefaultPort;

    public string? Redis { get; private set; }

    public string? KeysFile { get; private set; }

    public bool Open { get; private set; }

    public int HeartbeatSeconds { get; private set; } = 5;

    public int RatePerAddress { get; private set; } = 20;

    /// <summary>
    /// The one option that adds up when repeated; for the others that take a value, the last one
    /// given wins.
    /// </summary>
    public List<IPAddress> TrustedProxies { get; } = new();

    public LogLevel LogLevel { get; private set; } = LogLevel.Information;

    public string? IssueKeyLabel { get; private set; }

    public bool ShowHelp { get; private set; }

    public bool ShowVersion { get; private set; }

    /// <summary>The options, or null with <paramref name="error"/> saying what is wrong.</summary>
    public static DirectoryOptions? Parse(string[] args, out string? error)
    {
        // Starts from the property defaults, so an option that is not given needs no handling
        // here.
        var options = new DirectoryOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            switch (name)
            {
                // The flags use continue to move on to the next argument, which skips the value
                // handling below. Parsing does not stop at --help, so a mistake later on the line
                // is still reported.
                case "--help" or "-h":
                    options.ShowHelp = true;
                    continue;
                case "--version":
                    options.ShowVersion = true;
                    continue;
                case "--open":
                    options.Open = true;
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

            // The increment consumes the value, so the loop does not see it as an option. Whatever
            // follows the name is taken, even text that begins with two dashes.
            error = options.Apply(name, args[++i]);
            if (error is not null)
            {
                return null;
            }
        }

        error = null;
        // Issuing a key, the help and the version do not serve anyone, so they are let through
        // without a keys file or --open.
        if (options.IssueKeyLabel is null && !options.ShowHelp && !options.ShowVersion && !options.Open && options.KeysFile is null)
        {
            error = "give --keys FILE with the servers' keys, or --open to list any server";
            return null;
        }

        return options;
    }

    /// <summary>
    /// NumberStyles.None takes digits only: "+5", "-5", " 5" and "5,000" all fail, and so does a
    /// number too big for an int. Both bounds are included.
    /// </summary>
    private static bool InRange(string value, int min, int max, out int number) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out number) && number >= min && number <= max;

    private static bool IsIPv4(string value, out IPAddress? address) =>
        IPAddress.TryParse(value, out address) && address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork
        && value.Count(c => c == '.') == 3;

    /// <summary>
    /// Stores one value and returns null, or returns the reason it was refused and leaves the
    /// options unchanged.
    /// </summary>
    private string? Apply(string name, string value)
    {
        int n;
        // Each guarded case stores a good value. When its guard fails, the switch goes on to the
        // unguarded case of the same name further down, which gives the message. A new option with
        // a check needs both, or a bad value is reported as an unknown option.
        switch (name)
        {
            case "--bind" when IsIPv4(value, out _):
                BindAddress = value;
                return null;
            case "--port" when InRange(value, 0, ushort.MaxValue, out n):
                Port = n;
                return null;
            case "--redis" when ServerEndPoint(value):
                Redis = value;
                return null;
            case "--keys":
                KeysFile = value;
                return null;
            case "--heartbeat-seconds" when InRange(value, 1, 60, out n):
                HeartbeatSeconds = n;
                return null;
            case "--rate" when InRange(value, 1, 100_000, out n):
                RatePerAddress = n;
                return null;
            // Unlike --bind, this takes IPv6 addresses too.
            case "--trusted-proxy" when IPAddress.TryParse(value, out IPAddress? proxy):
                TrustedProxies.Add(proxy);
                return null;
            case "--log-level" when LogLevelOf(value) is { } level:
                LogLevel = level;
                return null;
            case "--issue-key" when value.Trim().Length > 0:
                IssueKeyLabel = value.Trim();
                return null;
            case "--bind" or "--trusted-proxy":
                return $"{name} {value}: not an IP address";
            case "--redis":
                return $"--redis {value}: expected HOST:PORT";
            case "--port":
                return $"--port {value}: a port, 0 to 65535";
            case "--heartbeat-seconds":
                return $"--heartbeat-seconds {value}: a number from 1 to 60";
            case "--rate":
                return $"--rate {value}: a number from 1 to 100000";
            case "--log-level":
                return $"--log-level {value}: info, warning or error";
            case "--issue-key":
                return "--issue-key needs a label";
            default:
                return $"unknown option {name}";
        }
    }

    private static bool ServerEndPoint(string value)
    {
        // The last colon splits host from port: "cache:6379" gives "cache" and 6379. An empty host
        // fails on colon > 0, port 0 is out of range, and an IPv6 host is refused by its host
        // type.
        int colon = value.LastIndexOf(':');
        return colon > 0 && InRange(value[(colon + 1)..], 1, ushort.MaxValue, out _)
            && Uri.CheckHostName(value[..colon]) is UriHostNameType.Dns or UriHostNameType.IPv4;
    }

    /// <summary>
    /// Ignores case, so "INFO" works. Null for any other word makes the guard in Apply fail, which
    /// leads to the message.
    /// </summary>
    private static LogLevel? LogLevelOf(string value) => value.ToLowerInvariant() switch
    {
        "info" => LogLevel.Information,
        "warning" => LogLevel.Warning,
        "error" => LogLevel.Error,
        _ => null,
    };
}
