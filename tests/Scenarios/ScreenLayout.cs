/*
 * Walks the UI canvases in index order and turns what it finds into readable fault messages, so a
 * layout test can assert an empty list. Faults and Intruders both rely on Walk, which fills two
 * lists: widgets, the outermost visible element of each branch, and controls, the enabled controls
 * at any depth. A covering panel met on the way empties both lists, so the order of canvases and
 * children decides what is judged. Faults then compares controls with the top modal, widgets with
 * the window and each other, and controls with each other.
 */
using CityDrive.Engine.Core;
using CityDrive.Engine.UI;
using CityDrive.Platform.TouchControls;

namespace CityDrive.Tests.Scenarios;

/// <summary>
/// What is wrong with the layout on the screen now: two widgets side by side that overlap, two
/// controls that take input that overlap, or either not wholly in the window. A shown modal panel, and
/// the help overlay read over the drive, cover everything drawn before them; a backplate holds what
/// is drawn on it; markers that float in window pixels and full-window backdrops are not widgets. A
/// control drawn over a shown modal panel from outside it is a fault too.
/// </summary>
internal static class ScreenLayout
{
    /// <summary>
    /// Tolerance in pixels on each edge: a rectangle starting at X = -0.4 still counts as on the
    /// screen, and two that share a strip of 0.5 or less only touch.
    /// </summary>
    private const float Slack = 0.5f;

    /// <summary>
    /// Returns one message per fault and an empty list when there is none; the checks are
    /// independent, so one element can turn up in several messages.
    /// </summary>
    public static List<string> Faults(GameEngine engine)
    {
        var widgets = new List<(string Name, UiRect Rect)>();
        var controls = new List<(string Name, UiRect Rect, Transform Node)>();
        for (int i = 0; i < engine.Ui.CanvasCount; i++)
        {
            // The same two lists go through each canvas, so a panel on a later canvas also clears
            // what earlier canvases added.
            Walk(engine, engine.Ui.GetCanvas(i).Transform, widgets, controls, topLevel: true);
        }

        var faults = new List<string>();
        if (engine.Ui.TopModal is { } modal)
        {
            foreach ((string name, UiRect rect, Transform node) in controls)
            {
                // Controls inside the modal belong on top of it; only one from outside it that
                // comes later in drawing order is reported.
                if (!modal.Holds(node.SceneObject) && DrawnAfter(engine, node, modal.Transform))
                {
                    faults.Add($"control {name} {rect} is drawn over the modal panel {modal.SceneObject.Name}");
                }
            }
        }

        float w = engine.Ui.ScreenWidth;
        float h = engine.Ui.ScreenHeight;
        foreach ((string name, UiRect rect) in widgets)
        {
            // On an 800 wide screen a widget ending at 800.4 passes and one ending at 801 is
            // reported.
            if (rect.X < -Slack || rect.Y < -Slack || rect.X + rect.Width > w + Slack || rect.Y + rect.Height > h + Slack)
            {
                faults.Add($"{name} {rect} is not wholly on the {w}x{h} screen");
            }
        }

        for (int a = 0; a < widgets.Count; a++)
        {
            for (int b = a + 1; b < widgets.Count; b++)
            {
                // Walk adds widgets in drawing order, so a is the earlier one. The exemption runs
                // one way: a plate may hold what comes after it, but a later widget that covers a
                // smaller earlier one is a fault.
                if (Overlap(widgets[a].Rect, widgets[b].Rect) && !Holds(widgets[a].Rect, widgets[b].Rect))
                {
                    faults.Add($"{widgets[a].Name} {widgets[a].Rect} overlaps {widgets[b].Name} {widgets[b].Rect}");
                }
            }
        }

        for (int a = 0; a < controls.Count; a++)
        {
            for (int b = a + 1; b < controls.Count; b++)
            {
                // Nested controls, such as a button in a scrolling list, share their area by
                // design, so ancestor pairs are skipped.
                if (!Related(controls[a].Node, controls[b].Node) && Overlap(controls[a].Rect, controls[b].Rect))
                {
                    faults.Add($"control {controls[a].Name} {controls[a].Rect} overlaps control {controls[b].Name} {controls[b].Rect}");
                }
            }
        }

        return faults;
    }

    /// <summary>The widgets on the screen now that reach into <paramref name="area"/>, which markers keep to.</summary>
    public static List<string> Intruders(GameEngine engine, UiRect area)
    {
        var widgets = new List<(string Name, UiRect Rect)>();
        var controls = new List<(string Name, UiRect Rect, Transform Node)>();
        for (int i = 0; i < engine.Ui.CanvasCount; i++)
        {
            Walk(engine, engine.Ui.GetCanvas(i).Transform, widgets, controls, topLevel: true);
        }

        var intruders = new List<string>();
        foreach ((string name, UiRect rect) in widgets)
        {
            // A widget lying wholly inside the area counts as well; one that only meets its edge
            // within the slack does not.
            if (Overlap(rect, area))
            {
                intruders.Add($"{name} {rect} reaches into the safe area {area}");
            }
        }

        return intruders;
    }

    /// <summary>
    /// Visits a parent before its children. topLevel stays true until an ancestor has been taken as
    /// a widget.
    /// </summary>
    private static void Walk(GameEngine engine, Transform node, List<(string, UiRect)> widgets, List<(string, UiRect, Transform)> controls, bool topLevel)
    {
        SceneObject obj = node.SceneObject;
        // Returning here drops the whole subtree, not just this node.
        if (!obj.ActiveInHierarchy || obj.Get<ScreenPixelSpace>() is not null)
        {
            return;
        }

        // The clearing comes before this node is added, so the panel itself, its contents and
        // whatever is drawn later are still collected.
        if (obj.Get<ModalLayer>() is not null || IsHelpPanel(obj))
        {
            widgets.Clear();
            controls.Clear();
        }

        if (obj.Get<RectTransform>() is { } rectTransform)
        {
            UiRect rect = rectTransform.GetScreenRect();
            // A backdrop within one pixel of the window's size is not recorded and leaves topLevel
            // true, so its children are judged as widgets in their own right.
            bool wholeWindow = rect.Width >= engine.Ui.ScreenWidth - 1f && rect.Height >= engine.Ui.ScreenHeight - 1f;
            bool seen = rect.Width >= 1f && rect.Height >= 1f && !wholeWindow;
            // A bare layout node or an empty text shows nothing, so it too passes topLevel on to
            // its children.
            bool shows = obj.Get<Image>() is not null || obj.Get<Text>() is { Value.Length: > 0 } || obj.Get<UiControl>() is not null;
            if (seen && obj.Get<UiControl>() is { Enabled: true })
            {
                controls.Add((Path(node), rect, node));
            }

            if (seen && shows && topLevel)
            {
                widgets.Add((Path(node), rect));
                // The flag is passed by value, so this affects only the node's descendants: a
                // button's label is never compared with the button, while siblings are still
                // judged.
                topLevel = false;
            }
        }

        for (int i = 0; i < node.ChildCount; i++)
        {
            Walk(engine, node.GetChild(i), widgets, controls, topLevel);
        }
    }

    private static bool Overlap(UiRect a, UiRect b) =>
        a.X + a.Width > b.X + Slack && b.X + b.Width > a.X + Slack && a.Y + a.Height > b.Y + Slack && b.Y + b.Height > a.Y + Slack;

    /// <summary>Whether <paramref name="node"/> draws after <paramref name="modal"/>: on a higher canvas, or later in the same one.</summary>
    private static bool DrawnAfter(GameEngine engine, Transform node, Transform modal)
    {
        int nodeCanvas = CanvasIndex(engine, node);
        int modalCanvas = CanvasIndex(engine, modal);
        if (nodeCanvas != modalCanvas)
        {
            return nodeCanvas > modalCanvas;
        }

        // Within one canvas, a later place in the parent-first listing means drawn later.
        var order = new List<Transform>();
        Flatten(engine.Ui.GetCanvas(nodeCanvas).Transform, order);
        return order.IndexOf(node) > order.IndexOf(modal);
    }

    private static int CanvasIndex(GameEngine engine, Transform node)
    {
        for (int i = 0; i < engine.Ui.CanvasCount; i++)
        {
            for (Transform? t = node; t is not null; t = t.Parent)
            {
                if (t == engine.Ui.GetCanvas(i).Transform)
                {
                    return i;
                }
            }
        }

        // A node under no canvas ranks below each real canvas index.
        return -1;
    }

    private static void Flatten(Transform node, List<Transform> order)
    {
        order.Add(node);
        for (int i = 0; i < node.ChildCount; i++)
        {
            Flatten(node.GetChild(i), order);
        }
    }

    private static bool Holds(UiRect back, UiRect front) =>
        front.X >= back.X - Slack && front.Y >= back.Y - Slack && front.X + front.Width <= back.X + back.Width + Slack && front.Y + front.Height <= back.Y + back.Height + Slack;

    private static bool IsHelpPanel(SceneObject obj)
    {
        var overlays = new List<ControlHelpOverlay>();
        obj.Engine.FindAll(overlays);
        return overlays.Exists(o => o.Panel == obj);
    }

    /// <summary>
    /// Climbs from both ends, because either one may be the ancestor.
    /// </summary>
    private static bool Related(Transform a, Transform b)
    {
        for (Transform? t = a; t is not null; t = t.Parent)
        {
            if (t == b)
            {
                return true;
            }
        }

        for (Transform? t = b; t is not null; t = t.Parent)
        {
            if (t == a)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Leaves out the root's name: for Ok under Window under a root canvas the result is
    /// "Window/Ok".
    /// </summary>
    private static string Path(Transform node) => node.Parent is { } parent && parent.Parent is not null ? Path(parent) + "/" + node.SceneObject.Name : node.SceneObject.Name;
}
