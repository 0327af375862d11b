/*
 * Pins down when the engine calls a component's lifecycle callbacks, in what order and how often.
 * A Recorder writes its calls into a journal list, and the tests compare that list after building,
 * activating, stepping or destroying objects. Adding a component to an active object creates and
 * enables it at once, so a test that needs those first entries adds it inside a BeginBuild scope
 * or under an inactive parent, and sets the journal before the callbacks run.
 */
using CityDrive.Engine.Core;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Engine.Core;

public class LifecycleTests
{
    [Fact]
    public void Callbacks_run_in_frame_order_within_and_across_frames()
    {
        using var game = new TestGame();
        var journal = new List<string>();
        SceneObject obj;
        Recorder r;
        // The scope holds back the callbacks until it is disposed, which gives the test time to
        // assign the journal. Without it, Create and Enable would go to the Recorder's own default
        // list.
        using (game.Engine.Lifecycle.BeginBuild())
        {
            obj = game.Engine.CreateObject("car");
            r = obj.Add<Recorder>();
            r.Journal = journal;
            Assert.Empty(journal);
        }

        Assert.Equal(new[] { "r.Create", "r.Enable" }, journal);

        journal.Clear();
        game.Engine.Clock.FixedDeltaTime = 1f / 60f; // one physics step per headless frame
        game.Step();
        Assert.Equal(new[] { "r.FirstFrame", "r.PhysicsStep", "r.Frame", "r.AfterFrame" }, journal);

        journal.Clear();
        game.Step();
        Assert.Equal(new[] { "r.PhysicsStep", "r.Frame", "r.AfterFrame" }, journal);

        journal.Clear();
        // Destroy only marks the object. It still gets its normal callbacks in the next frame, and
        // Disable and Destroy follow at the end of that frame.
        game.Engine.Destroy(obj);
        game.Step();
        Assert.Equal(new[] { "r.PhysicsStep", "r.Frame", "r.AfterFrame", "r.Disable", "r.Destroy" }, journal);
        Assert.True(obj.IsDestroyed);
        Assert.False(Liveness.Alive(r));

        journal.Clear();
        game.Step();
        Assert.Empty(journal);
    }

    [Fact]
    public void A_component_on_an_inactive_object_is_created_at_its_first_activation()
    {
        using var game = new TestGame();
        var journal = new List<string>();
        var parent = game.Engine.CreateObject("parent");
        parent.SetActive(false);
        var child = game.Engine.CreateObject("child", parent.Transform);
        var r = child.Add<Recorder>();
        r.Journal = journal;

        game.Step(3);
        Assert.Empty(journal);
        Assert.False(child.ActiveInHierarchy);

        // Create and Enable run inside SetActive itself, before any frame. FirstFrame waits for
        // the next Step and so lands at index 2.
        parent.SetActive(true);
        Assert.Equal(new[] { "r.Create", "r.Enable" }, journal);
        game.Step();
        Assert.Equal("r.FirstFrame", journal[2]);
    }

    [Fact]
    public void An_ancestors_active_flag_disables_and_enables_the_subtree_without_a_second_creation()
    {
        using var game = new TestGame();
        var journal = new List<string>();
        var root = game.Engine.CreateObject("root");
        var mid = game.Engine.CreateObject("mid", root.Transform);
        var leaf = game.Engine.CreateObject("leaf", mid.Transform);
        var r = leaf.Add<Recorder>();
        r.Journal = journal;
        game.Step();
        journal.Clear();

        root.SetActive(false);
        Assert.Equal(new[] { "r.Disable" }, journal);
        Assert.True(leaf.ActiveSelf);
        Assert.False(leaf.ActiveInHierarchy);
        game.Step();
        Assert.Single(journal);

        // Switching mid off before root comes back on keeps the leaf inactive, so no Enable is
        // recorded until mid is on too.
        mid.SetActive(false);
        root.SetActive(true);
        Assert.Single(journal);

        mid.SetActive(true);
        game.Step();
        // Physics steps are filtered out because this test leaves FixedDeltaTime alone, so their
        // number per frame is not fixed here. A second Create or FirstFrame would show up in this
        // list.
        Assert.Equal(new[] { "r.Disable", "r.Enable", "r.Frame", "r.AfterFrame" }, journal.Where(j => j != "r.PhysicsStep"));
    }

    [Fact]
    public void A_disabled_component_gets_its_first_frame_only_when_enabled()
    {
        using var game = new TestGame();
        var journal = new List<string>();
        var obj = game.Engine.CreateObject("obj");
        using (game.Engine.Lifecycle.BeginBuild())
        {
            var r = obj.Add<Recorder>();
            r.Journal = journal;
            // Set before the scope ends, so the component is created but not enabled, and
            // FirstFrame stays pending.
            r.Enabled = false;
        }

        game.Step(2);
        Assert.Equal(new[] { "r.Create" }, journal);

        obj.Get<Recorder>()!.Enabled = true;
        game.Step();
        Assert.Equal(new[] { "r.Create", "r.Enable", "r.FirstFrame" }, journal.Take(3));
        Assert.Contains("r.Frame", journal);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_frame_goes_on()
    {
        using var game = new TestGame();
        var journal = new List<string>();
        game.Engine.CreateObject("bad").Add<Thrower>();
        game.Engine.CreateObject("good").Add<Recorder>().Journal = journal;

        // The exception has to be caught inside the engine: if it left Step, the test would fail
        // here.
        game.Step();

        Assert.Contains("r.Frame", journal);
        Assert.True(game.Log.Contains(LogLevel.Error, "boom"));
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }
}
