using CityDrive.Engine.Core;

namespace CityDrive.Engine.Scenes;

/// <summary>A set of root objects loaded together. Objects of a scene that is not live stay inactive.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>The build index, or -1 for scenes that are not in the registry.</summary>
    public int BuildIndex { get; }

    public bool IsLive { get; internal set; }

    public int RootCount => _roots.Count;

    public SceneObject GetRoot(int index) => _roots[index];

    public override string ToString() => Name;

    internal void AddRoot(SceneObject sceneObject)
    {
        if (!_roots.Contains(sceneObject))
        {
            _roots.Add(sceneObject);
        }
    }

    internal void RemoveRoot(SceneObject sceneObject) => _roots.Remove(sceneObject);

    internal List<SceneObject> Roots => _roots;
}
