/*
 * Turns the route text into checked TrialRoute objects, stopping at the first broken rule. Parse
 * collects the "key = value" lines of one section, and the next "[name]" header makes Build check
 * them and create the route. Build needs the city map to turn crossings into a lane and gate
 * positions. Values keep their line numbers until then, so a late check can still point at the
 * right line.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using CityDrive.Game.Map;

namespace CityDrive.Game.TimeTrials;

/// <summary>
/// Reads the time trial routes (see trials.txt) against the city they run through. A file that breaks
/// a rule gives a <see cref="FormatException"/> naming the line.
/// </summary>
public static class TrialRouteParser
{
    /// <summary>
    /// Limits in metres for the whole drive, all laps together, not for one lap.
    /// </summary>
    public const float MinLength = 1000f;
    public const float MaxLength = 3000f;

    private const string Source = "time trial routes";
    /// <summary>
    /// Both the allowed and the required keys: a key added here becomes mandatory in each route.
    /// </summary>
    private static readonly string[] Keys = ["crossings", "laps", "medals", "rewards", "traffic"];

    public static IReadOnlyList<TrialRoute> Parse(string text, CityMap map)
    {
        var routes = new List<TrialRoute>();
        string? name = null;
        int nameLine = 0;
        var values = new Dictionary<string, (string Value, int Line)>(StringComparer.Ordinal);
        string[] lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        // Runs one step past the last line, where a made-up "[]" header closes the last route.
        // Text without any route gives an empty list.
        for (int i = 0; i <= lines.Length; i++)
        {
            string line = i < lines.Length ? lines[i].Trim() : "[]";
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            if (line[0] == '[')
            {
                // Must come before the name and values are replaced below. It also puts the
                // finished route in the list, so the duplicate check catches a repeated name.
                if (name is not null)
                {
                    routes.Add(Build(map, name, nameLine, values));
                }

                if (!line.EndsWith(']'))
                {
                    throw Error(i + 1, $"expected \"[name]\", found \"{line}\"");
                }

                name = line[1..^1].Trim();
                nameLine = i + 1;
                values.Clear();
                // The closing "[]" has an empty name by design and is exempt.
                if (i < lines.Length && (name.Length == 0 || !IsName(name) || routes.Exists(r => r.Name == name)))
                {
                    throw Error(i + 1, $"\"{name}\" is not a new route name of lower-case letters, digits and _");
                }

                continue;
            }

            int equals = line.IndexOf('=', StringComparison.Ordinal);
            // A missing or leading "=" gives an empty key, which is not in Keys and so is refused
            // below.
            string key = equals > 0 ? line[..equals].Trim() : "";
            if (name is null || Array.IndexOf(Keys, key) < 0 || values.ContainsKey(key))
            {
                throw Error(i + 1, name is null ? "text before the first [route]" : $"expected one of {string.Join(", ", Keys)} once as \"key = value\", found \"{line}\"");
            }

            values[key] = (line[(equals + 1)..].Trim(), i + 1);
        }

        return routes;
    }

    private static TrialRoute Build(CityMap map, string name, int nameLine, Dictionary<string, (string Value, int Line)> values)
    {
        foreach (string key in Keys)
        {
            if (!values.ContainsKey(key))
            {
                throw Error(nameLine, $"route {name} has no {key}");
            }
        }

        var (crossings, crossingsLine) = values["crossings"];
        TrafficRoute lane = CityLayout.BuildRoute(map, CityMapParser.ParseRoute(map, name, crossings, crossingsLine, Source), Source);
        // The cast drops fractions before the range check: 2.7 becomes 2, and 0.5 becomes 0 and is
        // refused.
        int laps = (int)Numbers(values["laps"], name, "laps", 1)[0];
        if (laps is < 1 or > 9)
        {
            throw Error(values["laps"].Line, $"route {name}: laps must be 1 to 9");
        }

        float[] medals = Numbers(values["medals"], name, "medals", 3);
        // Strictly rising, because TrialRoute.MedalFor returns the first time that is not
        // exceeded.
        if (!(medals[0] > 0f && medals[0] < medals[1] && medals[1] < medals[2]))
        {
            throw Error(values["medals"].Line, $"route {name}: medal times must be positive and rise from gold to bronze");
        }

        float[] rewardValues = Numbers(values["rewards"], name, "rewards", 3);
        int[] rewards = [(int)rewardValues[0], (int)rewardValues[1], (int)rewardValues[2]];
        var (traffic, trafficLine) = values["traffic"];
        if (traffic is not ("on" or "off"))
        {
            throw Error(trafficLine, $"route {name}: traffic must be on or off");
        }

        float length = LapLength(lane) * laps;
        if (length is < MinLength or > MaxLength)
        {
            throw Error(crossingsLine, $"route {name} is {length:F0} m long over its laps, not {MinLength:F0} to {MaxLength:F0} m");
        }

        var gates = new Vector3[lane.Corners.Count * laps];
        for (int i = 0; i < gates.Length; i++)
        {
            // Shifted by one so that each lap ends on corner 0, the start. Four corners and two
            // laps give corners 1, 2, 3, 0, 1, 2, 3, 0.
            var (column, row) = lane.Corners[(i + 1) % lane.Corners.Count];
            gates[i] = map.TileCenter(column, row);
        }

        // Only what shapes the drive counts: new medal times, rewards or traffic leave the
        // fingerprint as it was.
        string definition = $"{crossings}|{laps}";
        return new TrialRoute(name, laps, medals, rewards, traffic == "on", lane, gates, length, Fingerprint(definition));
    }

    private static float LapLength(TrafficRoute lane)
    {
        float length = 0f;
        for (int i = 0; i < lane.Nodes.Count; i++)
        {
            // The modulo adds the stretch from the last node back to the first, closing the loop.
            length += Vector3.Distance(lane.Nodes[i], lane.Nodes[(i + 1) % lane.Nodes.Count]);
        }

        return length;
    }

    private static float[] Numbers((string Value, int Line) entry, string route, string key, int count)
    {
        string[] parts = entry.Value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var numbers = new float[count];
        bool ok = parts.Length == count;
        for (int i = 0; ok && i < count; i++)
        {
            // The invariant culture keeps "." as the decimal point on every machine; the finite
            // check refuses "NaN" and "Infinity", which TryParse accepts.
            ok = float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out numbers[i]) && float.IsFinite(numbers[i]) && numbers[i] >= 0f;
        }

        return ok ? numbers : throw Error(entry.Line, $"route {route}: {key} takes {count} number{(count == 1 ? "" : "s")} of 0 or more");
    }

    /// <summary>
    /// True for an empty name, so Parse tests the length separately.
    /// </summary>
    private static bool IsName(string name)
    {
        foreach (char c in name)
        {
            if (!(c is >= 'a' and <= 'z' or >= '0' and <= '9' or '_'))
            {
                return false;
            }
        }

        return true;
    }

    // FNV-1a over the definition's text.
    private static uint Fingerprint(string definition)
    {
        uint hash = 2166136261u;
        foreach (byte b in Encoding.UTF8.GetBytes(definition))
        {
            // Relies on the product wrapping at 32 bits; checked arithmetic would throw here.
            hash = (hash ^ b) * 16777619u;
        }

        return hash;
    }

    private static FormatException Error(int line, string message) => CityMapParser.Error(line, message, Source);
}
