namespace CityDrive.Engine.Core;

/// <summary>A named factory for a fresh hierarchy; the builder fills the root it is given.</summary>
public sealed class Template
{
    private readonly Action<SceneObject> _build;

    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal void BuildInto(SceneObject root) => _build(root);

    public override string ToString() => Name;
}
