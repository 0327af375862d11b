namespace CityDrive.Engine.Core;

/// <summary>Objects by tag in creation order, so tag look-ups do not walk the scene.</summary>
public sealed class TagIndex
{
    private readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);

    /// <summary>The first object with the tag that is active in a loaded scene, or null.</summary>
    public SceneObject? FindFirst(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list))
        {
            return null;
        }

        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].ActiveInHierarchy)
            {
                return list[i];
            }
        }

        return null;
    }

    /// <summary>Adds every active object with the tag to <paramref name="results"/>.</summary>
    public void FindAll(string tag, List<SceneObject> results)
    {
        if (!_byTag.TryGetValue(tag, out var list))
        {
            return;
        }

        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].ActiveInHierarchy)
            {
                results.Add(list[i]);
            }
        }
    }

    internal void Add(SceneObject sceneObject, string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list))
        {
            list = new List<SceneObject>();
            _byTag.Add(tag, list);
        }

        list.Add(sceneObject);
    }

    internal void Remove(SceneObject sceneObject, string tag)
    {
        if (_byTag.TryGetValue(tag, out var list))
        {
            list.Remove(sceneObject);
        }
    }

    internal void Move(SceneObject sceneObject, string from, string to)
    {
        Remove(sceneObject, from);
        Add(sceneObject, to);
    }
}
