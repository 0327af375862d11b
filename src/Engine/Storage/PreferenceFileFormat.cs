using System.Buffers;
using System.Runtime.InteropServices;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace CityDrive.Engine.Storage;

/// <summary>
/// The preference file: a JSON object with a format version and one entry per key, each entry an
/// object with a single property that names the type, for example
/// <c>{"version":1,"values":{"m":{"int":5},"f":{"float":12.5},"nick":{"string":"x"}}}</c>.
/// Floats are written in their shortest round-trip form; NaN and the infinities, which JSON numbers
/// cannot hold, are written as the strings "NaN", "Infinity" and "-Infinity". Keys are sorted so that
/// the file stays stable between writes. An entry this version cannot read is written back as the
/// bytes it was read as, so that nothing a player or a later version put there is lost.
/// </summary>
internal static class PreferenceFileFormat
{
    public const int Version = 1;

    private const string NaN = "NaN";
    private const string PositiveInfinity = "Infinity";
    private const string NegativeInfinity = "-Infinity";

    private static ReadOnlySpan<byte> Utf8ByteOrderMark => [0xEF, 0xBB, 0xBF];

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The file is read by people and by this class only, never embedded in a web page.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static void Write(
        IBufferWriter<byte> output,
        Dictionary<string, PreferenceValue> values,
        Dictionary<string, byte[]> unreadable)
    {
        string[] keys = new string[values.Count + unreadable.Count];
        values.Keys.CopyTo(keys, 0);
        unreadable.Keys.CopyTo(keys, values.Count);
        Array.Sort(keys, StringComparer.Ordinal);

        using var writer = new Utf8JsonWriter(output, WriterOptions);
        writer.WriteStartObject();
        writer.WriteNumber("version", Version);
        writer.WriteStartObject("values");
        foreach (string key in keys)
        {
            if (values.TryGetValue(key, out PreferenceValue value))
            {
                writer.WriteStartObject(key);
                WriteValue(writer, value);
                writer.WriteEndObject();
            }
            else
            {
                // Unchecked: the bytes may not be valid text, and they must come back as they were.
                writer.WritePropertyName(key);
                writer.WriteRawValue(unreadable[key], skipInputValidation: true);
            }
        }

        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    /// <summary>
    /// Reads a whole file into <paramref name="contents"/>. Returns false, with the reason, when the
    /// file as a whole is unusable; <paramref name="contents"/> is then left untouched.
    /// </summary>
    public static bool TryRead(byte[] content, PreferenceFileContents contents, out string problem)
    {
        JsonDocument document;
        try
        {
            // Editors may save a hand-edited file with a byte order mark, which the parser rejects.
            ReadOnlyMemory<byte> json = content.AsSpan().StartsWith(Utf8ByteOrderMark) ? content.AsMemory(3) : content;
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            problem = "not valid JSON: " + e.Message;
            return false;
        }

        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "the top level is not an object";
                return false;
            }

            if (!root.TryGetProperty("version", out JsonElement version)
                || version.ValueKind != JsonValueKind.Number
                || !version.TryGetInt32(out int versionNumber)
                || versionNumber != Version)
            {
                problem = "missing or unsupported version";
                return false;
            }

            if (!root.TryGetProperty("values", out JsonElement values) || values.ValueKind != JsonValueKind.Object)
            {
                problem = "no \"values\" object";
                return false;
            }

            foreach (JsonProperty entry in values.EnumerateObject())
            {
                ReadEntry(entry, contents);
            }
        }

        problem = "";
        return true;
    }

    /// <summary>A key as JSON writes it between its quotes.</summary>
    public static byte[] EscapedName(string key)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStringValue(key);
        }

        return buffer.WrittenSpan[1..^1].ToArray();
    }

    /// <summary>A JSON object of entries exactly as they were read, valid text or not.</summary>
    public static byte[] RawObject(IReadOnlyList<RawPreferenceEntry> entries)
    {
        var buffer = new ArrayBufferWriter<byte>();
        buffer.Write("{\n"u8);
        for (int i = 0; i < entries.Count; i++)
        {
            buffer.Write("  \""u8);
            buffer.Write(entries[i].Name);
            buffer.Write("\": "u8);
            buffer.Write(entries[i].Value);
            buffer.Write(i + 1 < entries.Count ? ",\n"u8 : "\n"u8);
        }

        buffer.Write("}\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    private static void WriteValue(Utf8JsonWriter writer, PreferenceValue value)
    {
        switch (value.Kind)
        {
            case PreferenceKind.Int:
                writer.WriteNumber("int", value.Int);
                break;
            case PreferenceKind.Float when float.IsNaN(value.Float):
                writer.WriteString("float", NaN);
                break;
            case PreferenceKind.Float when float.IsInfinity(value.Float):
                writer.WriteString("float", value.Float > 0 ? PositiveInfinity : NegativeInfinity);
                break;
            case PreferenceKind.Float:
                writer.WriteNumber("float", value.Float);
                break;
            default:
                writer.WriteString("string", value.String);
                break;
        }
    }

    private static void ReadEntry(JsonProperty entry, PreferenceFileContents contents)
    {
        byte[] rawValue = JsonMarshal.GetRawUtf8Value(entry.Value).ToArray();
        string key;
        try
        {
            key = entry.Name;
        }
        catch (InvalidOperationException)
        {
            // An escaped lone surrogate is valid JSON but not valid text, so it cannot be a key again.
            contents.Rejected.Add(new RawPreferenceEntry(JsonMarshal.GetRawUtf8PropertyName(entry).ToArray(), rawValue));
            contents.Skipped.Add("an entry whose key is not valid text");
            return;
        }

        string problem;
        try
        {
            if (TryReadValue(entry.Value, out PreferenceValue value, out problem))
            {
                contents.Values[key] = value;
                contents.Unreadable.Remove(key);
                return;
            }
        }
        catch (InvalidOperationException)
        {
            problem = "text that is not valid";
        }

        contents.Values.Remove(key);
        contents.Unreadable[key] = rawValue;
        contents.Skipped.Add($"'{key}' ({problem})");
    }

    private static bool TryReadValue(JsonElement entry, out PreferenceValue value, out string problem)
    {
        value = default;
        if (entry.ValueKind != JsonValueKind.Object)
        {
            problem = "not an object";
            return false;
        }

        int count = 0;
        JsonProperty typed = default;
        foreach (JsonProperty property in entry.EnumerateObject())
        {
            typed = property;
            count++;
        }

        if (count != 1)
        {
            problem = "expected exactly one typed value";
            return false;
        }

        JsonElement raw = typed.Value;
        switch (typed.Name)
        {
            case "int" when TryReadInt(raw, out int intValue):
                value = PreferenceValue.FromInt(intValue);
                break;
            case "float" when TryReadFloat(raw, out float floatValue):
                value = PreferenceValue.FromFloat(floatValue);
                break;
            case "string" when raw.ValueKind == JsonValueKind.String:
                value = PreferenceValue.FromString(raw.GetString()!);
                break;
            case "int" or "float" or "string":
                problem = $"the value does not fit the type '{typed.Name}'";
                return false;
            default:
                problem = $"unknown type '{typed.Name}'";
                return false;
        }

        problem = "";
        return true;
    }

    // 1.5e3, 1e0 and 1000.0 are the same ints to a person editing the file.
    private static bool TryReadInt(JsonElement raw, out int value)
    {
        value = 0;
        if (raw.ValueKind != JsonValueKind.Number)
        {
            return false;
        }

        if (raw.TryGetInt32(out value))
        {
            return true;
        }

        if (raw.TryGetDouble(out double number) && number == Math.Floor(number) && number >= int.MinValue && number <= int.MaxValue)
        {
            value = (int)number;
            return true;
        }

        return false;
    }

    private static bool TryReadFloat(JsonElement raw, out float value)
    {
        switch (raw.ValueKind)
        {
            case JsonValueKind.Number:
                // Numbers beyond the float range parse as infinities, which are written as names instead.
                return raw.TryGetSingle(out value) && float.IsFinite(value);
            case JsonValueKind.String when raw.ValueEquals(NaN):
                value = float.NaN;
                return true;
            case JsonValueKind.String when raw.ValueEquals(PositiveInfinity):
                value = float.PositiveInfinity;
                return true;
            case JsonValueKind.String when raw.ValueEquals(NegativeInfinity):
                value = float.NegativeInfinity;
                return true;
            default:
                value = 0f;
                return false;
        }
    }
}
