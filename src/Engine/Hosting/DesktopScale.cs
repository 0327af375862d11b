namespace CityDrive.Engine.Hosting;

/// <summary>
/// Window sizes the player sets are in the desktop's logical pixels: on a desktop scaled to 200 %, a
/// 1280x720 window takes 2560x1440 of the screen's pixels, and the interface, which fits the window,
/// grows with it. No window is opened larger than the screen it is on.
/// </summary>
public readonly record struct DesktopScale(float Factor, int ScreenWidth, int ScreenHeight)
{
    // Beyond this a reported factor is taken for a fault of the desktop's settings.
    private const float MaxFactor = 4f;

    /// <summary>A factor that is not a number, below 1 or absurdly large reads as 1; an unknown screen size as no limit.</summary>
    public static DesktopScale Of(float factor, int screenWidth, int screenHeight) =>
        new(float.IsFinite(factor) && factor >= 1f ? MathF.Min(factor, MaxFactor) : 1f,
            screenWidth > 0 ? screenWidth : int.MaxValue,
            screenHeight > 0 ? screenHeight : int.MaxValue);

    /// <summary>The window's size in screen pixels for a size in logical pixels, shrunk (keeping its shape) to fit the screen.</summary>
    public (int Width, int Height) ToScreen(int width, int height)
    {
        float w = MathF.Max(1f, width) * Factor;
        float h = MathF.Max(1f, height) * Factor;
        float fit = MathF.Min(1f, MathF.Min(ScreenWidth / w, ScreenHeight / h));
        return (Math.Max(1, (int)MathF.Round(w * fit)), Math.Max(1, (int)MathF.Round(h * fit)));
    }

    /// <summary>A size in screen pixels (one the player dragged the window to) in logical pixels, to be kept.</summary>
    public (int Width, int Height) ToLogical(int width, int height) =>
        (Math.Max(1, (int)MathF.Round(width / Factor)), Math.Max(1, (int)MathF.Round(height / Factor)));
}
