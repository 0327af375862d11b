using CityDrive.Engine.Core;
using CityDrive.Game.Common;
using CityDrive.Game.Controls;
using CityDrive.Game.World;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Multiplayer;

/// <summary>
/// Forwards the scene's buttons to this player's Network car, which the room creates at run time:
/// reset, camera view, headlights, back lights and the minimap's target. Nothing is sent to others.
/// </summary>
public sealed class CarAccelNetRetranslator : Component
{
    public SceneObject? lightsBack;
    public SceneObject? car;
    public minimapCamera? minimap;
    public lightsGabarite? gabarite;

    private CarInputNetwork? networkInput;

    public void DoResetCar() => GetNetworkInput().m_doReset = true;

    public void CameraSwitch() => Car.Get<CarNetworkSync>()!.cam!.SceneObject.Get<VehicleCamera>()!.NextViewMode();

    public void SetMinimapTarget(Transform t) => minimap!.target = t;

    public void turnNightLight() => (gabarite ??= Car.Get<lightsGabarite>())!.turnNightLight();

    public void turnBackLight(bool flag)
    {
        if (Liveness.Alive(lightsBack))
        {
            lightsBack!.SetActive(flag);
        }
    }

    public CarInputNetwork GetNetworkInput() => networkInput ??= Car.Get<CarInputNetwork>()!;

    // The car exists only once the room has spawned it; until a scene sets it, it is this player's car.
    private SceneObject Car => Liveness.Alive(car) ? car! : car = Engine.FindWithTag(CarTags.Player)!;
}
