namespace CityDrive.Engine.Hosting;

/// <summary>How the window host opens its window and what it saves at the end.</summary>
public sealed class WindowSettings
{
    public string Title { get; init; } = "CityDrive";

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Fullscreen { get; init; }

    /// <summary>The log that a failure ending the game from inside the window library is appended to, when set.</summary>
    public string? LogFile { get; init; }

    /// <summary>Open the sound device for the game (tools that only draw leave it closed).</summary>
    public bool Audio { get; init; } = true;

    /// <summary>The window's icon, when set: drawn off the main thread, it is put on the window once ready, so it never holds the window back.</summary>
    public Task<Rendering.Texture2D>? Icon { get; init; }

    /// <summary>A PNG of the window is written here after the last frame of a run, when set.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>
    /// Seconds of game time between numbered pictures beside <see cref="ScreenshotPath"/> (its name
    /// with -0001, -0002... before the extension); 0 for none.
    /// </summary>
    public float ScreenshotInterval { get; init; }
}
