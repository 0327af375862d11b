using CityDrive.Engine.Core;
using CityDrive.Engine.Storage;

namespace CityDrive.Engine.Hosting;

/// <summary>
/// The display the player chose, kept in the preference store: full screen or a window of a size, a
/// frame cap, vertical sync and the UI scale. The window host follows it every frame and writes back
/// what the player changes at the window itself (F11, resizing). A stored value out of range is
/// logged and read as the default.
/// </summary>
public sealed class DisplaySettings
{
    public const string FullscreenKey = "fullscreen";
    public const string WidthKey = "windowWidth";
    public const string HeightKey = "windowHeight";
    public const string FrameCapKey = "frameCap";
    public const string VSyncKey = "vsync";
    public const string UiScaleKey = "uiScale";

    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int MinWindowSize = 320;
    public const int MaxWindowSize = 16384;
    public const int DefaultFrameCap = 60;
    /// <summary>The interface sizes the settings offer reach from this...</summary>
    public const float MinUiScale = 0.9f;

    /// <summary>...to this; a stored size beyond them is brought back to the nearer one.</summary>
    public const float MaxUiScale = 1.3f;

    /// <summary>The frame caps offered, frames per second; 0 is unlimited.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 0];

    private readonly GameEngine _engine;

    private DisplaySettings(GameEngine engine) => _engine = engine;

    public bool Fullscreen { get; private set; }

    public int Width { get; private set; } = DefaultWidth;

    public int Height { get; private set; } = DefaultHeight;

    public int FrameCap { get; private set; } = DefaultFrameCap;

    public bool VSync { get; private set; }

    public float UiScale { get; private set; } = 1f;

    /// <summary>The engine's settings, read from its store and applied (frame cap, UI scale) on first use.</summary>
    public static DisplaySettings Of(GameEngine engine)
    {
        DisplaySettings? settings = engine.Services.Find<DisplaySettings>();
        if (settings is null)
        {
            settings = new DisplaySettings(engine);
            settings.Read(engine.Preferences, engine.Log);
            settings.ApplyToEngine();
            engine.Services.Set(settings);
        }

        return settings;
    }

    public void SetFullscreen(bool fullscreen)
    {
        Fullscreen = fullscreen;
        _engine.Preferences.SetInt(FullscreenKey, fullscreen ? 1 : 0);
    }

    /// <summary>The window's size out of full screen; sizes outside what a window can be are refused.</summary>
    public void SetWindowSize(int width, int height)
    {
        if (!ValidSize(width) || !ValidSize(height))
        {
            return;
        }

        Width = width;
        Height = height;
        _engine.Preferences.SetInt(WidthKey, width);
        _engine.Preferences.SetInt(HeightKey, height);
    }

    public void SetFrameCap(int framesPerSecond)
    {
        if (Array.IndexOf(FrameCaps, framesPerSecond) < 0)
        {
            _engine.Log.Warning($"{framesPerSecond} is not a frame cap on offer; it stays {FrameCap}");
            return;
        }

        FrameCap = framesPerSecond;
        _engine.Preferences.SetInt(FrameCapKey, framesPerSecond);
        ApplyToEngine();
    }

    public void SetVSync(bool on)
    {
        VSync = on;
        _engine.Preferences.SetInt(VSyncKey, on ? 1 : 0);
    }

    public void SetUiScale(float scale)
    {
        UiScale = Math.Clamp(float.IsFinite(scale) ? scale : 1f, MinUiScale, MaxUiScale);
        _engine.Preferences.SetFloat(UiScaleKey, UiScale);
        ApplyToEngine();
    }

    private void ApplyToEngine()
    {
        _engine.App.TargetFrameRate = FrameCap;
        _engine.Ui.Scale = UiScale;
    }

    private void Read(PreferenceStore prefs, Logger log)
    {
        Fullscreen = prefs.GetInt(FullscreenKey) == 1;
        VSync = prefs.GetInt(VSyncKey) == 1;
        int width = prefs.GetInt(WidthKey, DefaultWidth);
        int height = prefs.GetInt(HeightKey, DefaultHeight);
        if (ValidSize(width) && ValidSize(height))
        {
            (Width, Height) = (width, height);
        }
        else
        {
            log.Warning($"stored window size {width}x{height} is not usable; using {DefaultWidth}x{DefaultHeight}");
        }

        int cap = prefs.GetInt(FrameCapKey, DefaultFrameCap);
        if (Array.IndexOf(FrameCaps, cap) >= 0)
        {
            FrameCap = cap;
        }
        else
        {
            log.Warning($"stored frame cap {cap} is not one on offer; using {DefaultFrameCap}");
        }

        float scale = prefs.GetFloat(UiScaleKey, 1f);
        if (!float.IsFinite(scale))
        {
            log.Warning($"stored UI scale {scale} is not a number; using 1");
        }
        else if (scale < MinUiScale || scale > MaxUiScale)
        {
            UiScale = Math.Clamp(scale, MinUiScale, MaxUiScale);
            log.Warning($"stored UI scale {scale} is outside {MinUiScale}..{MaxUiScale}; using {UiScale}");
        }
        else
        {
            UiScale = scale;
        }
    }

    private static bool ValidSize(int pixels) => pixels >= MinWindowSize && pixels <= MaxWindowSize;
}
