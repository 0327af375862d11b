using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Engine.Physics;

namespace CityDrive.Platform.Vehicles;

/// <summary>
/// Moves its object (the camera) around a target car in one of four view modes: 0 the cabin point on
/// the car, 1 smooth follow, 2 orbit with the mouse, 3 look-at from a fixed point. Runs after the frame's
/// updates and follows where the car is drawn (between physics steps); every view keeps a clear line to
/// the car (see <see cref="Clearance"/>). Then it tells the car whether the cabin is in view.
/// </summary>
public sealed class VehicleCamera : Component
{
    public const int ViewModeCount = 4;
    public const int CabinViewMode = 0;
    public const int FollowViewMode = 1;
    public const int OrbitViewMode = 2;
    public const int LookAtViewMode = 3;

    private Transform? _target;
    private int _viewMode;
    private Transform? _cabinPoint;
    private ICabinView? _cabinView;
    private float _orbitYaw;
    private float _orbitPitch;
    private Vector3 _lookAtPoint;
    private bool _lookAtPlaced;
    private Vector3 _followPosition;
    private bool _followPlaced;
    private RigidBody? _targetBody;
    private BoxCollider? _targetHull;

    public Transform? Target
    {
        get => _target;
        set
        {
            if (_target == value)
            {
                return;
            }

            // The car left behind goes back to its outside look.
            if (CabinViewAlive())
            {
                _cabinView!.ActiveInterior(false);
            }

            _target = value;
            _cabinView = null;
            _cabinPoint = null;
            _targetBody = null;
            _targetHull = null;
            _lookAtPlaced = false;
            EnterMode();
        }
    }

    /// <summary>The current view mode; values outside 0..3 wrap into range.</summary>
    public int ViewMode
    {
        get => _viewMode;
        set
        {
            int mode = ((value % ViewModeCount) + ViewModeCount) % ViewModeCount;
            if (mode == _viewMode)
            {
                return;
            }

            _viewMode = mode;
            EnterMode();
        }
    }

    /// <summary>Where the cabin view sits; when unset, the target's descendant named <see cref="CabinPointName"/>.</summary>
    public Transform? CabinPoint { get; set; }

    public string CabinPointName { get; set; } = "CameraPoint";

    /// <summary>Cabin view offset from the car's origin when the car has no cabin point.</summary>
    public Vector3 CabinFallbackOffset { get; set; } = new(0f, 1.2f, 0f);

    public float FollowDistance { get; set; } = 6.5f;

    public float FollowHeight { get; set; } = 2.4f;

    /// <summary>How quickly the follow camera catches up, per second.</summary>
    public float FollowSmoothing { get; set; } = 5f;

    /// <summary>Height above the car's origin that the outside views look at.</summary>
    public float LookHeight { get; set; } = 1f;

    public float OrbitDistance { get; set; } = 7f;

    /// <summary>Degrees of orbit per unit of the "Mouse X" / "Mouse Y" axes.</summary>
    public float OrbitSensitivity { get; set; } = 4f;

    public float OrbitStartPitch { get; set; } = 15f;

    public float OrbitMinPitch { get; set; } = -5f;

    public float OrbitMaxPitch { get; set; } = 75f;

    /// <summary>The fixed point of the look-at view; when unset the camera places its own point ahead of the car.</summary>
    public Transform? LookAtPoint { get; set; }

    /// <summary>A self-placed look-at point moves on once the car is this far from it.</summary>
    public float LookAtRange { get; set; } = 45f;

    /// <summary>Where a self-placed look-at point goes, in the car's frame at the moment it is placed.</summary>
    public Vector3 LookAtPlacement { get; set; } = new(7f, 3f, 25f);

    /// <summary>Keeps every view out of the world's colliders and its line to the car clear.</summary>
    public CameraClearance Clearance { get; } = new();

    /// <summary>Eases on real time rather than game time: a camera that watches while the game stands still.</summary>
    public bool RunsOnRealTime { get; set; }

    private float StepTime => RunsOnRealTime ? Engine.Clock.UnscaledDeltaTime : Engine.Clock.DeltaTime;

    /// <summary>How many times the view has cut (a new mode or car, a new look-at point): a jump that is meant.</summary>
    public int Cuts { get; private set; }

    /// <summary>Turns the orbit view by degrees of yaw and pitch, for a caller with its own pointer (a panel that holds the mouse).</summary>
    public void TurnOrbit(float yaw, float pitch)
    {
        _orbitYaw += yaw;
        _orbitPitch = Math.Clamp(_orbitPitch + pitch, OrbitMinPitch, OrbitMaxPitch);
    }

    /// <summary>Next view mode, wrapping after the last; does nothing while the camera is disabled.</summary>
    public void NextViewMode()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        ViewMode = _viewMode + 1;
    }

    protected override void OnAfterFrame()
    {
        if (!Liveness.Alive(_target))
        {
            return;
        }

        Transform target = _target!;
        if (!Liveness.Alive(_targetBody))
        {
            _targetBody = target.SceneObject.Get<RigidBody>();
        }

        switch (_viewMode)
        {
            case CabinViewMode:
                PlaceInCabin(target);
                break;
            case FollowViewMode:
                Follow(target);
                break;
            case OrbitViewMode:
                Orbit(target);
                break;
            default:
                LookFromFixedPoint(target);
                break;
        }

        HandCabinFlag(target);
    }

    private void HandCabinFlag(Transform target)
    {
        if (!CabinViewAlive())
        {
            _cabinView = target.SceneObject.Get<ICabinView>();
        }

        _cabinView?.ActiveInterior(_viewMode == CabinViewMode);
    }

    private void PlaceInCabin(Transform target)
    {
        Transform? point = FindCabinPoint(target);
        Vector3 wanted = point is null ? target.DrawnTransformPoint(CabinFallbackOffset) : point.DrawnPosition;
        Transform.SetPositionAndRotation(ClearOfWorld(target, wanted), point is null ? target.DrawnRotation : point.DrawnRotation);
    }

    private void Follow(Transform target)
    {
        Vector3 back = FlatForward(target) * -FollowDistance;
        Vector3 wanted = target.DrawnPosition + back + new Vector3(0f, FollowHeight, 0f);
        if (!_followPlaced)
        {
            _followPosition = Transform.Position;
            _followPlaced = true;
        }

        // The smoothing runs on where the view would be in open ground, so a wall's pull does not
        // slow the follow down afterwards.
        float t = 1f - MathF.Exp(-FollowSmoothing * StepTime);
        _followPosition = Vector3.Lerp(_followPosition, wanted, t);
        Transform.Position = Clear(target, _followPosition);
        Transform.LookAt(LookTarget(target));
    }

    private void Orbit(Transform target)
    {
        InputSystem input = Engine.Input;
        if (input.GetMouseButton(MouseButton.Left) || input.GetMouseButton(MouseButton.Right))
        {
            _orbitYaw += input.GetAxis("Mouse X") * OrbitSensitivity;
            _orbitPitch = Math.Clamp(_orbitPitch - (input.GetAxis("Mouse Y") * OrbitSensitivity), OrbitMinPitch, OrbitMaxPitch);
        }

        Quaternion around = Euler.ToQuaternion(_orbitPitch, _orbitYaw, 0f);
        Vector3 focus = LookTarget(target);
        Transform.Position = Clear(target, focus + Vector3.Transform(new Vector3(0f, 0f, -OrbitDistance), around));
        Transform.LookAt(focus);
    }

    private void LookFromFixedPoint(Transform target)
    {
        if (Liveness.Alive(LookAtPoint))
        {
            _lookAtPoint = LookAtPoint!.DrawnPosition;
        }
        else if (!_lookAtPlaced || Vector3.Distance(_lookAtPoint, target.DrawnPosition) > LookAtRange)
        {
            Vector3 forward = FlatForward(target);
            Vector3 right = new(forward.Z, 0f, -forward.X);
            _lookAtPoint = target.DrawnPosition + (right * LookAtPlacement.X) + new Vector3(0f, LookAtPlacement.Y, 0f) + (forward * LookAtPlacement.Z);
            _lookAtPlaced = true;
            Cut();
        }

        Transform.Position = Clear(target, _lookAtPoint);
        Transform.LookAt(LookTarget(target));
    }

    private Vector3 ClearOfWorld(Transform target, Vector3 wanted) =>
        Clearance.Place(Engine.Physics, LookTarget(target), wanted, _targetBody, StepTime);

    // The outside views: clear of the world, and never within the car's own body.
    private Vector3 Clear(Transform target, Vector3 wanted)
    {
        Vector3 placed = ClearOfWorld(target, wanted);
        if (!Liveness.Alive(_targetHull))
        {
            _targetHull = target.Find(VehicleBuilder.BodyName)?.SceneObject.Get<BoxCollider>();
        }

        if (_targetHull is null)
        {
            return placed;
        }

        Transform hull = _targetHull.Transform;
        Matrix4x4 boxToWorld = Matrix4x4.CreateTranslation(_targetHull.Center) * hull.DrawnLocalToWorld;
        return Clearance.KeepOutOfBox(placed, boxToWorld, _targetHull.Size, StepTime);
    }

    private void Cut()
    {
        Clearance.Reset();
        Cuts++;
    }

    private void EnterMode()
    {
        Cut();
        _followPlaced = false;
        if (_viewMode == OrbitViewMode && _target is not null)
        {
            _orbitYaw = Euler.FromQuaternion(_target.DrawnRotation).Y;
            _orbitPitch = OrbitStartPitch;
        }
        else if (_viewMode == LookAtViewMode)
        {
            _lookAtPlaced = false;
        }
    }

    private Transform? FindCabinPoint(Transform target)
    {
        if (Liveness.Alive(CabinPoint))
        {
            return CabinPoint;
        }

        // Searched again while absent: a car may get its cabin point after the camera first sees it.
        if (!Liveness.Alive(_cabinPoint))
        {
            _cabinPoint = FindDescendant(target, CabinPointName);
        }

        return _cabinPoint;
    }

    private static Transform? FindDescendant(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            Transform child = parent.GetChild(i);
            if (child.SceneObject.Name == name)
            {
                return child;
            }

            Transform? deeper = FindDescendant(child, name);
            if (deeper is not null)
            {
                return deeper;
            }
        }

        return null;
    }

    private bool CabinViewAlive() => _cabinView is not null && _cabinView is not Component { IsDestroyed: true };

    private Vector3 LookTarget(Transform target) => target.DrawnPosition + new Vector3(0f, LookHeight, 0f);

    private static Vector3 FlatForward(Transform target)
    {
        Vector3 forward = target.DrawnForward;
        forward.Y = 0f;
        return forward.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(forward);
    }
}
