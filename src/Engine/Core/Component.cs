using System.Collections;
using CityDrive.Engine.Physics;

namespace CityDrive.Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the lifecycle methods a subclass overrides;
/// methods left alone cost nothing per frame.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public GameEngine Engine => SceneObject.Engine;

    public string Name => SceneObject.Name;

    /// <summary>The component's own switch; it runs only while its object is also active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            Engine.Lifecycle.RefreshComponent(this);
        }
    }

    /// <summary>True between the enable and disable callbacks.</summary>
    public bool IsActiveAndEnabled { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    internal bool IsCreated { get; set; }

    internal bool HasStarted { get; set; }

    internal bool StartQueued { get; set; }

    /// <summary>Where its callbacks run among the others (see <see cref="RunsBeforeAttribute"/>); lower first.</summary>
    internal int RunRank { get; set; }

    public T? Get<T>()
        where T : class => SceneObject.Get<T>();

    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    /// <summary>Starts a timed routine without a handle to it; see <see cref="RoutineScheduler.Run"/>.</summary>
    public void RunRoutine(IEnumerator routine) => Engine.Routines.Run(this, routine);

    public void StopRoutine(Routine? routine) => Engine.Routines.Stop(routine);

    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    public override string ToString() => IsDestroyed ? $"destroyed {GetType().Name}" : $"{SceneObject.Name} ({GetType().Name})";

    /// <summary>Once, when the object is first active in the hierarchy (even if this component is disabled).</summary>
    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Once, before the first frame update or physics step in which the component is enabled.</summary>
    protected internal virtual void OnFirstFrame()
    {
    }

    protected internal virtual void OnFrame()
    {
    }

    protected internal virtual void OnPhysicsStep()
    {
    }

    protected internal virtual void OnAfterFrame()
    {
    }

    protected internal virtual void OnTriggerBegin(Collider other)
    {
    }

    protected internal virtual void OnTriggerContinue(Collider other)
    {
    }

    protected internal virtual void OnTriggerEnd(Collider other)
    {
    }

    protected internal virtual void OnCollisionBegin(Collision collision)
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    /// <summary>
    /// Once, when the application ends (the window closes, the game quits, or the process is told to
    /// stop), to every active and enabled component that has had its first frame, before the
    /// preferences reach the disk.
    /// </summary>
    protected internal virtual void OnApplicationQuit()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }
}
