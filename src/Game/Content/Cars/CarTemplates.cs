using CityDrive.Engine.Audio;
using CityDrive.Engine.Core;
using CityDrive.Game.Content.Catalogue;
using CityDrive.Game.Content.City;
using CityDrive.Game.Controls;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Content.Cars;

/// <summary>The car templates of the driving scene, registered by name.</summary>
public static class CarTemplates
{
    public const string PlayerCar = "PlayerCar";
    public const string PlayerTag = "Player";

    /// <summary>The player's compact coupé in its starting red.</summary>
    public static readonly CarModelStyle PlayerStyle = new();

    // One synthesised horn serves every car.
    private static readonly Lazy<AudioClip> HornClip = new(() => ClipSynth.Horn());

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
    /// The car the player drives outside Network mode: physics, engine sound, input mapping, lamps,
    /// horn, dashboard, cabin wheel and the cabin view.
    /// </summary>
    public static void BuildPlayerCar(SceneObject root)
    {
        root.Tag = PlayerTag;
        VehiclePhysicsController controller = VehicleBuilder.Build(root, LayoutFor(PlayerStyle));
        CarModel model = CarModelBuilder.Build(root, PlayerStyle);
        CarCatalogue.Of(root.Engine).Dress(model);
        CarMinimapIcon.AddTo(root, CarMinimapIcon.LocalCar);
        controller.FrontLeftModel = model.WheelRoots[0];
        controller.FrontRightModel = model.WheelRoots[1];
        controller.RearLeftModel = model.WheelRoots[2];
        controller.RearRightModel = model.WheelRoots[3];

        EngineSound engineSound = root.Add<EngineSound>();
        engineSound.Controller = controller;

        // The cabin's wheel is the one a player watches: as the bone it turns in every steering scheme,
        // where driveWheel would hold it still outside the wheel scheme.
        CarCabin cabin = model.Cabin!;
        CarInputLocal input = root.Add<CarInputLocal>();
        input.target = controller;
        input.driveWheelBone = cabin.SteeringWheel;

        lightsGabarite lamps = root.Add<lightsGabarite>();
        lamps.lightsGab.Add(model.LeftSignals);
        lamps.lightsGab.Add(model.RightSignals);
        lamps.lightsBack = model.BrakeLights;
        lamps.fari = model.Headlights;

        BrakeLightSwitch brakeLights = root.Add<BrakeLightSwitch>();
        brakeLights.controller = controller;
        brakeLights.lights = lamps;

        CarLights lightGroup = root.Engine.CreateObject("LightGroup", root.Transform).Add<CarLights>();
        lightGroup.lightsRoot = model.TailLights;

        Horn horn = root.Add<Horn>();
        horn.aSource = root.Engine.CreateObject("HornSource", root.Transform).Add<AudioSource>();
        horn.hornSound = HornClip.Value;

        SpeedoMeter dashboard = root.Add<SpeedoMeter>();
        dashboard.vc = controller;
        dashboard.va = engineSound;
        dashboard.speedTransform = cabin.SpeedNeedle;
        dashboard.rpmTransform = cabin.RpmNeedle;

        root.Add<driveWheel>().dWheel = model.OutsideSteeringWheel;

        EnableCarInteriorExterior view = root.Add<EnableCarInteriorExterior>();
        view.interiorObject = cabin.Interior;
        view.exteriorObjects.Add(model.Shell);
        view.exteriorObjects.Add(model.Roof);
    }
}
