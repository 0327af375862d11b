using System.Collections;
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Game.Common;

namespace CityDrive.Game.Traffic;

/// <summary>
/// A traffic car: heads for the nodes of its path one after another, stops for other traffic cars, for
/// lights that are not green and for any car its <see cref="CarAhead"/> meets, and stands still for a
/// while after the player's car has hit it.
/// Drives only through <see cref="CarAIDriver.Drive"/> and <see cref="CarAIDriver.SetSteer"/>.
/// </summary>
public sealed class CarTraffic_AI : Component
{
    public const string BaseMeshName = "BaseMesh";

    public const float CrashWaitSeconds = 8f;

    public float throttleInput = 1f;

    /// <summary>Body variants, the children of "BaseMesh"; one is shown at a time.</summary>
    public SceneObject[] carMesh = [];

    public CarAIDriver? driver;

    public carPath? wayRoot;

    public int curTarget;

    public bool canMove;

    public float minDist = 2f;

    public float rotSpeed = 15f;

    /// <summary>The spawner that owns this car; set by that spawner.</summary>
    public AISpawner? myID;

    public Transform[] wayPoints = [];

    /// <summary>The front trigger's watch for cars ahead; the car holds while it is blocked.</summary>
    public CarAhead? carAhead;

    public int cashCurTarget;

    // Waits hold only their length, so every traffic car shares one.
    private static readonly object CrashPause = Wait.Seconds(CrashWaitSeconds);

    // Every bump of the player's car starts a wait: they are run by reused bodies.
    private ReusableRoutines<CrashWait>? _crashWaits;

    /// <summary>The path step: switch to the next node when close enough, steer at the node, ask for throttle.</summary>
    public void Move()
    {
        if (driver is null)
        {
            return;
        }

        if (!canMove || wayPoints.Length == 0 || HeldByCarAhead)
        {
            driver.Drive(0f);
            return;
        }

        Vector3 position = Transform.Position;
        if (Vector3.Distance(position, wayPoints[curTarget].Position) <= minDist)
        {
            curTarget = curTarget >= wayPoints.Length - 1 ? 0 : curTarget + 1;
        }

        Vector3 aim = wayPoints[curTarget].Position;
        aim.Y = position.Y;
        Vector3 local = Transform.InverseTransformPoint(aim);
        float length = local.Length();

        // Standing exactly on the aim point gives no bearing; keep the wheels straight rather than NaN.
        driver.SetSteer(length > 0f ? rotSpeed * local.X / length : 0f);
        driver.Drive(1f);
    }

    /// <summary>Shows one body variant drawn at random and hides the others.</summary>
    public void CarGraphics()
    {
        int k = Engine.Random.Range(0, carMesh.Length);
        for (int i = 0; i < carMesh.Length; i++)
        {
            if (!Liveness.Alive(carMesh[i]))
            {
                continue;
            }

            carMesh[i].SetActive(false);
            if (i == k)
            {
                carMesh[i].SetActive(true);
            }
        }
    }

    /// <summary>Timed routine: stands for <see cref="CrashWaitSeconds"/>, then drives on.</summary>
    public IEnumerator waitAfterCrash() => (_crashWaits ??= new(() => new CrashWait(this))).Next();

    /// <summary>Authoring command "Update Meshes": fills the sized <see cref="carMesh"/> from the children of "BaseMesh".</summary>
    public void UpdateBaseMesh()
    {
        Transform? baseMesh = Transform.Find(BaseMeshName);
        if (baseMesh is null)
        {
            Engine.Log.Warning($"no child named {BaseMeshName} to take body variants from", this);
            return;
        }

        if (baseMesh.ChildCount < carMesh.Length)
        {
            Engine.Log.Warning($"{BaseMeshName} has {baseMesh.ChildCount} children for {carMesh.Length} body variants", this);
        }

        int count = Math.Min(carMesh.Length, baseMesh.ChildCount);
        for (int i = 0; i < count; i++)
        {
            carMesh[i] = baseMesh.GetChild(i).SceneObject;
        }
    }

    private bool HeldByCarAhead => carAhead is { Blocked: true };

    // A release by a contact still leaves the car standing behind a car in its lane.
    private float ReleaseThrottle => HeldByCarAhead ? 0f : throttleInput;

    protected override void OnCreate()
    {
        cashCurTarget = curTarget;
        driver ??= Get<CarAIDriver>();
        carAhead ??= Get<CarAhead>();
        if (driver is null)
        {
            Engine.Log.Error("traffic car without a CarAIDriver; it will not drive", this);
        }
    }

    protected override void OnEnable()
    {
        driver?.Drive(1f);
        if (curTarget != cashCurTarget)
        {
            curTarget = cashCurTarget;
        }

        wayPoints = wayRoot is null ? [] : wayRoot.checkPoint;
        if (wayPoints.Length == 0)
        {
            Engine.Log.Error("traffic car without path nodes; it stands still", this);
        }
        else if (curTarget < 0 || curTarget >= wayPoints.Length)
        {
            Engine.Log.Warning($"first node {curTarget} is outside the path's {wayPoints.Length} nodes; starting at node 0", this);
            curTarget = 0;
        }

        CarGraphics();
    }

    protected override void OnAfterFrame() => Move();

    protected override void OnDisable()
    {
        StopAllRoutines();
        canMove = true;
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.SceneObject.CompareTag(TrafficTags.AI))
        {
            canMove = false;
            driver?.Drive(0f);
        }
    }

    protected override void OnTriggerContinue(Collider other)
    {
        if (!other.SceneObject.CompareTag(TrafficTags.TrafficLight) || other.Get<TrafficLight>() is not { } light)
        {
            return;
        }

        canMove = light.green;
        driver?.Drive(light.green ? ReleaseThrottle : 0f);
    }

    protected override void OnTriggerEnd(Collider other)
    {
        if (other.SceneObject.CompareTag(TrafficTags.AI) || other.SceneObject.CompareTag(TrafficTags.TrafficLight))
        {
            driver?.Drive(ReleaseThrottle);
            canMove = true;
        }
    }

    protected override void OnCollisionBegin(Collision collision)
    {
        if (collision.Other.Transform.Root.SceneObject.CompareTag(CarTags.Player))
        {
            driver?.Drive(0f);
            canMove = false;
            RunRoutine(waitAfterCrash());
        }
    }

    private sealed class CrashWait : ReusableRoutine
    {
        private readonly CarTraffic_AI _car;

        public CrashWait(CarTraffic_AI car) => _car = car;

        protected override bool Step(int step, out object? wait)
        {
            wait = CrashPause;
            if (step == 0)
            {
                return true;
            }

            _car.canMove = true;
            _car.driver?.Drive(_car.ReleaseThrottle);
            return false;
        }
    }
}
