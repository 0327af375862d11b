using System.Diagnostics;
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.Storage;
using Rl = Raylib_cs;

namespace CityDrive.Engine.Hosting;

/// <summary>
/// The frame loop in a desktop window: real time, live input, and a picture after every frame.
/// F11 toggles full screen, F12 saves a screenshot; closing the window or the game asking to quit ends the loop. The window
/// follows the player's <see cref="DisplaySettings"/> as they change, and a size the player drags the
/// window to is kept in them; what the window opened with (the command line's choice) stands until
/// either changes.
/// </summary>
public sealed class WindowHost : IHost, IDisposable
{
    // A stalled frame (a debugger, a slow disk) must not turn into one huge step.
    private const float MaxFrameTime = 0.1f;

    private readonly WindowSettings _settings;
    private readonly RaylibInput _input;
    private int _appliedFrameRate = int.MinValue;
    private (int Width, int Height) _wantedSize;
    private (int Width, int Height) _windowSize;
    private bool _wantedFullscreen;
    private bool _vsync;
    private GameEngine? _drawnEngine;
    private RaylibRenderer? _renderer;
    private RaylibUiPainter? _painter;
    private Task<Texture2D>? _icon;
    private long _lastPictureSlot = -1;

    private readonly DesktopScale _scale;

    private WindowHost(WindowSettings settings, LiveInputSource input, DesktopScale scale)
    {
        _settings = settings;
        _input = new RaylibInput(input);
        _icon = settings.Icon;
        _scale = scale;
    }

    /// <summary>How many mesh copies the window has sent to the GPU and released since it began drawing its engine.</summary>
    public (int Uploads, int Releases) MeshCopies => _renderer is null ? (0, 0) : (_renderer.Gpu.MeshUploads, _renderer.Gpu.MeshReleases);

    /// <summary>What the frames run so far allocated on the thread that runs them, and how many allocated anything.</summary>
    public FrameAllocations Allocations { get; private set; }

    /// <summary>False when the screenshot was asked for and could not be written.</summary>
    public bool ScreenshotFailed { get; private set; }

    /// <summary>Opens the window; null with a reason when no display can be opened.</summary>
    public static WindowHost? TryOpen(WindowSettings settings, LiveInputSource input, out string? error)
    {
        X11Display? held = null;
        if (OperatingSystem.IsLinux())
        {
            string? display = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrEmpty(display))
            {
                error = "no display to open a window on (DISPLAY is not set)";
                return null;
            }

            DisplayLoss.Watch(display, settings);
            held = X11Display.Open(display, out error);
            if (held is null)
            {
                return null;
            }
        }

        using (held)
        {
            Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
            Rl.Raylib.SetConfigFlags(Rl.ConfigFlags.ResizableWindow);
            OpenWindow(settings);
        }

        if (!Rl.Raylib.IsWindowReady())
        {
            error = "could not open a window (no usable display or OpenGL 3.3)";
            return null;
        }

        // Escape belongs to the game (pause, back), not to closing the window.
        Rl.Raylib.SetExitKey(Rl.KeyboardKey.Null);
        Rl.Raylib.SetWindowMinSize(320, 180);
        ImageFiles.KeepLibraryFromWriting();
        if (settings.Fullscreen)
        {
            Rl.Raylib.ToggleBorderlessWindowed();
        }

        DesktopScale scale = ScaleWindow(settings);
        error = null;
        return new WindowHost(settings, input, scale);
    }

    /// <summary>
    /// Sizes the window for the desktop's scale, which is only known once a window is open. macOS
    /// sizes windows in logical points already.
    /// </summary>
    private static DesktopScale ScaleWindow(WindowSettings settings)
    {
        int monitor = Rl.Raylib.GetCurrentMonitor();
        float factor = OperatingSystem.IsMacOS() ? 1f : Rl.Raylib.GetWindowScaleDPI().X;
        var scale = DesktopScale.Of(factor, Rl.Raylib.GetMonitorWidth(monitor), Rl.Raylib.GetMonitorHeight(monitor));
        (int width, int height) = scale.ToScreen(settings.Width, settings.Height);
        if (!settings.Fullscreen && (width, height) != (Rl.Raylib.GetScreenWidth(), Rl.Raylib.GetScreenHeight()))
        {
            Rl.Raylib.SetWindowSize(width, height);
            Vector2 corner = Rl.Raylib.GetMonitorPosition(monitor);
            Rl.Raylib.SetWindowPosition(
                (int)corner.X + Math.Max(0, (Rl.Raylib.GetMonitorWidth(monitor) - width) / 2),
                (int)corner.Y + Math.Max(0, (Rl.Raylib.GetMonitorHeight(monitor) - height) / 2));
        }

        return scale;
    }

    private static void OpenWindow(WindowSettings settings)
    {
        if (!OperatingSystem.IsLinux())
        {
            Rl.Raylib.InitWindow(Math.Max(1, settings.Width), Math.Max(1, settings.Height), settings.Title);
            return;
        }

        string display = Environment.GetEnvironmentVariable("DISPLAY")!;
        DisplayLoss.BeginOpening(display, settings);
        try
        {
            Rl.Raylib.InitWindow(Math.Max(1, settings.Width), Math.Max(1, settings.Height), settings.Title);
        }
        finally
        {
            DisplayLoss.EndOpening();
        }
    }

    public int Run(GameEngine engine, int? maxFrames)
    {
        (RaylibRenderer renderer, RaylibUiPainter painter) = DrawersFor(engine);
        AddGamepadMappings(engine);
        DisplaySettings display = DisplaySettings.Of(engine);
        _wantedSize = (display.Width, display.Height);
        _windowSize = (Rl.Raylib.GetScreenWidth(), Rl.Raylib.GetScreenHeight());
        _wantedFullscreen = display.Fullscreen;
        _vsync = !display.VSync;
        int frames = 0;
        long previous = Stopwatch.GetTimestamp();
        float frameTime = 1f / 60f;
        while (!engine.App.QuitRequested && !Rl.Raylib.WindowShouldClose() && (maxFrames is null || frames < maxFrames))
        {
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            FollowDisplay(display);
            PutIconOnceReady();

            int width = Rl.Raylib.GetScreenWidth();
            int height = Rl.Raylib.GetScreenHeight();
            engine.Rendering.SetScreenSize(width, height);
            engine.Ui.ScreenWidth = width;
            engine.Ui.ScreenHeight = height;
            _input.Poll(height, engine.Log);
            engine.RunFrame(frameTime);

            // Read from the polled input, so a tap shorter than a frame still switches.
            if (engine.Input.GetWindowKeyDown(Key.F11))
            {
                display.SetFullscreen(!Rl.Raylib.IsWindowState(Rl.ConfigFlags.BorderlessWindowMode));
            }

            ApplyFrameRate(engine.App.TargetFrameRate);

            Rl.Raylib.BeginDrawing();
            renderer.Render();
            engine.Ui.Draw(painter);
            frames++;
            if (engine.Input.GetWindowKeyDown(Key.F12))
            {
                SavePlayerScreenshot(engine);
            }

            if (_settings.ScreenshotPath is { } path && (frames == maxFrames || engine.App.QuitRequested))
            {
                SaveScreenshot(engine, path);
            }

            if (_settings.ScreenshotPath is { } series && _settings.ScreenshotInterval > 0f)
            {
                SaveSeriesPicture(engine, series);
            }

            // The library's own F12 capture, kept from writing, would say so as a warning.
            Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Error);
            Rl.Raylib.EndDrawing();
            Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
            engine.EndFrame();
            Allocations = Allocations.Add(GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);

            long now = Stopwatch.GetTimestamp();
            frameTime = Math.Clamp((float)Stopwatch.GetElapsedTime(previous, now).TotalSeconds, 1e-4f, MaxFrameTime);
            previous = now;
        }

        return frames;
    }

    public void Dispose()
    {
        ReleaseDrawers();
        _icon = null;
        _input.Dispose();
        if (Rl.Raylib.IsWindowReady())
        {
            Rl.Raylib.CloseWindow();
        }
    }

    private void PutIconOnceReady()
    {
        if (_icon is { IsCompleted: true } icon)
        {
            _icon = null;
            if (icon.IsCompletedSuccessfully)
            {
                PixelImages.SetWindowIcon(icon.Result);
            }
        }
    }

    /// <summary>The GPU side of an engine lives as long as the window keeps drawing that engine.</summary>
    private (RaylibRenderer Renderer, RaylibUiPainter Painter) DrawersFor(GameEngine engine)
    {
        if (_drawnEngine != engine || _renderer is null || _painter is null)
        {
            ReleaseDrawers();
            _renderer = new RaylibRenderer(engine);
            _painter = new RaylibUiPainter(_renderer.Gpu, engine.Log);
            _drawnEngine = engine;
            if (_settings.Audio)
            {
                engine.Audio.OpenDevice();
            }
            engine.Ui.WorldToScreen ??= MainCameraProjection(engine);
        }

        return (_renderer, _painter);
    }

    // Its own method, so the closure over the engine is made only here and not on every run.
    private static Func<Vector3, Vector3> MainCameraProjection(GameEngine engine) =>
        point => engine.Rendering.MainCamera is { } camera ? camera.WorldToScreenPoint(point) : new Vector3(0f, 0f, -1f);

    private void ReleaseDrawers()
    {
        _painter?.Dispose();
        _renderer?.Dispose();
        _painter = null;
        _renderer = null;
        _drawnEngine = null;
    }

    private void FollowDisplay(DisplaySettings display)
    {
        bool borderless = Rl.Raylib.IsWindowState(Rl.ConfigFlags.BorderlessWindowMode);
        if (display.Fullscreen != _wantedFullscreen)
        {
            _wantedFullscreen = display.Fullscreen;
            if (borderless != _wantedFullscreen)
            {
                Rl.Raylib.ToggleBorderlessWindowed();
                borderless = _wantedFullscreen;
            }
        }

        if (display.VSync != _vsync)
        {
            _vsync = display.VSync;
            if (_vsync)
            {
                Rl.Raylib.SetWindowState(Rl.ConfigFlags.VSyncHint);
            }
            else
            {
                Rl.Raylib.ClearWindowState(Rl.ConfigFlags.VSyncHint);
            }
        }

        if (borderless)
        {
            return;
        }

        (int Width, int Height) wanted = (display.Width, display.Height);
        (int Width, int Height) current = (Rl.Raylib.GetScreenWidth(), Rl.Raylib.GetScreenHeight());
        if (wanted != _wantedSize)
        {
            (int Width, int Height) onScreen = _scale.ToScreen(wanted.Width, wanted.Height);
            Rl.Raylib.SetWindowSize(onScreen.Width, onScreen.Height);
            _wantedSize = wanted;
            _windowSize = onScreen;
        }
        else if (current != _windowSize)
        {
            (int width, int height) = _scale.ToLogical(current.Width, current.Height);
            display.SetWindowSize(width, height);
            _wantedSize = (display.Width, display.Height);
            _windowSize = current;
        }
    }

    private static void AddGamepadMappings(GameEngine engine)
    {
        string mappings = GamepadMappings.Collect(Environment.GetEnvironmentVariable(GamepadMappings.EnvironmentVariable), engine.DataFolder.Path, engine.Log);
        if (mappings.Length > 0 && Rl.Raylib.SetGamepadMappings(mappings) == 0)
        {
            engine.Log.Warning("the window library took none of the gamepad mappings given");
        }
    }

    private void ApplyFrameRate(int target)
    {
        if (target != _appliedFrameRate)
        {
            Rl.Raylib.SetTargetFPS(Math.Max(0, target));
            _appliedFrameRate = target;
        }
    }

    /// <summary>
    /// One picture per interval of game time, numbered by the interval it falls in, so a slow frame
    /// that skips one leaves a gap in the numbers instead of shifting the ones after it.
    /// </summary>
    private void SaveSeriesPicture(GameEngine engine, string path)
    {
        long slot = (long)Math.Floor(engine.Clock.Time / _settings.ScreenshotInterval);
        if (slot > _lastPictureSlot)
        {
            _lastPictureSlot = slot;
            string name = $"{Path.GetFileNameWithoutExtension(path)}-{slot:0000}{Path.GetExtension(path)}";
            SaveScreenshot(engine, Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, name));
        }
    }

    private void SaveScreenshot(GameEngine engine, string path)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        if (WriteWindowPixels(full))
        {
            engine.Log.Info($"screenshot saved to {full}");
        }
        else
        {
            ScreenshotFailed = true;
            engine.Log.Error($"could not save the screenshot to {full}");
        }
    }

    private static void SavePlayerScreenshot(GameEngine engine)
    {
        ScreenshotFolder folder = engine.DataFolder.Screenshots;
        string? path = null;
        try
        {
            path = folder.Reserve(DateTime.Now);
            if (!WriteWindowPixels(path))
            {
                // Not left behind as an empty picture.
                File.Delete(path);
                engine.Log.Error($"could not save the screenshot to {path}");
                path = null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Error($"could not save a screenshot in {folder.Path}: {e.Message}");
            path = null;
        }

        if (path is not null)
        {
            engine.Log.Info($"screenshot saved to {path}");
        }

        engine.App.ReportScreenshot(path);
    }

    /// <summary>The frame drawn so far, pixel for pixel as the window holds it.</summary>
    private static unsafe bool WriteWindowPixels(string path)
    {
        // The 2D drawing is batched; flush it so the picture holds the UI too.
        Rl.Rlgl.DrawRenderBatchActive();
        int width = Rl.Raylib.GetRenderWidth();
        int height = Rl.Raylib.GetRenderHeight();
        byte* pixels = Rl.Rlgl.ReadScreenPixels(width, height);
        var image = new Rl.Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
        bool saved = ImageFiles.Export(image, path);
        Rl.Raylib.MemFree(pixels);
        return saved;
    }
}
