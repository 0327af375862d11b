using CityDrive.Engine.Core;
using CityDrive.Game.Progress;

namespace CityDrive.Game.Content.Catalogue;

/// <summary>
/// The game's catalogue of looks, built once per game: its textures, part templates and materials
/// are shared assets, and the <see cref="CarDataBase"/> that lists them lives on an object kept
/// across scene loads, like any other asset.
/// </summary>
public sealed class CarCatalogue
{
    public const string ObjectName = "CarDataBase";

    private CarDataBase? _dataBase;

    public CatalogueMaterials Materials { get; } = new();

    /// <summary>The catalogue of the game, created on first use.</summary>
    public static CarCatalogue Of(GameEngine engine) => engine.Services.GetOrAdd<CarCatalogue>();

    public CarDataBase DataBase(GameEngine engine)
    {
        if (Liveness.Alive(_dataBase))
        {
            return _dataBase!;
        }

        SceneObject holder = engine.CreateObject(ObjectName);
        engine.KeepAlive(holder);
        CarDataBase dataBase = holder.Add<CarDataBase>();
        dataBase.colors = BodyColors.Create();
        dataBase.vinyl = VinylMasks.Create();
        dataBase.vinylColors = VinylColors.Create();
        dataBase.hood = HoodParts.Create(Materials);
        dataBase.spoiler = SpoilerParts.Create(Materials);
        dataBase.sideSkirts = SideSkirtParts.Create(Materials);
        dataBase.detail = DetailParts.Create(Materials);
        dataBase.wheel = WheelParts.Create(Materials);
        dataBase.lights = LightParts.Create(Materials);
        _dataBase = dataBase;
        return dataBase;
    }

    /// <summary>
    /// Dresses a car model for the stored look: its body shares the catalogue's paint, each wheel
    /// root gets the four wheel variants as children 0 to 3, and an <see cref="InstantiateDetails"/>
    /// builds the selection on its first frame.
    /// </summary>
    public InstantiateDetails Dress(SceneObject car, Transform attachPoint, Transform[] wheelRoots)
    {
        GameEngine engine = car.Engine;
        CarDataBase dataBase = DataBase(engine);
        foreach (Transform root in wheelRoots)
        {
            foreach (Template variant in dataBase.wheel)
            {
                engine.Clone(variant, root.Position, root.Rotation, root);
            }
        }

        InstantiateDetails details = car.Add<InstantiateDetails>();
        details.carDataBase = dataBase;
        details.baseMaterial = Materials.Body;
        details.baseMesh = attachPoint;
        details.rootWheels = wheelRoots;
        return details;
    }
}
