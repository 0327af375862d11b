namespace CityDrive.Engine.Storage;

/// <summary>A stored string: its name and its default (what a missing value reads as).</summary>
public sealed class StringSetting(string name, string defaultValue = "") : Setting(name)
{
    public string Default { get; } = defaultValue;
}
