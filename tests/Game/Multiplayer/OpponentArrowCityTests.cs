using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game.Bots;
using CityDrive.Game.City;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Multiplayer;
using CityDrive.Game.World;
using CityDrive.Platform.Vehicles;
using CityDrive.Tests.Game.Controls;
using CityDrive.Tests.Scenarios;

namespace CityDrive.Tests.Game.Multiplayer;

/// <summary>The opponent arrows in the real city: one per bot or other player's car, none for the player's own.</summary>
[Collection(ControlHubCollection.Name)]
public sealed class OpponentArrowCityTests
{
    [Fact]
    public void Each_bot_gets_one_arrow_where_it_is_on_the_screen_the_players_car_none_and_an_arrow_goes_with_its_bot()
    {
        using var rig = new CityDriveRig();
        rig.StartCity(GameMode.Offline);
        rig.Game.RunSeconds(5f);

        var bots = new List<BotInstatiateData>();
        rig.Engine.FindAll(bots);
        Assert.Equal(4, bots.Count);
        List<PlayerArrowIndicator> arrows = Arrows(rig);
        Camera view = rig.Engine.FindFirst<VehicleCamera>()!.SceneObject.Get<Camera>()!;
        foreach (BotInstatiateData bot in bots)
        {
            PlayerArrowIndicator arrow = Assert.Single(arrows, a => a.target == bot.Transform);
            Assert.Same(view, arrow.cam);
            Assert.Same(arrow.SceneObject, bot.Get<OpponentMarker>()!.Arrow);

            // On the screen the arrow is over the bot as drawn, as the camera sees it now, or on the safe
            // area's edge towards it (stepped along that edge when another arrow is there already).
            var expected = PlayerArrowIndicator.Place(view.WorldToScreenPoint(bot.Transform.DrawnPosition), HudSafeArea.ScreenRect(rig.Engine));
            var at = arrow.SceneObject.Get<RectTransform>()!.GetPlacement().PivotPoint;
            if (expected.Z > 0f)
            {
                Assert.Equal((expected.X, expected.Y), (MathF.Round(at.X, 1), MathF.Round(at.Y, 1)));
            }
            else
            {
                Assert.True(MathF.Abs(expected.X - at.X) < 0.05f || MathF.Abs(expected.Y - at.Y) < 0.05f, $"{at} is not on the edge of {expected}");
            }
        }

        Assert.Equal(bots.Count, arrows.Count);
        Assert.DoesNotContain(arrows, a => a.target == rig.Player!.Transform);

        SceneObject gone = arrows[0].SceneObject;
        rig.Engine.Destroy(bots[0].SceneObject);
        rig.Game.Step();
        Assert.True(gone.IsDestroyed);
        Assert.Equal(3, Arrows(rig).Count);

        // Leaving the city takes the rest with it, cleanly.
        Assert.True(rig.Engine.Scenes.LoadNow(0));
        rig.Game.Step(3);
        Assert.Empty(Arrows(rig));
        Assert.False(rig.Game.Log.Contains(LogLevel.Error, ""));
    }

    [Fact]
    public void Each_player_sees_an_arrow_over_the_other_players_car_only_until_that_player_leaves()
    {
        using var rig = new NetworkCityRig();
        CityDriveRig a = rig.Join("Alice", seed: 1);
        CityDriveRig b = rig.Join("Bob", seed: 2);
        Assert.True(rig.RunUntil(() => NetworkCityRig.CopyOf(a, b) is not null && NetworkCityRig.CopyOf(b, a) is not null));
        rig.Step(5);

        foreach ((CityDriveRig viewer, CityDriveRig other) in new[] { (a, b), (b, a) })
        {
            PlayerArrowIndicator arrow = Assert.Single(Arrows(viewer));
            SceneObject copy = NetworkCityRig.CopyOf(other, viewer)!;
            Assert.Same(copy.Transform, arrow.target);
            Assert.Same(copy.Get<CarNetworkSync>()!.txtMesh, arrow.Get<OpponentArrow>()!.name);
            // The player's own car carries the marker component too, but its marker holds no
            // arrow.
            Assert.Null(NetworkCityRig.OwnCar(viewer)!.Get<OpponentMarker>()!.Arrow);
        }

        SceneObject alicesArrowOnB = Arrows(b)[0].SceneObject;
        rig.Leave(a);
        Assert.True(rig.RunUntil(() => NetworkCityRig.Cars(b).Count == 1));
        Assert.True(alicesArrowOnB.IsDestroyed);
        Assert.Empty(Arrows(b));
        Assert.False(b.Game.Log.Contains(LogLevel.Error, ""));
    }

    // Where on the safe area (0..1 across and up) a bot is seen: its pin floats above it, up into the
    // fuel panel at the top left, into the minimap's edge at the left, into the player list at the top
    // right; in the middle nothing is near.
    [Theory]
    [InlineData(0.005f, 0.99f, false)]
    [InlineData(0.995f, 0.99f, false)]
    [InlineData(0.005f, 0.5f, false)]
    [InlineData(0.5f, 0.5f, true)]
    public void A_pin_never_draws_over_the_hud_widgets(float across, float up, bool shown)
    {
        using var rig = new CityDriveRig();
        rig.StartCity(GameMode.Offline);
        rig.Game.RunSeconds(3f);
        (Transform bot, OpponentArrow pin) = OneStillBot(rig);
        SeeAt(rig, bot, () =>
        {
            UiRect area = HudSafeArea.ScreenRect(rig.Engine);
            return new Vector2(area.X + (area.Width * across), area.Y + (area.Height * up));
        });

        List<UiRect> widgets = WidgetRects(rig);
        Assert.NotEmpty(widgets);
        List<UiRect> drawn = DrawnParts(pin);
        Assert.Equal(shown, drawn.Count > 0);
        foreach (UiRect rect in drawn)
        {
            Assert.DoesNotContain(widgets, w => Overlap(w, rect));
        }
    }

    // The low-fuel badge is on the screen's edge too: a pin rising into it from a car in view, or an
    // edge pin bound for where it sits, keeps off it.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pin_never_draws_over_the_fuel_badge(bool inView)
    {
        using var rig = new CityDriveRig();
        rig.StartCity(GameMode.Offline);
        rig.Controller.fuel = rig.Controller.fuelMax * 0.1f;
        rig.Game.RunSeconds(3f);
        SceneObject badge = rig.Engine.FindByName(FuelGuideContent.MarkerName)!;
        Assert.True(badge.ActiveInHierarchy);
        (Transform bot, OpponentArrow pin) = OneStillBot(rig);
        float lift = pin.lift * pin.head!.GetPlacement().Size.Y / pin.head.SizeDelta.Y;
        SeeAt(rig, bot, () =>
        {
            // Under the badge by the pin's lift, or far out beyond it.
            UiRect area = HudSafeArea.ScreenRect(rig.Engine), over = badge.Get<RectTransform>()!.GetScreenRect();
            return inView ? over.Center - new Vector2(0f, lift) : area.Center + ((over.Center - area.Center) * 4f);
        });

        UiRect badgeRect = badge.Get<RectTransform>()!.GetScreenRect();
        List<UiRect> drawn = DrawnParts(pin);
        Assert.Equal(inView, drawn.Count == 0);
        Assert.DoesNotContain(drawn, rect => Overlap(badgeRect, rect));
    }

    /// <summary>One bot left, held still wherever the test puts it, and its pin.</summary>
    private static (Transform Bot, OpponentArrow Pin) OneStillBot(CityDriveRig rig)
    {
        var bots = new List<BotInstatiateData>();
        rig.Engine.FindAll(bots);
        BotInstatiateData bot = bots[0];
        bot.Get<RigidBody>()!.IsKinematic = true;
        foreach (BotInstatiateData other in bots.Skip(1))
        {
            rig.Engine.Destroy(other.SceneObject);
        }

        return (bot.Transform, Assert.Single(Arrows(rig), a => a.target == bot.Transform).Get<OpponentArrow>()!);
    }

    /// <summary>Puts the bot 30 m out where the player's camera sees <paramref name="pixel"/>, again each frame while the camera settles.</summary>
    private static void SeeAt(CityDriveRig rig, Transform bot, Func<Vector2> pixel)
    {
        Camera view = rig.Engine.FindFirst<VehicleCamera>()!.SceneObject.Get<Camera>()!;
        for (int i = 0; i < 3; i++)
        {
            bot.Position = view.ScreenPointToRay(pixel()).GetPoint(30f);
            rig.Game.Step();
        }
    }

    private static List<UiRect> DrawnParts(OpponentArrow pin)
    {
        var drawn = new List<Image>();
        pin.SceneObject.GetAllInChildren(drawn);
        return drawn.ConvertAll(part => part.SceneObject.Get<RectTransform>()!.GetScreenRect());
    }

    private static bool Overlap(UiRect a, UiRect b) => a.X < b.Max.X && b.X < a.Max.X && a.Y < b.Max.Y && b.Y < a.Max.Y;

    private static List<UiRect> WidgetRects(CityDriveRig rig)
    {
        var canvases = new List<Canvas>();
        rig.Engine.FindAll(canvases);
        var images = new List<Image>();
        foreach (Canvas canvas in canvases.Where(c => c.SceneObject.Name is "HUD" or "DrivingUI" or OfflineContent.PlayerListName))
        {
            var own = new List<Image>();
            canvas.SceneObject.GetAllInChildren(own);
            images.AddRange(own);
        }

        return images.Where(i => i.Color.A > 0f).Select(i => i.SceneObject.Get<RectTransform>()!.GetScreenRect()).Where(r => r.Width > 0f && r.Height > 0f).ToList();
    }

    /// <summary>
    /// Each call searches the scene again and returns a new list, so a list taken before a car is
    /// removed does not shrink with it.
    /// </summary>
    private static List<PlayerArrowIndicator> Arrows(CityDriveRig rig)
    {
        var arrows = new List<PlayerArrowIndicator>();
        rig.Engine.FindAll(arrows);
        return arrows;
    }
}
