using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Game.Controls;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Demo;

/// <summary>
/// Drives the demo car on the player's driving keys (by default arrows or WASD, Space handbrake,
/// Return reset, C next camera view), before the controller's step turns them into the wheels' work.
/// </summary>
[RunsBefore(typeof(VehiclePhysicsController))]
public sealed class DemoKeyboardDriver : Component
{
    private KeyBindings? _keys;
    private bool _resetRequested;

    public VehiclePhysicsController? Vehicle { get; set; }

    public VehicleCamera? Camera { get; set; }

    protected override void OnFirstFrame() => _keys = KeyBindings.Of(Engine);

    protected override void OnFrame()
    {
        InputSystem input = Engine.Input;
        KeyBindings keys = _keys!;
        if (input.GetKeyDown(keys[DrivingAction.Reset]))
        {
            _resetRequested = true;
        }

        if (input.GetKeyDown(keys[DrivingAction.Camera]) && Liveness.Alive(Camera))
        {
            Camera!.NextViewMode();
        }
    }

    protected override void OnPhysicsStep()
    {
        if (!Liveness.Alive(Vehicle))
        {
            return;
        }

        InputSystem input = Engine.Input;
        VehiclePhysicsController vehicle = Vehicle!;
        vehicle.SteerInput = input.GetAxis(DrivingActions.Steering.EngineAxis);
        vehicle.ThrottleInput = input.GetAxis(DrivingActions.Throttle.EngineAxis);
        vehicle.HandbrakeInput = input.GetKey(_keys![DrivingAction.HandBrake]) ? 1f : 0f;
        if (_resetRequested)
        {
            _resetRequested = false;
            vehicle.Reset();
        }
    }
}
