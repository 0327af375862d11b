/*
 * Checks the scene graph through the engine: delayed destruction, cloning from templates, lookup
 * by tag, name and path, and reparenting. The tests build small hierarchies with CreateObject and
 * read results directly, stepping frames only where destruction has to take effect. The expected
 * positions rest on the convention that a 90 degree yaw turns +Z to +X and +X to -Z.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Engine.Core;

public class SceneGraphTests
{
    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_a_delayed_destroy_counts_game_time()
    {
        using var game = new TestGame();
        var now = game.Engine.CreateObject("now");
        var later = game.Engine.CreateObject("later");
        var child = game.Engine.CreateObject("child", later.Transform);

        game.Engine.Destroy(now);
        Assert.False(now.IsDestroyed);
        game.Engine.Destroy(later, 1f);
        game.Step();
        Assert.True(now.IsDestroyed);

        game.Engine.Clock.TimeScale = 0f;
        // Two real seconds at scale 0 must not use up the one-second delay.
        game.RunSeconds(2f);
        Assert.False(later.IsDestroyed);

        game.Engine.Clock.TimeScale = 1f;
        // Together with the single frame stepped earlier, this takes game time past one second.
        // The child goes with its parent.
        game.RunSeconds(1f);
        Assert.True(later.IsDestroyed);
        Assert.True(child.IsDestroyed);
    }

    [Fact]
    public void Destroying_one_component_leaves_the_object()
    {
        using var game = new TestGame();
        var obj = game.Engine.CreateObject("obj");
        var journal = new List<string>();
        var r = obj.Add<Recorder>();
        r.Journal = journal;

        game.Engine.Destroy(r);
        game.Step();

        Assert.False(obj.IsDestroyed);
        Assert.Null(obj.Get<Recorder>());
        // Looks at the last two entries only, since the frame's ordinary callbacks come before the
        // removal.
        Assert.Equal(new[] { "r.Disable", "r.Destroy" }, journal.TakeLast(2));
    }

    [Fact]
    public void A_cloned_template_wakes_placed_and_whole()
    {
        using var game = new TestGame();
        Vector3? seenPosition = null;
        bool sawWheel = false;
        // The probe reports from OnCreate, yet Seen is assigned and the wheel added after Add
        // returns. The test passes only if Clone holds back creation until the builder has
        // finished and the root has its position.
        game.Engine.Templates.Register("car", root =>
        {
            var probe = root.Add<PoseProbe>();
            probe.Seen = (pos, wheel) => { seenPosition = pos; sawWheel = wheel; };
            game.Engine.CreateObject("wheel", root.Transform).Transform.LocalPosition = new Vector3(1, 0, 2);
        });

        var rotation = Euler.ToQuaternion(0, 90, 0);
        SceneObject car = game.Engine.Clone("car", new Vector3(10, 0, 5), rotation)!;

        Assert.Equal("car", car.Name);
        Assert.Equal(new Vector3(10, 0, 5), seenPosition);
        Assert.True(sawWheel);
        // The yaw turns the local offset (1, 0, 2) into (2, 0, -1). Added to the car's position
        // (10, 0, 5), that gives (12, 0, 4).
        Vector3 wheel = car.Transform.Find("wheel")!.Position;
        Assert.Equal(12f, wheel.X, 4);
        Assert.Equal(4f, wheel.Z, 4);
    }

    [Fact]
    public void An_unknown_template_name_is_logged_and_gives_null()
    {
        using var game = new TestGame();
        Assert.Null(game.Engine.Clone("nothing", Vector3.Zero, Quaternion.Identity));
        Assert.True(game.Log.Contains(LogLevel.Error, "nothing"));
    }

    [Fact]
    public void Find_by_tag_skips_inactive_objects_and_follows_tag_changes()
    {
        using var game = new TestGame();
        var hidden = game.Engine.CreateObject("hidden");
        hidden.Tag = "Player";
        hidden.SetActive(false);
        var shown = game.Engine.CreateObject("shown");
        shown.Tag = "Player";
        var other = game.Engine.CreateObject("other");

        Assert.Same(shown, game.Engine.FindWithTag("Player"));
        // hidden was created and tagged before shown, so once active it is the one returned. While
        // inactive it had to be passed over.
        hidden.SetActive(true);
        Assert.Same(hidden, game.Engine.FindWithTag("Player"));

        hidden.Tag = "Enemy";
        other.Tag = "Player";
        var all = new List<SceneObject>();
        game.Engine.FindAllWithTag("Player", all);
        Assert.Equal(new[] { shown, other }, all);

        game.Engine.Destroy(shown);
        game.Step();
        Assert.Same(other, game.Engine.FindWithTag("Player"));
        Assert.Null(game.Engine.FindWithTag("GameController"));
    }

    [Fact]
    public void Child_lookup_by_name_and_path()
    {
        using var game = new TestGame();
        var car = game.Engine.CreateObject("car");
        var body = game.Engine.CreateObject("BaseMesh", car.Transform);
        var variant = game.Engine.CreateObject("variant1", body.Transform);

        Assert.Same(body.Transform, car.Transform.Find("BaseMesh"));
        Assert.Same(variant.Transform, car.Transform.Find("BaseMesh/variant1"));
        Assert.Null(car.Transform.Find("BaseMesh/none"));
        // Find looks only at direct children for a plain name, so a grandchild needs its full
        // path. FindByName on the engine does reach it by name alone.
        Assert.Null(car.Transform.Find("variant1"));
        Assert.Same(car.Transform, variant.Transform.Root);
        Assert.Same(variant, game.Engine.FindByName("variant1"));
    }

    [Fact]
    public void Reparenting_keeps_or_drops_the_world_pose()
    {
        using var game = new TestGame();
        var a = game.Engine.CreateObject("a");
        a.Transform.Position = new Vector3(5, 0, 0);
        a.Transform.Rotation = Euler.ToQuaternion(0, 90, 0);
        var b = game.Engine.CreateObject("b");
        b.Transform.Position = new Vector3(0, 0, 3);

        // b lies at (-5, 0, 3) from a. Undoing a's 90 degree yaw gives the local position (-3, 0,
        // -5), while the world position stays the same.
        b.Transform.SetParent(a.Transform, keepWorldPose: true);
        AssertNear(new Vector3(0, 0, 3), b.Transform.Position);
        AssertNear(new Vector3(-3, 0, -5), b.Transform.LocalPosition);

        // Without keeping the pose, the local values are left as they are and, with no parent,
        // become the world position.
        b.Transform.SetParent(null, keepWorldPose: false);
        AssertNear(new Vector3(-3, 0, -5), b.Transform.Position);
        Assert.Equal(1, a.Transform.ChildCount == 0 ? 1 : 0);
    }

    /// <summary>
    /// Allows for the rounding that quaternion rotation brings into positions.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Captures what a component can see at the moment it is created: its world position and
    /// whether its "wheel" child exists.
    /// </summary>
    private sealed class PoseProbe : Component
    {
        public Action<Vector3, bool>? Seen { get; set; }

        protected internal override void OnCreate() => Seen?.Invoke(Transform.Position, Transform.Find("wheel") is not null);
    }
}
