namespace CityDrive.Engine.Core;

/// <summary>
/// The component's physics-step, frame and after-frame callbacks run before those of
/// <see cref="Other"/> (and of whatever that one runs before), wherever the two were added. Components
/// that state no order keep the order they were added in.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RunsBeforeAttribute(Type other) : Attribute
{
    public Type Other { get; } = other;
}
