using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game.Common;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Look;
using CityDrive.Game.Map;
using CityDrive.Game.World;

namespace CityDrive.Game.City;

/// <summary>
/// The low-fuel marker: a pump badge that slides round the border of the HUD's safe area, clear of
/// every control, along the roads towards the nearest fuel pickup. It catches no touch.
/// </summary>
public static class FuelGuideContent
{
    public const int SortOrder = ScreenLayers.FuelGuide;
    public const string FrameName = "FuelGuide";
    public const string MarkerName = "FuelMarker";

    // The badge's centre runs this share of the safe area's smaller half-size inside its border, so the whole badge stays in.
    private const float BorderOffset = 0.14f;
    private static readonly Vector2 BadgeSize = new(58f, 58f);
    public static readonly Color Amber = Color.FromHex("#f29a1f");
    private static readonly Color Ink = Color.FromHex("#2a1a05");

    public static FuelGuide Build(GameEngine engine, gameController controller, Camera camera, CityMap map)
    {
        Canvas canvas = UiFactory.CreateCanvas(engine, FrameName, SortOrder);
        RectTransform frame = UiFactory.CreateRect(canvas.Transform, FrameName, Vector2.Zero, Vector2.Zero);
        HudSafeArea.Fit(frame);
        frame.SceneObject.Add<HudSafeAreaFrame>();

        Image badge = UiFactory.CreateImage(frame.Transform, MarkerName, Amber, Vector2.Zero, BadgeSize);
        badge.Shape = ImageShape.Circle;
        badge.RaycastTarget = false;
        badge.SceneObject.Get<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, BadgeSize, new Vector2(0.5f, 0.5f));
        MenuWidgets.Icon(badge.Transform, "Pump", MenuIcons.Of(engine).FuelPump, new Vector2(0.5f, 0.5f), Vector2.Zero, BadgeSize * 0.66f, Ink);

        navtest marker = frame.SceneObject.Add<navtest>();
        marker.marker = badge.SceneObject.Get<RectTransform>();
        marker.cam = camera;
        marker.markerBorderOffset = BorderOffset;

        frame.SceneObject.Add<MarkerKeepOff>().marker = marker.marker;

        FuelGuide guide = frame.SceneObject.Add<FuelGuide>();
        guide.guide = marker;
        guide.controller = controller;
        guide.roads = new RoadPaths(map);
        guide.waypoint = engine.CreateObject("FuelWaypoint").Transform;
        return guide;
    }
}
