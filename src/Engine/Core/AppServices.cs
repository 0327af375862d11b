using System.Diagnostics;

namespace CityDrive.Engine.Core;

/// <summary>What the game asks of the application: quitting, frame rate, quality, links.</summary>
public sealed class AppServices
{
    private readonly Logger _log;
    private int _qualityLevel = 2;

    internal AppServices(Logger log) => _log = log;

    public const int QualityLevelCount = 6;

    private volatile bool _quitRequested;

    /// <summary>Set by the game or, from another thread, by a signal to stop; the host's loop then ends.</summary>
    public bool QuitRequested => _quitRequested;

    /// <summary>
    /// Frames follow the wall clock even without a window: set by what plays with other processes
    /// (a network game), or asked for on the command line. Hosts stepped by a test ignore it.
    /// </summary>
    public bool RealTimeFrames { get; set; }

    /// <summary>Frames per second the window host aims for; 0 or less means as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public int QualityLevel
    {
        get => _qualityLevel;
        set
        {
            int level = Math.Clamp(value, 0, QualityLevelCount - 1);
            if (level == _qualityLevel)
            {
                return;
            }

            _qualityLevel = level;
            QualityChanged?.Invoke(level);
        }
    }

    public event Action<int>? QualityChanged;

    /// <summary>After the window wrote a screenshot the player asked for: its path, or null when it could not be written.</summary>
    public event Action<string?>? ScreenshotTaken;

    internal void ReportScreenshot(string? path) => ScreenshotTaken?.Invoke(path);

    /// <summary>Replaces how links are opened, for hosts without a desktop and for tests.</summary>
    public Func<Uri, bool>? LinkOpener { get; set; }

    public void Quit() => _quitRequested = true;

    /// <summary>
    /// Hands an http or https link to the system's opener, without a shell so the text of the link
    /// cannot become a command. Anything else is refused and logged.
    /// </summary>
    public bool OpenLink(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _log.Warning($"refused to open link that is not http or https: {url}");
            return false;
        }

        if (LinkOpener is not null)
        {
            return LinkOpener(uri);
        }

        try
        {
            var start = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
            {
                UseShellExecute = false,
            };
            start.ArgumentList.Add(uri.AbsoluteUri);
            using Process? process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _log.Warning($"could not open link {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}
