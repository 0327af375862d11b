/*
 * Drives the real menu through scripted input to test lists and key focus. The first test builds a
 * routes panel from generated routes, checks that it overflows, then scrolls by wheel, drag or
 * keys and starts the last route. The second moves the focus on the keys page and opens a key for
 * rebinding. Scripted input is queued for a coming frame number, so each action takes effect only
 * once the player is stepped past that frame.
 */
using System.Numerics;
using System.Text;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Engine.UI;
using CityDrive.Game.Controls;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Map;
using CityDrive.Game.Screens;
using CityDrive.Game.Settings;
using CityDrive.Game.TimeTrials;

namespace CityDrive.Tests.Scenarios;

/// <summary>
/// A list taller than the window, in the real menu: the time trial's routes panel given more routes
/// than any window holds closes its gaps, then scrolls, and its last route can be reached by the wheel,
/// by a drag and by the keys, and driven.
/// </summary>
public sealed class ScrollingListTests
{
    /// <summary>
    /// Must be large enough to overflow both window sizes used below; it also sets the number of
    /// wheel notches.
    /// </summary>
    private const int RouteCount = 24;

    public enum Reach
    {
        Wheel,
        Drag,
        Keys,
    }

    [Theory]
    [InlineData(Reach.Wheel, 800, 600)]
    [InlineData(Reach.Drag, 1280, 720)]
    [InlineData(Reach.Keys, 800, 600)]
    public void The_last_route_of_a_list_taller_than_the_window_can_be_reached_and_driven(Reach reach, int width, int height)
    {
        using var player = new GaragePlayer(seed: e => e.Preferences.SetInt("privacy", 1));
        // The window size is set before the panel is built and stepped, so the layout is worked
        // out for that size.
        player.Engine.Ui.ScreenWidth = width;
        player.Engine.Ui.ScreenHeight = height;
        SceneObject controllers = player.Find("MenuControllers");
        Transform modes = player.Find("MainMenuScreen/Modes").Transform;
        IReadOnlyList<TrialRoute> routes = ManyRoutes();
        SceneObject panel = TrialRoutesPanel.Build(modes, controllers.Get<SelectGameMode>()!, controllers.Get<lvlLoad>()!, routes);
        player.Click("MainMenuScreen/Play");
        panel.SetActive(true);
        player.Step(2);

        ScrollView view = panel.Transform.Find("Routes")!.SceneObject.Get<ScrollView>()!;
        UiRect window = new(0f, 0f, width, height);
        UiRect shown = view.SceneObject.Get<RectTransform>()!.GetScreenRect();
        Assert.True(Inside(shown, window), $"the panel's list {shown} runs off the window");
        // The small gap and the positive MaxOffset belong together: the rows have been drawn
        // closer and still do not fit, so scrolling is needed.
        Assert.Equal(4f, view.Gap);
        Assert.True(view.MaxOffset > 0f);

        // Looks a route's button up by name, which is why each generated route needs a name of its
        // own.
        RectTransform Route(int i) => panel.Transform.Find($"Routes/Content/Row {routes[i].Name}/Route {routes[i].Name}")!.SceneObject.Get<RectTransform>()!;
        RectTransform lastRoute = Route(routes.Count - 1);
        Assert.False(Inside(lastRoute.GetScreenRect(), shown));

        // Where the hidden route lies, out of the view, nothing answers.
        Vector2 beyond = lastRoute.GetScreenRect().Center;
        // The hidden row's centre may lie past the window's edge at Y = 0, where a hit test would
        // say nothing about clipping.
        if (beyond.Y > 0f)
        {
            Assert.NotEqual(lastRoute.SceneObject, player.Engine.Ui.HitTest(beyond)?.SceneObject);
        }

        TrialChoice choice = player.Engine.Services.GetOrAdd<TrialChoice>();
        // The handlers are attached before any input, so a drag wrongly taken as a click would
        // show up in driven.
        string? driven = null;
        for (int i = 0; i < routes.Count; i++)
        {
            // Declared inside the loop so that each handler captures its own route's name.
            string name = routes[i].Name;
            Route(i).SceneObject.Get<Button>()!.OnClick += () => driven = name;
        }
        switch (reach)
        {
            case Reach.Wheel:
                player.Script.MoveMouse(player.Engine.Clock.FrameCount + 1, shown.Center);
                // One notch a frame, 24 in all; the offset check after the switch shows that the
                // list stops at its end.
                for (int notch = 0; notch < RouteCount; notch++)
                {
                    player.Script.Scroll(player.Engine.Clock.FrameCount + 1, new Vector2(0f, -1f));
                    player.Step();
                }

                break;
            case Reach.Drag:
                Vector2 from = Route(3).GetScreenRect().Center;
                int frame = player.Engine.Clock.FrameCount + 1;
                player.Script.MoveMouse(frame, from);
                player.Script.PressMouse(frame, MouseButton.Left);
                // Moves 60 pixels a frame for 40 frames, 2400 in all.
                for (int step = 1; step <= 40; step++)
                {
                    player.Script.MoveMouse(frame + step, from + new Vector2(0f, step * 60f));
                }

                player.Script.ReleaseMouse(frame + 41, MouseButton.Left);
                // The 44 steps run up to frame + 43, so the release at frame + 41 has been handled
                // before the checks.
                player.Step(44);

                // The drag began on a route: it scrolled, and drove nothing.
                Assert.Null(driven);
                Assert.Null(choice.Route);
                break;
            case Reach.Keys:
                player.Script.Tap(player.Engine.Clock.FrameCount + 1, Key.Up);
                player.Step(3);
                // A single Up lands on the last route rather than passing through the others, and
                // the offset check below shows that the view followed the focus.
                Assert.Equal(routes.Count - 1, panel.Transform.Find("Navigation")!.SceneObject.Get<ButtonFocus>()!.Focused);
                break;
        }

        Assert.Equal(view.MaxOffset, view.Offset, 0.01f);
        Assert.True(Inside(lastRoute.GetScreenRect(), shown), $"{lastRoute.GetScreenRect()} is not in the view {shown}");
        // With the keys, Return presses the focused route; otherwise the button is clicked where
        // it lies now, its rectangle read again after the scroll.
        if (reach == Reach.Keys)
        {
            player.Script.Tap(player.Engine.Clock.FrameCount + 1, Key.Return);
            player.Step(3);
        }
        else
        {
            int frame = player.Engine.Clock.FrameCount + 1;
            player.Script.Click(frame, lastRoute.GetScreenRect().Center);
            player.Step(3);
        }

        // Only the last route's handler may have run last, so a click landing on a neighbouring
        // row fails here.
        Assert.Equal(routes[^1].Name, driven);
    }

    [Fact]
    public void On_the_keys_page_the_arrows_move_a_marked_focus_and_Return_waits_for_the_focused_actions_key()
    {
        using var player = new GaragePlayer(seed: e => e.Preferences.SetInt("privacy", 1));
        player.Click("MainMenuScreen/Settings");
        player.Click("SettingsScreen/Window/More");
        player.Click("DisplaySettingsScreen/Window/Keys");
        bool Marked(int action) => player.Find("Key" + DrivingActions.All[action].StoredName + "/marker").ActiveSelf;

        // Three presses reach index 2, since the first one puts the focus on index 0.
        for (int press = 0; press < 3; press++)
        {
            player.Script.Tap(player.Engine.Clock.FrameCount + 1, Key.Down);
            player.Step(3);
        }

        // Checks the neighbours too, so a marker left behind on an earlier row fails the test.
        Assert.Equal([false, false, true, false], Enumerable.Range(0, 4).Select(Marked).ToArray());

        player.Script.Tap(player.Engine.Clock.FrameCount + 1, Key.Return);
        player.Step(3);
        // Return must make the page listen for the focused action, the third in
        // DrivingActions.All.
        Assert.Equal(DrivingActions.All[2].Action, player.Find("KeysScreen/Window").Get<KeyBindingsPage>()!.ListeningTo);
    }

    /// <summary>
    /// Allows half a pixel on each edge, so rounding in the layout does not fail a check.
    /// </summary>
    private static bool Inside(UiRect inner, UiRect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f
        && inner.X + inner.Width <= outer.X + outer.Width + 0.5f && inner.Y + inner.Height <= outer.Y + outer.Height + 0.5f;

    /// <summary>The shipped routes' first one over and over, each under a name of its own.</summary>
    private static IReadOnlyList<TrialRoute> ManyRoutes()
    {
        var text = new StringBuilder();
        for (int i = 0; i < RouteCount; i++)
        {
            // Only the heading differs from route to route, from loop_0 to loop_23; the blank line
            // separates one block from the next.
            text.Append("[loop_").Append(i).Append("]\ncrossings = 9,9 17,9 17,17 9,17\nlaps = 3\nmedals = 75 95 125\nrewards = 300 150 75\ntraffic = off\n\n");
        }

        return TrialRouteParser.Parse(text.ToString(), CityMap.Default);
    }
}
