/*
 * Build first creates the hidden panel, then the offer button whose click activates it, and
 * finally an ADSBtn component on that button's object, which receives the panel, the watch button,
 * the advert identifiers and the money owner. Both the offer button and the panel show the same
 * amount text, made once in Build. Opening and closing only switch the panel's canvas object on
 * and off, so one panel serves each showing of its offer.
 */
using System.Globalization;
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Engine.UI;
using CityDrive.Game.Common;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Look;
using CityDrive.Game.Progress;

namespace CityDrive.Game.Ads;

/// <summary>
/// The rewarded-video offer: a button that opens the offer panel (greyed while no advert has loaded),
/// and the panel itself on its own canvas above the screen, with "No, thanks" and "Watch".
/// </summary>
public static class AdvertOffer
{
    public const string OfferButtonName = "WatchAdvert";
    public const string PanelName = "AdsPanel";
    public const string WatchButtonName = "WatchButton";
    public const string NoThanksButtonName = "NoThanksButton";
    public const int PanelSortOrder = ScreenLayers.AdvertPanel;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Builds the offer at a place of <paramref name="parent"/>; one of the money owners is set, or neither.</summary>
    public static ADSBtn Build(Transform parent, Vector2 anchor, Vector2 position, Vector2 size, garage? garage, gameController? controller, bool translate)
    {
        GameEngine engine = parent.SceneObject.Engine;
        string amount = "+" + AdsContent.RewardAmount.ToString(CultureInfo.InvariantCulture);
        // The panel has to exist before the offer button, because the button's click handler
        // captures it.
        SceneObject panel = BuildPanel(engine, amount, translate, out Button watch);

        Button offer = MenuWidgets.TextButton(parent, OfferButtonName, null, amount, anchor, position, size, () => panel.SetActive(true), MenuStyle.Go);
        // The lookup relies on the button having a child named "Text" with a Text component; a
        // missing one fails here.
        Text caption = offer.Transform.Find("Text")!.SceneObject.Get<Text>()!;
        caption.Color = MenuStyle.Gold;
        caption.FontSize = 26f;
        RectTransform captionRect = caption.SceneObject.Get<RectTransform>()!;
        // With the caption stretched across the button, 44 less width and a shift of 22 move its
        // left edge in by 44 and leave the right edge in place, which makes room for the coin, 34
        // wide and centred 26 from the left.
        captionRect.SizeDelta = new Vector2(-44f, 0f);
        captionRect.AnchoredPosition = new Vector2(22f, 0f);
        MenuWidgets.Icon(offer.Transform, "Coin", MenuIcons.Of(engine).Coin, new Vector2(0f, 0.5f), new Vector2(26f, 0f), new Vector2(34f, 34f), MenuStyle.Gold);

        ADSBtn ads = offer.SceneObject.Add<ADSBtn>();
        ads.gameId = AdsContent.GameId;
        ads.mySurfacingId = AdsContent.RewardedPlacement;
        ads.testMode = AdsContent.TestMode;
        // The same constant produces the "+100" caption, so the amount shown and the amount handed
        // over change together.
        ads.cashAdd = AdsContent.RewardAmount;
        ads.garageScript = garage;
        ads.GameController = controller;
        ads.AdsPanel = panel;
        ads.watchButton = watch;
        return ads;
    }

    /// <summary>
    /// Returns the canvas object itself, already inactive, so that switching it also switches the
    /// dimming and the card. The watch button goes out separately for the ADSBtn component.
    /// </summary>
    private static SceneObject BuildPanel(GameEngine engine, string amount, bool translate, out Button watch)
    {
        Canvas canvas = UiFactory.CreateCanvas(engine, PanelName, PanelSortOrder);
        canvas.SceneObject.Add<ModalLayer>();
        Transform root = canvas.Transform;
        UiFactory.CreatePanel(root, "Dim", MenuStyle.Dim);
        Image card = MenuWidgets.Panel(root, "Card", MenuStyle.Panel, Centre, Vector2.Zero, new Vector2(560f, 320f));
        Transform t = card.Transform;

        Text title = Caption(t, "Title", "watchADS", "Watch an ad", MenuStyle.HeadingSize, new Vector2(0f, 100f), translate);
        title.Bold = true;
        Caption(t, "Get", "get", "Get", MenuStyle.ButtonSize, new Vector2(-130f, 25f), translate);
        Text sum = MenuWidgets.Plain(t, "Amount", amount, MenuStyle.HeadingSize, Centre, new Vector2(-20f, 25f), new Vector2(140f, 56f));
        sum.Color = MenuStyle.Gold;
        sum.Bold = true;
        Caption(t, "ForFree", "forFreeADS", "for free", MenuStyle.ButtonSize, new Vector2(110f, 25f), translate);

        SceneObject panel = canvas.SceneObject;
        // A null key leaves the English text untranslated. The two buttons are 230 wide and
        // centred at -130 and 130, which leaves a gap of 30 between them.
        Button noThanks = MenuWidgets.TextButton(t, NoThanksButtonName, translate ? "noThanks" : null, "No, thanks", Centre, new Vector2(-130f, -95f), new Vector2(230f, 64f), () => panel.SetActive(false));
        MenuWidgets.Keys(noThanks, Key.Escape, GamepadButton.East);
        watch = MenuWidgets.TextButton(t, WatchButtonName, translate ? "watch" : null, "Watch", Centre, new Vector2(130f, -95f), new Vector2(230f, 64f), NoAction, MenuStyle.Go);
        MenuWidgets.Keys(watch, Key.Return, GamepadButton.South);
        // Hidden only once its contents are built; the offer button's click shows it.
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The watch button's own handler comes from the offer, and only once consent exists.</summary>
    private static void NoAction()
    {
    }

    /// <summary>
    /// The key is used only when translating; otherwise the English text is set as plain text and
    /// the key is ignored.
    /// </summary>
    private static Text Caption(Transform parent, string name, string key, string english, float size, Vector2 position, bool translate)
    {
        Vector2 box = new(220f, 56f);
        return translate
            ? MenuWidgets.Label(parent, name, key, english, size, Centre, position, box)
            : MenuWidgets.Plain(parent, name, english, size, Centre, position, box);
    }
}
