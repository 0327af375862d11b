/*
 * Checks what the UI sends to its painter: the order of calls, and the places, sizes, colours and
 * clips that go with them. Each test builds widgets on a fresh rig, draws them into a recording
 * painter and reads the recorded calls. Expected positions are in painter space, where y runs down
 * from the top left, while widget layout has y running up. Tests that index into the calls rely on
 * a parent coming before its children.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;

namespace CityDrive.Tests.Engine.UI;

public class UiDrawTests
{
    [Fact]
    public void Canvases_draw_back_to_front_and_each_tree_parent_before_children()
    {
        using var rig = new UiRig();
        // Created before the widgets on the root canvas but with a higher sort order, so its text
        // must come last.
        var overlay = UiFactory.CreateCanvas(rig.Engine, "overlay", sortOrder: 2);
        UiFactory.CreateText(overlay.Transform, "title", "Top", 20f, Vector2.Zero, new Vector2(100f, 30f));
        UiFactory.CreateButton(rig.Root, "play", "Play", Vector2.Zero, new Vector2(100f, 40f));
        UiFactory.CreateImage(rig.Root, "icon", Color.Red, Vector2.Zero, new Vector2(10f, 10f)).Shape = ImageShape.Circle;
        var hidden = UiFactory.CreateImage(rig.Root, "hidden", Color.Red, Vector2.Zero, new Vector2(10f, 10f));
        hidden.SceneObject.SetActive(false);

        var painter = new RecordingPainter();
        rig.Engine.Ui.Draw(painter);

        // The button gives the first rectangle and text, the circle is the icon, and the inactive
        // image gives no call.
        Assert.Equal(new[] { "rect", "text", "circle", "text" }, painter.Calls.ConvertAll(c => c.Kind));
        Assert.Equal("Play", painter.Calls[1].Text);
        Assert.Equal("Top", painter.Calls[3].Text);
    }

    [Fact]
    public void Shown_panels_draw_over_every_canvas_lowest_first_and_a_nested_one_over_its_parent()
    {
        using var rig = new UiRig();
        Canvas banner = UiFactory.CreateCanvas(rig.Engine, "banner", sortOrder: 100);
        UiFactory.CreateText(banner.Transform, "strip", "Banner", 20f, Vector2.Zero, new Vector2(100f, 30f));
        ModalLayer settings = UiFactory.CreateModal(rig.Root, "settings", Color.Black);
        UiFactory.CreateText(settings.Transform, "title", "Settings", 20f, Vector2.Zero, new Vector2(100f, 30f));
        ModalLayer question = UiFactory.CreateModal(settings.Transform, "question", Color.Black);
        UiFactory.CreateText(question.Transform, "ask", "Erase?", 20f, Vector2.Zero, new Vector2(100f, 30f));
        // Added last, yet drawn first: it belongs to the root canvas, and panels are taken out of
        // that order and drawn after all canvases, even the banner at 100.
        UiFactory.CreateText(rig.Root, "behind", "Play", 20f, Vector2.Zero, new Vector2(100f, 30f));

        var painter = new RecordingPainter();
        rig.Engine.Ui.Draw(painter);
        Assert.Equal(["Play", "Banner", "Settings", "Erase?"], painter.Calls.FindAll(c => c.Kind == "text").ConvertAll(c => c.Text!));
    }

    /// <summary>
    /// The scale is 2 here. The pivot lies 10 right of and 20 below the top left corner, so it
    /// lands at (20, 40). The size doubles to 200 by 100, and half of that taken off the pivot
    /// gives a corner at (-80, -10). The rectangle is passed unturned, with the turn given
    /// separately; 30 degrees anticlockwise becomes -30.
    /// </summary>
    [Fact]
    public void The_painter_gets_top_left_rectangles_clockwise_turns_and_scaled_font_sizes()
    {
        using var rig = new UiRig(2560, 1440);
        var image = UiFactory.CreateImage(rig.Root, "wheel", Color.White, Vector2.Zero, new Vector2(100f, 100f));
        var rect = image.SceneObject.Get<RectTransform>()!;
        rect.Place(new Vector2(0f, 1f), new Vector2(10f, -20f), new Vector2(100f, 50f), pivot: new Vector2(0.5f, 0.5f));
        rect.LocalRotation = 30f;
        UiFactory.CreateText(image.Transform, "label", "abc", 20f, Vector2.Zero, new Vector2(50f, 20f));

        var painter = new RecordingPainter();
        rig.Engine.Ui.Draw(painter);

        PaintPlacement paint = painter.Calls[0].Placement;
        Assert.Equal(new UiRect(-80f, -10f, 200f, 100f), paint.Rect);
        Assert.Equal(new Vector2(20f, 40f), paint.Pivot);
        Assert.Equal(-30f, paint.Rotation, 3);
        Assert.Equal(40f, painter.Calls[1].FontSize, 3);
        // The label has no turn of its own and takes its parent's.
        Assert.Equal(-30f, painter.Calls[1].Placement.Rotation, 3);
    }

    [Fact]
    public void A_greyed_control_greys_its_whole_subtree_and_a_held_one_darkens()
    {
        using var rig = new UiRig();
        var button = UiFactory.CreateButton(rig.Root, "btn", "Buy", Vector2.Zero, new Vector2(100f, 40f));
        button.Interactable = false;
        var painter = new RecordingPainter();
        rig.Engine.Ui.Draw(painter);
        // Call 1 is the label, a child of the button, so this shows the tint reaching the subtree
        // and not just the button's own rectangle.
        Assert.Equal(Color.White * button.DisabledTint, painter.Calls[1].Color);

        button.Interactable = true;
        rig.MouseDown(UiRig.CenterOf(button));
        // The painter keeps adding to its list, so without this call 1 would still be the greyed
        // label.
        painter.Calls.Clear();
        rig.Engine.Ui.Draw(painter);
        Assert.Equal(Color.White * button.PressedTint, painter.Calls[1].Color);
    }

    [Fact]
    public void Partial_fills_and_textures_reach_the_painter()
    {
        using var rig = new UiRig();
        var bar = UiFactory.CreateImage(rig.Root, "bar", Color.Green, Vector2.Zero, new Vector2(200f, 20f));
        // A plain image shows its fill by a narrower rectangle: a quarter of 200 is 50.
        bar.FillAmount = 0.25f;
        var map = UiFactory.CreateImage(rig.Root, "map", Color.White, Vector2.Zero, new Vector2(64f, 64f));
        map.Texture = new RenderTexture(64, 64) { Name = "minimap" };
        // Above the full range on purpose. A textured image keeps its placement and hands the fill
        // to the painter, limited to 1.
        map.FillAmount = 2f;

        var painter = new RecordingPainter();
        rig.Engine.Ui.Draw(painter);

        Assert.Equal(50f, painter.Calls[0].Placement.Rect.Width, 3);
        Assert.Equal(("texture", "minimap", 1f), (painter.Calls[1].Kind, painter.Calls[1].Text, painter.Calls[1].Fill));
    }

    [Fact]
    public void World_texts_are_projected_far_ones_first_and_skipped_behind_the_camera()
    {
        using var rig = new UiRig();
        var camera = rig.Engine.CreateObject("camera");
        camera.Tag = "MainCamera";
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        // World texts are plain scene objects placed in the world, outside any canvas.
        SceneObject Label(string name, Vector3 at)
        {
            var obj = rig.Engine.CreateObject(name);
            obj.Transform.Position = at;
            obj.Add<WorldText>().Value = name;
            return obj;
        }

        Label("near", new Vector3(0f, 0f, 0f));
        Label("far", new Vector3(0f, 0f, 20f));
        Label("behind", new Vector3(0f, 0f, -20f));
        rig.Step();

        // A pinhole looking along +z from the camera: 100 pixels per unit at depth 1, centred.
        rig.Engine.Ui.WorldToScreen = p =>
        {
            float depth = p.Z + 10f;
            return new Vector3(640f + (p.X * 100f / depth), 360f + (p.Y * 100f / depth), depth);
        };
        var painter = new RecordingPainter();
        rig.Engine.Ui.Draw(painter);

        Assert.Equal(new[] { "far", "near" }, painter.Calls.ConvertAll(c => c.Text));
        // At depth 10 a unit covers 10 pixels, so a font size of 5 is half a unit.
        Assert.Equal(5f, painter.Calls[1].FontSize, 2);
        Assert.Equal(new Vector2(640f, 360f), painter.Calls[1].Placement.Rect.Center);
    }

    [Fact]
    public void A_scroll_view_draws_its_rows_inside_its_own_clip_and_what_follows_it_outside()
    {
        using var rig = new UiRig();
        RectTransform frame = UiFactory.CreateRect(rig.Root, "frame", Vector2.Zero, new Vector2(300f, 100f));
        ScrollView view = UiFactory.CreateScrollView(frame.Transform, "list");
        var rows = new RectTransform[5];
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i] = UiFactory.CreateText(view.Content.Transform, "row" + i, "Row " + i, 20f, Vector2.Zero, new Vector2(300f, 40f)).SceneObject.Get<RectTransform>()!;
        }

        // Five rows of 40 with gaps of 20 need 280, far more than the 100 available, so the gap
        // drops to its least value of 5.
        view.Stack(rows, gap: 20f, leastGap: 5f);
        UiFactory.CreateText(rig.Root, "after", "After", 20f, Vector2.Zero, new Vector2(100f, 30f));
        rig.Step();

        var painter = new RecordingPainter();
        rig.Engine.Ui.Draw(painter);
        // Clip calls carry no text, so their kind stands in and one list shows rows and clips in
        // order.
        List<string> kinds = painter.Calls.ConvertAll(c => c.Text ?? c.Kind);
        // Rows 3 and 4 start 135 and 180 down in a view 100 high and are still sent, which leaves
        // cutting them off to the clip.
        Assert.Equal(["clip", "Row 0", "Row 1", "Row 2", "Row 3", "Row 4", "unclip", "After"], kinds.Where(k => k != "rect"));

        // The clip is the view's own rectangle in painter space; the rows closed up to the least gap and scroll the rest.
        UiRect clip = painter.Calls.Find(c => c.Kind == "clip").Placement.Rect;
        // The frame is centred on a 1280 by 720 screen: 640 - 150 = 490 and 360 - 50 = 310.
        Assert.Equal((490f, 310f, 300f, 100f), (clip.X, clip.Y, clip.Width, clip.Height));
        Assert.Equal(5f, view.Gap);
        // The rows and gaps take 220, and 100 of that is visible, so 120 is left to scroll.
        Assert.Equal((5 * 40f) + (4 * 5f) - 100f, view.MaxOffset, 0.01f);
    }
}
