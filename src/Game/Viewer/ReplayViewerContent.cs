/*
 * Puts together the replay viewer and returns it with its screen and camera inactive until a
 * replay is opened. Build makes the playback, the widgets, the viewer and its cameras in turn, and
 * attaches the click handlers last, when the objects they call exist. The playback asks for car
 * bodies through its spawn callback, which StandIn answers by the recorded car's kind.
 */
using CityDrive.Engine.Audio;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Bots;
using CityDrive.Game.Cars;
using CityDrive.Game.City;
using CityDrive.Game.Map;
using CityDrive.Game.Progress;
using CityDrive.Game.Replays;
using CityDrive.Game.Traffic;
using CityDrive.Game.World;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Viewer;

/// <summary>Builds the replay viewer into the city: the playback with its stand-in cars, the cameras and the screen, wired to each other.</summary>
public static class ReplayViewerContent
{
    public const string CameraName = "ReplayCamera";

    public static ReplayViewer Build(GameEngine engine, CityMap map, Transform pickups, dayNightSystem? dayNight)
    {
        SceneObject root = engine.CreateObject("ReplayViewer");
        ReplayPlayback playback = root.Add<ReplayPlayback>();
        // The callback captures this counter and raises it for each spawn of whatever kind, so
        // traffic numbers can skip: player, traffic, traffic gives the two traffic cars 1 and 2.
        int traffic = 0;
        playback.spawn = kind => StandIn(engine, kind, traffic++);

        ReplayViewerWidgets widgets = ReplayViewerScreen.Build(engine);
        ReplayViewer viewer = root.Add<ReplayViewer>();
        viewer.playback = playback;
        viewer.widgets = widgets;
        viewer.dayNight = dayNight;
        viewer.cameras = BuildCameras(engine, map, widgets);
        // A pickup's number is its place in these lists and must match the index the replay
        // recorded. A holder without children takes no number: if the second of three is empty,
        // the third becomes 1.
        for (int i = 0; i < pickups.ChildCount; i++)
        {
            Transform pickup = pickups.GetChild(i);
            if (pickup.ChildCount > 0)
            {
                viewer.pickups.Add(pickup.GetChild(0).SceneObject);
                // A pickup without a trigger still adds a null, which keeps both lists aligned.
                viewer.pickupChimes.Add(pickup.SceneObject.Get<bonusTrigger>()?.sound);
            }
        }

        viewer.chimes = engine.CreateObject("PickupChimes", root.Transform).Add<AudioSource>();
        // ShowPickups moves this one source to each pickup as it is taken, so the chime is heard
        // from there.
        viewer.chimes.Spatial = true;
        viewer.chimes.Doppler = false;
        viewer.chimes.IgnorePause = true;

        widgets.Back.OnClick += viewer.Close;
        widgets.PlayPause.OnClick += viewer.TogglePause;
        widgets.StepBack.OnClick += () => viewer.Step(-1);
        widgets.StepOn.OnClick += () => viewer.Step(1);
        widgets.Slower.OnClick += () => viewer.ChangeSpeed(-1);
        widgets.Faster.OnClick += () => viewer.ChangeSpeed(1);
        widgets.JumpBack.OnClick += () => viewer.Jump(-1);
        widgets.JumpOn.OnClick += () => viewer.Jump(1);
        widgets.Camera.OnClick += viewer.cameras.NextView;
        widgets.NextCar.OnClick += viewer.NextCar;
        // Refresh moves the slider without notifying, so only other changes of its value reach
        // Seek.
        widgets.Scrub.OnValueChanged += viewer.Seek;
        widgets.Look.OnDrag += viewer.cameras.Look;
        return viewer;
    }

    private static ReplayCameraRig BuildCameras(GameEngine engine, CityMap map, ReplayViewerWidgets widgets)
    {
        VehicleCamera vehicle = CityCameras.BuildCamera(engine, CameraName);
        vehicle.RunsOnRealTime = true;
        SceneObject obj = vehicle.SceneObject;
        ReplayCameraRig rig = obj.Add<ReplayCameraRig>();
        rig.vehicle = vehicle;
        rig.roadside = RoadsideCameras.Of(map);
        rig.keys = widgets.Layer;
        // Open switches the camera on and Close switches it off again.
        obj.SetActive(false);
        return rig;
    }

    /// <summary>The body each kind of recorded car is shown with: the player's own look, the bots' and other players' coupé, the traffic's cars.</summary>
    private static SceneObject StandIn(GameEngine engine, ReplayCarKind kind, int count)
    {
        SceneObject car = engine.CreateObject("ReplayCar " + kind);
        switch (kind)
        {
            case ReplayCarKind.Traffic:
                TrafficCarTemplate.BuildStandIn(car, count);
                break;
            case ReplayCarKind.Player:
                CarTemplates.BuildStandIn(car, CarTemplates.PlayerStyle, dressed: true);
                break;
            // Bots, remote players and any kind without a case of its own end up here.
            default:
                CarTemplates.BuildStandIn(car, BotCarTemplate.Style, dressed: false);
                break;
        }

        return car;
    }
}
