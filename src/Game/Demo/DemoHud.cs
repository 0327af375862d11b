/*
 * Counts down unscaled time and, when it runs out, writes one line about the car into the label,
 * with a dash for the view while no camera is alive.
 */
using System.Globalization;
using CityDrive.Engine.Core;
using CityDrive.Engine.UI;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Demo;

/// <summary>Shows the demo car's speed, gear, revolutions and camera view a few times a second.</summary>
public sealed class DemoHud : Component
{
    /// <summary>
    /// Indexed by the camera's ViewMode, so the order must follow the mode numbers and a new mode
    /// needs a name here.
    /// </summary>
    private static readonly string[] ViewNames = { "cabin", "follow", "orbit (hold a mouse button)", "look-at" };
    private float _untilRefresh;

    public VehiclePhysicsController? Vehicle { get; set; }

    public VehicleCamera? Camera { get; set; }

    public Text? Label { get; set; }

    public float RefreshInterval { get; set; } = 0.25f;

    protected override void OnFrame()
    {
        _untilRefresh -= Engine.Clock.UnscaledDeltaTime;
        // The countdown starts at zero and keeps falling while the car or label is missing, so
        // text appears on the first frame both are alive.
        if (_untilRefresh > 0f || !Liveness.Alive(Vehicle) || !Liveness.Alive(Label))
        {
            return;
        }

        _untilRefresh = RefreshInterval;
        VehiclePhysicsController car = Vehicle!;
        string gear = car.Gear == AutomaticGearbox.ReverseGear ? "R" : car.Gear.ToString(CultureInfo.InvariantCulture);
        string view = Liveness.Alive(Camera) ? ViewNames[Camera!.ViewMode] : "-";
        Label!.Value = string.Create(
            CultureInfo.InvariantCulture,
            $"{car.ForwardSpeed * 3.6f:0} km/h   gear {gear}   {car.EngineRpm:0} rpm   view {view}");
    }
}
