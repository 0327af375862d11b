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
    private const int RowsPerColumn = 7;
    private const float RowStep = 56f;
    private const float RowHeight = 46f;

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
        page.Say = (key, values) => values.Length == 0 ? Translations.Text(engine, key) : Translations.Format(engine, key, values);
        page.keyCaptions = new Text[DrivingActions.All.Length];
        page.keyFaces = new Image[DrivingActions.All.Length];
        for (int i = 0; i < DrivingActions.All.Length; i++)
        {
            DrivingActionInfo action = DrivingActions.All[i];
            float x = i < RowsPerColumn ? 30f : 430f;
            float y = -80f - ((i % RowsPerColumn) * RowStep);
            MenuWidgets.Label(window, "Label" + action.StoredName, action.LabelKey, action.StoredName, MenuStyle.SmallSize, TopLeft, new Vector2(x, y), new Vector2(i < RowsPerColumn ? 250f : 280f, RowHeight), TextAlignment.MiddleLeft);
            Button button = MenuWidgets.TextButton(window, "Key" + action.StoredName, null, action.DefaultKey.ToString(), TopLeft, new Vector2(i < RowsPerColumn ? 285f : 715f, y), new Vector2(120f, RowHeight),
                () => page.Choose(action.Action), MenuStyle.Button, MenuStyle.BodySize);
            page.keyCaptions[i] = button.Transform.Find("Text")!.SceneObject.Get<Text>()!;
            page.keyFaces[i] = button.SceneObject.Get<Image>()!;
        }

        page.message = MenuWidgets.Plain(window, "Message", string.Empty, MenuStyle.BodySize, TopLeft, new Vector2(40f, -80f - (RowsPerColumn * RowStep)), new Vector2(780f, 36f), TextAlignment.MiddleLeft);
        page.message.Color = MenuStyle.Gold;

        var close = engine.CreateObject("CloseToggle", dim.Transform).Add<ShowHideBtn>();
        close.target = dim.SceneObject;
        MenuWidgets.TextButton(window, "ResetKeys", "keysReset", "Reset keys", new Vector2(0f, 0f), new Vector2(32f, 28f), new Vector2(280f, 60f), page.ResetKeys, MenuStyle.Danger, MenuStyle.BodySize);
        MenuWidgets.Keys(MenuWidgets.TextButton(window, "Back", "back", "Back", new Vector2(1f, 0f), new Vector2(-32f, 28f), new Vector2(220f, 60f), close.showHide), Key.Escape, GamepadButton.East);

        dim.SceneObject.SetActive(false);
        return dim.SceneObject;
    }
}
