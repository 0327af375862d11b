using CityDrive.Engine.Core;
using CityDrive.Game.Common;

namespace CityDrive.Game.Controls;

/// <summary>Shows the one control set of a list that matches a stored scheme, shared by the hub and its companion.</summary>
public static class ControlSets
{
    /// <summary>Activates the set at <paramref name="index"/> and deactivates every other; an index outside the list hides them all.</summary>
    public static void EnableOnly(List<SceneObject> sets, int index)
    {
        for (int i = 0; i < sets.Count; i++)
        {
            SceneObject set = sets[i];
            if (Liveness.Alive(set))
            {
                set.SetActive(i == index);
            }
        }
    }

    /// <summary>The stored steering scheme ("drive"); missing reads as the wheel.</summary>
    public static int StoredSteeringScheme(GameEngine engine) => engine.Preferences.Get(PrefKeys.DriveMode);

    /// <summary>The stored throttle scheme ("accel"); missing reads as the pedals.</summary>
    public static int StoredThrottleScheme(GameEngine engine) => engine.Preferences.Get(PrefKeys.AccelMode);
}
