/*
 * Turns changes of active flags into component callbacks and keeps the lists that the frame loop
 * walks. Refreshes lead through RefreshTree to Apply, which creates, enables or disables one
 * component and queues its first-frame call. GameEngine.RunFrame then calls RunPendingStarts, the
 * step passes and ProcessDestroys in a fixed order. Destroy only queues, while DestroyImmediate
 * does the work. Callbacks may re-enter these methods, so flags are set before a callback runs and
 * loops go by index. Nothing is locked, so calls belong on one thread.
 */
namespace CityDrive.Engine.Core;

/// <summary>
/// Calls components at the points of their lives: creation on first activation, enable and disable as
/// their objects' active flags change, the first frame, the per-step callbacks, and destruction.
/// While a hierarchy is being built (a template clone, a scene build) activation waits until the
/// whole hierarchy exists and is placed.
/// </summary>
public sealed class Lifecycle
{
    private readonly GameEngine _engine;
    private readonly ComponentList _physicsStep = new();
    private readonly ComponentList _frame = new();
    private readonly ComponentList _afterFrame = new();
    /// <summary>
    /// Enabled components still waiting for OnFirstFrame; StartQueued on the component marks
    /// membership, so none is listed twice.
    /// </summary>
    private readonly List<Component> _pendingStarts = new();
    private readonly List<Component> _startsRunning = new();
    /// <summary>
    /// Objects refreshed during a build. Duplicates do no harm, because Apply acts only on a change
    /// of state.
    /// </summary>
    private readonly List<SceneObject> _deferred = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<(SceneObject Target, float Time)> _delayedDestroys = new();
    private int _buildDepth;

    internal Lifecycle(GameEngine engine) => _engine = engine;

    public bool IsBuilding => _buildDepth > 0;

    /// <summary>Defers creation and enabling until the returned scope ends.</summary>
    public BuildScope BeginBuild()
    {
        // Scopes nest: a clone inside a scene build takes the depth from 1 to 2, and only the
        // return to 0 activates anything. Each scope must be disposed exactly once.
        _buildDepth++;
        return new BuildScope(this);
    }

    public void Destroy(SceneObject sceneObject)
    {
        // The object stays usable until ProcessDestroys; a second request before then changes
        // nothing.
        if (!sceneObject.IsDestroyed && !_destroyQueue.Contains(sceneObject))
        {
            _destroyQueue.Add(sceneObject);
        }
    }

    /// <summary>
    /// The due time is in clock seconds: asked at 10 with a delay of 2.5, the object goes in the
    /// first ProcessDestroys at 12.5 or later. Should it be destroyed sooner, Destroy ignores the
    /// late request.
    /// </summary>
    public void Destroy(SceneObject sceneObject, float delaySeconds) =>
        _delayedDestroys.Add((sceneObject, _engine.Clock.Time + delaySeconds));

    public void Destroy(Component component)
    {
        if (!component.IsDestroyed && !_componentDestroyQueue.Contains(component))
        {
            _componentDestroyQueue.Add(component);
        }
    }

    /// <summary>Destroys at once, for authoring steps and teardown; game code uses the deferred form.</summary>
    public void DestroyImmediate(SceneObject sceneObject)
    {
        if (sceneObject.IsDestroyed)
        {
            return;
        }

        // The whole subtree hears OnDisable before any of it hears OnDestroy, and the links to
        // parent and scene are cut last, so callbacks still find the hierarchy in place.
        DeactivateTree(sceneObject);
        DestroyTree(sceneObject);
        Transform t = sceneObject.Transform;
        t.Parent?.DetachChildForDestroy(t);
        t.ClearParentForDestroy();
        sceneObject.RemoveFromScene();
    }

    public void DestroyImmediate(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        if (component.IsActiveAndEnabled)
        {
            component.IsActiveAndEnabled = false;
            Invoke(component, static c => c.OnDisable());
        }

        // OnDestroy pairs with OnCreate: a component that was never active gets neither.
        if (component.IsCreated)
        {
            Invoke(component, static c => c.OnDestroy());
        }

        MarkDestroyed(component);
        component.SceneObject.Components.Remove(component);
    }

    internal void EndBuild()
    {
        if (--_buildDepth > 0)
        {
            return;
        }

        for (int i = 0; i < _deferred.Count; i++)
        {
            // Starting at the root creates parents before children. The first entry of a cloned
            // tree usually settles all of it, and later entries find nothing to change.
            SceneObject root = _deferred[i].Transform.Root.SceneObject;
            if (!root.IsDestroyed)
            {
                RefreshTree(root, root.Scene?.IsLive ?? false);
            }
        }

        _deferred.Clear();
    }

    internal void RefreshObject(SceneObject sceneObject)
    {
        if (_buildDepth > 0)
        {
            _deferred.Add(sceneObject);
            return;
        }

        RefreshTree(sceneObject, ParentActive(sceneObject));
    }

    internal void RefreshComponent(Component component)
    {
        if (_buildDepth > 0)
        {
            _deferred.Add(component.SceneObject);
            return;
        }

        Apply(component, component.SceneObject.ActiveInHierarchy);
    }

    internal void RunPendingStarts()
    {
        if (_pendingStarts.Count == 0)
        {
            return;
        }

        // The batch moves to a second list because OnFirstFrame may enable more components; those
        // join the emptied pending list and wait for the next call.
        _startsRunning.AddRange(_pendingStarts);
        _pendingStarts.Clear();
        for (int i = 0; i < _startsRunning.Count; i++)
        {
            Component c = _startsRunning[i];
            // Cleared before the test, so a component disabled while waiting drops out here and
            // can queue again when re-enabled.
            c.StartQueued = false;
            if (c.IsActiveAndEnabled && !c.HasStarted)
            {
                // Set before the call, so a failing OnFirstFrame is not repeated.
                c.HasStarted = true;
                Invoke(c, static x => x.OnFirstFrame());
            }
        }

        _startsRunning.Clear();
    }

    internal void RunPhysicsStep()
    {
        _physicsStep.Order();
        for (int i = 0; i < _physicsStep.Count; i++)
        {
            Component c = _physicsStep[i];
            // Skips components disabled or destroyed earlier in this pass, and those without a
            // first frame. One created in step 1 of 3 gets no call in steps 2 and 3, as starts run
            // only after the steps.
            if (c.IsActiveAndEnabled && c.HasStarted)
            {
                Invoke(c, static x => x.OnPhysicsStep());
            }
        }
    }

    internal void RunFrame()
    {
        _frame.Order();
        for (int i = 0; i < _frame.Count; i++)
        {
            Component c = _frame[i];
            if (c.IsActiveAndEnabled && c.HasStarted)
            {
                Invoke(c, static x => x.OnFrame());
            }
        }
    }

    internal void RunAfterFrame()
    {
        _afterFrame.Order();
        for (int i = 0; i < _afterFrame.Count; i++)
        {
            Component c = _afterFrame[i];
            if (c.IsActiveAndEnabled && c.HasStarted)
            {
                Invoke(c, static x => x.OnAfterFrame());
            }
        }
    }

    internal void ProcessDestroys()
    {
        float now = _engine.Clock.Time;
        // Runs backwards so that RemoveAt does not shift entries still to be checked. Due objects
        // join the destroy queue and go in this same call.
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (now >= _delayedDestroys[i].Time)
            {
                Destroy(_delayedDestroys[i].Target);
                _delayedDestroys.RemoveAt(i);
            }
        }

        // Destroy callbacks may queue more destroys; those run in this same pass.
        for (int i = 0; i < _componentDestroyQueue.Count; i++)
        {
            DestroyImmediate(_componentDestroyQueue[i]);
        }

        // Emptied before the object loop, so a component destroy queued by that loop's callbacks
        // stays for the next call.
        _componentDestroyQueue.Clear();
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            DestroyImmediate(_destroyQueue[i]);
        }

        _destroyQueue.Clear();
        // Destroyed components are dropped here, between passes, so a destroy during a pass does
        // not shift the index being walked.
        _physicsStep.Compact();
        _frame.Compact();
        _afterFrame.Compact();
    }

    internal void RunApplicationQuit()
    {
        // Collected first, so callbacks can alter the scenes without disturbing the loop.
        var components = new List<Component>();
        _engine.FindAll(components);
        for (int i = 0; i < components.Count; i++)
        {
            // One that never had its first frame has loaded nothing it could save.
            if (components[i].IsActiveAndEnabled && components[i].HasStarted)
            {
                Invoke(components[i], static x => x.OnApplicationQuit());
            }
        }
    }

    /// <summary>Calls a lifecycle method, logging a failure instead of letting it stop the frame.</summary>
    internal void Invoke(Component component, Action<Component> callback)
    {
        try
        {
            callback(component);
        }
        catch (Exception e)
        {
            _engine.Log.Exception(e, component);
        }
    }

    /// <summary>
    /// A root takes its scene's live flag; with neither parent nor scene it counts as inactive.
    /// </summary>
    private static bool ParentActive(SceneObject sceneObject) =>
        sceneObject.Transform.Parent is { } parent
            ? parent.SceneObject.ActiveInHierarchy
            : sceneObject.Scene?.IsLive ?? false;

    private void RefreshTree(SceneObject sceneObject, bool parentActive)
    {
        if (sceneObject.IsDestroyed)
        {
            return;
        }

        bool active = parentActive && sceneObject.ActiveSelf;
        bool wasActive = sceneObject.ActiveInHierarchy;
        sceneObject.ActiveInHierarchy = active;
        // Routines stop only on the change from active to inactive, before the components hear
        // OnDisable.
        if (wasActive && !active)
        {
            _engine.Routines.StopAllOn(sceneObject);
        }

        List<Component> components = sceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // Reads the property afresh instead of the local, since a callback may have switched
            // the object off through a nested refresh.
            Apply(components[i], sceneObject.ActiveInHierarchy);
        }

        Transform t = sceneObject.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            RefreshTree(t.GetChild(i).SceneObject, sceneObject.ActiveInHierarchy);
        }
    }

    private void Apply(Component c, bool objectActive)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (objectActive && !c.IsCreated)
        {
            // Set before OnCreate, so a refresh from inside it cannot create the component twice.
            c.IsCreated = true;
            Register(c);
            Invoke(c, static x => x.OnCreate());
            if (c.IsDestroyed)
            {
                return;
            }

            // OnCreate may have deactivated its own object, so the caller's value is out of date.
            objectActive = c.SceneObject.ActiveInHierarchy;
        }

        // A component with Enabled false on an active object is still created, but gets no
        // OnEnable and no first frame until it is enabled.
        bool wanted = objectActive && c.Enabled && c.IsCreated;
        if (wanted && !c.IsActiveAndEnabled)
        {
            c.IsActiveAndEnabled = true;
            Invoke(c, static x => x.OnEnable());
            if (!c.HasStarted && !c.StartQueued)
            {
                c.StartQueued = true;
                _pendingStarts.Add(c);
            }
        }
        else if (!wanted && c.IsActiveAndEnabled)
        {
            c.IsActiveAndEnabled = false;
            Invoke(c, static x => x.OnDisable());
        }
    }

    /// <summary>
    /// Runs once per component, at creation. Disabled components stay listed and the passes skip
    /// them, so enabling needs no new registration.
    /// </summary>
    private void Register(Component c)
    {
        CallbackKinds kinds = CallbackKindsOf.Get(c.GetType());
        c.RunRank = RunRank.Of(c.GetType(), _engine.Log);
        if ((kinds & CallbackKinds.PhysicsStep) != 0)
        {
            _physicsStep.Add(c);
        }

        if ((kinds & CallbackKinds.Frame) != 0)
        {
            _frame.Add(c);
        }

        if ((kinds & CallbackKinds.AfterFrame) != 0)
        {
            _afterFrame.Add(c);
        }
    }

    /// <summary>
    /// Leaves ActiveSelf alone and only ever switches off, parents before children.
    /// </summary>
    private void DeactivateTree(SceneObject sceneObject)
    {
        if (sceneObject.ActiveInHierarchy)
        {
            sceneObject.ActiveInHierarchy = false;
            _engine.Routines.StopAllOn(sceneObject);
        }

        List<Component> components = sceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c.IsActiveAndEnabled)
            {
                c.IsActiveAndEnabled = false;
                Invoke(c, static x => x.OnDisable());
            }
        }

        Transform t = sceneObject.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            DeactivateTree(t.GetChild(i).SceneObject);
        }
    }

    private void DestroyTree(SceneObject sceneObject)
    {
        List<Component> components = sceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            // The IsDestroyed test spares a component already destroyed by another callback a
            // second OnDestroy.
            if (c.IsCreated && !c.IsDestroyed)
            {
                Invoke(c, static x => x.OnDestroy());
            }

            MarkDestroyed(c);
        }

        sceneObject.IsDestroyed = true;
        _engine.Tags.Remove(sceneObject, sceneObject.Tag);
        Transform t = sceneObject.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            DestroyTree(t.GetChild(i).SceneObject);
        }
    }

    /// <summary>
    /// Both destroy routes end here. The lists are only flagged, and the cleared active flag keeps
    /// the component out of passes until they are compacted.
    /// </summary>
    private void MarkDestroyed(Component c)
    {
        c.IsDestroyed = true;
        c.IsActiveAndEnabled = false;
        _engine.Routines.StopAll(c);
        _physicsStep.NeedsCompaction = true;
        _frame.NeedsCompaction = true;
        _afterFrame.NeedsCompaction = true;
    }

    public readonly struct BuildScope : IDisposable
    {
        private readonly Lifecycle _owner;

        internal BuildScope(Lifecycle owner) => _owner = owner;

        public void Dispose() => _owner.EndBuild();
    }
}
