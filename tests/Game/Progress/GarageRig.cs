/*
 * Builds a small garage scene for tests and offers short ways to read its state. The constructor
 * seeds the preferences, registers Build as scene 0 and loads it; Build then creates the
 * catalogue, the car and the garage and wires them to each other. Start runs the first frame and
 * must come before a test uses the garage. Categories go by number throughout: the same index
 * picks a size, a row of item buttons and an unlock string.
 */
using System.Numerics;
using CityDrive.Engine.Animation;
using CityDrive.Engine.Audio;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game.Progress;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.Progress;

/// <summary>
/// A garage with the shipped catalogue sizes: a car with an attachment point and four wheel roots,
/// one item button per catalogue item with its "ok" and "lock" markers, and plain part templates
/// whose clones are named after the part ("hood2").
/// </summary>
public sealed class GarageRig : IDisposable
{
    /// <summary>
    /// In order: colours, hoods, spoilers, side skirts, details, wheels, lights, vinyls, vinyl
    /// colours. Build and the tests rely on these positions, so a new category belongs at the end.
    /// </summary>
    public static readonly int[] Sizes = [15, 4, 3, 4, 4, 4, 3, 10, 6];

    public GarageRig(Action<TestGame>? seedStore = null)
    {
        // Seeding has to come before the scene is loaded and started, or the garage would start
        // without the seeded values.
        seedStore?.Invoke(Game);
        Game.Engine.Scenes.Register(0, "garage", (e, _) => Build(e));
        Game.Engine.Scenes.LoadNow(0);
    }

    public TestGame Game { get; } = new();

    public GameEngine Engine => Game.Engine;

    /// <summary>
    /// Build sets this, like the other properties with a private setter, so it has its value only
    /// once the scene is loaded.
    /// </summary>
    public garage Garage { get; private set; } = null!;

    public InstantiateDetails Car { get; private set; } = null!;

    public SceneObject BuyButton { get; private set; } = null!;

    public Transform Attach { get; private set; } = null!;

    /// <summary>The car's body material, shared like the real car's.</summary>
    public Material Body { get; } = new(Shader.CarBody);

    public Transform[] WheelRoots { get; private set; } = [];

    public SceneObject[][] Items { get; private set; } = [];

    /// <summary>Runs the first frame: the garage and the car start.</summary>
    public GarageRig Start()
    {
        Game.Step();
        return this;
    }

    /// <summary>
    /// Category 1 reads the key "carData1", the hoods' string. A '1' at position i means that item
    /// i is owned.
    /// </summary>
    public string Unlocks(int category) => Engine.Preferences.GetString("carData" + category);

    public bool Shows(int category, int item, string marker) => Items[category][item].Transform.Find(marker)!.SceneObject.ActiveSelf;

    /// <summary>Names of the part clones now under the attachment point, after destroyed ones are gone.</summary>
    public List<string> PartsOnCar()
    {
        var names = new List<string>();
        for (int i = 0; i < Attach.ChildCount; i++)
        {
            // A destroyed clone can still be found among the children, so it is left out by its
            // flag and not by its absence.
            SceneObject part = Attach.GetChild(i).SceneObject;
            if (!part.IsDestroyed)
            {
                names.Add(part.Name);
            }
        }

        return names;
    }

    /// <summary>The body textures' names: colour, vinyl, vinyl colour.</summary>
    public (string?, string?, string?) BodyTextures() =>
        (Body.GetTexture(Material.MainTextureName)?.Name, Body.GetTexture(Material.MaskTextureName)?.Name, Body.GetTexture(Material.MaskColorTextureName)?.Name);

    /// <summary>
    /// Gives the index of the one active variant under a wheel root, or -1 when none is active. A
    /// second active variant fails the assertion inside the loop, so a test never gets an arbitrary
    /// one of two.
    /// </summary>
    public int ShownWheel(Transform root)
    {
        int shown = -1;
        for (int i = 0; i < root.ChildCount; i++)
        {
            if (root.GetChild(i).SceneObject.ActiveSelf)
            {
                Assert.Equal(-1, shown);
                shown = i;
            }
        }

        return shown;
    }

    public void Dispose() => Game.Dispose();

    private void Build(GameEngine e)
    {
        var catalogue = e.CreateObject("catalogue").Add<CarDataBase>();
        catalogue.colors = Textures("colour", Sizes[0]);
        catalogue.vinyl = Textures("vinyl", Sizes[7]);
        catalogue.vinylColors = Textures("vinylColour", Sizes[8]);
        catalogue.hood = Parts("hood", Sizes[1]);
        catalogue.spoiler = Parts("spoiler", Sizes[2]);
        catalogue.sideSkirts = Parts("skirts", Sizes[3]);
        catalogue.detail = Parts("detail", Sizes[4]);
        catalogue.wheel = Parts("wheel", Sizes[5]);
        catalogue.lights = Parts("lights", Sizes[6]);

        SceneObject carObject = e.CreateObject("car");
        carObject.Transform.Position = new Vector3(2f, 0f, 5f);
        Attach = e.CreateObject("attach", carObject.Transform).Transform;
        Attach.LocalPosition = new Vector3(0f, 0.5f, 0f);
        WheelRoots = new Transform[4];
        for (int w = 0; w < 4; w++)
        {
            WheelRoots[w] = e.CreateObject("wheelRoot" + w, carObject.Transform).Transform;
            // The four variants match the four wheels in Sizes, and a variant's child index is the
            // wheel number that ShownWheel returns.
            for (int v = 0; v < 4; v++)
            {
                e.CreateObject("variant" + v, WheelRoots[w]);
            }
        }

        Car = carObject.Add<InstantiateDetails>();
        Car.carDataBase = catalogue;
        // The car gets the rig's own material, which is why BodyTextures can read from Body what
        // the garage has put on the car.
        Car.baseMaterial = Body;
        Car.baseMesh = Attach;
        Car.rootWheels = WheelRoots;

        SceneObject garageObject = e.CreateObject("garage");
        var writer = garageObject.Add<saveLoadProgressGarage>();
        Garage = garageObject.Add<garage>();
        Garage.writer = writer;
        Garage.carInstDetail = Car;
        BuyButton = e.CreateObject("buy");
        SceneObject money = e.CreateObject("money");
        Garage.uiMoney = money.Add<Text>();
        Garage.uiMoneyAnim = money.Add<Animator>();
        // The purchase test looks for this state's name to tell that the money animation was
        // started.
        Garage.uiMoneyAnim.AddState("play", Tween.Scale(new Vector3(1.2f, 1.2f, 1f), 0.2f));
        Garage.aSource = garageObject.Add<AudioSource>();
        Garage.cashSound = ClipSynth.Cash();
        Garage.buyButton = BuyButton;

        Items = new SceneObject[Sizes.Length][];
        var owned = new bool[Sizes.Length][];
        for (int c = 0; c < Sizes.Length; c++)
        {
            Items[c] = new SceneObject[Sizes[c]];
            owned[c] = new bool[Sizes[c]];
            // The first item of each category is owned from the start, so there is something to
            // fall back on when a preview is dropped.
            owned[c][0] = true;
            for (int i = 0; i < Sizes[c]; i++)
            {
                SceneObject item = e.CreateObject($"item{c}_{i}", garageObject.Transform);
                // Only the "ok" marker starts hidden; "lock" is left as created. Tests find both
                // by these names.
                e.CreateObject("ok", item.Transform).SetActive(false);
                e.CreateObject("lock", item.Transform);
                Items[c][i] = item;
            }
        }

        // Two more colours are owned, so a test can select a colour other than 0 without buying
        // it.
        owned[0][9] = true;
        owned[0][10] = true;
        (Garage.colorUnlock, Garage.hoodUnlock, Garage.spoilerUnlock, Garage.sideUnlock, Garage.detailUnlock) = (owned[0], owned[1], owned[2], owned[3], owned[4]);
        (Garage.wheelUnlock, Garage.lightsUnlock, Garage.decalyUnlock, Garage.vinylColorUnlock) = (owned[5], owned[6], owned[7], owned[8]);
        (Garage.colorPanel, Garage.hoodPanel, Garage.spoilerPanel, Garage.sidePanel, Garage.detailPanel) = (Items[0], Items[1], Items[2], Items[3], Items[4]);
        (Garage.wheelPanel, Garage.lightsPanel, Garage.decalyPanel, Garage.vinylColorPanel) = (Items[5], Items[6], Items[7], Items[8]);
    }

    private static Texture[] Textures(string name, int count)
    {
        var textures = new Texture[count];
        for (int i = 0; i < count; i++)
        {
            // The name is the prefix plus the index, such as "vinyl0", and tests tell textures
            // apart by it. The pixels are not filled in.
            textures[i] = new Texture2D(2, 2) { Name = name + i };
        }

        return textures;
    }

    private static Template[] Parts(string name, int count)
    {
        var parts = new Template[count];
        for (int i = 0; i < count; i++)
        {
            // The template's build step does nothing, so a clone is a bare object that can be
            // recognised by its name alone.
            parts[i] = new Template(name + i, static _ => { });
        }

        return parts;
    }
}
