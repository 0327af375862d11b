namespace CityDrive.Engine.Storage;

/// <summary>
/// A stored int: its name, its default (what a missing value reads as) and the range a stored value
/// must lie in; one outside reads as the default, with a warning.
/// </summary>
public sealed class IntSetting(string name, int defaultValue = 0, int min = int.MinValue, int max = int.MaxValue) : Setting(name)
{
    public int Default { get; } = defaultValue;

    public int Min { get; } = min;

    public int Max { get; } = max;

    public bool Allows(int value) => value >= Min && value <= Max;
}
