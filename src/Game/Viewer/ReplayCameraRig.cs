using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Engine.UI;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Viewer;

/// <summary>
/// The replay's camera: the four views of the drive (cabin, follow, orbit, look-at) on the watched car,
/// the road-side posts that cut as the car passes, and a free camera flown with the keys, the mouse or
/// the pad (the drag and the right stick also turn the orbit view). It eases on real time, so it works
/// over a paused drive.
/// </summary>
public sealed class ReplayCameraRig : Component
{
    public const int RoadsideView = VehicleCamera.ViewModeCount;
    public const int FreeView = RoadsideView + 1;
    public const int ViewCount = FreeView + 1;

    /// <summary>The name of each view, by view number.</summary>
    public static readonly string[] ViewKeys = ["replayCamCabin", "replayCamFollow", "replayCamOrbit", "replayCamLookAt", "replayCamRoadside", "replayCamFree"];

    // Metres a second the free camera flies, and how much faster with Shift.
    private const float FlySpeed = 18f;
    private const float FastShare = 3f;
    private const float LookDegreesPerPixel = 0.25f;
    private const float StickDegreesPerSecond = 90f;

    public VehicleCamera? vehicle;
    public RoadsideCameras? roadside;

    /// <summary>The viewer's panel: the free camera reads the held keys through it.</summary>
    public ModalLayer? keys;

    private int _view = VehicleCamera.FollowViewMode;
    private Transform? _target;
    private float _yaw;
    private float _pitch;

    public int View => _view;

    public Transform? Target
    {
        get => _target;
        set
        {
            _target = value;
            roadside?.Reset();
            if (vehicle is not null)
            {
                vehicle.Target = value;
            }
        }
    }

    /// <summary>Goes to the next view, after the last back to the first.</summary>
    public void NextView() => SetView((_view + 1) % ViewCount);

    public void SetView(int view)
    {
        _view = ((view % ViewCount) + ViewCount) % ViewCount;
        roadside?.Reset();
        if (_view == FreeView)
        {
            Vector3 angles = Transform.EulerAngles;
            (_pitch, _yaw) = (angles.X > 180f ? angles.X - 360f : angles.X, angles.Y);
        }

        if (vehicle is not null)
        {
            // Off the vehicle camera, the ears hear from where this camera stands, not from a cabin.
            vehicle.ViewMode = _view < RoadsideView ? _view : VehicleCamera.FollowViewMode;
            vehicle.Enabled = _view < RoadsideView;
        }
    }

    /// <summary>Turns the free camera, or the orbit view around the car, by a drag of the pointer in reference pixels.</summary>
    public void Look(float dx, float dy)
    {
        if (_view == VehicleCamera.OrbitViewMode)
        {
            vehicle?.TurnOrbit(dx * LookDegreesPerPixel, -dy * LookDegreesPerPixel);
            return;
        }

        _yaw += dx * LookDegreesPerPixel;
        _pitch = Math.Clamp(_pitch - (dy * LookDegreesPerPixel), -85f, 85f);
    }

    protected override void OnAfterFrame()
    {
        if (_view == RoadsideView && roadside is { Count: > 0 } posts && Liveness.Alive(_target))
        {
            posts.Follow(_target!.Position);
            Transform.Position = posts.Post;
            Transform.LookAt(_target.Position + new Vector3(0f, 1f, 0f));
        }
        else if (_view == FreeView)
        {
            Fly(Engine.Clock.UnscaledDeltaTime);
        }
        else if (_view == VehicleCamera.OrbitViewMode)
        {
            float dt = Engine.Clock.UnscaledDeltaTime;
            vehicle?.TurnOrbit(Stick(GamepadAxis.RightX) * StickDegreesPerSecond * dt, -Stick(GamepadAxis.RightY) * StickDegreesPerSecond * dt);
        }
    }

    private void Fly(float dt)
    {
        _yaw += Stick(GamepadAxis.RightX) * StickDegreesPerSecond * dt;
        _pitch = Math.Clamp(_pitch - (Stick(GamepadAxis.RightY) * StickDegreesPerSecond * dt), -85f, 85f);
        Quaternion rotation = Quaternion.CreateFromYawPitchRoll(_yaw * MathF.PI / 180f, _pitch * MathF.PI / 180f, 0f);
        var move = new Vector3(
            Held(Key.D) - Held(Key.A) + Stick(GamepadAxis.LeftX),
            Held(Key.E) - Held(Key.Q),
            Held(Key.W) - Held(Key.S) + Stick(GamepadAxis.LeftY));
        float speed = FlySpeed * (Held(Key.LeftShift) > 0f ? FastShare : 1f);
        Transform.SetPositionAndRotation(Transform.Position + (Vector3.Transform(move, rotation) * speed * dt), rotation);
    }

    private float Held(Key key) => keys is not null && keys.GetKey(key) ? 1f : 0f;

    private float Stick(GamepadAxis axis)
    {
        float value = keys?.GetGamepadAxis(axis) ?? 0f;
        return MathF.Abs(value) > 0.15f ? value : 0f;
    }
}
