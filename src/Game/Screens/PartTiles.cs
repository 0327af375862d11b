using System.Globalization;
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game.Look;

namespace CityDrive.Game.Screens;

/// <summary>
/// The face of a garage part's tile: the part's picture above its name, and for a part not owned a
/// shade over the picture with a padlock and the price, which the garage hides once it is bought.
/// </summary>
public static class PartTiles
{
    public static readonly Vector2 Size = new(176f, 118f);
    public const float NameHeight = 28f;
    private const float Inset = 5f;

    // A locked part's picture keeps this much of its light: dimmed, still plain to see.
    private static readonly Color Shade = new(0f, 0f, 0f, 0.5f);

    /// <summary>The picture over the upper part of the tile and the part's name, in the chosen language, below it.</summary>
    public static void Face(Transform tile, Texture picture, string nameKey)
    {
        Image image = UiFactory.CreatePanel(tile, "Picture", Color.White);
        image.Texture = picture;
        image.RaycastTarget = false;
        PictureArea(image.SceneObject.Get<RectTransform>()!);

        Text name = MenuWidgets.Label(tile, "Name", nameKey, nameKey, MenuStyle.SmallSize, new Vector2(0.5f, 0f), new Vector2(0f, 2f), new Vector2(Size.X - 8f, NameHeight - 4f));
        name.Color = MenuStyle.Text;
    }

    /// <summary>The not-owned marker over the picture: a shade, a padlock in its corner and the price.</summary>
    public static void Lock(Transform tile, Texture2D padlock, int price)
    {
        Image shade = UiFactory.CreatePanel(tile, "lock", Shade);
        shade.RaycastTarget = false;
        PictureArea(shade.SceneObject.Get<RectTransform>()!);
        MenuWidgets.Icon(shade.Transform, "Padlock", padlock, new Vector2(0f, 1f), new Vector2(17f, -16f), new Vector2(22f, 22f));
        if (price > 0)
        {
            Text cost = MenuWidgets.Plain(shade.Transform, "Price", price.ToString(CultureInfo.InvariantCulture), MenuStyle.BodySize, new Vector2(0f, 1f), new Vector2(32f, -2f), new Vector2(Size.X - 48f, 28f), TextAlignment.MiddleLeft);
            cost.SceneObject.Get<RectTransform>()!.Pivot = new Vector2(0f, 1f);
            cost.Color = MenuStyle.Gold;
            cost.Bold = true;
        }
    }

    private static void PictureArea(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(-2f * Inset, -(NameHeight + Inset));
        rect.AnchoredPosition = new Vector2(0f, (NameHeight - Inset) * 0.5f);
    }
}
