using CityDrive.Engine.Core;

namespace CityDrive.Platform.Advertising;

/// <summary>
/// The advertising service, one per engine (<see cref="For"/>), with a local provider: placements load
/// for a short real-time delay after initialising and after each advert; a full-screen advert freezes
/// game time and pauses audio while it shows, and its result reaches the handler on the main thread,
/// before the frame updates after it ended (never from inside <see cref="Show"/>).
/// </summary>
public sealed class AdvertisingService : IPreUpdateSystem
{
    private const string LogContext = "advertising";

    private readonly GameEngine _engine;
    private readonly Dictionary<string, float> _readyAt = new(StringComparer.Ordinal);
    private List<PendingResult> _results = new();
    private List<PendingResult> _delivering = new();
    private AdvertisingSettings _settings = new();
    private AdvertScreen? _screen;
    private AdvertPlacement? _showing;
    private Action<ShowResult>? _handler;
    private float _elapsed;
    private float _timeScaleBefore;
    private bool _audioPausedBefore;
    private string? _bannerPlacement;

    private AdvertisingService(GameEngine engine) => _engine = engine;

    public bool IsInitialized { get; private set; }

    public string? GameId { get; private set; }

    public bool TestMode { get; private set; }

    public BannerPosition BannerPosition { get; private set; } = BannerPosition.TopCenter;

    /// <summary>The placement whose full-screen advert is up, or null.</summary>
    public string? ShowingPlacement => _showing?.Id;

    public bool IsBannerShown => _screen is not null && _screen.BannerShown;

    /// <summary>The engine's service, created on first use.</summary>
    public static AdvertisingService For(GameEngine engine)
    {
        AdvertisingService? service = engine.Services.Find<AdvertisingService>();
        if (service is null)
        {
            service = new AdvertisingService(engine);
            engine.Services.Set(service);
            engine.AddPreUpdateSystem(service);
        }

        return service;
    }

    /// <summary>The placements and house advert; taken only before the service is initialised.</summary>
    public void Configure(AdvertisingSettings settings)
    {
        if (IsInitialized)
        {
            _engine.Log.Warning("already initialised; the new advert settings are ignored", LogContext);
            return;
        }

        _settings = settings;
    }

    /// <summary>Replaces the house advert's texts, for a change of language; the placements stay.</summary>
    public void SetHouse(HouseAdvert house)
    {
        _settings.House = house;
        _screen?.Retext(house);
    }

    /// <summary>Starts loading every placement. Later calls keep the first identifier and mode.</summary>
    public void Initialize(string gameId, bool testMode)
    {
        if (string.IsNullOrWhiteSpace(gameId))
        {
            _engine.Log.Error("no game identifier; adverts stay unavailable", LogContext);
            return;
        }

        if (IsInitialized)
        {
            if (!string.Equals(gameId, GameId, StringComparison.Ordinal) || testMode != TestMode)
            {
                _engine.Log.Warning($"already initialised as {GameId}; the request for {gameId} is ignored", LogContext);
            }

            return;
        }

        IsInitialized = true;
        GameId = gameId;
        TestMode = testMode;
        float ready = _engine.Clock.RealTime + _settings.LoadDelay;
        foreach (AdvertPlacement placement in _settings.Placements)
        {
            _readyAt[placement.Id] = ready;
        }

        _screen = new AdvertScreen(_engine, _settings.House, _settings.SortOrder, Skip);
        _engine.Log.Info($"initialised {gameId}{(testMode ? " in test mode" : string.Empty)}", LogContext);
    }

    /// <summary>True when the placement has loaded and no full-screen advert is up; none (null or empty) asks for the default placement.</summary>
    public bool IsReady(string? placementId)
    {
        string id = OrDefault(placementId);
        return IsInitialized && _showing is null && _readyAt.TryGetValue(id, out float at) && _engine.Clock.RealTime >= at;
    }

    /// <summary>Shows a full-screen placement (none: the default one); the handler later gets exactly one result.</summary>
    public void Show(string? placementId, Action<ShowResult> onResult)
    {
        AdvertPlacement? placement = _settings.Find(OrDefault(placementId));
        string? refusal = !IsInitialized ? "the service is not initialised"
            : placement is null ? $"no placement {placementId ?? "(default)"}"
            : !placement.IsFullScreen ? $"{placement.Id} is a banner"
            : _showing is not null ? "another advert is showing"
            : !IsReady(placement.Id) ? $"{placement.Id} has not loaded yet"
            : null;
        if (refusal is not null)
        {
            _engine.Log.Warning($"cannot show an advert: {refusal}", LogContext);
            _results.Add(new PendingResult(onResult, ShowResult.Failed));
            return;
        }

        _showing = placement;
        _handler = onResult;
        _elapsed = 0f;
        _timeScaleBefore = _engine.Clock.TimeScale;
        _audioPausedBefore = _engine.Audio.Paused;
        _engine.Clock.TimeScale = 0f;
        _engine.Audio.Paused = true;
        _screen!.OpenFullScreen(TestMode);
        _screen.Advance(0f, placement!.Duration, canSkip: false);
    }

    public void SetBannerPosition(BannerPosition position)
    {
        BannerPosition = position;
        if (IsBannerShown)
        {
            _screen!.ShowBanner(position);
        }
    }

    /// <summary>Shows the banner placement once it has loaded.</summary>
    public void ShowBanner(string placementId)
    {
        AdvertPlacement? placement = _settings.Find(placementId);
        if (!IsInitialized || placement is null || placement.Kind != AdvertKind.Banner)
        {
            _engine.Log.Warning($"cannot show banner {placementId}: {(IsInitialized ? "no such banner placement" : "the service is not initialised")}", LogContext);
            return;
        }

        _bannerPlacement = placement.Id;
        ShowBannerIfLoaded();
    }

    /// <summary>Hides the banner; it stays loaded, so showing it again is immediate.</summary>
    public void HideBanner()
    {
        _bannerPlacement = null;
        _screen?.HideBanner();
    }

    void IPreUpdateSystem.BeforeUpdates()
    {
        if (_showing is not null)
        {
            _elapsed += _engine.Clock.UnscaledDeltaTime;
            if (_elapsed >= _showing.Duration)
            {
                End(ShowResult.Finished);
            }
            else
            {
                _screen!.Advance(_elapsed, _showing.Duration, CanSkip);
            }
        }

        ShowBannerIfLoaded();
        Deliver();
    }

    private string OrDefault(string? placementId) => string.IsNullOrEmpty(placementId) ? _settings.DefaultPlacement : placementId;

    private bool CanSkip => _showing?.SkipAfter is { } after && _elapsed >= after;

    private void Skip()
    {
        if (CanSkip)
        {
            End(ShowResult.Skipped);
        }
    }

    private void End(ShowResult result)
    {
        AdvertPlacement placement = _showing!;
        _showing = null;
        _screen!.CloseFullScreen();
        _engine.Audio.Paused = _audioPausedBefore;

        // Someone else may have set the time scale meanwhile; only our freeze is undone.
        if (_engine.Clock.TimeScale == 0f)
        {
            _engine.Clock.TimeScale = _timeScaleBefore;
        }

        _readyAt[placement.Id] = _engine.Clock.RealTime + _settings.LoadDelay;
        _results.Add(new PendingResult(_handler!, result));
        _handler = null;
    }

    private void ShowBannerIfLoaded()
    {
        if (_bannerPlacement is not null && !IsBannerShown && IsReady(_bannerPlacement))
        {
            _screen!.ShowBanner(BannerPosition);
        }
    }

    /// <summary>Handlers may show another advert, so results queued by them wait for the next frame.</summary>
    private void Deliver()
    {
        if (_results.Count == 0)
        {
            return;
        }

        (_results, _delivering) = (_delivering, _results);
        foreach (PendingResult pending in _delivering)
        {
            try
            {
                pending.Handler(pending.Result);
            }
            catch (Exception e)
            {
                _engine.Log.Error($"an advert result handler failed: {e}", LogContext);
            }
        }

        _delivering.Clear();
    }

    private readonly record struct PendingResult(Action<ShowResult> Handler, ShowResult Result);
}
