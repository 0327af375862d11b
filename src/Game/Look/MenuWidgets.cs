using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game.Languages;

namespace CityDrive.Game.Look;

/// <summary>The few widget shapes the menu screens repeat, in the menu's style.</summary>
public static class MenuWidgets
{
    /// <summary>A label in the chosen language from its first frame; <paramref name="english"/> shows only if no language has <paramref name="key"/>.</summary>
    public static Text Label(Transform parent, string name, string key, string english, float size, Vector2 anchor, Vector2 position, Vector2 box, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        Text text = Plain(parent, name, english, size, anchor, position, box, alignment);
        Translations.Translate(text, key, english);
        return text;
    }

    /// <summary>A name that reads the same in every language: the game's, a language's own, a web address.</summary>
    public static Text Name(Transform parent, string name, string value, float size, Vector2 anchor, Vector2 position, Vector2 box, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        Text text = Plain(parent, name, value, size, anchor, position, box, alignment);
        text.Untranslated = true;
        return text;
    }

    /// <summary>A label whose text code sets (through the translations when it has words), or a number.</summary>
    public static Text Plain(Transform parent, string name, string value, float size, Vector2 anchor, Vector2 position, Vector2 box, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        Text text = UiFactory.CreateText(parent, name, value, size, Vector2.Zero, box, alignment);
        text.SceneObject.Get<RectTransform>()!.Place(anchor, position, box);
        text.Color = MenuStyle.Text;
        return text;
    }

    /// <summary>A flat button with a caption in the chosen language; <paramref name="key"/> null shows <paramref name="english"/> as a name, untranslated.</summary>
    public static Button TextButton(Transform parent, string name, string? key, string english, Vector2 anchor, Vector2 position, Vector2 size, Action onClick, Color? color = null, float fontSize = MenuStyle.ButtonSize)
    {
        Button button = MenuSounds.Clicking(UiFactory.CreateButton(parent, name, english, Vector2.Zero, size, fontSize));
        Style(button, anchor, position, size, color ?? MenuStyle.Button);
        Text caption = button.Transform.Find("Text")!.SceneObject.Get<Text>()!;
        caption.Color = MenuStyle.Text;
        caption.Bold = true;
        if (key is not null)
        {
            Translations.Translate(caption, key, english);
        }
        else
        {
            caption.Untranslated = true;
        }

        button.OnClick += onClick;
        return button;
    }

    /// <summary>Gives a button its keyboard and gamepad shortcuts.</summary>
    public static Button Keys(Button button, Key key, GamepadButton pad)
    {
        button.Shortcut = key;
        button.GamepadShortcut = pad;
        return button;
    }

    /// <summary>A button showing a white pictogram.</summary>
    public static Button IconButton(Transform parent, string name, Texture2D icon, Vector2 anchor, Vector2 position, Vector2 size, Action onClick, Color? color = null)
    {
        Button button = MenuSounds.Clicking(UiFactory.CreateButton(parent, name, "", Vector2.Zero, size));
        Style(button, anchor, position, size, color ?? MenuStyle.Button);
        Icon(button.Transform, "Icon", icon, new Vector2(0.5f, 0.5f), Vector2.Zero, size * 0.62f);
        button.OnClick += onClick;
        return button;
    }

    public static Image Icon(Transform parent, string name, Texture2D icon, Vector2 anchor, Vector2 position, Vector2 size, Color? tint = null)
    {
        Image image = UiFactory.CreateImage(parent, name, tint ?? MenuStyle.Text, Vector2.Zero, size);
        image.Texture = icon;
        image.RaycastTarget = false;
        image.SceneObject.Get<RectTransform>()!.Place(anchor, position, size, new Vector2(0.5f, 0.5f));
        return image;
    }

    /// <summary>A bar under a choice that says it is the current one.</summary>
    public static SceneObject Marker(Transform button, Vector2 size)
    {
        Image bar = UiFactory.CreateImage(button, "marker", MenuStyle.Marker, Vector2.Zero, new Vector2(size.X - 16f, 6f));
        bar.RaycastTarget = false;
        bar.SceneObject.Get<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(size.X - 16f, 6f), new Vector2(0.5f, 0f));
        return bar.SceneObject;
    }

    /// <summary>
    /// Keyboard and gamepad focus over <paramref name="buttons"/>: Up and Down move it, the focused one shows
    /// its marker bar (made by <see cref="Marker"/>) and is scrolled into <paramref name="view"/>, Return clicks it.
    /// </summary>
    public static ButtonFocus Focus(Transform parent, Button[] buttons, ScrollView view)
    {
        SceneObject keys = UiFactory.CreateRect(parent, "Navigation", Vector2.Zero, Vector2.Zero).SceneObject;
        ButtonFocus focus = keys.Add<ButtonFocus>();
        focus.Buttons = buttons;
        focus.View = view;
        focus.Mark = (button, focused) => button.Transform.Find("marker")?.SceneObject.SetActive(focused);
        focus.Follow(keys.Add<ListNavigation>());
        return focus;
    }

    public static Image Panel(Transform parent, string name, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        Image panel = UiFactory.CreateImage(parent, name, color, Vector2.Zero, size);
        panel.SceneObject.Get<RectTransform>()!.Place(anchor, position, size);
        return panel;
    }

    private static void Style(Button button, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        button.SceneObject.Get<RectTransform>()!.Place(anchor, position, size);
        button.SceneObject.Get<Image>()!.Color = color;
    }
}
