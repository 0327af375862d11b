using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace CityDrive.Engine.Storage;

/// <summary>
/// The preference file: a JSON object with a format version and one entry per key, each entry an
/// object with a single property that names the type, for example
/// <c>{"version":1,"values":{"m":{"int":5},"f":{"float":12.5},"nick":{"string":"x"}}}</c>.
/// Floats are written in their shortest round-trip form; NaN and the infinities, which JSON numbers
/// cannot hold, are written as the strings "NaN", "Infinity" and "-Infinity". Keys are sorted so that
/// the file stays stable between writes.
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

    public static void Write(IBufferWriter<byte> output, Dictionary<string, PreferenceValue> values)
    {
        string[] keys = new string[values.Count];
        values.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);

        using var writer = new Utf8JsonWriter(output, WriterOptions);
        writer.WriteStartObject();
        writer.WriteNumber("version", Version);
        writer.WriteStartObject("values");
        foreach (string key in keys)
        {
            writer.WriteStartObject(key);
            WriteValue(writer, values[key]);
            writer.WriteEndObject();
        }

        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    /// <summary>
    /// Reads a whole file into <paramref name="into"/>. Returns false, with the reason, when the file
    /// as a whole is unusable; <paramref name="into"/> is then left untouched. Single entries that
    /// cannot be read are left out and described in <paramref name="skipped"/>.
    /// </summary>
    public static bool TryRead(
        byte[] content,
        Dictionary<string, PreferenceValue> into,
        List<string> skipped,
        out string problem)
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
                ReadEntry(entry, into, skipped);
            }
        }

        problem = "";
        return true;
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

    private static void ReadEntry(JsonProperty entry, Dictionary<string, PreferenceValue> into, List<string> skipped)
    {
        string key;
        try
        {
            key = entry.Name;
        }
        catch (InvalidOperationException)
        {
            // An escaped lone surrogate is valid JSON but not valid text.
            skipped.Add("an entry whose key is not valid text");
            return;
        }

        string problem;
        try
        {
            if (TryReadValue(entry.Value, out PreferenceValue value, out problem))
            {
                into[key] = value;
                return;
            }
        }
        catch (InvalidOperationException)
        {
            problem = "text that is not valid";
        }

        skipped.Add($"'{key}' ({problem})");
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
            case "int" when raw.ValueKind == JsonValueKind.Number && raw.TryGetInt32(out int intValue):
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
