using CityDrive.Engine.Core;
using CityDrive.Engine.Storage;
using CityDrive.Game.Common;

namespace CityDrive.Game.Progress;

/// <summary>The steps every car look shares: reading the stored look, checking a catalogue id and fitting a part clone.</summary>
public static class CarParts
{
    /// <summary>Every wheel root holds this many wheel models, one per catalogue wheel, in catalogue order.</summary>
    public const int WheelVariants = 4;

    /// <summary>The stored selection as an appearance record: one id per key of <see cref="PrefKeys.Selection"/>, in that order.</summary>
    public static int[] StoredRecord(PreferenceStore prefs)
    {
        var record = new int[PrefKeys.Selection.Length];
        for (int i = 0; i < record.Length; i++)
        {
            record[i] = prefs.Get(PrefKeys.Selection[i]);
        }

        return record;
    }

    /// <summary>
    /// Ids come from the store, the network or a random draw unchecked; one outside the catalogue shows
    /// item 0 instead of failing the whole build.
    /// </summary>
    public static int ValidId(Component owner, int value, int count, string category)
    {
        if (value >= 0 && value < count)
        {
            return value;
        }

        owner.Engine.Log.Warning($"{category} id {value} is outside the catalogue (0 to {count - 1}); showing item 0", owner.SceneObject);
        return 0;
    }

    /// <summary>Clones part <paramref name="validId"/> onto the attachment point, keeping its world pose there.</summary>
    public static SceneObject Fit(Component owner, Template[] parts, int validId, Transform attachPoint)
    {
        SceneObject clone = owner.Engine.Clone(parts[validId], attachPoint.Position, attachPoint.Rotation);
        clone.Transform.SetParent(attachPoint, keepWorldPose: true);
        return clone;
    }

    /// <summary>Shows wheel model <paramref name="id"/> (checked) under every wheel root and hides the others; returns the id shown.</summary>
    public static int ShowWheels(Component owner, Transform[] rootWheels, int id)
    {
        int shown = ValidId(owner, id, WheelVariants, "wheel");
        for (int r = 0; r < rootWheels.Length; r++)
        {
            Transform root = rootWheels[r];
            for (int i = 0; i < WheelVariants && i < root.ChildCount; i++)
            {
                root.GetChild(i).SceneObject.SetActive(i == shown);
            }
        }

        return shown;
    }
}
