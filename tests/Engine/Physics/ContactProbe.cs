/*
 * Turns the engine's trigger and collision callbacks into lists that a test can read after
 * stepping. The overrides pass a kind and the other collider to Record, which adds the step number
 * and the object's name. Count and StepsOf then filter that list by kind, using the strings
 * "begin", "continue", "end" and "collision".
 */
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;

namespace CityDrive.Tests.Engine.Physics;

/// <summary>Records the contact callbacks its object receives, with the physics step they came in.</summary>
internal sealed class ContactProbe : Component
{
    public List<(int Step, string Kind, string Other)> Events { get; } = new();

    public List<Collision> Collisions { get; } = new();

    /// <summary>
    /// Compares kinds exactly, so a misspelt one gives 0 and no error.
    /// </summary>
    public int Count(string kind)
    {
        int n = 0;
        foreach (var e in Events)
        {
            if (e.Kind == kind)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>
    /// Keeps the order of arrival; a step appears twice if two colliders reported the same kind in
    /// it.
    /// </summary>
    public List<int> StepsOf(string kind)
    {
        var steps = new List<int>();
        foreach (var e in Events)
        {
            if (e.Kind == kind)
            {
                steps.Add(e.Step);
            }
        }

        return steps;
    }

    protected internal override void OnTriggerBegin(Collider other) => Record("begin", other);

    protected internal override void OnTriggerContinue(Collider other) => Record("continue", other);

    protected internal override void OnTriggerEnd(Collider other) => Record("end", other);

    protected internal override void OnCollisionBegin(Collision collision)
    {
        // Builds a new Collision from the four values, so the list does not hold on to the
        // argument of the callback.
        Collisions.Add(new Collision(collision.Other, collision.Point, collision.Normal, collision.RelativeVelocity));
        Record("collision", collision.Other);
    }

    /// <summary>
    /// The name is read when the callback comes, so renaming the object later leaves earlier
    /// records as they were.
    /// </summary>
    private void Record(string kind, Collider other) =>
        Events.Add((PhysicsFixture.StepIndex(Engine), kind, other.SceneObject.Name));
}
