/*
 * Assembles a drivable car on an existing object from the numbers in a layout. Build puts the
 * rigid body and controller on the root, hangs the collider and wheels under it as children, and
 * assigns each wheel that AddWheel returns to its corner of the controller. Engine, gearbox and
 * driven axle keep the controller's defaults.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;

namespace CityDrive.Platform.Vehicles;

/// <summary>
/// Turns an object into a drivable car: a rigid body, a box collider child for the body and four wheel
/// children, wired to a <see cref="VehiclePhysicsController"/>. Looks are added by the caller.
/// </summary>
public static class VehicleBuilder
{
    public const string BodyName = "Body";
    public const string FrontLeftName = "WheelFrontLeft";
    public const string FrontRightName = "WheelFrontRight";
    public const string RearLeftName = "WheelRearLeft";
    public const string RearRightName = "WheelRearRight";

    public static VehiclePhysicsController Build(SceneObject root, VehicleLayout layout)
    {
        GameEngine engine = root.Engine;
        // The scope ends on return, once all four wheels are assigned.
        using (engine.Lifecycle.BeginBuild())
        {
            // Added before the controller, whose OnEnable looks for the rigid body on this same
            // object.
            RigidBody body = root.Add<RigidBody>();
            body.Mass = layout.Mass;
            body.CenterOfMass = layout.CenterOfMass;

            SceneObject hull = engine.CreateObject(BodyName, root.Transform);
            hull.Transform.LocalPosition = layout.BodyCenter;
            hull.Add<BoxCollider>().Size = layout.BodySize;

            VehiclePhysicsController controller = root.Add<VehiclePhysicsController>();
            // Half distances either side of the origin: the default track of 1.56 and wheel base
            // of 2.6 give x = ±0.78 and z = ±1.3.
            float x = layout.TrackWidth * 0.5f;
            float z = layout.WheelBase * 0.5f;
            controller.FrontLeft = AddWheel(root, FrontLeftName, new Vector3(-x, layout.SuspensionHeight, z), layout);
            controller.FrontRight = AddWheel(root, FrontRightName, new Vector3(x, layout.SuspensionHeight, z), layout);
            controller.RearLeft = AddWheel(root, RearLeftName, new Vector3(-x, layout.SuspensionHeight, -z), layout);
            controller.RearRight = AddWheel(root, RearRightName, new Vector3(x, layout.SuspensionHeight, -z), layout);
            return controller;
        }
    }

    /// <summary>
    /// The controller works out road revolutions from the rear left radius alone, so the shared
    /// radius keeps gear changes right for a driven front axle too.
    /// </summary>
    private static PhysicsWheel AddWheel(SceneObject root, string name, Vector3 mount, VehicleLayout layout)
    {
        SceneObject wheelObject = root.Engine.CreateObject(name, root.Transform);
        wheelObject.Transform.LocalPosition = mount;
        PhysicsWheel wheel = wheelObject.Add<PhysicsWheel>();
        wheel.Radius = layout.WheelRadius;
        wheel.SuspensionDistance = layout.SuspensionDistance;
        wheel.Spring = layout.Spring;
        wheel.Damper = layout.Damper;
        wheel.WheelMass = layout.WheelMass;
        return wheel;
    }
}
