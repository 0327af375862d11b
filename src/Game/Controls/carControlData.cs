using CityDrive.Engine.Core;

namespace CityDrive.Game.Controls;

/// <summary>Shows the control sets of the stored schemes, like the hub, for UI that lives apart from it.</summary>
public sealed class carControlData : Component
{
    public List<SceneObject> drive = new();
    public List<SceneObject> accelerator = new();

    public void EnableDrive(int index) => ControlSets.EnableOnly(drive, index);

    public void EnableAccel(int index) => ControlSets.EnableOnly(accelerator, index);

    protected override void OnFirstFrame()
    {
        EnableDrive(ControlSets.StoredSteeringScheme(Engine));
        EnableAccel(ControlSets.StoredThrottleScheme(Engine));
    }
}
