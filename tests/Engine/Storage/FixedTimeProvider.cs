/*
 * Returns the same constructor-supplied instant on every call, making time-stamped file names
 * predictable.
 */
namespace CityDrive.Tests.Engine.Storage;

internal sealed class FixedTimeProvider(DateTimeOffset utcNow) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => utcNow;
}
