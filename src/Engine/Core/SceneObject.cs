/*
 * Holds an object's own state and passes changes on to the engine's services. Setting the tag
 * updates the tag index, while changes to the active flag, parent, scene or components end in a
 * Lifecycle refresh, which brings ActiveInHierarchy up to date where needed and runs the
 * callbacks. Only a root stores its scene and is listed there; a child finds it through its
 * parents. Lookups walk the component list and the transform tree, skipping destroyed components.
 */
using CityDrive.Engine.Scenes;

namespace CityDrive.Engine.Core;

/// <summary>A named node of a scene: a transform, a tag, a layer, an active flag and its components.</summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private string _tag = Untagged;
    /// <summary>
    /// Cleared when the object gets a parent, so that the root alone decides the scene.
    /// </summary>
    private Scene? _scene;

    internal SceneObject(GameEngine engine, string name, Scene? scene)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
        _scene = scene;
        engine.Tags.Add(this, _tag);
    }

    public GameEngine Engine { get; }

    public string Name { get; set; }

    public Transform Transform { get; }

    /// <summary>The scene this object belongs to; children follow their root's scene.</summary>
    public Scene? Scene => Transform.Parent is { } parent ? parent.SceneObject.Scene : _scene;

    public string Tag
    {
        get => _tag;
        set
        {
            string tag = string.IsNullOrEmpty(value) ? Untagged : value;
            if (tag == _tag)
            {
                return;
            }

            // A destroyed object has already left the tag index and must not be put back.
            if (!IsDestroyed)
            {
                Engine.Tags.Move(this, _tag, tag);
            }

            _tag = tag;
        }
    }

    public int Layer { get; set; }

    public bool ActiveSelf { get; private set; } = true;

    /// <summary>
    /// Written by Lifecycle: true when this object and its ancestors are active and the root's
    /// scene is live.
    /// </summary>
    public bool ActiveInHierarchy { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    public int ComponentCount => _components.Count;

    internal List<Component> Components => _components;

    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    public void SetActive(bool active)
    {
        if (ActiveSelf == active || IsDestroyed)
        {
            return;
        }

        ActiveSelf = active;
        Engine.Lifecycle.RefreshObject(this);
    }

    public T Add<T>()
        where T : Component, new()
    {
        var component = new T();
        // On an active object outside a build, OnCreate and OnEnable run before Add returns, so
        // values the caller sets afterwards come too late for them.
        Attach(component);
        return component;
    }

    public Component Add(Component component)
    {
        Attach(component);
        return component;
    }

    public Component GetComponent(int index) => _components[index];

    public T? Get<T>()
        where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            // T may be an interface as well as a component type. Where several match, the one
            // added first wins.
            if (_components[i] is T match && !_components[i].IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGet<T>(out T component)
        where T : class
    {
        // On a false return the out value is null, despite its non-nullable type.
        component = Get<T>()!;
        return component is not null;
    }

    public void GetAll<T>(List<T> results)
        where T : class
    {
        // Appends to the list without clearing it, which lets GetAllInChildren gather a whole tree
        // into one list.
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>First component of the type on this object or its descendants, depth first.</summary>
    public T? GetInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // Inactivity passes down the tree, so an inactive object rules out its descendants as
        // well.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        T? own = Get<T>();
        if (own is not null)
        {
            return own;
        }

        for (int i = 0; i < Transform.ChildCount; i++)
        {
            T? found = Transform.GetChild(i).SceneObject.GetInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetAllInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetAll(results);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.GetAllInChildren(results, includeInactive);
        }
    }

    /// <summary>First component of the type on this object or its ancestors.</summary>
    public T? GetInParent<T>()
        where T : class
    {
        // Starts at this object and ignores active flags on the way up.
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            T? found = t.SceneObject.Get<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public override string ToString() => Name;

    internal void MoveToScene(Scene scene)
    {
        // Leaves the old scene before joining the new one, then refreshes, since one scene may be
        // live and the other not.
        _scene?.RemoveRoot(this);
        _scene = scene;
        scene.AddRoot(this);
        Engine.Lifecycle.RefreshObject(this);
    }

    internal void OnParentChanged(Scene? previousScene)
    {
        if (Transform.Parent is null)
        {
            // A child set free stays in the scene its old root belonged to.
            _scene = previousScene ?? Engine.Scenes.ActiveScene;
            _scene.AddRoot(this);
        }
        else
        {
            // A child is reached through its parent, so it must not remain among the scene's
            // roots.
            _scene?.RemoveRoot(this);
            _scene = null;
        }

        // The new parent may differ in activity from the old one, so the subtree is checked again.
        Engine.Lifecycle.RefreshObject(this);
    }

    internal void RemoveFromScene()
    {
        // Does nothing for an object destroyed as a child, whose own scene field is already null.
        _scene?.RemoveRoot(this);
        _scene = null;
    }

    private void Attach(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"cannot add {component.GetType().Name} to destroyed object {Name}");
        }

        // A component keeps its first owner; adding it to a second object throws.
        if (component.SceneObject is not null)
        {
            throw new InvalidOperationException($"{component.GetType().Name} already belongs to {component.SceneObject.Name}");
        }

        // Owner and list entry are set before the refresh, because Lifecycle reads the owner and
        // OnCreate may look up components on this object.
        component.SceneObject = this;
        _components.Add(component);
        Engine.Lifecycle.RefreshComponent(component);
    }
}
