/*
 * Opens the file once in the constructor, and Write then adds UTC-stamped lines to it. A null
 * writer means logging is off. A failed open leaves it null and an IOException while writing sets
 * it so, after which Write returns at once.
 */
namespace CityDrive.Engine.Core;

/// <summary>Appends log lines to a file; a log that cannot be written never stops the game.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private StreamWriter? _writer;

    public FileLogSink(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Append keeps lines from earlier runs, and AutoFlush hands each line to the file
            // without waiting for Dispose.
            _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read))
            {
                AutoFlush = true,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[warning] cannot open log file {path}: {e.Message}");
        }
    }

    public void Write(LogLevel level, string message, string? context)
    {
        if (_writer is null)
        {
            return;
        }

        try
        {
            _writer.WriteLine($"{DateTime.UtcNow:O} {LogFormat.Line(level, message, context)}");
        }
        catch (IOException)
        {
            _writer = null;
        }
    }

    public void Dispose() => _writer?.Dispose();
}
