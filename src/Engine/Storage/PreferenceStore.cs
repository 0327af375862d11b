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

    private readonly Dictionary<string, PreferenceValue> _values;
    private readonly Dictionary<string, byte[]> _unreadable;
    private readonly ArrayBufferWriter<byte> _buffer = new();
    private readonly Logger _log;
    private readonly TimeProvider _time;
    private readonly HashSet<string> _wrongKindReported = new(StringComparer.Ordinal);
    private readonly HashSet<string> _outOfRangeReported = new(StringComparer.Ordinal);
    private bool _changed;

    public PreferenceStore(string filePath, Logger log)
        : this(filePath, log, TimeProvider.System)
    {
    }

    internal PreferenceStore(string filePath, Logger log, TimeProvider time)
    {
        FilePath = Path.GetFullPath(filePath);
        _log = log;
        _time = time;
        var contents = new PreferenceFileContents();
        _values = contents.Values;
        _unreadable = contents.Unreadable;
        Load(contents);

        // The first flush writes the file back, so a folder that cannot take it is known at the start
        // and not only when the player's first progress is lost.
        _changed = true;
    }

    public string FilePath { get; }

    /// <summary>False from a failed write until a write succeeds again: progress is then only in memory.</summary>
    public bool IsSaving { get; private set; } = true;

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PreferenceKind.Int, out PreferenceValue value) ? value.Int : defaultValue;

    // An int is a float to whoever typed it; the reverse would lose the fraction.
    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out PreferenceValue stored) && stored.Kind == PreferenceKind.Int ? stored.Int
        : TryGet(key, PreferenceKind.Float, out PreferenceValue value) ? value.Float : defaultValue;

    /// <summary>A float (or an int) stored under the key; false when there is none or another type.</summary>
    public bool TryGetFloat(string key, out float value)
    {
        value = GetFloat(key);
        return _values.TryGetValue(key, out PreferenceValue stored) && stored.Kind is PreferenceKind.Int or PreferenceKind.Float;
    }

    /// <summary>
    /// Whether the file held an entry under the key that could not be read. It reads as missing, is
    /// written back as it stood, and is moved aside when the key is set.
    /// </summary>
    public bool IsUnreadable(string key) => _unreadable.ContainsKey(key);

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

    // Said once per key, as a value is read every frame by some.
    private T OutOfRange<T>(Setting setting, T stored, T min, T max, T fallback)
    {
        if (_outOfRangeReported.Add(setting.Name))
        {
            _log.Warning($"Preference \"{setting.Name}\" holds {stored}, outside {min}..{max}; using {fallback}.");
        }

        return fallback;
    }

    private static string Described(PreferenceKind kind) => kind switch
    {
        PreferenceKind.Int => "an int",
        PreferenceKind.Float => "a float",
        _ => "a string",
    };

    /// <summary>The setting's value: the stored one, or its default when missing, of another type or out of its range.</summary>
    public int Get(IntSetting setting)
    {
        int value = GetInt(setting.Name, setting.Default);
        return setting.Allows(value) ? value : OutOfRange(setting, value, setting.Min, setting.Max, setting.Default);
    }

    /// <summary>The setting's value: the stored one, or its default when missing, of another type, not a number or out of its range.</summary>
    public float Get(FloatSetting setting)
    {
        float value = GetFloat(setting.Name, setting.Default);
        return setting.Allows(value) ? value : OutOfRange(setting, value, setting.Min, setting.Max, setting.Default);
    }

    public string Get(StringSetting setting) => GetString(setting.Name, setting.Default);

    /// <summary>A usable stored value of the setting; false when it is missing, unreadable or out of its range.</summary>
    public bool TryGet(FloatSetting setting, out float value)
    {
        bool stored = TryGetFloat(setting.Name, out value) && setting.Allows(value);
        value = stored ? value : setting.Default;
        return stored;
    }

    /// <summary>Stores the value, brought into the setting's range.</summary>
    public void Set(IntSetting setting, int value) => SetInt(setting.Name, Math.Clamp(value, setting.Min, setting.Max));

    public void Set(FloatSetting setting, float value) => SetFloat(setting.Name, Math.Clamp(value, setting.Min, setting.Max));

    public void Set(StringSetting setting, string value) => SetString(setting.Name, value);

    public bool HasKey(Setting setting) => HasKey(setting.Name);

    public bool IsUnreadable(Setting setting) => IsUnreadable(setting.Name);

    public void DeleteKey(Setting setting) => DeleteKey(setting.Name);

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
        if (_values.Remove(key) | _unreadable.Remove(key))
        {
            _changed = true;
        }
    }

    public void DeleteAll()
    {
        if (_values.Count > 0 || _unreadable.Count > 0)
        {
            _values.Clear();
            _unreadable.Clear();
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
        PreferenceFileFormat.Write(_buffer, _values, _unreadable);
        try
        {
            AtomicFile.Replace(FilePath, _buffer.WrittenSpan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Once per run of failures: the frame loop retries every frame.
            if (IsSaving)
            {
                _log.Warning($"Cannot write preference file {FilePath}: {e.Message}. The values stay in memory and will be written when possible.");
                IsSaving = false;
            }

            return false;
        }

        if (!IsSaving)
        {
            _log.Info($"Preference file {FilePath} written again.");
            IsSaving = true;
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
        if (_unreadable.Remove(key, out byte[]? replaced))
        {
            Reject([new RawPreferenceEntry(PreferenceFileFormat.EscapedName(key), replaced)], $"\"{key}\" was set again");
        }
    }

    private void Load(PreferenceFileContents contents)
    {
        switch (FileKinds.Of(FilePath))
        {
            case FileKind.Missing:
                return;
            case FileKind.Directory or FileKind.Special:
                // Reading a FIFO would wait for a writer for ever; the next write puts a file in its place.
                _log.Warning($"Preference file {FilePath} is not a regular file (a folder, a pipe or a device). Starting with defaults.");
                return;
        }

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
            SetAside("it cannot be read: " + e.Message);
            return;
        }

        if (!PreferenceFileFormat.TryRead(content, contents, out string problem))
        {
            SetAside(problem);
            return;
        }

        foreach (string entry in contents.Skipped)
        {
            _log.Warning($"Skipped preference {entry} in {FilePath}; it reads as the default and is kept as it stands.");
        }

        if (contents.Rejected.Count > 0)
        {
            Reject(contents.Rejected, "their keys are not valid text");
        }
    }

    // The unreadable file is kept for inspection and so that the next write cannot destroy it.
    private void SetAside(string problem)
    {
        string target = UnusedName("corrupt");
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

    // Entries the file can no longer hold go to a file of their own beside it, exactly as they stood.
    private void Reject(IReadOnlyList<RawPreferenceEntry> entries, string reason)
    {
        string target = UnusedName("rejected");
        try
        {
            AtomicFile.Replace(target, PreferenceFileFormat.RawObject(entries));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Could not keep {entries.Count} unreadable preference entries in {target} ({reason}): {e.Message}.");
            return;
        }

        _log.Warning($"Moved {entries.Count} unreadable preference entries to {target} ({reason}).");
    }

    private string UnusedName(string label)
    {
        string stem = $"{FilePath}.{label}-{_time.GetUtcNow().UtcDateTime:yyyyMMddHHmmss}";
        string target = stem;
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++)
        {
            target = $"{stem}-{n}";
        }

        return target;
    }
}
