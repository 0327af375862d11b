using CityDrive.Engine.Audio;
using CityDrive.Engine.Core;

namespace CityDrive.Platform.Vehicles;

/// <summary>
/// The ears on the vehicle camera: in the cabin view the listener is inside the followed car, so that
/// car sounds close and the world outside muffled; in the outside views it hears from the camera. In
/// every view the ears ride with the followed car, so only other things' motion shifts their pitch.
/// </summary>
public sealed class CabinListener : Component
{
    private VehicleCamera? _camera;
    private AudioListener? _listener;

    protected override void OnEnable()
    {
        _camera = SceneObject.Get<VehicleCamera>();
        _listener = SceneObject.Get<AudioListener>() ?? SceneObject.Add<AudioListener>();
    }

    protected override void OnAfterFrame()
    {
        if (!Liveness.Alive(_listener))
        {
            return;
        }

        Transform? target = Liveness.Alive(_camera) ? _camera!.Target : null;
        bool inside = target is not null && Liveness.Alive(target.SceneObject) && _camera!.ViewMode == VehicleCamera.CabinViewMode;
        _listener!.Enclosure = inside ? target!.Root : null;
        _listener.Carrier = target is not null && Liveness.Alive(target.SceneObject) ? target.Root : null;
    }
}
