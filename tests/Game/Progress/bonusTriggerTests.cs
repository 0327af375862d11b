/*
 * Moves objects through a bonus pickup and checks what the player gains and whether the pickup is
 * used up. Pickup builds one by hand at a fixed place, and Probe makes a simple tagged visitor
 * that starts well away from it. PassThrough carries a visitor in and out again, and IsReady tells
 * whether the pickup can still be taken. The rig must be started before any of them is used.
 */
using System.Numerics;
using CityDrive.Engine.Audio;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Game.Common;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Progress;
using CityDrive.Tests.Game.GameFlow;

namespace CityDrive.Tests.Game.Progress;

public sealed class bonusTriggerTests
{
    private static readonly Vector3 PickupPlace = new(0f, 1f, 20f);

    private static bonusTrigger Pickup(DriveRig rig, bonusTrigger.tMode mode, float amount)
    {
        SceneObject obj = rig.Engine.CreateObject("Pickup");
        obj.Transform.Position = PickupPlace;
        BoxCollider trigger = obj.Add<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(3f, 2f, 3f);
        // Must stay the first child, because IsReady looks at child 0 to see whether the pickup is
        // visible.
        rig.Engine.CreateObject("Visible", obj.Transform);
        bonusTrigger pickup = obj.Add<bonusTrigger>();
        pickup.mode = mode;
        pickup.amount = amount;
        pickup.aSource = obj.Add<AudioSource>();
        // Silent, but long enough that it should still be playing after the six steps of
        // PassThrough.
        pickup.sound = AudioClip.FromSamples("pickup", new float[44100]);
        return pickup;
    }

    /// <summary>A kinematic box that visits the pickup and leaves again.</summary>
    private static void PassThrough(DriveRig rig, SceneObject visitor)
    {
        // The visitor is placed there, not driven. Three steps give physics time to report the
        // contact, and three more at 30 m distance let it end, so a second pass counts as a new
        // entry.
        visitor.Transform.Position = PickupPlace;
        rig.Game.Step(3);
        visitor.Transform.Position = PickupPlace + new Vector3(0f, 0f, 30f);
        rig.Game.Step(3);
    }

    private static SceneObject Probe(DriveRig rig, string tag)
    {
        SceneObject root = rig.Engine.CreateObject("Probe");
        // The tag sits on the root while the collider is on a child, so the pickup has to look
        // from the collider it touches up to the root.
        root.Tag = tag;
        root.Transform.Position = new Vector3(0f, 1f, 60f);
        // Kinematic, so gravity cannot pull it away from where a test puts it.
        root.Add<RigidBody>().IsKinematic = true;
        SceneObject part = rig.Engine.CreateObject("Part", root.Transform);
        part.Add<BoxCollider>().Size = new Vector3(1.8f, 1f, 4f);
        rig.Game.Step();
        return root;
    }

    /// <summary>
    /// Both halves matter: a used pickup may neither react to contact nor be seen.
    /// </summary>
    private static bool IsReady(bonusTrigger pickup) =>
        pickup.Get<Collider>()!.Enabled && pickup.Transform.GetChild(0).SceneObject.ActiveSelf;

    [Theory]
    [InlineData(100f, 100)]
    [InlineData(2.5f, 3)]
    public void A_money_pickup_pays_its_rounded_up_amount_once(float amount, int paid)
    {
        using var rig = new DriveRig();
        rig.Start();
        bonusTrigger pickup = Pickup(rig, bonusTrigger.tMode.money, amount);
        SceneObject player = Probe(rig, "Player");

        PassThrough(rig, player);
        // 2.5 must pay 3; rounding to the nearest even number would give 2.
        Assert.Equal(paid, rig.Controller.money);
        Assert.Equal(paid, rig.Engine.Preferences.Get(PrefKeys.Money));
        Assert.False(IsReady(pickup));
        Assert.True(pickup.aSource!.IsPlaying);

        // The second visit finds the pickup used up, so the total stays at the first payment.
        PassThrough(rig, player);
        Assert.Equal(paid, rig.Controller.money);
    }

    [Fact]
    public void A_fuel_pickup_refuels_and_lifts_the_caps()
    {
        // The run flag and the almost empty tank are stored before the start, so the controller
        // begins with hardly any fuel.
        using var rig = new DriveRig(GameMode.Network, preferences: e =>
        {
            e.Preferences.Set(PrefKeys.RunFlag, 1);
            e.Preferences.Set(PrefKeys.Fuel, 0.01f);
        });
        rig.Start();
        bonusTrigger pickup = Pickup(rig, bonusTrigger.tMode.fuel, 100f);
        SceneObject car = rig.Engine.Clone(rig.Controller.playerCar!, new Vector3(0f, 0.5f, 60f), Quaternion.Identity);
        rig.Game.Step(3);
        // Confirms that the low-fuel cap of 5 is in force first; otherwise the 40 after the pickup
        // would not show that it was lifted.
        Assert.Equal(5f, car.Get<CityDrive.Platform.Vehicles.VehiclePhysicsController>()!.MaxForwardSpeed);

        PassThrough(rig, car);
        // A range, since the steps after refuelling may already use a little of the full tank.
        Assert.InRange(rig.Controller.fuel, 99f, 100f);
        Assert.Equal(40f, car.Get<CityDrive.Platform.Vehicles.VehiclePhysicsController>()!.MaxForwardSpeed);
        Assert.False(IsReady(pickup));
    }

    [Fact]
    public void Anything_not_rooted_in_the_player_leaves_the_pickup_ready()
    {
        using var rig = new DriveRig();
        rig.Start();
        bonusTrigger pickup = Pickup(rig, bonusTrigger.tMode.money, 100f);
        // Built just like the player's probe except for the tag, so the tag alone decides that
        // nothing is paid.
        PassThrough(rig, Probe(rig, "AI"));

        Assert.Equal(0, rig.Controller.money);
        Assert.True(IsReady(pickup));
        Assert.False(pickup.aSource!.IsPlaying);
    }
}
