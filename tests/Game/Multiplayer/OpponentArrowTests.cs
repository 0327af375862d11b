using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game.Multiplayer;
using CityDrive.Game.World;
using CityDrive.Engine.Physics;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.Multiplayer;

/// <summary>The arrows' layer and look on a bare screen: a camera at the origin looking along +z.</summary>
public sealed class OpponentArrowTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)] // the canvas scales by 1.5: positions stay pixels, the arrow grows with the controls
    [InlineData(800, 600)]
    public void A_car_in_view_gets_the_arrow_at_its_projected_pixel_with_the_head_above_it_pointing_down(int width, int height)
    {
        using var game = new TestGame();
        (Camera camera, OpponentArrowLayer layer) = Screen(game, width, height);
        SceneObject car = game.Engine.CreateObject("Car");
        car.Transform.Position = new Vector3(3f, -1f, 20f);
        SceneObject arrow = layer.Mark(car.Transform, NameTag(car, "Red-Pilot"))!;
        game.Step();

        Vector3 pixel = camera.WorldToScreenPoint(car.Transform.Position);
        ScreenPlacement at = arrow.Get<RectTransform>()!.GetPlacement();
        Assert.Equal(pixel.X, at.PivotPoint.X, 2);
        Assert.Equal(pixel.Y, at.PivotPoint.Y, 2);

        float scale = UiSystem.FitScale(width, height, new Vector2(UiSystem.ReferenceWidth, UiSystem.ReferenceHeight));
        OpponentArrow look = arrow.Get<OpponentArrow>()!;
        ScreenPlacement head = look.head!.GetPlacement();
        Assert.Equal(pixel.Y + (look.lift * scale), head.PivotPoint.Y, 2);
        Assert.Equal(40f * scale, head.Size.X, 2);
        Assert.Equal(180f, head.Rotation, 2);

        // The car's own name tag names it while it is in view.
        Assert.False(look.label!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(60f, 0.5f, true)] // both far off to the right: stacked up and down the right side
    [InlineData(0.5f, 40f, false)] // both high above: side by side along the top
    public void Arrows_bound_for_one_spot_on_the_edge_stack_along_it_clear_of_each_others_names(float x, float y, bool sideways)
    {
        using var game = new TestGame();
        (_, OpponentArrowLayer layer) = Screen(game, 1280, 720);
        var arrows = new List<OpponentArrow>();
        for (int i = 0; i < 3; i++)
        {
            SceneObject car = game.Engine.CreateObject("Car" + i);
            car.Transform.Position = new Vector3(x + (i * 0.2f), y + (i * 0.2f), 20f);
            arrows.Add(layer.Mark(car.Transform, NameTag(car, "Driver" + i))!.Get<OpponentArrow>()!);
        }

        game.Step(2);
        var boxes = arrows.ConvertAll(Footprint);
        for (int a = 0; a < boxes.Count; a++)
        {
            for (int b = a + 1; b < boxes.Count; b++)
            {
                bool overlap = boxes[a].X < boxes[b].X + boxes[b].Width && boxes[b].X < boxes[a].X + boxes[a].Width
                    && boxes[a].Y < boxes[b].Y + boxes[b].Height && boxes[b].Y < boxes[a].Y + boxes[a].Height;
                Assert.False(overlap, $"arrow {a} {boxes[a]} overlaps arrow {b} {boxes[b]}");
            }

            // Still on the same edge: only the position along it moved.
            Vector3 at = arrows[a].Transform.LocalPosition;
            Vector3 first = arrows[0].Transform.LocalPosition;
            Assert.Equal(sideways ? first.X : first.Y, sideways ? at.X : at.Y, 1);
        }
    }

    [Theory]
    [InlineData(1280, 720, 60f, 0.5f)] // far off to the right: the right side holds three
    [InlineData(800, 600, 60f, 0.5f)]
    [InlineData(800, 600, 0.5f, 40f)] // high above: along the top
    public void Arrows_that_find_no_room_on_their_edge_join_the_nearest_whose_plate_counts_them(int width, int height, float x, float y)
    {
        using var game = new TestGame();
        (_, OpponentArrowLayer layer) = Screen(game, width, height);
        var arrows = new List<OpponentArrow>();
        var cars = new List<SceneObject>();
        for (int i = 0; i < 12; i++)
        {
            SceneObject car = game.Engine.CreateObject("Car" + i);
            car.Transform.Position = new Vector3(x + (i * 0.2f), y + (i * 0.2f), 20f);
            cars.Add(car);
            arrows.Add(layer.Mark(car.Transform, NameTag(car, "Long-Driver-Name" + i))!.Get<OpponentArrow>()!);
        }

        // Twelve cars, then three fewer each time: the plates count fewer and hidden arrows come back.
        while (arrows.Count > 0)
        {
            game.Step(3);
            List<OpponentArrow> shown = arrows.FindAll(a => a.head!.SceneObject.ActiveSelf);
            Assert.True(arrows.Count < 12 || shown.Count < 12, "twelve arrows all found room");
            var parts = new List<(int Arrow, UiRect Rect)>();
            int counted = 0;
            foreach (OpponentArrow arrow in shown)
            {
                Assert.True(arrow.label!.SceneObject.ActiveSelf);
                string plate = arrow.labelText!.Value;
                Match group = Regex.Match(plate, @"^Long-Dri… \+(\d)$|^Long-Driver…$");
                Assert.True(group.Success, plate);
                counted += 1 + (group.Groups[1].Success ? int.Parse(group.Groups[1].Value, CultureInfo.InvariantCulture) : 0);
                parts.Add((arrows.IndexOf(arrow), arrow.head!.GetPlacement().Rect));
                parts.Add((arrows.IndexOf(arrow), arrow.label.GetPlacement().Rect));
            }

            Assert.Equal(arrows.Count, counted);
            foreach (var (a, one) in parts)
            {
                Assert.DoesNotContain(parts, p => p.Arrow != a && one.X < p.Rect.Max.X && p.Rect.X < one.Max.X && one.Y < p.Rect.Max.Y && p.Rect.Y < one.Max.Y);
            }

            for (int gone = 0; gone < 3 && arrows.Count > 0; gone++)
            {
                game.Engine.Destroy(cars[^1]);
                game.Engine.Destroy(arrows[^1].SceneObject);
                cars.RemoveAt(cars.Count - 1);
                arrows.RemoveAt(arrows.Count - 1);
            }
        }
    }

    [Theory]
    [InlineData(60f, 0.5f, true)] // far off to the right, where a button sits on the edge
    [InlineData(0.5f, 40f, false)] // high above, where a panel sits on the edge
    public void An_edge_arrow_steps_along_its_edge_past_a_widget_in_its_way(float x, float y, bool sideways)
    {
        using var game = new TestGame();
        (_, OpponentArrowLayer layer) = Screen(game, 1280, 720);
        SceneObject car = game.Engine.CreateObject("Car");
        car.Transform.Position = new Vector3(x, y, 20f);
        OpponentArrow arrow = layer.Mark(car.Transform, NameTag(car, "Driver"))!.Get<OpponentArrow>()!;
        game.Step(2);
        Vector3 before = arrow.Transform.LocalPosition;

        // At 1280x720 a canvas unit is a pixel: the widget covers the arrow's head where it stands.
        Canvas hud = UiFactory.CreateCanvas(game.Engine, "Widgets", 5);
        Image widget = UiFactory.CreateImage(hud.Transform, "Widget", Color.White, Vector2.Zero, Vector2.Zero);
        widget.SceneObject.Get<RectTransform>()!.Place(Vector2.Zero, new Vector2(before.X, before.Y), new Vector2(120f, 120f), new Vector2(0.5f, 0.5f));
        layer.KeepOff(hud.Transform);
        game.Step(2);

        Vector3 after = arrow.Transform.LocalPosition;
        Assert.Equal(sideways ? before.X : before.Y, sideways ? after.X : after.Y, 1);
        Assert.True(arrow.head!.SceneObject.ActiveSelf && arrow.label!.SceneObject.ActiveSelf);
        UiRect box = Footprint(arrow), over = widget.SceneObject.Get<RectTransform>()!.GetScreenRect();
        Assert.False(box.X < over.Max.X && over.X < box.Max.X && box.Y < over.Max.Y && over.Y < box.Max.Y, $"{box} is over {over}");
    }

    /// <summary>The screen rectangle an arrow's head and name plate cover together.</summary>
    private static UiRect Footprint(OpponentArrow arrow)
    {
        UiRect head = arrow.head!.GetPlacement().Rect, plate = arrow.label!.GetPlacement().Rect;
        float left = MathF.Min(head.X, plate.X), bottom = MathF.Min(head.Y, plate.Y);
        float right = MathF.Max(head.X + head.Width, plate.X + plate.Width), top = MathF.Max(head.Y + head.Height, plate.Y + plate.Height);
        return new UiRect(left, bottom, right - left, top - bottom);
    }

    [Theory]
    [InlineData(60f, 0f, 20f, 1f, 0f)] // far off to the right: the right side
    [InlineData(-12f, 30f, 20f, 0f, 1f)] // above on the left: the top
    [InlineData(0f, -40f, 20f, 0f, -1f)] // below: the bottom, not the top
    [InlineData(8f, -30f, -20f, 0f, -1f)] // behind the camera and below: mirrored back, the bottom
    [InlineData(40f, 0f, -10f, 1f, 0f)] // behind on the right: the right side
    public void A_car_off_screen_gets_the_arrow_on_the_inset_edge_of_the_safe_area_pointing_out_towards_it_with_its_name_inside(
        float x, float y, float z, float sideX, float sideY)
    {
        using var game = new TestGame();
        (_, OpponentArrowLayer layer) = Screen(game, 1280, 720);
        SceneObject car = game.Engine.CreateObject("Car");
        car.Transform.Position = new Vector3(x, y, z);
        SceneObject arrow = layer.Mark(car.Transform, NameTag(car, "Midnight_Runner"))!;
        game.Step();

        // The safe area of a 1280x720 screen: x 260 to 880, y 320 to 584.
        UiRect safe = HudSafeArea.ScreenRect(game.Engine);
        Assert.Equal(new UiRect(260f, 320f, 620f, 264f), safe);
        Vector2 centre = safe.Center;
        Vector2 at = arrow.Get<RectTransform>()!.GetPlacement().PivotPoint;
        Vector2 offset = at - centre;
        if (sideX != 0f)
        {
            Assert.Equal(sideX * 310f * PlayerArrowIndicator.Inset, offset.X, 1);
        }
        else
        {
            Assert.Equal(sideY * 132f * PlayerArrowIndicator.Inset, offset.Y, 1);
        }

        // The head's up turns to point from the centre out along the line to the arrow.
        OpponentArrow look = arrow.Get<OpponentArrow>()!;
        float turn = look.head!.GetPlacement().Rotation * MathF.PI / 180f;
        Vector2 pointing = new(-MathF.Sin(turn), MathF.Cos(turn));
        Assert.True(Vector2.Dot(pointing, Vector2.Normalize(offset)) > 0.999f, $"head points {pointing}, arrow is off {offset}");

        // The name plate sits inward of the head, the long name cut short.
        Vector2 plate = look.label!.GetPlacement().PivotPoint - at;
        Assert.True(look.label.SceneObject.ActiveSelf);
        Assert.True(Vector2.Dot(plate, offset) < 0f, $"plate at {plate} from the head, arrow off {offset}");
        Assert.Equal("Midnight_Ru…", look.labelText!.Value);
    }

    [Fact]
    public void Arrows_on_and_off_screen_cost_no_allocation_per_frame()
    {
        using var game = new TestGame();
        (Camera camera, OpponentArrowLayer layer) = Screen(game, 1280, 720);
        var cars = new List<Transform>();
        foreach (Vector3 at in new[] { new Vector3(2f, 0f, 20f), new Vector3(80f, 0f, 10f), new Vector3(0f, -5f, -30f) })
        {
            SceneObject car = game.Engine.CreateObject("Car");
            car.Transform.Position = at;
            layer.Mark(car.Transform, NameTag(car, "Road-Tiger"));
            cars.Add(car.Transform);
        }

        // The camera turns the whole time, so arrows cross between in view and the edges.
        camera.SceneObject.Add<Spin>();
        game.Step(120);

        Assert.Equal(0, Allocations.LeastOf(() => game.Step(60)));
    }

    [Theory]
    [InlineData(700f, 450f, 1f, true)] // in the safe area: over the car
    [InlineData(120f, 450f, 1f, false)] // over the minimap: on the area's left edge
    [InlineData(1200f, 100f, 1f, false)] // over the pedals: on the area's edge
    [InlineData(700f, 450f, -1f, false)] // behind the camera
    public void A_pin_stays_in_the_safe_area_and_over_the_car_only_while_the_car_is_in_it(float x, float y, float z, bool overCar)
    {
        var safe = new UiRect(260f, 320f, 620f, 264f);
        Vector3 placed = PlayerArrowIndicator.Place(new Vector3(x, y, z), safe);

        Assert.Equal(overCar, placed.Z > 0f);
        Assert.True(safe.Contains(new Vector2(placed.X, placed.Y)), $"{placed} outside {safe}");
    }

    [Fact]
    public void A_pin_dims_while_a_building_stands_between_the_camera_and_the_car()
    {
        using var game = new TestGame();
        (_, OpponentArrowLayer layer) = Screen(game, 1280, 720);
        SceneObject car = game.Engine.CreateObject("Car");
        car.Transform.Position = new Vector3(1f, 0.5f, 30f);
        OpponentArrow arrow = layer.Mark(car.Transform, NameTag(car, "Red-Pilot"))!.Get<OpponentArrow>()!;
        game.Step(2);
        Assert.False(arrow.Dimmed);

        SceneObject building = game.Engine.CreateObject("Building");
        building.Transform.Position = new Vector3(0f, 0f, 15f);
        building.Add<BoxCollider>().Size = new Vector3(10f, 10f, 4f);
        game.Step(2);
        Assert.True(arrow.Dimmed);
        Assert.True(arrow.head!.SceneObject.GetInChildren<Image>()!.Color.A < 0.5f);

        building.SetActive(false);
        game.Step(2);
        Assert.False(arrow.Dimmed);
    }

    private static (Camera Camera, OpponentArrowLayer Layer) Screen(TestGame game, int width, int height)
    {
        GameEngine engine = game.Engine;
        engine.Rendering.SetScreenSize(width, height);
        engine.Ui.ScreenWidth = width;
        engine.Ui.ScreenHeight = height;
        OpponentArrowsBuilder.Register(engine);
        SceneObject cameraObject = engine.CreateObject("VehicleCamera");
        cameraObject.Tag = Camera.MainCameraTag;
        Camera camera = cameraObject.Add<Camera>();
        return (camera, OpponentArrowsBuilder.Build(engine, camera));
    }

    private static WorldText NameTag(SceneObject car, string name)
    {
        WorldText tag = car.Engine.CreateObject("NameTag", car.Transform).Add<WorldText>();
        tag.Value = name;
        return tag;
    }

    private sealed class Spin : Component
    {
        protected internal override void OnFrame() => Transform.Rotate(new Vector3(0f, 3f, 0f));
    }
}
