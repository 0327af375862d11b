using System.Text;
using CityDrive.Engine.Storage;

namespace CityDrive.Engine.Core;

/// <summary>
/// Appends log lines to a file that never grows past <see cref="MaxBytes"/>: the full file becomes
/// ".1", the older ones move up to ".3" and the oldest goes. A log that cannot be written never stops
/// the game; it tries again at the next line and then says how many lines it lost.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 5L * 1024 * 1024;
    public const int KeptOldFiles = 3;

    private static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    // What goes wrong with the file itself can only be said on the console.
    private static readonly ConsoleLogSink TroubleSink = new();

    private readonly object _gate = new();
    private readonly string _path;
    private readonly bool _refused;
    private FileStream? _stream;
    private long _length;
    private int _lostLines;
    private bool _rotationFailed;
    private bool _disposed;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes)
    {
        _path = path;
        MaxBytes = maxBytes;
        FileKind kind = FileKinds.Of(path);
        if (kind is FileKind.Directory or FileKind.Special)
        {
            // Appending to a FIFO blocks until a reader comes; a device is nobody's log.
            _refused = true;
            Trouble($"log file {path} is not a regular file (a folder, a pipe or a device); logging to the console only");
            return;
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Trouble($"cannot create the folder of log file {path}: {e.Message}");
        }

        if (!TryOpen(out string? problem))
        {
            Trouble($"cannot open log file {path}: {problem}");
        }
    }

    public long MaxBytes { get; }

    public void Write(LogLevel level, string message, string? context)
    {
        string line = Line(DateTime.UtcNow, level, message, context);
        lock (_gate)
        {
            if (_refused || _disposed)
            {
                return;
            }

            if (_stream is null && !TryOpen(out _))
            {
                _lostLines++;
                return;
            }

            if (_lostLines > 0)
            {
                int lost = _lostLines;
                _lostLines = 0;
                if (!TryAppend($"{DateTime.UtcNow:O} [warning] {lost} log lines were lost while the log could not be written\n"))
                {
                    _lostLines += lost + 1;
                    return;
                }
            }

            if (!TryAppend(line))
            {
                _lostLines++;
            }
        }
    }

    /// <summary>A line as this log writes it, for those who must append one without it (a crash handler).</summary>
    internal static string Line(DateTime utc, LogLevel level, string message, string? context) =>
        $"{utc:O} {LogFormat.Line(level, message, context)}\n";

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _stream?.Dispose();
            _stream = null;
        }
    }

    private bool TryOpen(out string? problem)
    {
        try
        {
            // Unbuffered, so that a failed write leaves nothing behind to be written later.
            _stream = new FileStream(_path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read, bufferSize: 0);
            if (_lostLines > 0 && _stream.Length > _length)
            {
                // Cut the part of a line that a full disk let through.
                _stream.SetLength(_length);
            }

            _length = _stream.Seek(0, SeekOrigin.End);
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _stream = null;
            problem = e.Message;
            return false;
        }
    }

    private bool TryAppend(string line)
    {
        byte[] bytes = Utf8.GetBytes(line);
        if (_length > 0 && _length + bytes.Length > MaxBytes && !TryRotate())
        {
            return false;
        }

        try
        {
            _stream!.Write(bytes);
            _length += bytes.Length;
            return true;
        }
        catch (IOException)
        {
            // The file may hold part of the line; a fresh handle at the next line starts clean.
            CloseQuietly();
            return false;
        }
    }

    private bool TryRotate()
    {
        CloseQuietly();
        try
        {
            File.Delete(OldFile(KeptOldFiles));
            for (int n = KeptOldFiles - 1; n >= 1; n--)
            {
                if (File.Exists(OldFile(n)))
                {
                    File.Move(OldFile(n), OldFile(n + 1));
                }
            }

            File.Move(_path, OldFile(1));
            _rotationFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not moved: keep appending to the full file rather than lose lines.
            if (!_rotationFailed)
            {
                Trouble($"cannot rotate log file {_path}: {e.Message}");
                _rotationFailed = true;
            }
        }

        return TryOpen(out _);
    }

    private static void Trouble(string message) => TroubleSink.Write(LogLevel.Warning, message, null);

    private string OldFile(int n) => $"{_path}.{n}";

    private void CloseQuietly()
    {
        try
        {
            _stream?.Dispose();
        }
        catch (IOException)
        {
            // Its buffer was flushed after every line; nothing is left to lose.
        }

        _stream = null;
    }
}
