using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Logging.Console;

namespace CityDrive.ServerDirectory;

/// <summary>
/// One line per message, "[level] message (source)", as the room server writes them, so that a
/// service manager's journal shows a level on every line; an exception adds its type and message to
/// that line, never a stack trace under a warning.
/// </summary>
public sealed class ServiceLogFormatter() : ConsoleFormatter(FormatterName)
{
    public const string FormatterName = "service";

    public override void Write<TState>(in LogEntry<TState> logEntry, IExternalScopeProvider? scopeProvider, TextWriter textWriter)
    {
        string message = logEntry.Formatter(logEntry.State, logEntry.Exception);
        string level = logEntry.LogLevel switch
        {
            LogLevel.Critical or LogLevel.Error => "error",
            LogLevel.Warning => "warning",
            _ => "info",
        };
        string source = logEntry.Category.StartsWith("CityDrive.", StringComparison.Ordinal) ? "directory" : logEntry.Category;
        string exception = logEntry.Exception is { } e ? $": {e.GetType().Name}: {e.Message}" : string.Empty;
        textWriter.WriteLine($"[{level}] {OneLine(message)}{OneLine(exception)} ({source})");
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" | ");
}
