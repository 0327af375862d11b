/*
 * Registers two scene builders and fills each scene from code when it runs. The menu's start
 * button calls the loader on the canvas object, which shows the black loading panel and asks for
 * the demo scene by number. The demo builder lays out lights, main camera, ground, props and the
 * car, then a second camera and the HUD. That second camera and a HUD image share one render
 * texture, which is how the top view gets on screen. Both builders also create a "ready" object
 * carrying the same marker component.
 */
using System.Numerics;
using CityDrive.Engine.Audio;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game.Common;
using CityDrive.Game.GameFlow;
using static CityDrive.Game.Demo.DemoBuild;

namespace CityDrive.Game.Demo;

/// <summary>
/// The window demo pair: scene 100, a small menu whose button loads scene 101 behind a loading screen,
/// and scene 101, a lit yard with boxes, a car-body-shaded object, a top-view camera drawing into a
/// render texture shown in a corner, a text standing in the world and a horn on H.
/// </summary>
public static class RenderDemoContent
{
    /// <summary>
    /// These numbers go both to the scene registration and, through the start button, to the
    /// loader, so a button and its scene must use the same constant.
    /// </summary>
    public const int MenuScene = 100;
    public const int DemoScene = 101;

    private static readonly Color Sky = Color.FromHex("#8fb8e0");
    private static readonly Color MenuBackground = Color.FromHex("#1b2330");
    /// <summary>
    /// The length of this array sets how many boxes stand in the yard and how far apart they are;
    /// adding a colour adds a box and closes up the ring.
    /// </summary>
    private static readonly Color[] BoxColors =
    {
        Color.FromHex("#d9534f"), Color.FromHex("#5bc0de"), Color.FromHex("#f0ad4e"), Color.FromHex("#5cb85c"), Color.FromHex("#9b59b6"),
    };

    public static void Register(GameEngine engine)
    {
        engine.Scenes.Register(MenuScene, "demo menu", static (e, _) => BuildMenu(e));
        engine.Scenes.Register(DemoScene, "render demo", static (e, _) => BuildDemo(e));
    }

    private static void BuildMenu(GameEngine engine)
    {
        engine.CreateObject("ready").Add<DemoSceneReady>();
        Canvas canvas = UiFactory.CreateCanvas(engine, "Menu");
        UiFactory.CreatePanel(canvas.Transform, "Background", MenuBackground);
        UiFactory.CreateText(canvas.Transform, "Title", "CityDrive — demo", 56f, new Vector2(0f, 200f), new Vector2(900f, 90f)).Bold = true;
        UiFactory.CreateText(canvas.Transform, "Scripts", "Ελληνικά · Русский · Français", 26f, new Vector2(0f, 130f), new Vector2(900f, 40f));
        UiFactory.CreateInputField(canvas.Transform, "Name", "Your name", new Vector2(0f, 40f), new Vector2(420f, 56f), characterLimit: 16);
        Button start = UiFactory.CreateButton(canvas.Transform, "Start", "Drive the demo", new Vector2(0f, -60f), new Vector2(420f, 80f), 32f);
        start.Shortcut = Key.Return;

        // The loading panel has its own canvas with sort order 10, kept apart from the menu canvas
        // it has to cover.
        Canvas loadingCanvas = UiFactory.CreateCanvas(engine, "Loading", sortOrder: 10);
        Image loading = UiFactory.CreatePanel(loadingCanvas.Transform, "LoadScreen", Color.Black);
        UiFactory.CreateText(loading.Transform, "Label", "Loading…", 40f, Vector2.Zero, new Vector2(600f, 80f));
        // Hidden from the start; changeLevel switches it on before it starts the load.
        loading.SceneObject.SetActive(false);

        // The loader sits on the menu canvas object and not on the loading panel, which is
        // inactive at this point, because it runs the load as a routine of its own object.
        lvlLoad loader = canvas.SceneObject.Add<lvlLoad>();
        loader.loadScreen = loading.SceneObject;
        start.OnClick += () => loader.changeLevel(DemoScene);
    }

    private static void BuildDemo(GameEngine engine)
    {
        engine.CreateObject("ready").Add<DemoSceneReady>();
        engine.Rendering.AmbientColor = new Color(0.38f, 0.42f, 0.5f);

        SceneObject sun = engine.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -35f, 0f);
        Light sunLight = sun.Add<Light>();
        sunLight.Color = Color.FromHex("#fff4e0");
        sunLight.Intensity = 1.05f;
        engine.Rendering.Sun = sunLight;

        SceneObject cameraObject = engine.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = new Vector3(-7f, 7f, -13f);
        // LookAt works from the current position, so the position has to be set first.
        cameraObject.Transform.LookAt(new Vector3(0f, 0.5f, 1f));
        Camera main = cameraObject.Add<Camera>();
        main.ClearColor = Sky;
        main.FarClip = 300f;
        // Takes the minimap layer out of the main view; without this the yellow marker would hang
        // above the car in the normal picture.
        main.CullingMask = Layers.AllMask & ~Layers.Mask(Layers.Minimap);

        var ground = new Material(Shader.Lit) { Name = "Ground", MainTexture = Checker(64, Color.FromHex("#6f8f5a"), Color.FromHex("#5d7c4b")), TextureScale = new Vector2(8f, 8f) };
        MeshObject.Create(engine, "Ground", Mesh.Plane(60f, 60f), ground, Vector3.Zero);

        for (int i = 0; i < BoxColors.Length; i++)
        {
            // Spreads the boxes evenly round a full turn: with five colours they stand 72 degrees
            // apart, on a circle of radius 7 centred on x 0, z 4. Box 0 lands at x 7, z 4.
            float angle = i * MathF.Tau / BoxColors.Length;
            // Heights repeat 1, 2, 3, so five boxes get 1, 2, 3, 1, 2. The box is placed at half
            // its height, which rests its underside on the ground at y 0.
            float height = 1f + (i % 3);
            var material = new Material(Shader.Lit) { Name = $"Box {i}", Color = BoxColors[i] };
            MeshObject.Create(engine, $"Box {i}", Mesh.Box(new Vector3(1.6f, height, 1.6f)), material, new Vector3(MathF.Cos(angle) * 7f, height * 0.5f, 4f + (MathF.Sin(angle) * 7f)));
        }

        // Half the diagonal of a 1.2 cube is about 1.04, less than its centre height of 1.2, so it
        // clears the ground however it is turned.
        SceneObject spinner = MeshObject.Create(engine, "Spinner", Mesh.Box(new Vector3(1.2f, 1.2f, 1.2f)), new Material(Shader.Lit) { Color = Color.White }, new Vector3(3f, 1.2f, -2f));
        spinner.Add<DemoSpinner>();
        MeshObject.Create(engine, "Pillar", Mesh.Cylinder(0.5f, 3f, 24), new Material(Shader.Lit) { Color = Color.Gray }, new Vector3(-3.5f, 1.5f, -1f));

        var lamp = new Material(Shader.Unlit) { Name = "Lamp", Color = Color.FromHex("#ffe9a8"), EmissionColor = Color.FromHex("#403010") };
        SceneObject bulb = MeshObject.Create(engine, "Lamp", Mesh.Sphere(0.25f, 16), lamp, new Vector3(-3.5f, 3.4f, -1f));
        // The point light is a component of the bulb's own object, so moving the bulb moves the
        // light with it.
        Light glow = bulb.Add<Light>();
        glow.Kind = LightKind.Point;
        glow.Color = Color.FromHex("#ffd27a");
        glow.Intensity = 1.6f;
        glow.Range = 7f;

        SceneObject body = MeshObject.Create(engine, "Car Body", Mesh.Box(new Vector3(2f, 1f, 4f)), CarPaint(), new Vector3(0f, 0.5f, 0f));
        body.Transform.EulerAngles = new Vector3(0f, 25f, 0f);
        // As a child of the car body the label follows it; 1.6 above the body's centre at 0.5 puts
        // the text at height 2.1.
        SceneObject label = engine.CreateObject("Label", body.Transform);
        label.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        WorldText text = label.Add<WorldText>();
        text.Value = "body shader";
        text.Size = 0.6f;
        body.Add<AudioSource>();
        body.Add<DemoSoundKey>().Clip = ClipSynth.Horn();

        // Only the top view draws the map marker above the car.
        SceneObject marker = MeshObject.Create(engine, "Map Marker", Mesh.Box(new Vector3(3f, 0.1f, 5f)), new Material(Shader.Unlit) { Color = Color.Yellow }, Vector3.Zero);
        // The marker takes the body's frame instead of keeping its world pose, so it turns with
        // the car's 25 degree yaw and its long side stays along the car's length. The local
        // position is set after this, since it is measured from the new parent.
        marker.Transform.SetParent(body.Transform, keepWorldPose: false);
        marker.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        marker.Layer = Layers.Minimap;

        var mapTexture = new RenderTexture(256, 256) { Name = "Minimap" };
        SceneObject mapObject = engine.CreateObject("Minimap Camera");
        mapObject.Transform.Position = new Vector3(0f, 40f, 2f);
        // Pitched straight down from y 40, so the ground lies 40 units away, well inside the far
        // clip of 100.
        mapObject.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        Camera map = mapObject.Add<Camera>();
        map.Projection = CameraProjection.Orthographic;
        map.OrthographicSize = 16f;
        map.FarClip = 100f;
        map.Depth = -1f;
        map.ClearColor = Color.FromHex("#202830");
        // The HUD image below is given this same texture object; replacing it in one place only
        // would leave the corner picture without the camera's output.
        map.TargetTexture = mapTexture;

        Canvas hud = UiFactory.CreateCanvas(engine, "Hud");
        Image frame = UiFactory.CreateImage(hud.Transform, "Minimap Frame", Color.FromHex("#10141a"), Vector2.Zero, new Vector2(236f, 236f));
        // Pins the frame to the top right corner, 16 units in from both edges. The 220 unit view
        // inside the 236 unit frame leaves a border of 8 on each side.
        frame.Get<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-16f, -16f), new Vector2(236f, 236f));
        Image view = UiFactory.CreateImage(frame.Transform, "Minimap", Color.White, Vector2.Zero, new Vector2(220f, 220f));
        view.Texture = mapTexture;
        UiFactory.CreateText(hud.Transform, "Hint", "H horn · F11 full screen", 22f, Vector2.Zero, new Vector2(400f, 30f), TextAlignment.LowerLeft)
            .Get<RectTransform>()!.Place(new Vector2(0f, 0f), new Vector2(16f, 12f), new Vector2(400f, 30f));
    }

    /// <summary>Red paint with a yellow diagonal vinyl stripe drawn by the mask.</summary>
    private static Material CarPaint()
    {
        var mask = new Texture2D(64, 64) { Name = "Stripe Mask" };
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                // Pixels with equal x - y share a value, which makes the stripe diagonal. Adding
                // 64 keeps the sum between 1 and 127, because % would give negative results for
                // negative input. For x 10, y 0 this is 74 % 32 = 10, which is clear; for x 0, y
                // 63 it is 1, which is white. Each stripe is 8 pixels wide in a period of 32, and
                // as 64 is a multiple of 32 the pattern meets itself at the edges.
                int d = (x - y + 64) % 32;
                mask.SetPixel(x, y, d < 8 ? Color.White : Color.Clear);
            }
        }

        mask.Apply();
        // One pixel is enough, since the stripe has a single colour and its shape comes from the
        // mask.
        var vinyl = new Texture2D(1, 1) { Name = "Vinyl Colour" };
        vinyl.Fill(Color.FromHex("#ffd400"));
        vinyl.Apply();
        var paint = new Material(Shader.CarBody) { Name = "Car Paint", Color = Color.FromHex("#c0182a") };
        paint.SetTexture(Material.MaskTextureName, mask);
        paint.SetTexture(Material.MaskColorTextureName, vinyl);
        return paint;
    }
}
