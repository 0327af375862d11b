namespace CityDrive.Engine.Storage;

/// <summary>A value kept in the preference store, declared once with its stored name; see its typed kinds.</summary>
public abstract class Setting(string name)
{
    /// <summary>The key in the preference file; it never changes, so that files written before read the same.</summary>
    public string Name { get; } = name;

    public override string ToString() => Name;
}
