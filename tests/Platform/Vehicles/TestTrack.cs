/*
 * Sets up everything a car physics test needs in the constructor and lets the car settle for one
 * simulated second before a test sees it. Drive then holds a set of inputs frame by frame, and its
 * callback lets a test sample the car after each step. The track owns the game, so disposing the
 * track disposes the game as well.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Platform.Vehicles;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Platform.Vehicles;

/// <summary>A flat ground with one car from <see cref="VehicleBuilder"/> standing on it, facing +z.</summary>
internal sealed class TestTrack : IDisposable
{
    public TestTrack()
    {
        SceneObject ground = Engine.CreateObject("ground");
        // A box 1 thick centred at -0.5 has its top face at y = 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.Add<BoxCollider>().Size = new Vector3(4000f, 1f, 4000f);

        SceneObject car = Engine.CreateObject("car");
        // The ground reaches from -2000 to 2000 on z, so this start leaves 3500 ahead of the car.
        car.Transform.Position = new Vector3(0f, 0.1f, -1500f);
        Car = VehicleBuilder.Build(car, new VehicleLayout());
        Body = car.Get<RigidBody>()!;
        Game.RunSeconds(1f);
    }

    public TestGame Game { get; } = new();

    public GameEngine Engine => Game.Engine;

    public VehiclePhysicsController Car { get; }

    public RigidBody Body { get; }

    /// <summary>Holds the inputs for the given simulated time, calling <paramref name="each"/> after every frame.</summary>
    public void Drive(float seconds, float throttle, float steer = 0f, float brake = 0f, float handbrake = 0f, Action? each = null)
    {
        // Counts at 60 frames a second: 0.6 s gives 36 frames, and 0 s gives none, so the call
        // does nothing.
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            Car.ThrottleInput = throttle;
            Car.SteerInput = steer;
            Car.BrakeInput = brake;
            Car.HandbrakeInput = handbrake;
            Game.Step();
            each?.Invoke();
        }
    }

    public void Dispose() => Game.Dispose();
}
