/*
 * Keeps each string in its own preference entry, with reads and writes sharing one key builder so
 * slots line up.
 */
using System.Globalization;
using CityDrive.Engine.Core;
using CityDrive.Game.Common;

namespace CityDrive.Game.Progress;

/// <summary>Reads and writes the garage's unlock strings under a key prefix.</summary>
public sealed class saveLoadProgressGarage : Component
{
    public string dataName = PrefKeys.UnlockPrefix;
    public int maxDetails = 8;

    public string[] ReadData()
    {
        var data = new string[maxDetails];
        for (int i = 0; i < maxDetails; i++)
        {
            data[i] = Engine.Preferences.GetString(KeyFor(i));
        }

        return data;
    }

    /// <summary>
    /// Writes one entry per element; a shorter array leaves the higher slots as stored.
    /// </summary>
    public void WriteData(string[] l)
    {
        for (int i = 0; i < l.Length; i++)
        {
            Engine.Preferences.SetString(KeyFor(i), l[i]);
        }
    }

    /// <summary>
    /// Index 3 gives dataName followed by "3", so changing dataName loses sight of earlier saves.
    /// </summary>
    public string KeyFor(int index) => dataName + index.ToString(CultureInfo.InvariantCulture);
}
