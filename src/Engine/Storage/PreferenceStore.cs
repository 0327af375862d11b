using System.Buffers;
using System.Runtime.InteropServices;
using CityDrive.Engine.Core;

namespace CityDrive.Engine.Storage;

/// <summary>
/// Typed values (32-bit int, 32-bit float, string) under string keys, kept in memory and persisted
/// to one JSON file (format in <see cref="PreferenceFileFormat"/>). Writes are visible to later reads
/// at once; the file is only written by <see cref="Flush"/>, which the frame loop calls once per frame,
/// so any number of changes within a frame cost one write. Disk trouble is logged and never thrown.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string DefaultFileName = "prefs.json";

    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private readonly ArrayBufferWriter<byte> _buffer = new();
    private readonly Logger _log;
    private readonly HashSet<string> _wrongKindReported = new(StringComparer.Ordinal);
    private bool _changed;
    private bool _writeFailing;

    public PreferenceStore(string filePath, Logger log)
        : this(filePath, log, TimeProvider.System)
    {
    }

    internal PreferenceStore(string filePath, Logger log, TimeProvider time)
    {
        FilePath = Path.GetFullPath(filePath);
        _log = log;
        Load(time);
    }

    public string FilePath { get; }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PreferenceKind.Int, out PreferenceValue value) ? value.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PreferenceKind.Float, out PreferenceValue value) ? value.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PreferenceKind.String, out PreferenceValue value) ? value.String! : defaultValue;

    // A value of another type (a hand-edited file, say) reads as the default; said once per key.
    private bool TryGet(string key, PreferenceKind kind, out PreferenceValue value)
    {
        if (!_values.TryGetValue(key, out value))
        {
            return false;
        }

        if (value.Kind == kind)
        {
            return true;
        }

        if (_wrongKindReported.Add(key))
        {
            _log.Warning($"Preference \"{key}\" holds {Described(value.Kind)} where {Described(kind)} is read; using the default.");
        }

        return false;
    }

    private static string Described(PreferenceKind kind) => kind switch
    {
        PreferenceKind.Int => "an int",
        PreferenceKind.Float => "a float",
        _ => "a string",
    };

    public void SetInt(string key, int value) => Set(key, PreferenceValue.FromInt(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.FromFloat(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceValue.FromString(value));
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            _changed = true;
        }
    }

    public void DeleteAll()
    {
        if (_values.Count > 0)
        {
            _values.Clear();
            _changed = true;
        }
    }

    /// <summary>
    /// Writes the file when something changed since the last successful write. Returns whether the
    /// file now holds the values; after a failure the values stay in memory and the next call retries.
    /// </summary>
    public bool Flush()
    {
        if (!_changed)
        {
            return true;
        }

        _buffer.ResetWrittenCount();
        PreferenceFileFormat.Write(_buffer, _values);
        try
        {
            AtomicFile.Replace(FilePath, _buffer.WrittenSpan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Once per run of failures: the frame loop retries every frame.
            if (!_writeFailing)
            {
                _log.Warning($"Cannot write preference file {FilePath}: {e.Message}. The values stay in memory and will be written when possible.");
                _writeFailing = true;
            }

            return false;
        }

        if (_writeFailing)
        {
            _log.Info($"Preference file {FilePath} written again.");
            _writeFailing = false;
        }

        _changed = false;
        return true;
    }

    public void Dispose() => Flush();

    private void Set(string key, PreferenceValue value)
    {
        ref PreferenceValue slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out bool existed);
        if (existed && slot.Equals(value))
        {
            return;
        }

        slot = value;
        _changed = true;
    }

    private void Load(TimeProvider time)
    {
        byte[] content;
        try
        {
            content = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside("it cannot be read: " + e.Message, time);
            return;
        }

        var skipped = new List<string>();
        if (!PreferenceFileFormat.TryRead(content, _values, skipped, out string problem))
        {
            SetAside(problem, time);
            return;
        }

        foreach (string entry in skipped)
        {
            _log.Warning($"Skipped preference {entry} in {FilePath}.");
        }
    }

    // The unreadable file is kept for inspection and so that the next write cannot destroy it.
    private void SetAside(string problem, TimeProvider time)
    {
        string stem = $"{FilePath}.corrupt-{time.GetUtcNow().UtcDateTime:yyyyMMddHHmmss}";
        string target = stem;
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++)
        {
            target = $"{stem}-{n}";
        }

        try
        {
            File.Move(FilePath, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Preference file {FilePath} is unusable ({problem}) and cannot be moved aside ({e.Message}). Starting with defaults; the next write replaces it.");
            return;
        }

        _log.Warning($"Preference file {FilePath} is unusable ({problem}). Moved it to {target} and started with defaults.");
    }
}
