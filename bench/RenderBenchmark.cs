/*
 * Compares the engine's drawing speed with bare raylib calls for the same picture, first on a
 * made-up grid of boxes and then on the game's own city. Run makes sure of a display, RunInWindow
 * opens one window that both parts share, and Measure times each part from an engine and a
 * delegate that draws the bare version. Building derives each box from its index alone, so
 * BuildCity and BareCity get the same grid. Camera, light and colours come from shared constants,
 * and a change to one side's scene has to be made on the other too.
 */
using System.Diagnostics;
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Hosting;
using CityDrive.Engine.Input;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Common;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Map;
using CityDrive.Game.Scenes;
using CityDrive.Platform.Vehicles;
using Rl = Raylib_cs;

namespace CityDrive.Bench;

/// <summary>
/// A city-like grid of 2,000 lit boxes in a 1280x720 window for 300 frames, drawn through the engine
/// (with static batching unless --no-batch) and through bare raylib calls with an equivalent per-pixel
/// sun shader, round by round; render_ratio is the median of the rounds' ratios. Then the game's own
/// city driven in Traffic mode in the same window, beside what its cameras see drawn bare as merged
/// meshes. Starts its own Xvfb when there is no display.
/// </summary>
internal static class RenderBenchmark
{
    private const int Columns = 50;
    private const int Rows = 40;
    private const float Spacing = 12f;
    /// <summary>
    /// Measured frames over all rounds together. Has to stay a multiple of RoundCount: 300 / 6
    /// gives 50 frames a round, while a remainder would be dropped from the rounds yet still
    /// counted where Measure divides by Frames.
    /// </summary>
    private const int Frames = 300;
    private const int WarmupFrames = 20;
    private const int CityWarmupFrames = 600;
    private const int RoundCount = 6;

    private static readonly Vector3 CameraPosition = new(-60f, 140f, -60f);
    private static readonly Vector3 CameraTarget = new(Columns * Spacing * 0.5f, 0f, Rows * Spacing * 0.5f);
    private static readonly Vector3 SunEuler = new(50f, -35f, 0f);
    private static readonly Color Ambient = new(0.38f, 0.42f, 0.5f);
    private static readonly Color[] Palette =
    {
        Color.FromHex("#b0a89a"), Color.FromHex("#8c9aa8"), Color.FromHex("#c9b27c"), Color.FromHex("#9d6b5a"),
        Color.FromHex("#6f7f6a"), Color.FromHex("#d8d2c4"), Color.FromHex("#5f6670"), Color.FromHex("#a8876a"),
    };

    public static int Run(string[] args)
    {
        bool batch = !args.Contains("--no-batch");
        int shot = Array.IndexOf(args, "--screenshot");
        string? screenshot = shot >= 0 && shot + 1 < args.Length ? args[shot + 1] : null;
        // Has to come before the window is opened, which needs DISPLAY to be set. Null means there
        // is no process here to end later.
        Process? xvfb = EnsureDisplay();
        try
        {
            return RunInWindow(batch, screenshot);
        }
        finally
        {
            xvfb?.Kill();
            xvfb?.Dispose();
        }
    }

    private static int RunInWindow(bool batch, string? screenshot)
    {
        var input = new LiveInputSource();
        var settings = new WindowSettings { Title = "CityDrive render benchmark", Width = 1280, Height = 720, ScreenshotPath = screenshot };
        using WindowHost? host = WindowHost.TryOpen(settings, input, out string? error);
        if (host is null)
        {
            Console.Error.WriteLine($"render benchmark: {error}");
            return 3;
        }

        string folder = Directory.CreateTempSubdirectory("citydrive-render-bench-").FullName;
        try
        {
            // A block of its own, so that the grid's engine and bare meshes are disposed before
            // the city starts in the same window.
            using (var engine = new GameEngine(new EngineOptions { DataFolder = folder, LogToConsole = false, InputSource = input }))
            {
                engine.App.TargetFrameRate = 0;
                engine.App.QualityLevel = 2;
                engine.Scenes.Register(0, "render bench", (e, _) => BuildCity(e, batch));
                engine.Scenes.LoadNow(0);
                using var bare = new BareCity(Columns * Rows);
                Rounds result = Measure(host, engine, bare.Draw);
                Console.WriteLine($"render_engine_fps: {result.EngineFps:F1}");
                Console.WriteLine($"render_bare_fps: {result.BareFps:F1}");
                Console.WriteLine($"render_ratio: {result.MedianRatio:F3}");
                Console.WriteLine($"render_ratio_rounds: {result.RatioRange}");
                Console.WriteLine($"render_engine_bytes_per_frame: {result.BytesPerFrame:F1}");
            }

            return MeasureRealCity(host, folder);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The game's own city in Traffic mode with sound on, the player's car driven round a block, beside
    /// the same visible geometry drawn bare as merged meshes (captured afresh before each round).
    /// </summary>
    private static int MeasureRealCity(WindowHost host, string folder)
    {
        using GameEngine? engine = WindowDrive.Start(host, folder);
        if (engine is null)
        {
            return 1;
        }

        // Long enough for the scene to settle and the runtime to finish compiling what a frame runs.
        host.Run(engine, CityWarmupFrames);
        using var bare = new MergedCityView();
        (int uploads, int releases) = host.MeshCopies;
        // The baselines are taken after the long warm-up, so the growth figures cover only what
        // happens inside Measure, including its own short warm-up and the captures.
        long memoryBefore = Environment.WorkingSet;
        // The bare side needs a fresh capture for each round because the car keeps driving and the
        // geometry in view changes with it.
        Rounds result = Measure(host, engine, bare.Draw, () => bare.Capture(engine));
        Console.WriteLine($"city_mesh_uploads: {host.MeshCopies.Uploads - uploads}");
        Console.WriteLine($"city_mesh_releases: {host.MeshCopies.Releases - releases}");
        Console.WriteLine($"city_memory_growth_mb: {(Environment.WorkingSet - memoryBefore) / 1048576.0:F1}");
        Console.WriteLine($"city_merged_draws: {bare.DrawCount}");
        Console.WriteLine($"city_merged_triangles: {bare.TriangleCount}");
        Console.WriteLine($"city_window_fps: {result.EngineFps:F1}");
        Console.WriteLine($"city_bare_fps: {result.BareFps:F1}");
        Console.WriteLine($"city_window_ratio: {result.MedianRatio:F3}");
        Console.WriteLine($"city_window_ratio_rounds: {result.RatioRange}");
        Console.WriteLine($"city_window_bytes_per_frame: {result.BytesPerFrame:F1}");
        return 0;
    }

    /// <summary>Warms both up, then alternates them round by round, so a busy machine slows both alike.</summary>
    private static Rounds Measure(WindowHost host, GameEngine engine, Action<int> drawBare, Action? beforeBareRound = null)
    {
        host.Run(engine, WarmupFrames);
        beforeBareRound?.Invoke();
        drawBare(WarmupFrames);
        double engineSeconds = 0;
        double bareSeconds = 0;
        long bytes = 0;
        var ratios = new double[RoundCount];
        const int framesPerRound = Frames / RoundCount;
        for (int round = 0; round < RoundCount; round++)
        {
            FrameAllocations allocated = host.Allocations;
            long start = Stopwatch.GetTimestamp();
            host.Run(engine, framesPerRound);
            double engineRound = Stopwatch.GetElapsedTime(start).TotalSeconds;
            bytes += host.Allocations.Since(allocated).Bytes;
            // Runs between the two timed spans, so the cost of a capture lands in neither.
            beforeBareRound?.Invoke();
            start = Stopwatch.GetTimestamp();
            drawBare(framesPerRound);
            double bareRound = Stopwatch.GetElapsedTime(start).TotalSeconds;
            engineSeconds += engineRound;
            bareSeconds += bareRound;
            // Both spans draw the same number of frames, so this equals engine fps over bare fps:
            // 20 ms bare against 25 ms engine gives 0.8, and a value above 1 means the engine was
            // quicker.
            ratios[round] = bareRound / engineRound;
        }

        Array.Sort(ratios);
        // With six rounds this averages sorted entries 2 and 3; with an odd count such as five
        // both indices would be 2 and the middle entry comes out unchanged.
        double median = (ratios[(RoundCount - 1) / 2] + ratios[RoundCount / 2]) * 0.5;
        // The fps figures use times summed over all rounds, so one slow round shifts them, while
        // the median ratio hardly moves. The range reads lowest to highest thanks to the sort
        // above.
        return new Rounds(Frames / engineSeconds, Frames / bareSeconds, median, $"{ratios[0]:F3}..{ratios[^1]:F3}", bytes / (double)Frames);
    }

    private readonly record struct Rounds(double EngineFps, double BareFps, double MedianRatio, string RatioRange, double BytesPerFrame);

    private static void BuildCity(GameEngine engine, bool batch)
    {
        engine.Rendering.AmbientColor = Ambient;
        SceneObject sun = engine.CreateObject("Sun");
        sun.Transform.EulerAngles = SunEuler;
        sun.Add<Light>();

        SceneObject eye = engine.CreateObject("Camera");
        eye.Tag = Camera.MainCameraTag;
        eye.Transform.Position = CameraPosition;
        eye.Transform.LookAt(CameraTarget);
        Camera camera = eye.Add<Camera>();
        // The far corner of the grid lies about 850 units from the camera, so 1500 keeps the whole
        // grid inside the far plane.
        camera.FarClip = 1500f;

        var materials = new Material[Palette.Length];
        for (int i = 0; i < materials.Length; i++)
        {
            materials[i] = new Material(Shader.Lit) { Name = $"facade {i}", Color = Palette[i] };
        }

        Mesh cube = Mesh.Box(Vector3.One);
        SceneObject city = engine.CreateObject("City");
        for (int i = 0; i < Columns * Rows; i++)
        {
            (Vector3 position, Vector3 size, int paint) = Building(i);
            SceneObject box = engine.CreateObject("building", city.Transform);
            box.Transform.LocalPosition = position;
            box.Transform.LocalScale = size;
            box.Add<MeshFilter>().Mesh = cube;
            box.Add<MeshRenderer>().SharedMaterial = materials[paint];
        }

        if (batch)
        {
            StaticBatching.Combine(city, cellSize: 50f);
        }
    }

    /// <summary>The i-th building: a repeatable pseudo-random footprint, height and paint on the grid.</summary>
    private static (Vector3 Position, Vector3 Size, int Paint) Building(int i)
    {
        int column = i % Columns;
        int row = i / Columns;
        // Multiplying by a large odd constant scatters neighbouring indices; the product wraps at
        // 32 bits, and a different shift of it feeds each property. For i = 1, h is 0x9E3779B1,
        // which gives width 6 + 1 = 7, depth 6 + 4 = 10, height 5 + 3 = 8 and paint 158 % 8 = 6.
        uint h = (uint)i * 2654435761u;
        // Widths and depths run from 6 to 10, below the 12-unit spacing, so neighbours keep a gap
        // of at least 2. Heights run from 5 to 40.
        float width = 6f + (h % 5);
        float depth = 6f + ((h >> 8) % 5);
        float height = 5f + ((h >> 16) % 36);
        var position = new Vector3(column * Spacing, height * 0.5f, row * Spacing);
        return (position, new Vector3(width, height, depth), (int)((h >> 24) % (uint)Palette.Length));
    }

    /// <summary>The grid's boxes (continued past its last row when asked for more) as one raylib DrawMesh each, z mirrored so the picture matches.</summary>
    private sealed unsafe class BareCity : IDisposable
    {
        private readonly Rl.Mesh _cube = Rl.Raylib.GenMeshCube(1f, 1f, 1f);
        private readonly Rl.Shader _shader = Rl.Raylib.LoadShaderFromMemory(BareVertex, BareFragment);
        private readonly Rl.Material[] _materials = new Rl.Material[Palette.Length];
        private readonly Matrix4x4[] _transforms;
        private readonly int[] _paints;
        /// <summary>
        /// z is negated for the position and the target, as it is for the boxes and the sun;
        /// missing one of them would show a different view. The 60 degree field of view has to
        /// equal that of the engine's camera, which BuildCity leaves unset.
        /// </summary>
        private readonly Rl.Camera3D _camera = new(
            CameraPosition with { Z = -CameraPosition.Z },
            CameraTarget with { Z = -CameraTarget.Z },
            Axis.Up,
            60f,
            Rl.CameraProjection.Perspective);

        /// <summary>
        /// Needs an open window, as the field initializers already load a mesh and a shader through
        /// raylib.
        /// </summary>
        public BareCity(int boxes)
        {
            _transforms = new Matrix4x4[boxes];
            _paints = new int[boxes];
            for (int i = 0; i < _materials.Length; i++)
            {
                _materials[i] = Rl.Raylib.LoadMaterialDefault();
                _materials[i].Shader = _shader;
                Color c = Palette[i];
                _materials[i].Maps[0].Color = new Rl.Color(c.RByte, c.GByte, c.BByte, (byte)255);
            }

            for (int i = 0; i < _transforms.Length; i++)
            {
                (Vector3 position, Vector3 size, int paint) = Building(i);
                position.Z = -position.Z;
                // Scales first and then moves, in the row-vector order of System.Numerics.
                // raylib's matrix layout holds the translation in the last column instead of the
                // last row, hence the transpose.
                _transforms[i] = Matrix4x4.Transpose(Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(position));
                _paints[i] = paint;
            }

            Vector3 sunDirection = Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(SunEuler));
            sunDirection.Z = -sunDirection.Z;
            var ambient = new Vector3(Ambient.R, Ambient.G, Ambient.B);
            // Set once here, since uniform values stay with the shader until changed and Draw
            // leaves them alone.
            Rl.Raylib.SetShaderValue(_shader, Rl.Raylib.GetShaderLocation(_shader, "sunDirection"), &sunDirection, Rl.ShaderUniformDataType.Vec3);
            Rl.Raylib.SetShaderValue(_shader, Rl.Raylib.GetShaderLocation(_shader, "ambient"), &ambient, Rl.ShaderUniformDataType.Vec3);
        }

        public void Draw(int frames)
        {
            Rl.Raylib.SetTargetFPS(0);
            for (int f = 0; f < frames; f++)
            {
                Rl.Raylib.BeginDrawing();
                Rl.Raylib.ClearBackground(new Rl.Color(48, 77, 120, 255));
                Rl.Raylib.BeginMode3D(_camera);
                for (int i = 0; i < _transforms.Length; i++)
                {
                    Rl.Raylib.DrawMesh(_cube, _materials[_paints[i]], _transforms[i]);
                }

                Rl.Raylib.EndMode3D();
                Rl.Raylib.EndDrawing();
            }
        }

        /// <summary>
        /// Frees each material's map array directly, because raylib's UnloadMaterial would also
        /// unload the shader, which the materials share and which must be released only once.
        /// </summary>
        public void Dispose()
        {
            Rl.Raylib.UnloadShader(_shader);
            Rl.Raylib.UnloadMesh(_cube);
            foreach (Rl.Material material in _materials)
            {
                Rl.Raylib.MemFree(material.Maps);
            }
        }
    }

    /// <summary>With no display, a private Xvfb (when installed) stands in for one.</summary>
    internal static Process? EnsureDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        try
        {
            var info = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // With -displayfd 1 Xvfb picks a free display number itself and writes it to standard
            // output, which is why that stream is redirected. The screen is exactly the size of
            // the benchmark window.
            foreach (string arg in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
            {
                info.ArgumentList.Add(arg);
            }

            Process xvfb = Process.Start(info)!;
            // Blocks until Xvfb has written its number, which it does once it is ready for
            // clients, so no separate wait is needed. An answer of 99 becomes ":99".
            string? display = xvfb.StandardOutput.ReadLine();
            // The window library reads the C environment, which Environment.SetEnvironmentVariable does not touch.
            SetNativeEnvironment("DISPLAY", ":" + display?.Trim(), 1);
            Environment.SetEnvironmentVariable("DISPLAY", ":" + display?.Trim());
            return xvfb;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the program cannot be started, for instance because
            // it is not installed. The run goes on without a display of its own, and TryOpen
            // decides the outcome.
            return null;
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeEnvironment(string name, string value, int overwrite);

    /// <summary>
    /// raylib looks up mvp and matNormal by name and fills them for each DrawMesh, so renaming them
    /// would leave them unset. The normal is transformed with w = 0 to keep translation out of it,
    /// and normalized because the boxes are scaled unevenly.
    /// </summary>
    private const string BareVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// raylib fills colDiffuse from the material's map colour. Faces turned away from the sun clamp
    /// to 0 and keep only the ambient part, while a face square to it gets ambient plus 1.
    /// </summary>
    private const string BareFragment = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 ambient;
        out vec4 finalColor;
        void main()
        {
            float sun = max(dot(normalize(fragNormal), -sunDirection), 0.0);
            finalColor = vec4(colDiffuse.rgb * (ambient + vec3(sun)), colDiffuse.a);
        }
        """;
}
