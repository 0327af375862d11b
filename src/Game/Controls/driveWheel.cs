using System.Numerics;
using CityDrive.Engine.Core;

namespace CityDrive.Game.Controls;

/// <summary>Turns a steering-wheel model with the on-screen wheel while the steering scheme is the wheel.</summary>
public sealed class driveWheel : Component
{
    public Transform? dWheel;
    public Transform? stWheelUI;

    private int driveMode;
    private Vector3 localEulerAngles;

    protected override void OnFirstFrame()
    {
        driveMode = ControlSets.StoredSteeringScheme(Engine);

        // A wheel on a car template cannot point at the scene's UI; the hub knows it.
        if (!Liveness.Alive(stWheelUI))
        {
            stWheelUI = CarInputSingleton.Instance?.GetStWheel();
        }
    }

    protected override void OnFrame()
    {
        if (driveMode == 0 && Liveness.Alive(stWheelUI))
        {
            localEulerAngles = new Vector3(stWheelUI!.LocalEulerAngles.Z, 0f, 0f);
        }

        if (Liveness.Alive(dWheel))
        {
            dWheel!.LocalEulerAngles = localEulerAngles;
        }
    }
}
