using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Demo;

/// <summary>Drives the demo car from the keyboard: arrows or WASD, Space handbrake, Return reset, C next camera view.</summary>
public sealed class DemoKeyboardDriver : Component
{
    private bool _resetRequested;

    public VehiclePhysicsController? Vehicle { get; set; }

    public VehicleCamera? Camera { get; set; }

    protected override void OnFrame()
    {
        InputSystem input = Engine.Input;
        if (input.GetKeyDown(Key.Return))
        {
            _resetRequested = true;
        }

        if (input.GetKeyDown(Key.C) && Liveness.Alive(Camera))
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
        vehicle.SteerInput = input.GetAxis("Horizontal");
        vehicle.ThrottleInput = input.GetAxis("Vertical");
        vehicle.HandbrakeInput = input.GetKey(Key.Space) ? 1f : 0f;
        if (_resetRequested)
        {
            _resetRequested = false;
            vehicle.Reset();
        }
    }
}
