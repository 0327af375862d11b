namespace CityDrive.Engine.Core;

/// <summary>Templates by name, so that any machine can clone what another names.</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    public Template Register(string name, Action<SceneObject> build)
    {
        var template = new Template(name, build);
        _templates[name] = template;
        return template;
    }

    public Template? Find(string name) => _templates.TryGetValue(name, out Template? t) ? t : null;

    public bool Contains(string name) => _templates.ContainsKey(name);
}
