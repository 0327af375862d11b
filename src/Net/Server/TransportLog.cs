using System.Text.RegularExpressions;
using CityDrive.Net.Protocol;
using LiteNetLib;

namespace CityDrive.Net.Server;

/// <summary>
/// The transport library's own messages, which it would otherwise print to standard output, go to
/// our log instead: escaped, and bounded per remote address like our own lines about a client.
/// The library has one logger per process, so the last one installed takes them; installing again
/// for the same log keeps the budgets already spent. The library may speak from threads of its own:
/// a log that only its owner's thread may write (the game's) gets the lines when that thread calls
/// <see cref="DeliverQueued"/>.
/// </summary>
internal sealed partial class TransportLog : INetLogger
{
    private const string LogContext = "transport";
    private const int MaxTrackedAddresses = 1024;

    private readonly IServerLog _log;
    private readonly IServerLog _budgeted;
    private readonly QueuedLines? _queued;
    private readonly int _linesPerAddress;
    private readonly Dictionary<string, LogBudget> _budgets = new(StringComparer.Ordinal);
    private readonly LogBudget _unattributed;
    private readonly LogBudget _overflow;

    private TransportLog(IServerLog log, int linesPerAddress, bool queued)
    {
        _log = log;
        _linesPerAddress = linesPerAddress;
        _unattributed = new LogBudget(linesPerAddress);
        _overflow = new LogBudget(linesPerAddress);
        _queued = queued ? new QueuedLines() : null;
        _budgeted = _queued ?? log;
    }

    /// <param name="queued">Whether <paramref name="log"/> may be written only from its owner's thread.</param>
    public static void Install(IServerLog log, int linesPerAddress, bool queued = false)
    {
        if (NetDebug.Logger is TransportLog current && current._log.Equals(log) && current._linesPerAddress == linesPerAddress
            && current._queued is not null == queued)
        {
            return;
        }

        NetDebug.Logger = new TransportLog(log, linesPerAddress, queued);
    }

    /// <summary>Writes the lines that wait for <paramref name="log"/>'s thread, when the installed logger holds any for it.</summary>
    public static void DeliverQueued(IServerLog log)
    {
        if (NetDebug.Logger is TransportLog { _queued: { } queued } current && current._log.Equals(log))
        {
            queued.DeliverTo(log);
        }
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
        BudgetFor(address.Success ? address.Groups[1].Value : null).Warn(_budgeted, "the transport", text, LogContext);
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

    /// <summary>Lines on their way to the owner's thread; bounded, as the budgets already are.</summary>
    private sealed class QueuedLines : IServerLog
    {
        private const int MaxWaiting = 1024;

        private readonly System.Collections.Concurrent.ConcurrentQueue<(ServerLogLevel Level, string Message, string Context)> _lines = new();
        private int _waiting;

        public void Write(ServerLogLevel level, string message, string context)
        {
            if (Interlocked.Increment(ref _waiting) > MaxWaiting)
            {
                Interlocked.Decrement(ref _waiting);
                return;
            }

            _lines.Enqueue((level, message, context));
        }

        public void DeliverTo(IServerLog log)
        {
            while (_lines.TryDequeue(out var line))
            {
                Interlocked.Decrement(ref _waiting);
                log.Write(line.Level, line.Message, line.Context);
            }
        }
    }

    // The host part only: a flood from one machine comes from many ports.
    [GeneratedRegex(@"(\d{1,3}(?:\.\d{1,3}){3}|\[[0-9a-fA-F:]+\])(?::\d+)?")]
    private static partial Regex AddressPattern();
}
