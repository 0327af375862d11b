/*
 * Checks that RunsBefore attributes set the order of component callbacks whatever order the
 * components were added in, and that a circular order is logged without stopping them. The
 * component types derive from Noting, which writes its label and the callback's name to a journal
 * shared by the test, so stepping the game and reading the journal shows the real order.
 */
using CityDrive.Engine.Core;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Engine.Core;

public class RunOrderTests
{
    [Fact]
    public void Components_run_before_the_ones_they_name_whenever_they_were_added()
    {
        using var game = new TestGame();
        game.Engine.Clock.FixedDeltaTime = 1f / 60f; // one physics step per headless frame
        var journal = new List<string>();
        Add<Controlled>(game, journal, "controlled");
        Add<Plain>(game, journal, "plain");
        Add<Controller>(game, journal, "controller");
        game.Step();
        journal.Clear();

        // Added while the game runs, after all the others.
        Add<Sensor>(game, journal, "sensor");
        Add<Controller>(game, journal, "second controller");
        game.Step();
        // The newcomers get a full frame first, and only the calls of the next one are compared.
        journal.Clear();
        game.Step();

        // Sensor precedes Controller, which precedes Controlled. The two controllers have equal
        // rank and keep the order they were added in. All physics steps come before the first
        // Frame call.
        Assert.Equal(
            new[]
            {
                "sensor.PhysicsStep", "controller.PhysicsStep", "second controller.PhysicsStep", "controlled.PhysicsStep", "plain.PhysicsStep",
                "sensor.Frame", "controller.Frame", "second controller.Frame", "controlled.Frame", "plain.Frame",
            },
            journal);
    }

    [Fact]
    public void An_order_that_loops_is_logged_and_the_components_still_run()
    {
        using var game = new TestGame();
        var journal = new List<string>();
        // LoopA and LoopB each ask to run before the other, so no order can satisfy both.
        Add<LoopA>(game, journal, "a");
        Add<LoopB>(game, journal, "b");
        game.Step(2);

        Assert.Contains("a.Frame", journal);
        Assert.Contains("b.Frame", journal);
        Assert.True(game.Log.Contains(LogLevel.Error, "run before itself"));
    }

    private static void Add<T>(TestGame game, List<string> journal, string label)
        where T : Noting, new()
    {
        // Journal and label are set only after Add returns, so a callback during Add would write
        // to the component's own default list, not the test's.
        T component = game.Engine.CreateObject(label).Add<T>();
        component.Journal = journal;
        component.Label = label;
    }

    public abstract class Noting : Component
    {
        public List<string> Journal { get; set; } = new();

        public string Label { get; set; } = "";

        protected internal override void OnPhysicsStep() => Journal.Add($"{Label}.PhysicsStep");

        protected internal override void OnFrame() => Journal.Add($"{Label}.Frame");
    }

    public sealed class Plain : Noting;

    public sealed class Controlled : Noting;

    [RunsBefore(typeof(Controlled))]
    public sealed class Controller : Noting;

    [RunsBefore(typeof(Controller))]
    public sealed class Sensor : Noting;

    [RunsBefore(typeof(LoopB))]
    public sealed class LoopA : Noting;

    [RunsBefore(typeof(LoopA))]
    public sealed class LoopB : Noting;
}
