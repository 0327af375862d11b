using CityDrive.Engine.Audio;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Cars.Catalogue;
using CityDrive.Game.Common;
using CityDrive.Game.Controls;
using CityDrive.Game.Replays;
using CityDrive.Game.World;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Cars;

/// <summary>The car templates of the driving scene, registered by name.</summary>
public static class CarTemplates
{
    public const string PlayerCar = "PlayerCar";

    /// <summary>The player's compact coupé in its starting red.</summary>
    public static readonly CarModelStyle PlayerStyle = new();

    // One synthesised horn serves every car.
    /// <summary>A toot (the traffic's one honk) and the loop a player's horn holds.</summary>
    public static readonly Lazy<AudioClip> HornClip = new(() => ClipSynth.Horn());
    public static readonly Lazy<AudioClip> HornLoopClip = new(() => ClipSynth.HornLoop());
    public static readonly Lazy<AudioClip> RelayOnClip = new(() => ClipSynth.Relay(closing: true));
    public static readonly Lazy<AudioClip> RelayOffClip = new(() => ClipSynth.Relay(closing: false));

    public static void Register(GameEngine engine) => engine.Templates.Register(PlayerCar, BuildPlayerCar);

    /// <summary>The physics layout that puts the wheels and body box where the model draws them.</summary>
    public static VehicleLayout LayoutFor(CarModelStyle style) => new()
    {
        BodySize = new(style.Width, style.RoofHeight - style.SillHeight - 0.1f, style.Length),
        BodyCenter = new(0f, (style.RoofHeight + style.SillHeight + 0.1f) * 0.5f, 0f),
        WheelBase = style.WheelBase,
        TrackWidth = style.TrackWidth,
        WheelRadius = style.WheelRadius,
    };

    /// <summary>
    /// The car the player drives outside Network mode: the shared rig, the stored look, the input mapping
    /// and the horn.
    /// </summary>
    public static void BuildPlayerCar(SceneObject root)
    {
        root.Tag = CarTags.Player;
        CarRig rig = BuildRig(root);
        ReplayActor replay = root.Add<ReplayActor>();
        replay.Kind = ReplayCarKind.Player;
        CarCatalogue.Of(root.Engine).Dress(rig.Model);
        CarMinimapIcon.AddTo(root, CarMinimapIcon.LocalCar);

        // The player's own headlamps light what stands ahead at the default quality too: one light, where
        // other players' and bots' cars keep theirs for the finer qualities.
        if (rig.Model.Headlights.Transform.Find(Headlamps.SpotName)?.SceneObject.Get<Light>() is { } spot)
        {
            spot.MinimumQuality = Headlamps.PlayerSpotMinimumQuality;
        }

        // The cabin's wheel is the one a player watches: as the bone it turns in every steering scheme,
        // where driveWheel would hold it still outside the wheel scheme.
        CarInputLocal input = root.Add<CarInputLocal>();
        input.target = rig.Controller;
        input.driveWheelBone = rig.Model.Cabin!.SteeringWheel;

        Horn horn = root.Add<Horn>();
        horn.aSource = HornSource(root);
        horn.hornSound = HornLoopClip.Value;
        RecordLamps(replay, rig.Model, horn.aSource);
    }

    /// <summary>The lamp groups and the horn a replay records of a car built on <see cref="CarModelBuilder"/>.</summary>
    public static void RecordLamps(ReplayActor actor, CarModel model, AudioSource? horn)
    {
        actor.headlights = model.Headlights;
        actor.brakeLights = model.BrakeLights;
        actor.reverseLights = model.ReverseLights;
        actor.leftSignals = model.LeftSignals;
        actor.rightSignals = model.RightSignals;
        actor.horn = horn;
    }

    /// <summary>
    /// What every drivable car carries: physics with its wheel models, engine sound, lamps with brake
    /// lights and the light group, dashboard, outside steering wheel and the cabin view.
    /// </summary>
    public static CarRig BuildRig(SceneObject root)
    {
        VehiclePhysicsController controller = VehicleBuilder.Build(root, LayoutFor(PlayerStyle));
        root.Transform.Find(VehicleBuilder.BodyName)!.SceneObject.Layer = TrafficLayers.PlayerCars;
        CarModel model = CarModelBuilder.Build(root, PlayerStyle);
        controller.FrontLeftModel = model.WheelRoots[0];
        controller.FrontRightModel = model.WheelRoots[1];
        controller.RearLeftModel = model.WheelRoots[2];
        controller.RearRightModel = model.WheelRoots[3];

        EngineSound engineSound = root.Add<EngineSound>();
        engineSound.Controller = controller;

        // As far as the follow camera trails at speed: the player's own engine does not fade as the car gets going.
        engineSound.NearDistance = 14f;
        root.Add<TyreScreech>().Controller = controller;
        root.Add<ImpactSound>();

        lightsGabarite lamps = root.Add<lightsGabarite>();
        lamps.lightsGab.Add(model.LeftSignals);
        lamps.lightsGab.Add(model.RightSignals);
        lamps.lightsBack = model.BrakeLights;
        lamps.fari = model.Headlights;
        lamps.tickSource = FlasherSource(root);
        lamps.tickOn = RelayOnClip.Value;
        lamps.tickOff = RelayOffClip.Value;

        BrakeLightSwitch brakeLights = root.Add<BrakeLightSwitch>();
        brakeLights.controller = controller;
        brakeLights.lights = lamps;
        brakeLights.reverseLamps = model.ReverseLights;

        CarLights lightGroup = root.Engine.CreateObject("LightGroup", root.Transform).Add<CarLights>();
        lightGroup.lightsRoot = model.TailLights;

        AutoHeadlights autoLights = root.Add<AutoHeadlights>();
        autoLights.lights.Add(model.Headlights);
        autoLights.lights.Add(model.TailLights);
        autoLights.playerSwitchable = true;

        CarCabin cabin = model.Cabin!;
        SpeedoMeter dashboard = root.Add<SpeedoMeter>();
        dashboard.vc = controller;
        dashboard.va = engineSound;
        dashboard.speedTransform = cabin.SpeedNeedle;
        dashboard.rpmTransform = cabin.RpmNeedle;

        driveWheel outsideWheel = root.Add<driveWheel>();
        outsideWheel.dWheel = model.OutsideSteeringWheel;

        EnableCarInteriorExterior cabinView = root.Add<EnableCarInteriorExterior>();
        cabinView.interiorObject = cabin.Interior;
        cabinView.exteriorObjects.Add(model.Shell);
        cabinView.exteriorObjects.Add(model.Roof);
        return new CarRig(controller, model, engineSound, lamps, dashboard, outsideWheel, cabinView);
    }

    /// <summary>
    /// The body a replay shows for a recorded car: the model in <paramref name="style"/> (dressed in the
    /// player's own look when <paramref name="dressed"/>), its lamps, wheels, engine, horn and blows, no physics.
    /// </summary>
    public static ReplayStandIn BuildStandIn(SceneObject root, CarModelStyle style, bool dressed)
    {
        CarModel model = CarModelBuilder.Build(root, style);
        if (dressed)
        {
            CarCatalogue.Of(root.Engine).Dress(model);
        }

        ReplayStandIn standIn = root.Add<ReplayStandIn>();
        standIn.headlights = model.Headlights;
        standIn.tailLights = model.TailLights;
        standIn.brakeLights = model.BrakeLights;
        standIn.reverseLights = model.ReverseLights;
        standIn.leftSignals = model.LeftSignals;
        standIn.rightSignals = model.RightSignals;
        for (int i = 0; i < standIn.wheels.Length; i++)
        {
            standIn.wheels[i] = model.WheelRoots[i];
            standIn.wheelRest[i] = model.WheelRoots[i].LocalRotation;
        }

        StandInSounds(root, standIn, engineVolume: 1f);
        return standIn;
    }

    /// <summary>A stand-in's engine (fed by the replay), horn and blows, heard over a paused drive too.</summary>
    public static void StandInSounds(SceneObject root, ReplayStandIn standIn, float engineVolume)
    {
        EngineSound engine = root.Add<EngineSound>();
        engine.State = standIn;
        engine.IgnorePause = true;
        engine.IdleVolume *= engineVolume;
        engine.FullVolume *= engineVolume;
        standIn.horn = HornSource(root);
        standIn.horn.Clip = HornLoopClip.Value;
        standIn.horn.Loop = true;
        standIn.horn.IgnorePause = true;
        standIn.blows = root.Engine.CreateObject("BlowVoice", root.Transform).Add<AudioSource>();
        standIn.blows.Spatial = true;
        standIn.blows.MinDistance = 12f;
        standIn.blows.MaxDistance = 120f;
        standIn.blows.IgnorePause = true;
    }

    /// <summary>The flasher relay behind the dashboard: clear inside and from the chase camera, lost a few car lengths away.</summary>
    private static AudioSource FlasherSource(SceneObject root)
    {
        AudioSource source = root.Engine.CreateObject("FlasherSource", root.Transform).Add<AudioSource>();
        source.Spatial = true;
        source.Volume = 0.6f;
        source.MinDistance = 3f;
        source.MaxDistance = 30f;
        return source;
    }

    /// <summary>The source a car's horn plays through, heard from the car; a horn carries far.</summary>
    public static AudioSource HornSource(SceneObject root)
    {
        AudioSource source = root.Engine.CreateObject("HornSource", root.Transform).Add<AudioSource>();
        source.Spatial = true;
        source.MinDistance = 8f;
        source.MaxDistance = 260f;
        return source;
    }
}
