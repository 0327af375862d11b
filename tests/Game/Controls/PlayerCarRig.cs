using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Game.Cars;
using CityDrive.Game.Common;
using CityDrive.Game.Controls;
using CityDrive.Platform.Vehicles;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.Controls;

/// <summary>The player's car from its template with the driving UI, on flat ground or floating free.</summary>
internal sealed class PlayerCarRig : IDisposable
{
    public PlayerCarRig(int steeringScheme = 0, int throttleScheme = 0, bool onGround = true)
    {
        GameEngine e = Game.Engine;
        e.Preferences.Set(PrefKeys.DriveMode, steeringScheme);
        e.Preferences.Set(PrefKeys.AccelMode, throttleScheme);
        CarTemplates.Register(e);
        if (onGround)
        {
            BoxCollider ground = e.CreateObject("Ground").Add<BoxCollider>();
            ground.Center = new Vector3(0f, -0.5f, 0f);
            ground.Size = new Vector3(400f, 1f, 400f);
        }

        Ui = DrivingUiBuilder.Build(e);
        Car = e.Clone(CarTemplates.PlayerCar, new Vector3(0f, onGround ? 0.1f : 10f, 0f), Quaternion.Identity)!;
        Controller = Car.Get<VehiclePhysicsController>()!;
        Input = Car.Get<CarInputLocal>()!;
        Body = Car.Get<RigidBody>()!;
        if (!onGround)
        {
            Body.UseGravity = false;
        }

        Game.Step();
    }

    public TestGame Game { get; } = new();

    public DrivingUi Ui { get; }

    public SceneObject Car { get; }

    public VehiclePhysicsController Controller { get; }

    public CarInputLocal Input { get; }

    public RigidBody Body { get; }

    public CarInputSingleton Hub => Ui.Hub;

    /// <summary>Steps until at least one physics step has run.</summary>
    public void StepPhysics()
    {
        float fixedTime = Game.Engine.Clock.FixedTime;
        Game.RunUntil(() => Game.Engine.Clock.FixedTime > fixedTime, 10);
    }

    /// <summary>The car moving straight ahead (or back) at <paramref name="speed"/> when the next physics step starts.</summary>
    public void SetForwardSpeed(float speed) => Body.Velocity = Car.Transform.Forward * speed;

    public void Dispose() => Game.Dispose();
}
