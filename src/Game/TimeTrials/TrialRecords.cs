using System.Globalization;
using CityDrive.Engine.Storage;
using CityDrive.Game.Common;

namespace CityDrive.Game.TimeTrials;

/// <summary>Each route's best time, its gate times and the medals paid, kept in the preference store.</summary>
public sealed class TrialRecords
{
    private readonly PreferenceStore _prefs;

    public TrialRecords(PreferenceStore prefs) => _prefs = prefs;

    /// <summary>The best time in seconds; null before a first finish (or when what is stored is not a time).</summary>
    public float? Best(TrialRoute route) =>
        _prefs.TryGetFloat(PrefKeys.TrialBestPrefix + route.Name, out float best) && float.IsFinite(best) && best > 0f ? best : null;

    public bool BestIsMarked(TrialRoute route) => _prefs.GetInt(PrefKeys.TrialMarkedPrefix + route.Name) != 0;

    /// <summary>The best run's time at each gate; empty when unknown or when the route's gates changed.</summary>
    public float[] BestSplits(TrialRoute route)
    {
        string[] parts = _prefs.GetString(PrefKeys.TrialSplitsPrefix + route.Name).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var splits = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out splits[i]))
            {
                return [];
            }
        }

        return splits.Length == route.Gates.Count ? splits : [];
    }

    /// <summary>Keeps a finished run when it is the best; true when it was.</summary>
    public bool Finish(TrialRoute route, float seconds, IReadOnlyList<float> splits, bool marked)
    {
        if (Best(route) is { } best && best <= seconds)
        {
            return false;
        }

        _prefs.SetFloat(PrefKeys.TrialBestPrefix + route.Name, seconds);
        var text = new string[splits.Count];
        for (int i = 0; i < splits.Count; i++)
        {
            text[i] = splits[i].ToString("R", CultureInfo.InvariantCulture);
        }

        _prefs.SetString(PrefKeys.TrialSplitsPrefix + route.Name, string.Join(' ', text));
        _prefs.SetInt(PrefKeys.TrialMarkedPrefix + route.Name, marked ? 1 : 0);
        return true;
    }

    /// <summary>
    /// The money owed for <paramref name="medal"/> (0 gold, 1 silver, 2 bronze) and every lesser medal
    /// not paid before; marks them paid, so each medal of a route pays once.
    /// </summary>
    public int PayMedals(TrialRoute route, int medal)
    {
        if (medal < 0)
        {
            return 0;
        }

        string key = PrefKeys.TrialMedalsPrefix + route.Name;
        int paid = Math.Clamp(_prefs.GetInt(key), 0, 3);
        int earned = 3 - medal;
        int money = 0;
        for (int tier = paid; tier < earned; tier++)
        {
            money += route.Rewards[2 - tier];
        }

        if (earned > paid)
        {
            _prefs.SetInt(key, earned);
        }

        return money;
    }
}
