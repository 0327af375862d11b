/*
 * Builds the garage page and, as it goes, fills the garage controller with the widgets it works
 * on: the money label, an item array per category and the buy button. ItemRow and PartRow each
 * make a tab panel, register it with the switcher and hand over to Items, differing in tile size,
 * face and lock marker. Items gives each button a buyButton component that carries its id, price
 * and mode and handles the click. The vinyl colours use Items directly, without a tab or locks. An
 * item's index is the same in the catalogue, the price list and the item array, so the three must
 * stay in step.
 */
using System.Globalization;
using System.Numerics;
using CityDrive.Engine.Animation;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game.Ads;
using CityDrive.Game.Cars.Catalogue;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Look;
using CityDrive.Game.PartPictures;
using CityDrive.Game.Progress;
using Mode = CityDrive.Game.Progress.buyButton.mMode;

namespace CityDrive.Game.Screens;

/// <summary>
/// The garage screen: a drag area over the showroom, back and money at the top, and at the bottom
/// the category tabs, one panel of item buttons per category (the vinyl colours above the tabs with
/// the vinyl panel) and the single buy button. Fills the garage's item arrays as it builds them.
/// </summary>
public static class GarageScreen
{
    public const float TabPadding = 12f;

    /// <summary>
    /// The order is binding: tab n opens switcher.panels[n], and TabPanel fills that slot by the
    /// mode's number, so the captions must follow the numbering of the modes.
    /// </summary>
    private static readonly (string Key, string English)[] TabCaptions =
        [("tabPaint", "Paint"), ("tabHood", "Hood"), ("tabSpoiler", "Spoiler"), ("tabSkirts", "Skirts"), ("tabDetails", "Details"), ("tabWheels", "Wheels"), ("tabLights", "Lights"), ("tabVinyls", "Vinyls")];
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private const float RowWidth = 1200f;

    // Each part tab: the key its part names start with (then the part's index) and where its pictures are taken from.
    private static readonly Dictionary<Mode, (string Names, Vector3 View)> PartLooks = new()
    {
        [Mode.hood] = ("partHood", new Vector3(-0.4f, 1.5f, 0.8f)),
        [Mode.spoiler] = ("partSpoiler", new Vector3(-0.7f, 0.7f, -0.9f)),
        [Mode.sideSkirts] = ("partSkirts", new Vector3(-1f, 0.45f, 0.35f)),
        [Mode.detail] = ("partDetail", new Vector3(-0.7f, 0.7f, 0.75f)),
        [Mode.wheel] = ("partWheel", new Vector3(-1f, 0.25f, 0.35f)),
        [Mode.lights] = ("partLights", new Vector3(-0.3f, 0.25f, 1f)),
    };

    public static SceneObject Build(Transform canvas, garage garage, CarDataBase catalogue, GarageRotateCar turntable, Action back)
    {
        GameEngine engine = canvas.SceneObject.Engine;
        MenuIcons icons = MenuIcons.Of(engine);
        RectTransform screen = UiFactory.CreateRect(canvas, "GarageScreen", Vector2.Zero, Vector2.Zero);
        screen.FillParent();
        Transform root = screen.Transform;

        // Made first, so the buttons created after it lie over it and keep their clicks; drags
        // elsewhere turn the car.
        DragArea drag = UiFactory.CreateDragArea(root, "TurnTheCar");
        drag.Sensitivity = 0.15f;
        drag.OnDrag += turntable.OnRotateCamera;

        Button backButton = MenuWidgets.TextButton(root, "Back", "back", "Back", new Vector2(0f, 1f), new Vector2(24f, -24f), new Vector2(220f, 60f), back);
        MenuWidgets.Icon(backButton.Transform, "Arrow", icons.Back, new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(34f, 34f));

        // The out argument writes the pop animator straight into the garage's field, while the
        // returned label becomes its money text.
        garage.uiMoney = BuildMoney(root, icons, out garage.uiMoneyAnim);

        // The anchors run from the bottom-left to the bottom-right corner, so the strip is as wide
        // as the screen. With stretched anchors a size of 0 means no difference from that width,
        // while 300 is the actual height.
        RectTransform panels = UiFactory.CreateRect(root, "GaragePanels", Vector2.Zero, new Vector2(0f, 300f));
        panels.AnchorMin = Vector2.Zero;
        panels.AnchorMax = new Vector2(1f, 0f);
        panels.Pivot = Vector2.Zero;
        panels.AnchoredPosition = Vector2.Zero;
        MenuWidgets.Panel(panels.Transform, "Shade", MenuStyle.Panel, Bottom, Vector2.Zero, new Vector2(1280f, 220f)).SceneObject.Get<RectTransform>()!.Pivot = Bottom;

        // The toggle sits on an object of its own beside the panels it hides, so hiding them
        // doesn't switch off the toggle or its button.
        var hide = root.SceneObject.Engine.CreateObject("HideToggle", root).Add<ShowHideBtn>();
        hide.target = panels.SceneObject;
        MenuWidgets.IconButton(root, "ShowHide", icons.Eye, new Vector2(1f, 1f), new Vector2(-24f, -100f), new Vector2(60f, 60f), hide.showHide);

        AdvertOffer.Build(root, new Vector2(1f, 1f), new Vector2(-96f, -100f), new Vector2(188f, 60f), garage, null, translate: true);

        var switcher = panels.SceneObject.Add<garagePanelSwitcher>();
        // Sized before any row is built, because TabPanel writes each panel into its slot.
        switcher.panels = new SceneObject[TabCaptions.Length];
        for (int tab = 0; tab < TabCaptions.Length; tab++)
        {
            // Tabs are centred around the middle of the screen: with eight of them, tab 0 is at (0
            // - 3.5) * 152 = -532 and tab 7 at 532. Buttons 144 wide leave 8 between neighbours.
            float x = TabX(tab);
            // Copied on each turn, so each tab's handler keeps its own number; the loop's counter
            // would be 8 for all of them by the time of a click.
            int index = tab;
            Button button = MenuWidgets.TextButton(panels.Transform, "Tab" + tab, TabCaptions[tab].Key, TabCaptions[tab].English, Bottom, new Vector2(x, 150f), new Vector2(144f, 50f),
                () => switcher.switchPanel(index), MenuStyle.ButtonLight, MenuStyle.BodySize);

            // A long caption shrinks to this narrower box, so it never meets its tab's edges.
            button.Transform.Find("Text")!.SceneObject.Get<RectTransform>()!.SizeDelta = new Vector2(-2f * TabPadding, 0f);
        }

        garage.colorPanel = ItemRow(panels.Transform, switcher, garage, Mode.color, catalogue.colors.Length, CataloguePrices.Colors, (item, i) => Swatch(item, catalogue.colors[i], Color.White));
        // One studio serves all six part rows. It is given the catalogue's body material, so parts
        // are pictured in the car's paint.
        PartStudio studio = PartStudio.Build(engine, CarCatalogue.Of(engine).Materials.Body);
        garage.hoodPanel = PartRow(panels.Transform, switcher, garage, studio, Mode.hood, catalogue.hood, CataloguePrices.Hoods);
        garage.spoilerPanel = PartRow(panels.Transform, switcher, garage, studio, Mode.spoiler, catalogue.spoiler, CataloguePrices.Spoilers);
        garage.sidePanel = PartRow(panels.Transform, switcher, garage, studio, Mode.sideSkirts, catalogue.sideSkirts, CataloguePrices.SideSkirts);
        garage.detailPanel = PartRow(panels.Transform, switcher, garage, studio, Mode.detail, catalogue.detail, CataloguePrices.Details);
        garage.wheelPanel = PartRow(panels.Transform, switcher, garage, studio, Mode.wheel, catalogue.wheel, CataloguePrices.Wheels);
        garage.lightsPanel = PartRow(panels.Transform, switcher, garage, studio, Mode.lights, catalogue.lights, CataloguePrices.Lights);
        garage.decalyPanel = ItemRow(panels.Transform, switcher, garage, Mode.decaly, catalogue.vinyl.Length, CataloguePrices.Vinyls, (item, i) => Swatch(item, catalogue.vinyl[i], MenuStyle.Text));
        // The switcher holds this panel apart from its tab panels, since it accompanies the vinyl
        // tab and has no tab of its own.
        switcher.vinylColorPanel = BuildVinylColors(panels.Transform, garage, catalogue);

        garage.buyButton = BuildBuyButton(panels.Transform, garage, icons);

        return root.SceneObject;
    }

    /// <summary>The balance with a coin; it pops when money is spent.</summary>
    private static float TabX(int tab) => (tab - ((TabCaptions.Length - 1) / 2f)) * 152f;

    /// <summary>
    /// Only lays out the balance box in the top-right corner; the amount stays "0" until the
    /// garage, which receives the label, writes to it.
    /// </summary>
    private static Text BuildMoney(Transform root, MenuIcons icons, out Animator? pop)
    {
        Image box = MenuWidgets.Panel(root, "Money", MenuStyle.Panel, new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(260f, 60f));
        MenuWidgets.Icon(box.Transform, "Coin", icons.Coin, new Vector2(0f, 0.5f), new Vector2(32f, 0f), new Vector2(40f, 40f), MenuStyle.Gold);
        Text amount = MenuWidgets.Plain(box.Transform, "Amount", "0", MenuStyle.ButtonSize, new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(190f, 56f), TextAlignment.MiddleRight);
        amount.Color = MenuStyle.Gold;
        amount.Bold = true;
        Animator animator = box.SceneObject.Add<Animator>();
        // Both tweens belong to one state. The shrink is delayed by 0.1, the length of the growth,
        // so the two run one after the other; if the first duration changes, the delay has to
        // follow.
        animator.AddState("play",
            Tween.Scale(new Vector3(1.18f, 1.18f, 1f), 0.1f, easing: Easing.EaseOut),
            Tween.Scale(Vector3.One, 0.25f, delay: 0.1f, easing: Easing.EaseIn));
        pop = animator;
        return amount;
    }

    /// <summary>One panel of item buttons in a centred row, each with its "ok" and "lock" markers.</summary>
    private static SceneObject[] ItemRow(Transform panels, garagePanelSwitcher switcher, garage garage, Mode mode, int count, int[] prices, Action<Transform, int> face)
    {
        MenuIcons icons = MenuIcons.Of(panels.SceneObject.Engine);
        // Tiles are at most 118 and shrink to fit the row: 8 items allow 1200 / 8 - 8 = 142 and
        // get 118, while 12 allow only 92. The count only sets the size; the number of buttons
        // comes from the price list, so both must have the same length.
        float size = MathF.Min(118f, (RowWidth / count) - 8f);
        return Items(TabPanel(panels, switcher, mode), garage, mode, prices, face, 18f, new Vector2(size, size), (item, i) => Lock(item, icons, prices[i], size));
    }

    /// <summary>A panel of part tiles: each part's picture on the car's paint, its name and, until bought, its price.</summary>
    private static SceneObject[] PartRow(Transform panels, garagePanelSwitcher switcher, garage garage, PartStudio studio, Mode mode, Template[] parts, int[] prices)
    {
        // The mode must have an entry in PartLooks. The paint and vinyl modes have none, and the
        // lookup below would throw for them.
        MenuIcons icons = MenuIcons.Of(panels.SceneObject.Engine);
        (string names, Vector3 view) = PartLooks[mode];

        // Lamp sets dress the car's own lamps: their picture shows one on a face where the car's front would be.
        bool lamps = mode == Mode.lights;
        Template? stage = lamps ? LightParts.CarFront(CarCatalogue.Of(panels.SceneObject.Engine).Materials) : null;
        // Accepts points towards the front (Z above 0), on the side where X is below -0.3, and
        // within 0.12 of the headlamp height. That narrows the picture to one front lamp instead
        // of the whole set.
        Predicate<Vector3>? framed = lamps ? p => p.Z > 0f && p.X < -0.3f && MathF.Abs(p.Y - CarFrame.HeadlampY) < 0.12f : null;
        // Only the width gives way when a category has many parts; the height stays the same, so
        // the rows line up.
        var tile = new Vector2(MathF.Min(PartTiles.Size.X, (RowWidth / parts.Length) - 8f), PartTiles.Size.Y);
        return Items(TabPanel(panels, switcher, mode), garage, mode, prices,
            (item, i) => PartTiles.Face(item, studio.Picture(parts[i], view, stage, framed), names + i.ToString(CultureInfo.InvariantCulture)),
            18f, tile, (item, i) => PartTiles.Lock(item, icons.Lock, prices[i]));
    }

    private static Transform TabPanel(Transform panels, garagePanelSwitcher switcher, Mode mode)
    {
        RectTransform panel = UiFactory.CreateRect(panels, mode + "Items", Vector2.Zero, Vector2.Zero);
        panel.FillParent();
        // The mode's number is the slot, so a mode passed here must be numbered below the count of
        // tabs.
        switcher.panels[(int)mode] = panel.SceneObject;

        // The panel carries its tab's underline, so the shown panel's tab is the marked one.
        Image underline = MenuWidgets.Panel(panel.Transform, "TabMarker", MenuStyle.Marker, Bottom, new Vector2(TabX((int)mode), 144f), new Vector2(144f, 5f));
        underline.RaycastTarget = false;
        return panel.Transform;
    }

    private static SceneObject BuildVinylColors(Transform panels, garage garage, CarDataBase catalogue)
    {
        RectTransform panel = UiFactory.CreateRect(panels, "VinylColorItems", Vector2.Zero, Vector2.Zero);
        panel.FillParent();
        int count = catalogue.vinylColors.Length;
        float size = MathF.Min(56f, (RowWidth / count) - 8f);
        // A new integer array holds only zeros, so these colours cost nothing, and its length
        // tells Items how many buttons to make. At 228 the row lies above the tabs, which are
        // placed at 150, and above the vinyl items at 18.
        garage.vinylColorPanel = Items(panel.Transform, garage, Mode.vinyl_Color, new int[count], (item, i) => Swatch(item, catalogue.vinylColors[i], Color.White), 228f, new Vector2(size, size), locked: null);
        return panel.SceneObject;
    }

    /// <summary>A centred row of item buttons; <paramref name="locked"/> adds the not-owned marker (none: never locked).</summary>
    private static SceneObject[] Items(Transform panel, garage garage, Mode mode, int[] prices, Action<Transform, int> face, float y, Vector2 tile, Action<Transform, int>? locked)
    {
        GameEngine engine = panel.SceneObject.Engine;
        MenuIcons icons = MenuIcons.Of(engine);
        // The price list decides how many buttons are made, so face must be able to serve each of
        // its indexes.
        int count = prices.Length;
        // The 8 added here is the 8 taken off when a tile's width is fitted, so a full row takes
        // RowWidth less one gap, 1192 at most.
        float step = tile.X + 8f;
        var items = new SceneObject[count];
        for (int i = 0; i < count; i++)
        {
            // Centres the row on the middle of the screen: three items sit at -1, 0 and 1 steps,
            // four at -1.5, -0.5, 0.5 and 1.5.
            float x = (i - ((count - 1) / 2f)) * step;
            Button button = MenuSounds.Clicking(UiFactory.CreateButton(panel, $"{mode}{i}", "", Vector2.Zero, tile));
            button.SceneObject.Get<RectTransform>()!.Place(Bottom, new Vector2(x, y), tile);
            button.SceneObject.Get<Image>()!.Color = MenuStyle.Item;
            face(button.Transform, i);

            // The click handler belongs to this component and reads id, price and mode from it, so
            // the loop's counter is not captured.
            var item = button.SceneObject.Add<buyButton>();
            item.garageScript = garage;
            item.id = i;
            item.price = prices[i];
            item.mode = mode;
            button.OnClick += item.Buy;
            // The order sets what covers what: the face lies lowest, the lock's shade dims it, and
            // the selected badge comes on top.
            locked?.Invoke(button.Transform, i);
            Ok(button.Transform, icons, MathF.Min(tile.X, tile.Y));
            items[i] = button.SceneObject;
        }

        return items;
    }

    /// <summary>
    /// Leaves a margin of 6 through which the button's own colour shows as a frame. The image
    /// doesn't take the pointer, so clicks reach the button beneath it.
    /// </summary>
    private static void Swatch(Transform item, Texture texture, Color tint)
    {
        Image swatch = UiFactory.CreatePanel(item, "Swatch", tint);
        swatch.Texture = texture;
        swatch.RaycastTarget = false;
        swatch.SceneObject.Get<RectTransform>()!.FillParent(6f);
    }

    /// <summary>The single buy button: the cart and the offered item's price.</summary>
    private static SceneObject BuildBuyButton(Transform panels, garage garage, MenuIcons icons)
    {
        var size = new Vector2(220f, 64f);
        Button buy = MenuSounds.Clicking(UiFactory.CreateButton(panels, "Buy", "", Vector2.Zero, size));
        buy.SceneObject.Get<RectTransform>()!.Place(new Vector2(1f, 0f), new Vector2(-24f, 228f), size, new Vector2(1f, 0f));
        buy.SceneObject.Get<Image>()!.Color = MenuStyle.Go;
        // The handler is given no item: which one is on offer is for the garage to know, so one
        // button serves all categories.
        buy.OnClick += garage.ButtonBuy;
        MenuWidgets.Icon(buy.Transform, "Icon", icons.Cart, new Vector2(0f, 0.5f), new Vector2(46f, 0f), new Vector2(44f, 44f));
        Text price = MenuWidgets.Plain(buy.Transform, "Price", "", MenuStyle.ButtonSize, new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(130f, 50f), TextAlignment.MiddleRight);
        price.Bold = true;
        // The price text starts empty; this component gets both the garage and the text, so the
        // figure can follow the pending offer.
        PendingPriceLabel label = buy.SceneObject.Add<PendingPriceLabel>();
        label.garageScript = garage;
        label.label = price;
        return buy.SceneObject;
    }

    /// <summary>The not-owned marker: a shade, a padlock and the price; the garage hides it once the item is owned.</summary>
    private static void Lock(Transform item, MenuIcons icons, int price, float size)
    {
        // The shade is only 45 percent opaque, so the item can still be recognised under it.
        Image shade = UiFactory.CreatePanel(item, "lock", new Color(0f, 0f, 0f, 0.45f));
        shade.RaycastTarget = false;
        bool priced = price > 0;
        // With a price the padlock moves up to make room for the figure: on a tile of 118 it is
        // about 40 wide and sits 16.5 above the middle. Without a price it stays centred.
        MenuWidgets.Icon(shade.Transform, "Padlock", icons.Lock, new Vector2(0.5f, 0.5f), new Vector2(0f, priced ? size * 0.14f : 0f), new Vector2(size * 0.34f, size * 0.34f));
        if (priced)
        {
            // Small tiles get a smaller figure, so every locked item says what it costs.
            float fontSize = MathF.Min(MenuStyle.SmallSize, size * 0.24f);
            Text cost = MenuWidgets.Plain(shade.Transform, "Price", price.ToString(CultureInfo.InvariantCulture), fontSize, new Vector2(0.5f, 0f), new Vector2(0f, 2f), new Vector2(size, fontSize + 6f));
            cost.Color = MenuStyle.Gold;
            cost.Bold = true;
        }
    }

    /// <summary>The selected marker: a check badge in the top-right corner.</summary>
    private static void Ok(Transform item, MenuIcons icons, float size)
    {
        // Three tenths of the tile, but at least 22 so it stays legible on small tiles: a tile of
        // 56 would give 16.8 and gets 22, while one of 118 gives 35.4.
        float badge = MathF.Max(22f, size * 0.3f);
        Image disc = UiFactory.CreateImage(item, "ok", MenuStyle.Marker, Vector2.Zero, new Vector2(badge, badge));
        disc.Shape = ImageShape.Circle;
        disc.RaycastTarget = false;
        disc.SceneObject.Get<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-4f, -4f), new Vector2(badge, badge));
        MenuWidgets.Icon(disc.Transform, "Check", icons.Check, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(badge * 0.7f, badge * 0.7f));
        // Starts hidden, and nothing in this class shows it, so a selected item is marked only
        // once its badge is activated from elsewhere.
        disc.SceneObject.SetActive(false);
    }
}
