/*
 * Turns the lifecycle callbacks of a component into text entries that tests can compare in order.
 */
using CityDrive.Engine.Core;

namespace CityDrive.Tests.Engine.Core;

/// <summary>Writes every lifecycle call into a shared journal as "name.Callback".</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// Starts as a list of its own, so callbacks that run before a test assigns the shared journal
    /// are accepted and simply do not appear in the shared one.
    /// </summary>
    public List<string> Journal { get; set; } = new();

    public string Label { get; set; } = "r";

    protected internal override void OnCreate() => Note("Create");

    protected internal override void OnEnable() => Note("Enable");

    protected internal override void OnFirstFrame() => Note("FirstFrame");

    protected internal override void OnFrame() => Note("Frame");

    protected internal override void OnPhysicsStep() => Note("PhysicsStep");

    protected internal override void OnAfterFrame() => Note("AfterFrame");

    protected internal override void OnDisable() => Note("Disable");

    protected internal override void OnDestroy() => Note("Destroy");

    private void Note(string callback) => Journal.Add($"{Label}.{callback}");
}
