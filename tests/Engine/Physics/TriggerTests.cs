/*
 * Checks the trigger contacts that the physics step reports when bodies enter, stay in and leave a
 * trigger volume. Each test builds its own headless game, places colliders, hangs a ContactProbe
 * on the objects of interest and then advances whole physics steps. The probe's record of begin,
 * continue and end events is compared with the step numbers on which they are due. Two small
 * components at the end act from inside the engine's callbacks: one moves a kinematic body on each
 * step, the other switches its own object off when a contact begins.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Engine.Physics;

public class TriggerTests
{
    /// <summary>
    /// Chooses which side is the trigger and where the moving collider sits. In the last case the
    /// collider is on a child object while the body and the probe stay on the parent.
    /// </summary>
    public enum Shape
    {
        StaticTriggerMovingSolid,
        MovingTriggerStaticSolid,
        StaticTriggerMovingTrigger,
        StaticTriggerChildOfMovingBody,
    }

    /// <summary>
    /// A kinematic body slides through a 2 m box at 0.5 m per step; both sides must see begin on the
    /// first overlapping step, continue on every overlapping step and end on the first step after.
    /// </summary>
    [Theory]
    [InlineData(Shape.StaticTriggerMovingSolid)]
    [InlineData(Shape.MovingTriggerStaticSolid)]
    [InlineData(Shape.StaticTriggerMovingTrigger)]
    [InlineData(Shape.StaticTriggerChildOfMovingBody)]
    public void Begin_continue_and_end_come_on_the_right_steps(Shape shape)
    {
        using var game = new TestGame();
        SceneObject zone = game.Engine.CreateObject("Zone");
        BoxCollider zoneBox = zone.Add<BoxCollider>();
        zoneBox.Size = new Vector3(2f);
        zoneBox.IsTrigger = shape != Shape.MovingTriggerStaticSolid;
        ContactProbe zoneProbe = zone.Add<ContactProbe>();

        SceneObject mover = game.Engine.CreateObject("Mover");
        // After step n the mover is at -5.25 + 0.5n. The odd quarter metre keeps it from ever
        // standing exactly on the 1.5 m touching distance, so no step depends on how a bare touch
        // is judged.
        mover.Transform.Position = new Vector3(-5.25f, 0f, 0f);
        SceneObject shapeObject = mover;
        if (shape == Shape.StaticTriggerChildOfMovingBody)
        {
            shapeObject = game.Engine.CreateObject("Bumper", mover.Transform);
        }

        BoxCollider moverBox = shapeObject.Add<BoxCollider>();
        // In the child case this stays false: a solid bumper passes through the trigger zone, as
        // in the first case.
        moverBox.IsTrigger = shape is Shape.MovingTriggerStaticSolid or Shape.StaticTriggerMovingTrigger;
        RigidBody body = mover.Add<RigidBody>();
        body.IsKinematic = true;
        // The probe sits on the body's object, not on the collider's, so in the child case it only
        // hears of contacts that are passed up to the body.
        ContactProbe moverProbe = mover.Add<ContactProbe>();
        mover.Add<Slider>().Step = new Vector3(0.5f, 0f, 0f);

        var overlapping = new List<int>();
        for (int step = 1; step <= 24; step++)
        {
            PhysicsFixture.Steps(game, 1);
            // 1.5 m is the zone's half width of 1 plus 0.5 for the mover's box. Step 7 ends at
            // -1.75 and is outside, steps 8 to 13 run from -1.25 to 1.25, and step 14 ends at
            // 1.75, which gives the six steps expected below.
            if (MathF.Abs(mover.Transform.Position.X) < 1.5f)
            {
                overlapping.Add(step);
            }
        }

        Assert.Equal(6, overlapping.Count);
        // The zone must be told of the object that carries the collider, so the child case expects
        // "Bumper" and not "Mover".
        string other = shapeObject.Name;
        foreach (ContactProbe probe in new[] { zoneProbe, moverProbe })
        {
            Assert.Equal(new[] { overlapping[0] }, probe.StepsOf("begin"));
            // The list includes the first overlapping step, so begin and continue both arrive on
            // step 8.
            Assert.Equal(overlapping, probe.StepsOf("continue"));
            // End belongs to the first step without overlap: the last overlapping step is 13, so
            // it is due on 14.
            Assert.Equal(new[] { overlapping[^1] + 1 }, probe.StepsOf("end"));
            Assert.Equal(0, probe.Count("collision"));
        }

        Assert.All(zoneProbe.Events, e => Assert.Equal(other, e.Other));
        Assert.All(moverProbe.Events, e => Assert.Equal("Zone", e.Other));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_the_world_during_an_overlap_ends_it_and_coming_back_begins_it_again(bool destroy)
    {
        using var game = new TestGame();
        BoxCollider zone = PhysicsFixture.Trigger(game, "Zone", Vector3.Zero, new Vector3(4f));
        ContactProbe zoneProbe = zone.SceneObject.Add<ContactProbe>();
        RigidBody car = PhysicsFixture.Box(game, "Car", Vector3.Zero);
        car.IsKinematic = true;

        PhysicsFixture.Steps(game, 3);
        Assert.Equal(1, zoneProbe.Count("begin"));
        Assert.Equal(3, zoneProbe.Count("continue"));

        if (destroy)
        {
            game.Engine.Destroy(car.SceneObject);
        }
        else
        {
            car.SceneObject.SetActive(false);
        }

        // A destroy waits for the end of the frame, so one more step still sees the car.
        int lastStep = destroy ? 4 : 3;
        // These are steps 4 to 6. A switched-off car is gone at once, so its end comes on step 4;
        // a destroyed one still counts on step 4 and ends on step 5.
        PhysicsFixture.Steps(game, 3);
        Assert.Equal(new[] { lastStep + 1 }, zoneProbe.StepsOf("end"));
        Assert.Equal(lastStep, zoneProbe.Count("continue"));
        Assert.Equal(0, game.Engine.Physics.TriggerContactCount);
        // The ray runs straight down through the place of the car and through the zone, which is
        // still there. No hit means that the car's collider has left the world and that this ray
        // does not report triggers.
        Assert.False(game.Engine.Physics.Raycast(new Vector3(0f, 5f, 0f), -Axis.Up, out _));

        if (!destroy)
        {
            car.SceneObject.SetActive(true);
            PhysicsFixture.Steps(game, 2);
            // Six steps have run by now, so the car is met again on step 7. Steps 7 and 8 add two
            // continues to the earlier three.
            Assert.Equal(new[] { 1, 7 }, zoneProbe.StepsOf("begin"));
            Assert.Equal(5, zoneProbe.Count("continue"));
        }
    }

    [Fact]
    public void A_callback_that_switches_the_other_object_off_ends_that_contact_too()
    {
        using var game = new TestGame();
        BoxCollider zone = PhysicsFixture.Trigger(game, "Zone", Vector3.Zero, new Vector3(4f));
        ContactProbe zoneProbe = zone.SceneObject.Add<ContactProbe>();
        RigidBody car = PhysicsFixture.Box(game, "Car", Vector3.Zero);
        car.IsKinematic = true;
        // The car switches itself off inside its own begin callback, while the step is still
        // handing out contacts.
        car.SceneObject.Add<SwitchOffOnBegin>();

        PhysicsFixture.Steps(game, 3);

        Assert.Equal(new[] { 1 }, zoneProbe.StepsOf("begin"));
        // The end is due within the same step as the begin, not one step later, and the two
        // further steps must add nothing.
        Assert.Equal(new[] { 1 }, zoneProbe.StepsOf("end"));
        Assert.False(car.SceneObject.ActiveSelf);
        Assert.Equal(0, game.Engine.Physics.TriggerContactCount);
    }

    [Fact]
    public void Colliders_that_nothing_moves_report_no_contacts()
    {
        using var game = new TestGame();
        PhysicsFixture.Ground(game);
        BoxCollider zone = PhysicsFixture.Trigger(game, "Zone", Vector3.Zero, new Vector3(4f));
        ContactProbe probe = zone.SceneObject.Add<ContactProbe>();
        // This zone spans -1 to 3 on each axis and the first one -2 to 2, so they do overlap.
        // Neither has a body, and that alone keeps the probe silent.
        PhysicsFixture.Trigger(game, "Other zone", Vector3.One, new Vector3(4f));

        PhysicsFixture.Steps(game, 3);

        Assert.Empty(probe.Events);
    }

    public enum Change
    {
        None,
        TriggerMovedOnto,
        TriggerMovedAway,
        TriggerGrownOver,
        BoxWokenAndPushedOut,
    }

    /// <summary>
    /// A box comes to rest on the ground and falls asleep beside or inside a static trigger; overlaps of
    /// things that keep still are kept step after step, and whatever then changes either side is seen.
    /// </summary>
    [Theory]
    [InlineData(Change.None, true, true)]
    [InlineData(Change.TriggerMovedOnto, false, true)]
    [InlineData(Change.TriggerMovedAway, true, false)]
    [InlineData(Change.TriggerGrownOver, false, true)]
    [InlineData(Change.BoxWokenAndPushedOut, true, false)]
    public void Still_overlaps_last_and_a_change_on_either_side_is_seen(Change change, bool insideAtRest, bool insideAfter)
    {
        using var game = new TestGame();
        PhysicsFixture.Ground(game);
        RigidBody box = PhysicsFixture.Box(game, "Box", new Vector3(0f, 0.5f, 0f));
        // At x = 6 the 3 m zone starts at 4.5, well clear of the box resting at the origin.
        BoxCollider zone = PhysicsFixture.Trigger(game, "Zone", new Vector3(insideAtRest ? 0f : 6f, 0.5f, 0f), new Vector3(3f));
        ContactProbe probe = zone.SceneObject.Add<ContactProbe>();

        PhysicsFixture.Steps(game, 200);
        Assert.True(box.IsSleeping, "the box did not come to rest");
        // The count covers all 200 steps, including those after the box fell asleep, so sleeping
        // must not stop the continue events.
        Assert.Equal(insideAtRest ? 200 : 0, probe.Count("continue"));
        Assert.Equal(insideAtRest ? 1 : 0, probe.Count("begin"));

        switch (change)
        {
            case Change.TriggerMovedOnto:
                zone.Transform.Position = new Vector3(0f, 0.5f, 0f);
                break;
            case Change.TriggerMovedAway:
                zone.Transform.Position = new Vector3(-6f, 0.5f, 0f);
                break;
            case Change.TriggerGrownOver:
                // The zone stays centred on x = 6 and now reaches from -1 to 13, so it takes in
                // the box without either of them moving.
                zone.Size = new Vector3(14f, 3f, 3f);
                break;
            case Change.BoxWokenAndPushedOut:
                box.Velocity = new Vector3(0f, 0f, 20f);
                break;
        }

        // Drops the events of the settling phase, so the counts below hold only what the change
        // caused.
        probe.Events.Clear();
        PhysicsFixture.Steps(game, 60);
        Assert.Equal(insideAfter ? 0 : 1, probe.Count("end"));
        // A begin is due only when the box was outside and is now inside; an overlap that simply
        // lasts must not begin a second time.
        Assert.Equal(insideAfter && !insideAtRest ? 1 : 0, probe.Count("begin"));
        Assert.Equal(insideAfter, game.Engine.Physics.TriggerContactCount == 1);
    }

    /// <summary>Moves its kinematic body by a fixed offset every physics step.</summary>
    internal sealed class Slider : Component
    {
        public Vector3 Step { get; set; }

        protected internal override void OnPhysicsStep()
        {
            // Needs a RigidBody on the same object; without one the call below fails on null.
            RigidBody body = Get<RigidBody>()!;
            body.MovePosition(Transform.Position + Step);
        }
    }

    internal sealed class SwitchOffOnBegin : Component
    {
        /// <summary>
        /// Switches off the object that carries this component, not the other one handed in.
        /// </summary>
        protected internal override void OnTriggerBegin(Collider other) => SceneObject.SetActive(false);
    }
}
