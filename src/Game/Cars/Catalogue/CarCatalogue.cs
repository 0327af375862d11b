using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Progress;

namespace CityDrive.Game.Cars.Catalogue;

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
        dataBase.wheel = WheelVariants.Create(Materials);
        dataBase.lights = LightParts.Create(Materials);
        _dataBase = dataBase;
        return dataBase;
    }

    /// <summary>
    /// Dresses a built car model for the stored look: its body panels take the catalogue's paint, which
    /// the painted parts share, and an <see cref="InstantiateDetails"/> builds the selection on the
    /// car's first frame, switching the model's own wheel variants.
    /// </summary>
    public InstantiateDetails Dress(CarModel model)
    {
        var renderers = new List<MeshRenderer>();
        model.Root.GetAllInChildren(renderers, includeInactive: true);
        foreach (MeshRenderer renderer in renderers)
        {
            Material[] shared = renderer.SharedMaterials;
            for (int i = 0; i < shared.Length; i++)
            {
                if (shared[i] == model.BodyMaterial)
                {
                    shared[i] = Materials.Body;
                }
            }

            renderer.SharedMaterials = shared;
        }

        InstantiateDetails details = model.Root.Add<InstantiateDetails>();
        details.carDataBase = DataBase(model.Root.Engine);
        details.baseMaterial = Materials.Body;
        details.baseMesh = model.AttachPoint;
        details.rootWheels = model.WheelRoots;
        return details;
    }
}
