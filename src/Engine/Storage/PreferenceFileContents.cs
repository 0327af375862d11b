namespace CityDrive.Engine.Storage;

/// <summary>What one read of the preference file found.</summary>
internal sealed class PreferenceFileContents
{
    public Dictionary<string, PreferenceValue> Values { get; } = new(StringComparer.Ordinal);

    /// <summary>Entries kept as the bytes of their value, written back until the game sets the key.</summary>
    public Dictionary<string, byte[]> Unreadable { get; } = new(StringComparer.Ordinal);

    /// <summary>Entries that cannot even be written back under their key.</summary>
    public List<RawPreferenceEntry> Rejected { get; } = new();

    /// <summary>One description per entry that was not read, for the log.</summary>
    public List<string> Skipped { get; } = new();
}

/// <summary>An entry as it stood in a file: its key as written (escapes included) and its value.</summary>
internal readonly record struct RawPreferenceEntry(byte[] Name, byte[] Value);
