/*
 * Builds the keys page once, hidden, and returns its root for the caller to show. Build makes the
 * widgets and hands them to a KeyBindingsPage component on the window, which receives the key
 * captions, key faces, message line, key capture and text lookup through its fields. From then on
 * control runs through callbacks: a key button calls Choose with its action, and the reset button
 * calls ResetKeys. The caption and face arrays follow the order of DrivingActions.All, so an index
 * means the same action in both.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Engine.UI;
using CityDrive.Game.Controls;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Languages;
using CityDrive.Game.Look;
using CityDrive.Game.Settings;

namespace CityDrive.Game.Screens;

/// <summary>The keys page: every keyboard action of the drive with its key, in two columns, a message line, "reset keys" and back.</summary>
public static class KeyBindingsPanel
{
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 RowLeft = new(0f, 0.5f);
    private const int RowsPerColumn = 7;
    private const float RowGap = 10f;
    private const float LeastRowGap = 4f;
    private const float RowHeight = 46f;
    private const float ListTop = 80f;
    /// <summary>
    /// Works out to 600 - 80 - 7 * (46 + 10) = 128, which leaves 392 for the list. Seven rows with
    /// six full gaps take 382, so they fit. The 600 repeats the window height given in Build and
    /// must change with it.
    /// </summary>
    private const float ListBottom = 600f - 80f - (RowsPerColumn * (RowHeight + RowGap));

    public static SceneObject Build(Transform canvas)
    {
        GameEngine engine = canvas.SceneObject.Engine;
        Image dim = UiFactory.CreatePanel(canvas, "KeysScreen", MenuStyle.Dim);
        dim.SceneObject.Add<ModalLayer>();

        // First in the page, so it hears a key before the page's buttons and their shortcuts.
        KeyCapture capture = UiFactory.CreateRect(dim.Transform, "KeyCapture", Vector2.Zero, Vector2.Zero).SceneObject.Add<KeyCapture>();
        Transform window = MenuWidgets.Panel(dim.Transform, "Window", MenuStyle.Panel, new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(860f, 600f)).Transform;
        MenuWidgets.Label(window, "Title", "keysTitle", "Keys", MenuStyle.HeadingSize, new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(600f, 56f)).Bold = true;

        KeyBindingsPage page = window.SceneObject.Add<KeyBindingsPage>();
        page.capture = capture;
        // The text is looked up at each call, not here. Messages without values skip Format, so
        // only those with values go through placeholder filling.
        page.Say = (key, values) => values.Length == 0 ? Translations.Text(engine, key) : Translations.Format(engine, key, values);
        page.keyCaptions = new Text[DrivingActions.All.Length];
        page.keyFaces = new Image[DrivingActions.All.Length];

        // The rows between the title and the message line: they close up, then scroll, when they do not fit.
        ScrollView view = UiFactory.CreateScrollView(window, "Actions", ListTop, ListBottom);
        view.WheelStep = RowHeight + RowGap;
        // Both columns share these rows, so a left and a right action on one row move together
        // when the list closes up or scrolls.
        var rows = new RectTransform[RowsPerColumn];
        for (int r = 0; r < RowsPerColumn; r++)
        {
            rows[r] = view.AddRow("Row" + r, RowHeight);
        }

        var buttons = new Button[DrivingActions.All.Length];
        for (int i = 0; i < DrivingActions.All.Length; i++)
        {
            DrivingActionInfo action = DrivingActions.All[i];
            // Actions fill the left column first, then the right: index 9 gives row 9 % 7 = 2 and,
            // not being below 7, the right column. This holds at most 14 actions; index 14 would
            // land on row 0 of the right column, on top of index 7.
            Transform row = rows[i % RowsPerColumn].Transform;
            bool left = i < RowsPerColumn;
            MenuWidgets.Label(row, "Label" + action.StoredName, action.LabelKey, action.StoredName, MenuStyle.SmallSize, RowLeft, new Vector2(left ? 30f : 430f, 0f), new Vector2(left ? 250f : 280f, RowHeight), TextAlignment.MiddleLeft);
            // The caption starts as the default key. The lambda captures the action declared
            // inside the loop, so each button passes its own action to Choose.
            Button button = MenuWidgets.TextButton(row, "Key" + action.StoredName, null, action.DefaultKey.ToString(), RowLeft, new Vector2(left ? 285f : 715f, 0f), new Vector2(120f, RowHeight),
                () => page.Choose(action.Action), MenuStyle.Button, MenuStyle.BodySize);
            MenuWidgets.Marker(button.Transform, new Vector2(120f, RowHeight)).SetActive(false);
            // Found by the child name "Text"; a button without that child or its Text component
            // would fail here, while the page is being built.
            page.keyCaptions[i] = button.Transform.Find("Text")!.SceneObject.Get<Text>()!;
            page.keyFaces[i] = button.SceneObject.Get<Image>()!;
            buttons[i] = button;
        }

        view.Stack(rows, RowGap, LeastRowGap);
        MenuWidgets.Focus(window, buttons, view);

        // Starts at 80 + 392 = 472 below the window's top, where the list area ends, and is empty
        // until a message is set.
        page.message = MenuWidgets.Plain(window, "Message", string.Empty, MenuStyle.BodySize, TopLeft, new Vector2(40f, -80f - (RowsPerColumn * (RowHeight + RowGap))), new Vector2(780f, 36f), TextAlignment.MiddleLeft);
        page.message.Color = MenuStyle.Gold;

        var close = engine.CreateObject("CloseToggle", dim.Transform).Add<ShowHideBtn>();
        close.target = dim.SceneObject;
        MenuWidgets.TextButton(window, "ResetKeys", "keysReset", "Reset keys", new Vector2(0f, 0f), new Vector2(32f, 28f), new Vector2(280f, 60f), page.ResetKeys, MenuStyle.Danger, MenuStyle.BodySize);
        MenuWidgets.Keys(MenuWidgets.TextButton(window, "Back", "back", "Back", new Vector2(1f, 0f), new Vector2(-32f, 28f), new Vector2(220f, 60f), close.showHide), Key.Escape, GamepadButton.East);

        dim.SceneObject.SetActive(false);
        return dim.SceneObject;
    }
}
