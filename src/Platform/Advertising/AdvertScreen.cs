/*
 * Builds a canvas with two hidden parts, a banner strip and a full-screen advert, and afterwards
 * only fills in, moves, shows and hides them. It keeps no clock: after OpenFullScreen the caller
 * passes the elapsed time to Advance again and again, and ends the advert itself with
 * CloseFullScreen. A click on the skip button only runs the action given to the constructor. The
 * banner has its own show and hide calls, which leave the full-screen part alone. The current
 * texts and the last second shown are remembered between calls, so Retext can change the language
 * in the middle of an advert.
 */
using System.Globalization;
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;

namespace CityDrive.Platform.Advertising;

/// <summary>
/// The local provider's pictures: a full-screen house advert with its label, countdown, progress bar
/// and skip button, and the banner strip. One canvas above every screen, kept alive across scene loads.
/// </summary>
public sealed class AdvertScreen
{
    public const string CanvasName = "Advertising";
    public const string FullScreenName = "FullScreenAdvert";
    public const string SkipButtonName = "SkipAdvert";
    public const string BannerName = "BannerAdvert";

    private const float BannerWidth = 468f;
    private const float BannerHeight = 60f;
    /// <summary>
    /// Width of the track and of the completely filled bar alike, so a finished advert's bar ends
    /// exactly where its track does.
    /// </summary>
    private const float BarWidth = 1180f;

    private static readonly Color Backdrop = Color.FromHex("#0d1b2a");
    private static readonly Color Road = Color.FromHex("#2b2f36");
    private static readonly Color Paint = new(0.92f, 0.92f, 0.92f);
    private static readonly Color Accent = Color.FromHex("#ff8a1f");
    private static readonly Color Badge = Color.FromHex("#ffcc33");
    private static readonly Color Ink = Color.FromHex("#1a1a1a");
    private static readonly Color Soft = new(0.75f, 0.8f, 0.88f);

    private readonly SceneObject _fullScreen;
    private readonly Text _title;
    private readonly Text _tagline;
    private readonly Text _label;
    private readonly Text _skipCaption;
    private readonly Text _bannerLabel;
    private readonly Text _bannerText;
    private readonly Text _countdown;
    private readonly RectTransform _bar;
    private readonly Button _skip;
    private readonly RectTransform _banner;
    /// <summary>
    /// Kept after construction because OpenFullScreen picks a label from it and Advance reads the
    /// countdown format from it.
    /// </summary>
    private HouseAdvert _house;
    /// <summary>
    /// The whole second now written in the countdown. Advance never computes a negative one, so -1
    /// matches nothing and makes its next call write the text.
    /// </summary>
    private int _shownSeconds = -1;

    public AdvertScreen(GameEngine engine, HouseAdvert house, int sortOrder, Action skip)
    {
        _house = house;
        Canvas canvas = UiFactory.CreateCanvas(engine, CanvasName, sortOrder);
        engine.KeepAlive(canvas.SceneObject);
        Transform root = canvas.Transform;

        _banner = BuildBanner(root, house, out _bannerLabel, out _bannerText);
        _banner.SceneObject.SetActive(false);

        // The backdrop takes every pointer, so nothing behind the advert can be pressed.
        Image backdrop = UiFactory.CreatePanel(root, FullScreenName, Backdrop);
        _fullScreen = backdrop.SceneObject;
        _fullScreen.Add<ModalLayer>();
        Transform full = _fullScreen.Transform;
        BuildPicture(full);

        _title = Label(full, "Title", house.Title, 84f, new Vector2(0.5f, 0.5f), new Vector2(0f, 150f), new Vector2(1000f, 110f));
        _title.Bold = true;
        _title.Untranslated = true;
        _tagline = Label(full, "Tagline", house.Tagline, 30f, new Vector2(0.5f, 0.5f), new Vector2(0f, 70f), new Vector2(1100f, 50f));
        _tagline.Color = Soft;

        Image badge = UiFactory.CreateImage(full, "Badge", Badge, Vector2.Zero, Vector2.Zero);
        // The image is created with zero position and size; Place then gives the real rectangle,
        // here against the top left corner (y grows upward, hence the negative offset).
        badge.SceneObject.Get<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(24f, -24f), new Vector2(200f, 44f));
        _label = Label(badge.Transform, "Label", house.AdvertLabel, 24f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 44f));
        _label.Color = Ink;
        _label.Bold = true;

        _countdown = Label(full, "Countdown", string.Empty, 26f, new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(260f, 44f), TextAlignment.MiddleRight);

        Image track = UiFactory.CreateImage(full, "Track", new Color(1f, 1f, 1f, 0.15f), Vector2.Zero, Vector2.Zero);
        track.SceneObject.Get<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(BarWidth, 8f));
        track.RaycastTarget = false;
        Image bar = UiFactory.CreateImage(track.Transform, "Progress", Accent, Vector2.Zero, Vector2.Zero);
        _bar = bar.SceneObject.Get<RectTransform>()!;
        // Starts with no width at the track's left end; Advance later changes only the width.
        _bar.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0f, 8f));
        bar.RaycastTarget = false;

        _skip = UiFactory.CreateButton(full, SkipButtonName, house.SkipLabel + "  >>", Vector2.Zero, Vector2.Zero, 28f);
        _skip.SceneObject.Get<RectTransform>()!.Place(new Vector2(1f, 0f), new Vector2(-40f, 48f), new Vector2(220f, 64f));
        // Relies on the button having a child named "Text" that carries a Text component. Without
        // either, the constructor throws here. Retext needs the reference to change the caption.
        _skipCaption = _skip.Transform.Find("Text")!.SceneObject.Get<Text>()!;
        _skip.Shortcut = Key.Escape;
        _skip.GamepadShortcut = GamepadButton.East;
        // The click closes nothing here; whoever supplied the action decides what skipping means
        // and calls CloseFullScreen.
        _skip.OnClick += skip;
        _skip.SceneObject.SetActive(false);

        _fullScreen.SetActive(false);
    }

    /// <summary>
    /// Read from the scene object itself rather than from a separate flag, so it cannot disagree
    /// with what was last set active.
    /// </summary>
    public bool FullScreenShown => _fullScreen.ActiveSelf;

    public bool BannerShown => _banner.SceneObject.ActiveSelf;

    /// <summary>Shows the advert's texts in another language from now on.</summary>
    public void Retext(HouseAdvert house)
    {
        // Replaced as well as shown, so that a later OpenFullScreen or Advance does not bring the
        // former language back.
        _house = house;
        _title.Value = house.Title;
        _tagline.Value = house.Tagline;
        _label.Value = house.AdvertLabel;
        // The arrows are added here just as in the constructor; change both together.
        _skipCaption.Value = house.SkipLabel + "  >>";
        _bannerLabel.Value = house.BannerLabel;
        _bannerText.Value = house.BannerText;
        // The second may be the same while its wording is not, so the next Advance must write the
        // countdown again.
        _shownSeconds = -1;
    }

    /// <summary>
    /// Puts back what an earlier advert left behind: the skip button is hidden until Advance allows
    /// it. The countdown and the bar get their values from the first Advance that follows.
    /// </summary>
    public void OpenFullScreen(bool testMode)
    {
        _label.Value = testMode ? _house.TestLabel : _house.AdvertLabel;
        _shownSeconds = -1;
        _skip.SceneObject.SetActive(false);
        _fullScreen.SetActive(true);
    }

    /// <summary>Moves the countdown and the bar; the text changes only when the whole second does.</summary>
    public void Advance(float elapsed, float duration, bool canSkip)
    {
        float left = MathF.Max(0f, duration - elapsed);
        // Rounded up, so 0 appears only when the time is over: of 15 seconds, 14.2 elapsed leave
        // 0.8 and show 1. Running past the end stays at 0.
        int seconds = (int)MathF.Ceiling(left);
        if (seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            _countdown.Value = string.Format(CultureInfo.InvariantCulture, _house.EndsInFormat, seconds);
        }

        // A duration of zero or less counts as finished, which also avoids dividing by zero. With
        // 3.75 of 15 seconds elapsed the fraction is 0.25 and the bar 295 wide.
        float fraction = duration > 0f ? Math.Clamp(elapsed / duration, 0f, 1f) : 1f;
        _bar.SizeDelta = new Vector2(BarWidth * fraction, 8f);
        // The caller decides on each call whether skipping is allowed; the button is touched only
        // when that answer changes, and can be hidden again.
        if (canSkip != _skip.SceneObject.ActiveSelf)
        {
            _skip.SceneObject.SetActive(canSkip);
        }
    }

    public void CloseFullScreen() => _fullScreen.SetActive(false);

    public void ShowBanner(BannerPosition position)
    {
        // Every position other than TopCenter lands at the bottom centre. Placing happens on each
        // call, so a banner already shown can be moved.
        Vector2 anchor = position == BannerPosition.TopCenter ? new Vector2(0.5f, 1f) : new Vector2(0.5f, 0f);
        _banner.Place(anchor, Vector2.Zero, new Vector2(BannerWidth, BannerHeight));
        _banner.SceneObject.SetActive(true);
    }

    public void HideBanner() => _banner.SceneObject.SetActive(false);

    private static RectTransform BuildBanner(Transform root, HouseAdvert house, out Text label, out Text text)
    {
        // This position is provisional: the constructor hides the strip, and ShowBanner places it
        // before showing it.
        Image strip = UiFactory.CreateImage(root, BannerName, Backdrop, Vector2.Zero, new Vector2(BannerWidth, BannerHeight));
        Transform t = strip.Transform;
        Image edge = UiFactory.CreateImage(t, "Edge", Accent, Vector2.Zero, Vector2.Zero);
        edge.SceneObject.Get<RectTransform>()!.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(BannerWidth, 4f));
        Image badge = UiFactory.CreateImage(t, "Badge", Badge, Vector2.Zero, Vector2.Zero);
        badge.SceneObject.Get<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(8f, -6f), new Vector2(64f, 22f));
        label = Label(badge.Transform, "Label", house.BannerLabel, 15f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64f, 22f));
        label.Color = Ink;
        label.Bold = true;
        Text title = Label(t, "Title", house.Title, 26f, new Vector2(0f, 0.5f), new Vector2(82f, 0f), new Vector2(140f, 50f), TextAlignment.MiddleLeft);
        title.Bold = true;
        title.Color = Accent;
        title.Untranslated = true;
        text = Label(t, "Text", house.BannerText, 18f, new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(250f, 50f), TextAlignment.MiddleRight);
        text.Color = Soft;
        return strip.SceneObject.Get<RectTransform>()!;
    }

    /// <summary>A road at night with a car on it, drawn from plain shapes.</summary>
    private static void BuildPicture(Transform full)
    {
        Shape(full, "Road", Road, new Vector2(0.5f, 0.5f), new Vector2(0f, -150f), new Vector2(1280f, 170f));
        for (int i = 0; i < 7; i++)
        {
            // Centres run from -540 to 540 in steps of 180; at 90 wide, dashes and gaps are equal
            // and the row is centred on the road.
            Shape(full, "Dash" + i, Paint, new Vector2(0.5f, 0.5f), new Vector2(-540f + (i * 180f), -150f), new Vector2(90f, 10f));
        }

        Shape(full, "CarBody", Accent, new Vector2(0.5f, 0.5f), new Vector2(0f, -120f), new Vector2(300f, 70f));
        // The roof reaches down to -95 and the body up to -85, so they overlap by 10 and no gap
        // shows between them.
        Shape(full, "CarRoof", Accent, new Vector2(0.5f, 0.5f), new Vector2(-10f, -70f), new Vector2(170f, 50f));
        Shape(full, "Window", Soft, new Vector2(0.5f, 0.5f), new Vector2(-10f, -72f), new Vector2(140f, 34f));
        for (int i = 0; i < 2; i++)
        {
            Image wheel = Shape(full, "Wheel" + i, Ink, new Vector2(0.5f, 0.5f), new Vector2(i == 0 ? -90f : 90f, -160f), new Vector2(64f, 64f));
            wheel.Shape = ImageShape.Circle;
        }
    }

    private static Image Shape(Transform parent, string name, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        Image image = UiFactory.CreateImage(parent, name, color, Vector2.Zero, Vector2.Zero);
        image.SceneObject.Get<RectTransform>()!.Place(anchor, position, size, new Vector2(0.5f, 0.5f));
        // Decoration lets the pointer through to the backdrop, which is the part meant to catch
        // it.
        image.RaycastTarget = false;
        return image;
    }

    private static Text Label(Transform parent, string name, string value, float size, Vector2 anchor, Vector2 position, Vector2 box, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        Text text = UiFactory.CreateText(parent, name, value, size, Vector2.Zero, box, alignment);
        // Replaces the zero position given at creation with one relative to the anchor; the box
        // stays the same size.
        text.SceneObject.Get<RectTransform>()!.Place(anchor, position, box);
        return text;
    }
}
