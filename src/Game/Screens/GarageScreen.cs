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
    private static readonly (string Key, string English)[] TabCaptions =
        [("tabPaint", "Paint"), ("tabHood", "Hood"), ("tabSpoiler", "Spoiler"), ("tabSkirts", "Skirts"), ("tabDetails", "Details"), ("tabWheels", "Wheels"), ("tabLights", "Lights"), ("tabVinyls", "Vinyls")];
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private const float RowWidth = 1200f;

    public static SceneObject Build(Transform canvas, garage garage, CarDataBase catalogue, GarageRotateCar turntable, Action back)
    {
        GameEngine engine = canvas.SceneObject.Engine;
        MenuIcons icons = MenuIcons.Of(engine);
        RectTransform screen = UiFactory.CreateRect(canvas, "GarageScreen", Vector2.Zero, Vector2.Zero);
        screen.FillParent();
        Transform root = screen.Transform;

        DragArea drag = UiFactory.CreateDragArea(root, "TurnTheCar");
        drag.Sensitivity = 0.15f;
        drag.OnDrag += turntable.OnRotateCamera;

        Button backButton = MenuWidgets.TextButton(root, "Back", "back", "Back", new Vector2(0f, 1f), new Vector2(24f, -24f), new Vector2(220f, 60f), back);
        MenuWidgets.Icon(backButton.Transform, "Arrow", icons.Back, new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(34f, 34f));

        garage.uiMoney = BuildMoney(root, icons, out garage.uiMoneyAnim);

        RectTransform panels = UiFactory.CreateRect(root, "GaragePanels", Vector2.Zero, new Vector2(0f, 300f));
        panels.AnchorMin = Vector2.Zero;
        panels.AnchorMax = new Vector2(1f, 0f);
        panels.Pivot = Vector2.Zero;
        panels.AnchoredPosition = Vector2.Zero;
        MenuWidgets.Panel(panels.Transform, "Shade", MenuStyle.Panel, Bottom, Vector2.Zero, new Vector2(1280f, 220f)).SceneObject.Get<RectTransform>()!.Pivot = Bottom;

        var hide = root.SceneObject.Engine.CreateObject("HideToggle", root).Add<ShowHideBtn>();
        hide.target = panels.SceneObject;
        MenuWidgets.IconButton(root, "ShowHide", icons.Eye, new Vector2(1f, 1f), new Vector2(-24f, -100f), new Vector2(60f, 60f), hide.showHide);

        AdvertOffer.Build(root, new Vector2(1f, 1f), new Vector2(-96f, -100f), new Vector2(188f, 60f), garage, null, translate: true);

        var switcher = panels.SceneObject.Add<garagePanelSwitcher>();
        switcher.panels = new SceneObject[TabCaptions.Length];
        for (int tab = 0; tab < TabCaptions.Length; tab++)
        {
            float x = TabX(tab);
            int index = tab;
            MenuWidgets.TextButton(panels.Transform, "Tab" + tab, TabCaptions[tab].Key, TabCaptions[tab].English, Bottom, new Vector2(x, 150f), new Vector2(144f, 50f),
                () => switcher.switchPanel(index), MenuStyle.ButtonLight, MenuStyle.BodySize);
        }

        garage.colorPanel = ItemRow(panels.Transform, switcher, garage, Mode.color, catalogue.colors.Length, CataloguePrices.Colors, (item, i) => Swatch(item, catalogue.colors[i], Color.White));
        garage.hoodPanel = ItemRow(panels.Transform, switcher, garage, Mode.hood, catalogue.hood.Length, CataloguePrices.Hoods, Numbered);
        garage.spoilerPanel = ItemRow(panels.Transform, switcher, garage, Mode.spoiler, catalogue.spoiler.Length, CataloguePrices.Spoilers, Numbered);
        garage.sidePanel = ItemRow(panels.Transform, switcher, garage, Mode.sideSkirts, catalogue.sideSkirts.Length, CataloguePrices.SideSkirts, Numbered);
        garage.detailPanel = ItemRow(panels.Transform, switcher, garage, Mode.detail, catalogue.detail.Length, CataloguePrices.Details, Numbered);
        garage.wheelPanel = ItemRow(panels.Transform, switcher, garage, Mode.wheel, catalogue.wheel.Length, CataloguePrices.Wheels, Numbered);
        garage.lightsPanel = ItemRow(panels.Transform, switcher, garage, Mode.lights, catalogue.lights.Length, CataloguePrices.Lights, Numbered);
        garage.decalyPanel = ItemRow(panels.Transform, switcher, garage, Mode.decaly, catalogue.vinyl.Length, CataloguePrices.Vinyls, (item, i) => Swatch(item, catalogue.vinyl[i], MenuStyle.Text));
        switcher.vinylColorPanel = BuildVinylColors(panels.Transform, garage, catalogue);

        garage.buyButton = BuildBuyButton(panels.Transform, garage, icons);

        return root.SceneObject;
    }

    /// <summary>The balance with a coin; it pops when money is spent.</summary>
    private static float TabX(int tab) => (tab - ((TabCaptions.Length - 1) / 2f)) * 152f;

    private static Text BuildMoney(Transform root, MenuIcons icons, out Animator? pop)
    {
        Image box = MenuWidgets.Panel(root, "Money", MenuStyle.Panel, new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(260f, 60f));
        MenuWidgets.Icon(box.Transform, "Coin", icons.Coin, new Vector2(0f, 0.5f), new Vector2(32f, 0f), new Vector2(40f, 40f), MenuStyle.Gold);
        Text amount = MenuWidgets.Plain(box.Transform, "Amount", "0", MenuStyle.ButtonSize, new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(190f, 56f), TextAlignment.MiddleRight);
        amount.Color = MenuStyle.Gold;
        amount.Bold = true;
        Animator animator = box.SceneObject.Add<Animator>();
        animator.AddState("play",
            Tween.Scale(new Vector3(1.18f, 1.18f, 1f), 0.1f, easing: Easing.EaseOut),
            Tween.Scale(Vector3.One, 0.25f, delay: 0.1f, easing: Easing.EaseIn));
        pop = animator;
        return amount;
    }

    /// <summary>One panel of item buttons in a centred row, each with its "ok" and "lock" markers.</summary>
    private static SceneObject[] ItemRow(Transform panels, garagePanelSwitcher switcher, garage garage, Mode mode, int count, int[] prices, Action<Transform, int> face)
    {
        RectTransform panel = UiFactory.CreateRect(panels, mode + "Items", Vector2.Zero, Vector2.Zero);
        panel.FillParent();
        switcher.panels[(int)mode] = panel.SceneObject;

        // The panel carries its tab's underline, so the shown panel's tab is the marked one.
        Image underline = MenuWidgets.Panel(panel.Transform, "TabMarker", MenuStyle.Marker, Bottom, new Vector2(TabX((int)mode), 144f), new Vector2(144f, 5f));
        underline.RaycastTarget = false;
        return Items(panel.Transform, garage, mode, count, prices, face, 18f, 118f);
    }

    private static SceneObject BuildVinylColors(Transform panels, garage garage, CarDataBase catalogue)
    {
        RectTransform panel = UiFactory.CreateRect(panels, "VinylColorItems", Vector2.Zero, Vector2.Zero);
        panel.FillParent();
        int count = catalogue.vinylColors.Length;
        garage.vinylColorPanel = Items(panel.Transform, garage, Mode.vinyl_Color, count, new int[count], (item, i) => Swatch(item, catalogue.vinylColors[i], Color.White), 228f, 56f);
        return panel.SceneObject;
    }

    private static SceneObject[] Items(Transform panel, garage garage, Mode mode, int count, int[] prices, Action<Transform, int> face, float y, float maxSize)
    {
        GameEngine engine = panel.SceneObject.Engine;
        MenuIcons icons = MenuIcons.Of(engine);
        float size = MathF.Min(maxSize, (RowWidth / count) - 8f);
        float step = size + 8f;
        var items = new SceneObject[count];
        for (int i = 0; i < count; i++)
        {
            float x = (i - ((count - 1) / 2f)) * step;
            Button button = MenuSounds.Clicking(UiFactory.CreateButton(panel, $"{mode}{i}", "", Vector2.Zero, new Vector2(size, size)));
            button.SceneObject.Get<RectTransform>()!.Place(Bottom, new Vector2(x, y), new Vector2(size, size));
            button.SceneObject.Get<Image>()!.Color = MenuStyle.Item;
            face(button.Transform, i);

            var item = button.SceneObject.Add<buyButton>();
            item.garageScript = garage;
            item.id = i;
            item.price = prices[i];
            item.mode = mode;
            button.OnClick += item.Buy;

            // Vinyl colours are never locked.
            if (mode != Mode.vinyl_Color)
            {
                Lock(button.Transform, icons, prices[i], size);
            }

            Ok(button.Transform, icons, size);
            items[i] = button.SceneObject;
        }

        return items;
    }

    private static void Swatch(Transform item, Texture texture, Color tint)
    {
        Image swatch = UiFactory.CreatePanel(item, "Swatch", tint);
        swatch.Texture = texture;
        swatch.RaycastTarget = false;
        swatch.SceneObject.Get<RectTransform>()!.FillParent(6f);
    }

    private static void Numbered(Transform item, int index)
    {
        Text number = UiFactory.CreateText(item, "Number", (index + 1).ToString(CultureInfo.InvariantCulture), 44f, Vector2.Zero, Vector2.Zero);
        number.SceneObject.Get<RectTransform>()!.FillParent();
        number.Bold = true;
        number.Color = MenuStyle.Text;
    }

    /// <summary>The single buy button: the cart and the offered item's price.</summary>
    private static SceneObject BuildBuyButton(Transform panels, garage garage, MenuIcons icons)
    {
        var size = new Vector2(220f, 64f);
        Button buy = MenuSounds.Clicking(UiFactory.CreateButton(panels, "Buy", "", Vector2.Zero, size));
        buy.SceneObject.Get<RectTransform>()!.Place(new Vector2(1f, 0f), new Vector2(-24f, 228f), size, new Vector2(1f, 0f));
        buy.SceneObject.Get<Image>()!.Color = MenuStyle.Go;
        buy.OnClick += garage.ButtonBuy;
        MenuWidgets.Icon(buy.Transform, "Icon", icons.Cart, new Vector2(0f, 0.5f), new Vector2(46f, 0f), new Vector2(44f, 44f));
        Text price = MenuWidgets.Plain(buy.Transform, "Price", "", MenuStyle.ButtonSize, new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(130f, 50f), TextAlignment.MiddleRight);
        price.Bold = true;
        PendingPriceLabel label = buy.SceneObject.Add<PendingPriceLabel>();
        label.garageScript = garage;
        label.label = price;
        return buy.SceneObject;
    }

    /// <summary>The not-owned marker: a shade, a padlock and the price; the garage hides it once the item is owned.</summary>
    private static void Lock(Transform item, MenuIcons icons, int price, float size)
    {
        Image shade = UiFactory.CreatePanel(item, "lock", new Color(0f, 0f, 0f, 0.45f));
        shade.RaycastTarget = false;
        bool priced = price > 0;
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
        float badge = MathF.Max(22f, size * 0.3f);
        Image disc = UiFactory.CreateImage(item, "ok", MenuStyle.Marker, Vector2.Zero, new Vector2(badge, badge));
        disc.Shape = ImageShape.Circle;
        disc.RaycastTarget = false;
        disc.SceneObject.Get<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-4f, -4f), new Vector2(badge, badge));
        MenuWidgets.Icon(disc.Transform, "Check", icons.Check, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(badge * 0.7f, badge * 0.7f));
        disc.SceneObject.SetActive(false);
    }
}
