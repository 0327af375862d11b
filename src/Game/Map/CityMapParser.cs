/*
 * Turns the text of a city map into a CityMap in two stages. Parse first sorts the lines by
 * section, keeping each line's number, and only then reads the values, so the sections may come in
 * any order. Settings are read before the grid, since the map is built from both, and routes last,
 * since each corner is looked up in the finished grid. The class keeps no state between calls. Bad
 * input ends the parse at the first problem found, through Error, which builds the exception for
 * the caller to throw.
 */
using System.Globalization;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.Map;

/// <summary>
/// Reads the city's text map (sections [settings], [grid], [routes]; see city.txt for the tile
/// characters) into its settings, its grid of tiles and its routes' crossings, then has
/// <see cref="CityLayout"/> lay out what they imply. A map that breaks the rules gives a
/// <see cref="FormatException"/> naming the line or tile.
/// </summary>
public static class CityMapParser
{
    public static CityMap Parse(string text)
    {
        // Keyed by setting name, so a setting written twice keeps its last value and the line of
        // that one.
        var settings = new Dictionary<string, (string Value, int Line)>(StringComparer.Ordinal);
        var gridLines = new List<(string Row, int Line)>();
        var routeLines = new List<(string Name, string Value, int Line)>();
        string section = "";
        string[] lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Counted before blank and comment lines are skipped, so it matches the line in the
            // file.
            int lineNumber = i + 1;
            string line = lines[i].Trim();
            // Holds in every section: a grid row cannot start with '#', and a blank line between
            // rows does not end the grid.
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            if (line[0] == '[')
            {
                // The whole trimmed line must match, so "[grid] x" is an unknown section. A
                // section may be opened again later, and its lines then add to the earlier ones.
                section = line switch
                {
                    "[settings]" or "[grid]" or "[routes]" => line,
                    _ => throw Error(lineNumber, $"unknown section {line}"),
                };
                continue;
            }

            switch (section)
            {
                case "[grid]":
                    gridLines.Add((line, lineNumber));
                    break;
                case "[settings]":
                    var (key, value) = SplitAssignment(line, lineNumber);
                    settings[key] = (value, lineNumber);
                    break;
                case "[routes]":
                    var (name, corners) = SplitAssignment(line, lineNumber);
                    routeLines.Add((name, corners, lineNumber));
                    break;
                default:
                    throw Error(lineNumber, "text before the first section");
            }
        }

        CityMap map = ParseGrid(ParseSettings(settings), gridLines);
        var routes = new List<RouteCorners>(routeLines.Count);
        foreach (var (name, corners, line) in routeLines)
        {
            routes.Add(ParseRoute(map, name, corners, line));
        }

        CityLayout.LayOut(map, routes);
        return map;
    }

    /// <summary>
    /// Splits at the first '=', so the value may hold more of them. A missing or leading '=' is
    /// refused, which keeps the name from being empty; the value may be empty and is left to its
    /// own reader to judge.
    /// </summary>
    private static (string Key, string Value) SplitAssignment(string line, int lineNumber)
    {
        int equals = line.IndexOf('=', StringComparison.Ordinal);
        if (equals <= 0)
        {
            throw Error(lineNumber, $"expected \"name = value\", found \"{line}\"");
        }

        return (line[..equals].Trim(), line[(equals + 1)..].Trim());
    }

    /// <summary>
    /// Starts from the defaults and replaces what the map sets. The size checks wait until all
    /// values are in, because they compare settings that may be written in any order.
    /// </summary>
    private static CityMapSettings ParseSettings(Dictionary<string, (string Value, int Line)> values)
    {
        CityMapSettings d = CityMapSettings.Defaults;
        IReadOnlyList<Color> palette = d.Palette;
        float tile = d.TileSize, lane = d.LaneWidth, pavement = d.PavementWidth, kerb = d.KerbHeight;
        float storey = d.StoreyHeight, crossing = d.CrossingDepth, stopZone = d.StopZoneDepth;
        int lampSpacing = d.LampSpacing;
        foreach (var (key, (value, line)) in values)
        {
            switch (key)
            {
                case "tile": tile = Number(value, line); break;
                case "lane": lane = Number(value, line); break;
                case "pavement": pavement = Number(value, line); break;
                case "kerb": kerb = Number(value, line); break;
                case "storey": storey = Number(value, line); break;
                case "crossing": crossing = Number(value, line); break;
                case "stopzone": stopZone = Number(value, line); break;
                case "palette": palette = ParsePalette(value, line); break;
                case "lamps": lampSpacing = WholeNumber(value, line); break;
                default: throw Error(line, $"unknown setting {key}");
            }
        }

        // The small margin lets an exact fit survive float rounding: the defaults give 2 * (4 + 2)
        // = 12 on a tile of 12. A lane of 4.1 would need 12.2 and is refused.
        if (2f * (lane + pavement) > tile + 0.001f)
        {
            // When the map does not set the tile size there is no line to blame, and 0 makes Error
            // leave the number out.
            throw Error(values.TryGetValue("tile", out var t) ? t.Line : 0, "two lanes and two pavements do not fit on a tile");
        }

        if (crossing + stopZone > tile)
        {
            throw Error(values.TryGetValue("crossing", out var c) ? c.Line : 0, "crossing and stop zone must fit on one road tile");
        }

        return new CityMapSettings(tile, lane, pavement, kerb, storey, crossing, stopZone, palette, lampSpacing);
    }

    /// <summary>
    /// NumberStyles.None takes digits only, so "-1", "+2" and "1.5" fail, as does a number too
    /// large for an int.
    /// </summary>
    private static int WholeNumber(string value, int line) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int number)
            ? number
            : throw Error(line, $"\"{value}\" is not a whole number of 0 or more");

    /// <summary>
    /// Reads '.' as the decimal point whatever the machine's culture; "1,5" fails. NaN fails the
    /// comparison with 0, and infinity the finite check.
    /// </summary>
    private static float Number(string value, int line) =>
        float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float number) && number >= 0f && float.IsFinite(number)
            ? number
            : throw Error(line, $"\"{value}\" is not a number of 0 or more");

    private static Color[] ParsePalette(string value, int line)
    {
        string[] entries = value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (entries.Length == 0)
        {
            throw Error(line, "the palette needs at least one colour");
        }

        var colors = new Color[entries.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            try
            {
                // A bad colour is reported again with the line number, which the colour reader
                // does not know.
                colors[i] = Color.FromHex(entries[i]);
            }
            catch (FormatException e)
            {
                throw Error(line, e.Message);
            }
        }

        return colors;
    }

    /// <summary>
    /// Works in two passes: the first turns characters into tiles, the second gives road markers
    /// their axis, which needs the neighbours on all four sides to be known.
    /// </summary>
    private static CityMap ParseGrid(CityMapSettings settings, List<(string Row, int Line)> rows)
    {
        if (rows.Count == 0)
        {
            throw Error(0, "the [grid] section is empty");
        }

        // The first row sets the width for the rest. It is at least 1, as blank lines never reach
        // the list.
        int columns = rows[0].Row.Length;
        var tiles = new CityTile[columns * rows.Count];
        for (int r = 0; r < rows.Count; r++)
        {
            var (row, line) = rows[r];
            if (row.Length != columns)
            {
                throw Error(line, $"grid row has {row.Length} tiles, the first row has {columns}");
            }

            for (int c = 0; c < columns; c++)
            {
                char symbol = row[c];
                CityTileKind kind = symbol switch
                {
                    'X' => CityTileKind.Edge,
                    '-' or '|' or 'S' or '$' or 'F' or 'o' => CityTileKind.Road,
                    '+' or 'L' => CityTileKind.Crossing,
                    '_' or '>' or '<' or '^' or 'v' => CityTileKind.Lot,
                    >= '1' and <= '9' => CityTileKind.Building,
                    '.' => CityTileKind.Plaza,
                    'P' or 't' => CityTileKind.Park,
                    _ => throw Error(line, $"unknown tile '{symbol}' in column {c}"),
                };
                // Tiles are stored row by row: with 10 columns, column 3 of row 2 is at index 23.
                // East-west is only provisional for road markers such as 'S'.
                tiles[r * columns + c] = new CityTile(symbol, kind, symbol == '|' ? CityAxis.NorthSouth : CityAxis.EastWest);
            }
        }

        var map = new CityMap(settings, columns, rows.Count, tiles);

        // Marker tiles take the axis of the road they sit on.
        for (int r = 0; r < map.Rows; r++)
        {
            for (int c = 0; c < map.Columns; c++)
            {
                CityTile tile = map.GetTile(c, r);
                if (tile.Kind != CityTileKind.Road || tile.Symbol is '-' or '|')
                {
                    continue;
                }

                // Neighbours count by kind, so another marker or a crossing will do, but a lot
                // will not. At the border the lookup goes off the grid, to column -1 for c = 0.
                bool eastWest = map.GetTileOrEdge(c - 1, r).IsLaneTile || map.GetTileOrEdge(c + 1, r).IsLaneTile;
                bool northSouth = map.GetTileOrEdge(c, r - 1).IsLaneTile || map.GetTileOrEdge(c, r + 1).IsLaneTile;
                if (!eastWest && !northSouth)
                {
                    throw Error(rows[r].Line, $"'{tile.Symbol}' in column {c} is on no road");
                }

                // East-west wins when there are lane tiles both ways: 'S' with '-' to its left and
                // '|' above it becomes east-west.
                tiles[r * columns + c] = tile with { Axis = eastWest ? CityAxis.EastWest : CityAxis.NorthSouth };
            }
        }

        return map;
    }

    /// <summary>
    /// Reads corners written as "column,row" and parted by spaces, such as "3,5 9,5"; a space after
    /// the comma would split one corner in two and fail.
    /// </summary>
    internal static RouteCorners ParseRoute(CityMap map, string name, string cornerText, int line, string source = DefaultSource)
    {
        string[] parts = cornerText.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 4)
        {
            throw Error(line, $"route {name} needs at least four crossings to close a loop", source);
        }

        var corners = new (int Column, int Row)[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            string[] xy = parts[i].Split(',');
            // The order matters: both numbers must parse before Contains tests them, and GetTile
            // below is reached only for a tile inside the grid.
            if (xy.Length != 2
                || !int.TryParse(xy[0], NumberStyles.None, CultureInfo.InvariantCulture, out int c)
                || !int.TryParse(xy[1], NumberStyles.None, CultureInfo.InvariantCulture, out int r)
                || !map.Contains(c, r))
            {
                throw Error(line, $"route {name}: \"{parts[i]}\" is not a column,row inside the grid", source);
            }

            if (map.GetTile(c, r).Kind != CityTileKind.Crossing)
            {
                throw Error(line, $"route {name}: {c},{r} is not a crossing", source);
            }

            corners[i] = (c, r);
        }

        return new RouteCorners(name, corners, line);
    }

    /// <summary>
    /// A constant because it serves as a default parameter value.
    /// </summary>
    internal const string DefaultSource = "city map";

    /// <summary>An error in a map file (<paramref name="source"/> names which), at a line when it is known.</summary>
    internal static FormatException Error(int line, string message, string source = DefaultSource) =>
        new(line > 0 ? $"{source}, line {line}: {message}" : $"{source}: {message}");
}
