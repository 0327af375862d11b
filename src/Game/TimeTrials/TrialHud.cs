using System.Globalization;
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game.Common;
using CityDrive.Game.Languages;

namespace CityDrive.Game.TimeTrials;

/// <summary>The time trial's texts over the drive: the clock, the gate count, the split against the best, the countdown and the finish.</summary>
public sealed class TrialHud
{
    public static readonly Color Faster = Color.FromHex("#3ddc62");
    public static readonly Color Slower = Color.FromHex("#ff5a4d");

    private static readonly Color Backing = new(0f, 0f, 0f, 0.45f);
    private static readonly Vector2 BandSize = new(300f, 96f);

    /// <summary>How far below the canvas's top the title's top edge stands before it is moved down.</summary>
    public const float TitleTop = 96f;

    // Texts as wide as they need, so the widgets beside them can stand close without sitting on them.
    private const float TitleWidth = 520f;
    private const float WideText = 900f;

    private float _moved;

    private readonly GameEngine _engine;

    private TrialHud(GameEngine engine, SceneObject root, Text title, Text clock, Text gate, Text split, Text big, Text result, Text message, Button restart)
    {
        _engine = engine;
        Restart = restart;
        Root = root;
        Title = title;
        Clock = clock;
        Gate = gate;
        Split = split;
        Big = big;
        Result = result;
        Message = message;
    }

    public SceneObject Root { get; }

    public Text Title { get; }

    public Text Clock { get; }

    public Text Gate { get; }

    public Text Split { get; }

    /// <summary>The countdown in the middle of the screen.</summary>
    public Text Big { get; }

    public Text Result { get; }

    /// <summary>A notice such as a ghost passed over.</summary>
    public Text Message { get; }

    /// <summary>Starts the route over, beside the band, for a player without the key or the pad.</summary>
    public Button Restart { get; }

    public static TrialHud Build(GameEngine engine)
    {
        Canvas canvas = UiFactory.CreateCanvas(engine, "TimeTrialHud", ScreenLayers.TimeTrial);
        Transform root = canvas.Transform;
        var top = new Vector2(0.5f, 1f);

        // A dark band behind the clock keeps it readable over a bright sky.
        Image band = UiFactory.CreateImage(root, "TrialBand", Backing, Vector2.Zero, BandSize);
        band.SceneObject.Get<RectTransform>()!.Place(top, new Vector2(0f, -164f), BandSize);
        var hud = new TrialHud(
            engine,
            canvas.SceneObject,
            Label(root, "TrialTitle", 24f, top, new Vector2(0f, -TitleTop), TitleWidth),
            Label(root, "TrialClock", 44f, top, new Vector2(0f, -136f), BandSize.X),
            Label(root, "TrialGate", 24f, top, new Vector2(0f, -180f), BandSize.X),
            Label(root, "TrialSplit", 30f, top, new Vector2(0f, -214f), BandSize.X),
            Label(root, "TrialCountdown", 96f, new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), WideText),
            Label(root, "TrialResult", 30f, new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), WideText, height: 160f),
            Label(root, "TrialMessage", 20f, top, new Vector2(0f, -252f), WideText),
            RestartButton(root, top));
        canvas.SceneObject.SetActive(false);
        return hud;
    }

    /// <summary>Puts the trial's texts this far below where they stand alone, clear of what else stands at the top of the screen (a room's player list).</summary>
    public void MoveDown(float units)
    {
        float pixels = units - _moved;
        if (pixels == 0f)
        {
            return;
        }

        _moved = units;
        for (int i = 0; i < Root.Transform.ChildCount; i++)
        {
            if (Root.Transform.GetChild(i).SceneObject.Get<RectTransform>() is { } rect)
            {
                rect.AnchoredPosition -= new Vector2(0f, pixels);
            }
        }
    }

    public string Text(string key) => Translations.Text(_engine, key);

    public string Format(string key, params object[] values) => Translations.Format(_engine, key, values);

    /// <summary>Minutes, seconds and hundredths: 1:23.45.</summary>
    public static string Time(float seconds)
    {
        int hundredths = (int)MathF.Round(Math.Max(0f, seconds) * 100f);
        return string.Create(CultureInfo.InvariantCulture, $"{hundredths / 6000}:{hundredths / 100 % 60:00}.{hundredths % 100:00}");
    }

    /// <summary>A split against the best, signed: -0.42 is ahead.</summary>
    public static string Delta(float seconds) =>
        (seconds < 0f ? "-" : "+") + Math.Abs(seconds).ToString("0.00", CultureInfo.InvariantCulture);

    private static Button RestartButton(Transform root, Vector2 anchor)
    {
        var size = new Vector2(132f, 44f);
        Button button = UiFactory.CreateButton(root, "TrialRestart", " ", Vector2.Zero, size, 22f);
        // Left of the band: the right side holds a room race's board.
        button.SceneObject.Get<RectTransform>()!.Place(anchor, new Vector2(-(BandSize.X * 0.5f + 16f + size.X * 0.5f), -140f), size);
        Translations.Translate(button.SceneObject.GetInChildren<Text>(includeInactive: true)!, "trialRestart");
        return button;
    }

    private static Text Label(Transform root, string name, float size, Vector2 anchor, Vector2 position, float width, float height = 0f)
    {
        var box = new Vector2(width, height > 0f ? height : size * 1.4f);
        Text text = UiFactory.CreateText(root, name, "", size, Vector2.Zero, box);
        text.SceneObject.Get<RectTransform>()!.Place(anchor, position, box);
        return text;
    }
}
