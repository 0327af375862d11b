using System.Globalization;
using CityDrive.Engine.Core;
using CityDrive.Engine.UI;

namespace CityDrive.Game.World;

/// <summary>
/// A smoothed frame-time readout in real time (time scale ignored), shown on a label while switched on.
/// </summary>
public sealed class FPSCounter : Component
{
    private const int MaxCachedTexts = 512;

    public float deltaTime;
    public bool drawFPS;
    public bool lockFPS;
    public Text? fpsCounterText;

    // The shown texts repeat while the frame rate is steady: keep them so the readout does not allocate.
    private readonly Dictionary<string, string> _texts = new();
    private Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> _lookup;

    public FPSCounter() => _lookup = _texts.GetAlternateLookup<ReadOnlySpan<char>>();

    public void SetDrawFPS(bool flag) => drawFPS = flag;

    public void OnDrawFps()
    {
        if (!drawFPS || fpsCounterText is null)
        {
            return;
        }

        Span<char> buffer = stackalloc char[48];
        float ms = deltaTime * 1000f;
        float fps = 1f / deltaTime;
        if (!buffer.TryWrite(CultureInfo.InvariantCulture, $"{ms:0.0} ms ({fps:0.} fps)", out int written))
        {
            return;
        }

        ReadOnlySpan<char> shown = buffer[..written];
        if (shown.SequenceEqual(fpsCounterText.Value))
        {
            return;
        }

        if (!_lookup.TryGetValue(shown, out string? text))
        {
            if (_texts.Count >= MaxCachedTexts)
            {
                _texts.Clear();
            }

            text = shown.ToString();
            _texts[text] = text;
        }

        fpsCounterText.Value = text;
    }

    protected override void OnFirstFrame()
    {
        if (lockFPS)
        {
            Engine.App.TargetFrameRate = 60;
        }
    }

    protected override void OnFrame()
    {
        deltaTime += (Engine.Clock.UnscaledDeltaTime - deltaTime) * 0.1f;
        OnDrawFps();
    }
}
