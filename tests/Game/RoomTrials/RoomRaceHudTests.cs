/*
 * Checks the screen layout of a room race with four networked players in one process. The test
 * takes the race through countdown, giving up and results, and calls Look at the first two stages
 * and once the results are up. Look resizes the window, collects the rectangles of the visible
 * widgets through Shown, and compares them in pairs, then with opponent pins and with the fuel
 * badge turned through a full circle. It changes the player's screen size and leaves the fuel
 * guide disabled, so it has to enable the guide again for each size.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Engine.UI;
using CityDrive.Game.City;
using CityDrive.Game.Multiplayer;
using CityDrive.Game.RoomTrials;
using CityDrive.Game.TimeTrials;
using CityDrive.Game.World;
using CityDrive.Tests.Game.Controls;
using CityDrive.Tests.Game.Multiplayer;
using CityDrive.Tests.Scenarios;

namespace CityDrive.Tests.Game.RoomTrials;

/// <summary>A room race of four as its proposer sees it: the race's widgets, the room's list, the fuel badge and the minimap never sit on each other, and pins keep off them all.</summary>
[Collection(ControlHubCollection.Name)]
public sealed class RoomRaceHudTests
{
    private static readonly (int Width, int Height)[] Windows = [(1280, 720), (800, 600)];

    /// <summary>
    /// Shown reports the widgets in this order, so the names passed to Look must follow it too.
    /// </summary>
    private static readonly string[] RaceWidgets = ["MinimapFrame", "SpeedReadout", "TrialBand", "TrialTitle", "TrialRestart", "RoomTrialBoard", "RoomTrialResults"];

    [Fact]
    public void A_room_race_of_four_keeps_its_widgets_the_list_the_fuel_badge_and_the_minimap_apart()
    {
        using var rig = new NetworkCityRig();
        CityDriveRig[] players = new[] { "Alice", "Bob", "Carol", "Dave" }.Select((nick, i) => rig.Join(nick, seed: i + 1)).ToArray();
        CityDriveRig alice = players[0];
        // The others must have Alice's car in their city before the race is proposed.
        Assert.True(rig.RunUntil(() => players.Skip(1).All(p => NetworkCityRig.CopyOf(p, alice) is not null)));
        RoomTrialSession[] sessions = players.Select(p => p.Engine.FindFirst<RoomTrialSession>()!).ToArray();
        TrialRoute route = sessions[0].routes[0];
        Assert.True(sessions[0].Propose(route));
        Assert.True(rig.RunUntil(() => sessions.Skip(1).All(s => s.panel!.Invite.ActiveSelf), 120));
        foreach (RoomTrialSession other in sessions.Skip(1))
        {
            other.panel!.Join.Click();
        }

        Assert.True(rig.RunUntil(() => sessions[0].Race!.Racers.Count == 4, 120));
        // With a tenth of its fuel left the car has a reason to show the fuel badge.
        alice.Controller.fuel = alice.Controller.fuelMax * 0.1f;
        rig.Step(30);
        Look(rig, alice, "countdown", "TrialBand", "TrialTitle", "TrialRestart", "RoomTrialBoard");

        // Everyone gives up: the race is over and its results take the middle of the view.
        foreach (CityDriveRig player in players)
        {
            NetworkCityRig.Tap(player, Key.R);
        }

        Assert.True(rig.RunUntil(() => sessions[0].panel!.Results.ActiveSelf, 120));
        Look(rig, alice, "results", "RoomTrialResults");
        // The band makes way for the results and must return when they are closed.
        Assert.False(alice.Engine.FindByName("TrialBand")!.ActiveInHierarchy);

        sessions[0].panel!.CloseResults.Click();
        rig.Step(2);
        Assert.True(alice.Engine.FindByName("TrialBand")!.ActiveInHierarchy);
    }

    /// <summary>At each window size, the shown widgets apart from each other, and the fuel badge, wherever round its border it points, apart from them all or hidden.</summary>
    private static void Look(NetworkCityRig rig, CityDriveRig player, string moment, params string[] expected)
    {
        GameEngine engine = player.Engine;
        SceneObject badge = engine.FindByName(FuelGuideContent.MarkerName)!;
        navtest guide = badge.Transform.Parent!.SceneObject.Get<navtest>()!;
        foreach ((int width, int height) in Windows)
        {
            // The interface and the renderer hold the screen size separately; both must agree, or
            // widgets and projected markers would be laid out for different windows.
            engine.Ui.ScreenWidth = width;
            engine.Ui.ScreenHeight = height;
            engine.Rendering.SetScreenSize(width, height);
            // The pass for the previous window size switched the guide off.
            guide.Enabled = true;
            rig.Step(3);
            string at = $"{moment} at {width}x{height}";
            List<(string Name, UiRect Rect)> shown = Shown(engine);
            // Comparing the whole list also catches a widget that should be hidden, such as the
            // results during the countdown.
            Assert.Equal(["MinimapFrame", "SpeedReadout", .. expected, "PlayerList/Panel"], shown.ConvertAll(w => w.Name));
            // Room for four names: 12 + 4 * 26 = 116 canvas units, scaled to pixels, less one
            // pixel for rounding. A list missing a player would be too short and would make the
            // overlap check easier than it should be.
            Assert.Contains(shown, w => w.Name == "PlayerList/Panel" && w.Rect.Height >= ((12f + (4 * 26f)) * engine.Ui.CanvasScale(null)) - 1f);
            for (int i = 0; i < shown.Count; i++)
            {
                // Starting at i + 1 takes each pair once and never a widget with itself; the seven
                // of the countdown make 21 pairs.
                for (int j = i + 1; j < shown.Count; j++)
                {
                    Assert.False(Overlap(shown[i].Rect, shown[j].Rect), $"{at}: {shown[i].Name} {shown[i].Rect} overlaps {shown[j].Name} {shown[j].Rect}");
                }
            }

            // Opponent pins hide over every panel of them, the race's own too (a bare text, the title, is no panel).
            OpponentArrowLayer pins = engine.FindFirst<OpponentArrowLayer>()!;
            // A tiny pin with no offsets, so that the answer depends on the widget under its
            // centre and not on the pin's own size.
            var dot = new PinShape(new Vector2(2f, 2f), Vector2.Zero, Vector2.Zero, Vector2.Zero);
            foreach ((string name, UiRect widget) in shown.Where(w => w.Name != "TrialTitle"))
            {
                Assert.True(pins.OverWidget(widget.Center, dot, new UiRect(0f, 0f, width, height)), $"{at}: a pin over {name} would show");
            }

            // The badge pointed at every side in turn; beside the widgets on its way, or hidden where none is free.
            guide.Enabled = false;
            // Switched off just above, the guide no longer moves the badge itself, and the
            // position set in the loop stays. Dividing by the scale turns pixels into the canvas
            // units that Place is given.
            ScreenPlacement frame = guide.SceneObject.Get<RectTransform>()!.GetPlacement();
            Vector2 size = frame.Size / frame.Scale;
            int visible = 0;
            for (int step = 0; step < 48; step++)
            {
                float angle = step * MathF.Tau / 48f;
                // The target lies four frame sizes from the centre, well outside on every bearing,
                // so Place has to bring the badge back to the border.
                var towards = new Vector3((size.X * 0.5f) + (MathF.Cos(angle) * size.X * 4f), (size.Y * 0.5f) + (MathF.Sin(angle) * size.Y * 4f), 1f);
                badge.Transform.LocalPosition = guide.Place(towards, size.X, size.Y);
                rig.Step();
                // The badge is hidden by disabling its image while the object stays active, so the
                // image is what has to be asked, after a step has let the hiding happen.
                if (!badge.Get<Image>()!.Enabled)
                {
                    continue;
                }

                visible++;
                UiRect rect = badge.Get<RectTransform>()!.GetScreenRect();
                // Only the centre has to be inside the safe area; the edges of the badge may reach
                // over it.
                Assert.True(HudSafeArea.ScreenRect(engine).Contains(rect.Center), $"{at}: the badge {rect} left the safe area");
                foreach ((string name, UiRect widget) in shown)
                {
                    Assert.False(Overlap(rect, widget), $"{at}: the fuel badge {rect} pointing at {step * 7.5f} degrees sits on {name} {widget}");
                }
            }

            // A badge that hid everywhere would pass the checks above, so it must show on at least
            // three quarters of the bearings.
            Assert.True(visible >= 36, $"{at}: the badge showed at {visible} of 48 bearings");
        }
    }

    /// <summary>
    /// The on-screen rectangles of those race widgets that exist and are active, with the player
    /// list always last. The list is added without asking whether it is active, so it must be
    /// present whenever this is called.
    /// </summary>
    private static List<(string Name, UiRect Rect)> Shown(GameEngine engine)
    {
        var shown = new List<(string, UiRect)>();
        foreach (string name in RaceWidgets)
        {
            if (engine.FindByName(name) is { ActiveInHierarchy: true } widget)
            {
                shown.Add((name, widget.Get<RectTransform>()!.GetScreenRect()));
            }
        }

        SceneObject list = engine.FindByName("PlayerList")!.Transform.Find("Panel")!.SceneObject;
        shown.Add(("PlayerList/Panel", list.Get<RectTransform>()!.GetScreenRect()));
        return shown;
    }

    /// <summary>
    /// Strict comparisons, so rectangles that merely touch do not overlap: one from 0 to 10 and one
    /// from 10 to 20 fail at 10 &lt; 10.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.X < b.Max.X && b.X < a.Max.X && a.Y < b.Max.Y && b.Y < a.Max.Y;
}
