namespace CityDrive.Engine.Storage;

/// <summary>
/// A stored float: its name, its default (what a missing value reads as) and the range a stored value
/// must lie in; one outside, or not a number, reads as the default, with a warning.
/// </summary>
public sealed class FloatSetting(string name, float defaultValue = 0f, float min = float.NegativeInfinity, float max = float.PositiveInfinity) : Setting(name)
{
    public float Default { get; } = defaultValue;

    public float Min { get; } = min;

    public float Max { get; } = max;

    public bool Allows(float value) => float.IsFinite(value) && value >= Min && value <= Max;
}
