/*
 * Assembles the car that the wheel and step tests drive, and gives them its inputs and speed
 * readings. The constructor builds the root with its box and body, then hangs four wheel objects
 * under it. Wheel order carries meaning: Drive and the tests pick driven, steered and outer wheels
 * by index.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Engine.Physics;

/// <summary>A 1200 kg box on four ray-cast wheels, front wheels first (left, right), then the rear pair.</summary>
internal sealed class TestCar
{
    public const float WheelRadius = 0.35f;

    public TestCar(TestGame game, Vector3 position, float headingDegrees = 0f, int layer = Layers.Default)
    {
        Root = game.Engine.CreateObject("Car");
        Root.Layer = layer;
        Root.Transform.SetPositionAndRotation(position, Quaternion.CreateFromAxisAngle(Axis.Up, headingDegrees * MathF.PI / 180f));
        BoxCollider shell = Root.Add<BoxCollider>();
        shell.Size = new Vector3(1.8f, 0.6f, 4.2f);
        Body = Root.Add<RigidBody>();
        Body.Mass = 1200f;
        Wheels = new PhysicsWheel[4];
        for (int i = 0; i < 4; i++)
        {
            SceneObject w = game.Engine.CreateObject("Wheel" + i, Root.Transform);
            // The wheel objects get the car's layer as well, so a layer rule set for the car
            // covers them too.
            w.Layer = layer;
            // Even indices are on the left and the first two in front, so wheel 1 is at (0.8,
            // -0.1, 1.4) and wheel 2 at (-0.8, -0.1, -1.4).
            w.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.8f : 0.8f, -0.1f, i < 2 ? 1.4f : -1.4f);
            PhysicsWheel wheel = w.Add<PhysicsWheel>();
            wheel.Radius = WheelRadius;
            Wheels[i] = wheel;
        }
    }

    public SceneObject Root { get; }

    public RigidBody Body { get; }

    public PhysicsWheel[] Wheels { get; }

    /// <summary>
    /// Signed, so it is negative when the car rolls backwards; sideways and vertical motion are
    /// left out.
    /// </summary>
    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Root.Transform.Forward);

    /// <summary>
    /// Torque goes to the rear wheels, steering to the front and brakes to all four. Inputs left
    /// out are set back to 0 and do not keep their last value.
    /// </summary>
    public void Drive(float motorTorque, float brakeTorque = 0f, float steer = 0f)
    {
        for (int i = 0; i < 4; i++)
        {
            Wheels[i].MotorTorque = i >= 2 ? motorTorque : 0f;
            Wheels[i].BrakeTorque = brakeTorque;
            Wheels[i].SteerAngle = i < 2 ? steer : 0f;
        }
    }

    /// <summary>
    /// Turns per minute times the circumference, over 60: with a 0.35 m radius, 60 rpm is about 2.2
    /// m/s.
    /// </summary>
    public static float GroundSpeedOf(PhysicsWheel wheel) => wheel.Rpm * 2f * MathF.PI * wheel.Radius / 60f;
}
