using System.Text.RegularExpressions;
using CityDrive.Engine.Core;
using LiteNetLib;

namespace CityDrive.Platform.Networking;

/// <summary>
/// The transport library's own messages, which it would otherwise print to standard output, go to
/// our log instead: escaped, and bounded per remote address like our own lines about a client.
/// The library has one logger per process, so the last one installed takes them; installing again
/// for the same log keeps the budgets already spent.
/// </summary>
internal sealed partial class TransportLog : INetLogger
{
    private const string LogContext = "transport";
    private const int MaxTrackedAddresses = 1024;

    private readonly Logger _log;
    private readonly int _linesPerAddress;
    private readonly Dictionary<string, LogBudget> _budgets = new(StringComparer.Ordinal);
    private readonly LogBudget _unattributed;
    private readonly LogBudget _overflow;

    private TransportLog(Logger log, int linesPerAddress)
    {
        _log = log;
        _linesPerAddress = linesPerAddress;
        _unattributed = new LogBudget(linesPerAddress);
        _overflow = new LogBudget(linesPerAddress);
    }

    public static void Install(Logger log, int linesPerAddress)
    {
        if (NetDebug.Logger is TransportLog current && current._log == log && current._linesPerAddress == linesPerAddress)
        {
            return;
        }

        NetDebug.Logger = new TransportLog(log, linesPerAddress);
    }

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        string text;
        try
        {
            text = args.Length == 0 ? str : string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args);
        }
        catch (FormatException)
        {
            text = str;
        }

        // Its messages can quote what a peer sent; control characters must not shape our log.
        text = NetworkText.ForLog(text);
        Match address = AddressPattern().Match(text);
        BudgetFor(address.Success ? address.Groups[1].Value : null).Warn(_log, "the transport", text, LogContext);
    }

    private LogBudget BudgetFor(string? address)
    {
        if (address is null)
        {
            return _unattributed;
        }

        lock (_budgets)
        {
            if (_budgets.TryGetValue(address, out LogBudget? budget))
            {
                return budget;
            }

            if (_budgets.Count >= MaxTrackedAddresses)
            {
                return _overflow;
            }

            budget = new LogBudget(_linesPerAddress);
            _budgets[address] = budget;
            return budget;
        }
    }

    // The host part only: a flood from one machine comes from many ports.
    [GeneratedRegex(@"(\d{1,3}(?:\.\d{1,3}){3}|\[[0-9a-fA-F:]+\])(?::\d+)?")]
    private static partial Regex AddressPattern();
}
