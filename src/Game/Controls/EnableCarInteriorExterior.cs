/*
 * Switches the cabin and the outer shell to opposite states on each ActiveInterior call, starting
 * with the shell shown.
 */
using CityDrive.Engine.Core;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Controls;

/// <summary>Shows the cabin while the camera sits in it and the outside shell otherwise.</summary>
public sealed class EnableCarInteriorExterior : Component, ICabinView
{
    public SceneObject? interiorObject;
    public List<SceneObject> exteriorObjects = new();

    public void ActiveInterior(bool flag)
    {
        if (Liveness.Alive(interiorObject))
        {
            interiorObject!.SetActive(flag);
        }

        // Destroyed or empty entries are skipped, so one lost part does not stop the rest from
        // switching.
        for (int i = 0; i < exteriorObjects.Count; i++)
        {
            if (Liveness.Alive(exteriorObjects[i]))
            {
                exteriorObjects[i].SetActive(!flag);
            }
        }
    }

    protected override void OnFirstFrame() => ActiveInterior(false);
}
