using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game.Common;
using CityDrive.Game.Look;
using CityDrive.Game.World;

namespace CityDrive.Game.Multiplayer;

/// <summary>
/// The arrows that mark the other players' cars on the driving screen: a layer in window pixels on a
/// canvas of its own just over the controls, since the inset edge runs through the right-hand buttons
/// (the arrows are small and catch no pointers, so every control still takes its touches), and the
/// arrow: a pin in the minimap's colour for other cars with a white arrowhead, and a small name plate.
/// </summary>
public static class OpponentArrowsBuilder
{
    public const string ArrowTemplate = "OpponentArrow";
    public const string CanvasName = "OpponentArrows";
    public const int SortOrder = ScreenLayers.OpponentArrows;

    private const float HeadSize = 40f;
    private const float PointerSize = 24f;
    private static readonly Vector2 PlateSize = new(132f, 22f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color PlateColor = new(0.06f, 0.07f, 0.09f, 0.66f);

    public static void Register(GameEngine engine) => engine.Templates.Register(ArrowTemplate, BuildArrow);

    public static OpponentArrowLayer Build(GameEngine engine, Camera cam)
    {
        using (engine.Lifecycle.BeginBuild())
        {
            Canvas canvas = UiFactory.CreateCanvas(engine, CanvasName, SortOrder);
            SceneObject layerObject = UiFactory.CreateRect(canvas.Transform, "Arrows", Vector2.Zero, Vector2.Zero).SceneObject;
            layerObject.Add<ScreenPixelSpace>();
            OpponentArrowLayer layer = layerObject.Add<OpponentArrowLayer>();
            layer.arrow = engine.Templates.Find(ArrowTemplate);
            layer.cam = cam;
            return layer;
        }
    }

    public static void BuildArrow(SceneObject root)
    {
        root.Layer = Layers.UI;
        root.Add<RectTransform>().SizeDelta = Vector2.Zero;

        // A pin: the badge with a nose on the side it points to, and a white arrowhead inside.
        Texture2D arrowhead = MenuIcons.Of(root.Engine).Pointer;
        RectTransform head = UiFactory.CreateRect(root.Transform, "Head", Vector2.Zero, new Vector2(HeadSize, HeadSize));
        MenuWidgets.Icon(head.Transform, "Nose", arrowhead, Centre, new Vector2(0f, HeadSize * 0.42f), new Vector2(HeadSize * 0.6f, HeadSize * 0.6f), CarMinimapIcon.OtherCar);
        Image badge = UiFactory.CreateImage(head.Transform, "Badge", CarMinimapIcon.OtherCar, Vector2.Zero, new Vector2(HeadSize, HeadSize));
        badge.Shape = ImageShape.Circle;
        badge.RaycastTarget = false;
        MenuWidgets.Icon(head.Transform, "Pointer", arrowhead, Centre, new Vector2(0f, 1f), new Vector2(PointerSize, PointerSize), Color.White);

        Image plate = UiFactory.CreateImage(root.Transform, "Name", PlateColor, Vector2.Zero, PlateSize);
        plate.RaycastTarget = false;
        Text text = UiFactory.CreateText(plate.Transform, "Text", string.Empty, 16f, Vector2.Zero, PlateSize);
        text.Bold = true;
        text.Untranslated = true;

        OpponentArrow arrow = root.Add<OpponentArrow>();
        arrow.indicator = root.Add<PlayerArrowIndicator>();
        arrow.head = head;
        arrow.label = plate.SceneObject.Get<RectTransform>();
        arrow.labelText = text;
        arrow.labelOffset = new Vector2((PlateSize.X + HeadSize) * 0.5f + 6f, (PlateSize.Y + HeadSize) * 0.5f + 6f);
    }
}
