/*
 * Checks props that react when a car enters their trigger, hide their intact look, spawn a copy
 * and restore themselves after a delay. Helpers build the prop, its trigger and a gravity-free
 * car, and Drive moves the car by teleport and steps the game so the physics notices the overlap.
 * Copies are counted through a tag that the registered templates put on what they spawn. Each test
 * steps once before the first contact, so the prop has run a frame at its starting pose.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Game.World;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.World;

public sealed class InteractivePropTests
{
    private const string CopyTag = "LooseCopy";
    /// <summary>
    /// Far outside the trigger, so moving a car here ends its contact and the next approach counts
    /// as a new entry.
    /// </summary>
    private static readonly Vector3 Away = new(-20f, 0.5f, 0f);

    [Fact]
    public void A_knocked_prop_reacts_once_and_is_restored_after_the_delay_at_its_first_pose()
    {
        using var game = new TestGame();
        var (prop, model) = KnockOverProp(game);
        RigidBody car = Car(game, "Player");
        game.Step();

        // Moving the intact model later does not move where the copy appears.
        model.Transform.Position = new Vector3(3f, 0f, 3f);
        Drive(game, car, prop.Transform.Position);

        Assert.True(prop.reset);
        Assert.False(model.ActiveSelf);
        SceneObject copy = Assert.Single(Copies(game));
        // The model's first position was the origin, so the copy appears there and not at (3, 0,
        // 3), where the model was moved before the hit.
        Assert.Equal(new Vector3(0f, 0f, 0f), copy.Transform.Position);

        // Out and back in while it is reacting: no second copy.
        Drive(game, car, Away);
        Drive(game, car, prop.Transform.Position);
        Assert.Single(Copies(game));

        // Stopped game time holds the reaction.
        game.Engine.Clock.TimeScale = 0f;
        game.Step(300);
        Assert.True(prop.reset);
        game.Engine.Clock.TimeScale = 1f;

        // The drives above have already used a little over 0.1 seconds of the delay. This run
        // therefore ends roughly 0.4 seconds early, and the next 0.6 seconds carry it past the
        // end.
        game.RunSeconds(prop.respTime - 0.5f);
        Assert.True(prop.reset);
        game.RunSeconds(0.6f);

        Assert.False(prop.reset);
        Assert.True(model.ActiveSelf);
        Assert.Empty(Copies(game));

        // Ready again: the car still inside does not count, a new entry does.
        Drive(game, car, Away);
        Drive(game, car, prop.Transform.Position);
        Assert.Single(Copies(game));
    }

    /// <summary>
    /// The tag sits on the car's root while the collider is on a child, so these cases also cover
    /// finding the tag from the collider that was hit.
    /// </summary>
    [Theory]
    [InlineData("Player", true)]
    [InlineData("Enemy", true)]
    [InlineData("AI", false)]
    [InlineData("Untagged", false)]
    public void Only_player_and_enemy_cars_set_a_prop_off(string tag, bool reacts)
    {
        using var game = new TestGame();
        var (prop, model) = KnockOverProp(game);
        RigidBody car = Car(game, tag);
        game.Step();

        Drive(game, car, prop.Transform.Position);

        Assert.Equal(reacts, prop.reset);
        Assert.Equal(!reacts, model.ActiveSelf);
    }

    [Fact]
    public void Two_cars_arriving_together_make_one_reaction()
    {
        using var game = new TestGame();
        var (prop, _) = KnockOverProp(game);
        RigidBody first = Car(game, "Player");
        RigidBody second = Car(game, "Enemy");
        // Both cars are created at the same parking spot, so the second is moved 5 units aside to
        // keep them from overlapping before the test starts.
        second.Teleport(Away + new Vector3(0f, 0f, 5f), Quaternion.Identity);
        game.Step();

        // Both boxes are placed inside the trigger before a single step runs, so the prop meets
        // the two entries together.
        first.Teleport(prop.Transform.Position + new Vector3(0.3f, 0f, 0f), Quaternion.Identity);
        second.Teleport(prop.Transform.Position - new Vector3(0.3f, 0f, 0f), Quaternion.Identity);
        game.Step(3);

        Assert.Single(Copies(game));
    }

    [Fact]
    public void A_bursting_prop_hides_its_model_plays_its_effect_and_shows_again()
    {
        using var game = new TestGame();
        // The effect is a stand-alone template with the copy tag, which lets Copies find it like a
        // loose prop.
        game.Engine.Templates.Register("Burst", o => o.Tag = CopyTag);
        SceneObject obj = game.Engine.CreateObject("Boxes");
        obj.Transform.Position = new Vector3(2f, 0f, 1f);
        Trigger(obj);
        MeshRenderer renderer = obj.Add<MeshRenderer>();
        obj.Add<MeshFilter>().Mesh = Mesh.Box(Vector3.One);
        instantiateParticlesObject prop = obj.Add<instantiateParticlesObject>();
        prop.meshRenderer = renderer;
        prop.particles = game.Engine.Templates.Find("Burst");
        prop.respTime = 5f;
        RigidBody car = Car(game, "Player");
        game.Step();

        Drive(game, car, obj.Transform.Position);

        // This kind of prop disables just its renderer. Its object stays active, so it can still
        // count down and show itself again.
        Assert.False(renderer.Enabled);
        Assert.True(obj.ActiveSelf);
        Assert.Equal(obj.Transform.Position, Assert.Single(Copies(game)).Transform.Position);

        game.RunSeconds(5.1f);
        Assert.True(renderer.Enabled);
        Assert.False(prop.reset);
        Assert.Empty(Copies(game));
    }

    private static (dynamicObjects Prop, SceneObject Model) KnockOverProp(TestGame game)
    {
        game.Engine.Templates.Register("Loose", o => o.Tag = CopyTag);
        SceneObject obj = game.Engine.CreateObject("Cone");
        Trigger(obj);
        // The model is a child, so hiding it leaves the parent with the trigger and the component
        // active to time the restore.
        SceneObject model = game.Engine.CreateObject("Model", obj.Transform);
        dynamicObjects prop = obj.Add<dynamicObjects>();
        prop.baseMesh = model;
        prop.instantiateMesh = game.Engine.Templates.Find("Loose");
        return (prop, model);
    }

    private static void Trigger(SceneObject obj)
    {
        BoxCollider trigger = obj.Add<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(1f, 1f, 1f);
        // Raised by half its height, the trigger spans 0 to 1 above the prop's position; Drive
        // lifts the car by the same 0.5 to meet its middle.
        trigger.Center = new Vector3(0f, 0.5f, 0f);
    }

    /// <summary>A floating box body under a root with the given tag, parked away from the prop.</summary>
    private static RigidBody Car(TestGame game, string tag)
    {
        SceneObject root = game.Engine.CreateObject("Car " + tag);
        root.Tag = tag;
        root.Transform.Position = Away;
        SceneObject body = game.Engine.CreateObject("Body", root.Transform);
        body.Add<BoxCollider>().Size = new Vector3(1f, 0.6f, 1f);
        RigidBody rigid = root.Add<RigidBody>();
        // Without gravity the car stays at the height it was teleported to, so no floor is needed.
        rigid.UseGravity = false;
        return rigid;
    }

    private static void Drive(TestGame game, RigidBody car, Vector3 to)
    {
        car.Teleport(to + new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
        // The teleport alone triggers nothing; these steps let the physics find the new overlap or
        // its end and let the prop respond.
        game.Step(3);
    }

    private static List<SceneObject> Copies(TestGame game)
    {
        var found = new List<SceneObject>();
        game.Engine.FindAllWithTag(CopyTag, found);
        return found;
    }
}
