/*
 * Loads the route text embedded in the assembly and parses it against the default city map on
 * first use. Default and Find share that one list, so later calls read nothing again.
 */
using CityDrive.Game.Map;

namespace CityDrive.Game.TimeTrials;

/// <summary>The time trial routes shipped beside the city's map, read and checked once.</summary>
public static class TrialRoutes
{
    public const string ResourceName = "CityDrive.Game.Map.trials.txt";

    /// <summary>
    /// Lazy also keeps a failure: if Load throws, each later access throws the same exception
    /// instead of trying again.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<TrialRoute>> Shipped = new(Load);

    public static IReadOnlyList<TrialRoute> Default => Shipped.Value;

    public static TrialRoute? Find(string name)
    {
        foreach (TrialRoute route in Default)
        {
            if (route.Name == name)
            {
                return route;
            }
        }

        return null;
    }

    private static IReadOnlyList<TrialRoute> Load()
    {
        using Stream stream = typeof(TrialRoutes).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"the time trial routes resource {ResourceName} is missing from the build");
        using var reader = new StreamReader(stream);
        return TrialRouteParser.Parse(reader.ReadToEnd(), CityMap.Default);
    }
}
