using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;

namespace CityDrive.Engine.UI;

/// <summary>
/// Builds common widgets in a plain default look so content builders stay short. Every object goes on
/// the UI layer with a rect transform; positions are reference pixels from the parent's centre unless
/// the caller re-places the returned widget's <see cref="RectTransform"/>. Children are named
/// ("Text", "Background", "Fill", "Handle", "Checkmark", "Label", "Placeholder") so content can find them.
/// </summary>
public static class UiFactory
{
    private static readonly Color ButtonColor = new(0.18f, 0.2f, 0.24f, 0.92f);
    private static readonly Color TrackColor = new(0.25f, 0.25f, 0.28f, 0.9f);
    private static readonly Color FillColor = new(0.3f, 0.75f, 0.35f);
    private static readonly Color FieldColor = new(0.95f, 0.95f, 0.95f);
    private static readonly Color FieldTextColor = new(0.1f, 0.1f, 0.1f);
    private static readonly Color PlaceholderColor = new(0.5f, 0.5f, 0.5f);

    public static Canvas CreateCanvas(GameEngine engine, string name, int sortOrder = 0)
    {
        SceneObject obj = engine.CreateObject(name);
        obj.Layer = Layers.UI;
        obj.Add<RectTransform>();
        Canvas canvas = obj.Add<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A bare UI object centred in its parent.</summary>
    public static RectTransform CreateRect(Transform parent, string name, Vector2 position, Vector2 size)
    {
        SceneObject obj = parent.SceneObject.Engine.CreateObject(name, parent);
        obj.Layer = Layers.UI;
        RectTransform rect = obj.Add<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>A coloured image covering its parent.</summary>
    public static Image CreatePanel(Transform parent, string name, Color color)
    {
        RectTransform rect = CreateRect(parent, name, Vector2.Zero, Vector2.Zero);
        rect.FillParent();
        return AddImage(rect, color);
    }

    /// <summary>A window-covering panel, shaded with <paramref name="shade"/>, whose own controls alone take the input while it is shown.</summary>
    public static ModalLayer CreateModal(Transform parent, string name, Color shade)
    {
        Image panel = CreatePanel(parent, name, shade);
        return panel.SceneObject.Add<ModalLayer>();
    }

    public static Image CreateImage(Transform parent, string name, Color color, Vector2 position, Vector2 size)
    {
        return AddImage(CreateRect(parent, name, position, size), color);
    }

    public static Text CreateText(
        Transform parent, string name, string value, float fontSize, Vector2 position, Vector2 size,
        TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        RectTransform rect = CreateRect(parent, name, position, size);
        return AddText(rect, value, fontSize, alignment, Color.White);
    }

    /// <summary>A button with a background image and a "Text" caption covering it.</summary>
    public static Button CreateButton(Transform parent, string name, string label, Vector2 position, Vector2 size, float fontSize = 28f)
    {
        RectTransform rect = CreateRect(parent, name, position, size);
        AddImage(rect, ButtonColor);
        Button button = rect.SceneObject.Add<Button>();
        if (label.Length > 0)
        {
            AddText(Filling(rect, "Text"), label, fontSize, TextAlignment.MiddleCenter, Color.White);
        }

        return button;
    }

    /// <summary>A horizontal slider: a "Background" track, a "Fill" from the left and a "Handle".</summary>
    public static Slider CreateSlider(Transform parent, string name, float min, float max, float value, Vector2 position, Vector2 size)
    {
        RectTransform rect = CreateRect(parent, name, position, size);
        Slider slider = rect.SceneObject.Add<Slider>();
        AddImage(Filling(rect, "Background"), TrackColor);

        RectTransform fill = Filling(rect, "Fill");
        AddImage(fill, FillColor);

        RectTransform handle = CreateRect(rect.Transform, "Handle", Vector2.Zero, new Vector2(size.Y, size.Y * 1.4f));
        AddImage(handle, Color.White).Shape = ImageShape.Circle;

        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        slider.UpdateVisuals();
        return slider;
    }

    /// <summary>A square "Background" box at the left with a "Checkmark" inside and a "Label" to its right.</summary>
    public static Toggle CreateToggle(Transform parent, string name, string label, bool isOn, Vector2 position, Vector2 size, float fontSize = 24f)
    {
        RectTransform rect = CreateRect(parent, name, position, size);
        Toggle toggle = rect.SceneObject.Add<Toggle>();

        RectTransform box = CreateRect(rect.Transform, "Background", Vector2.Zero, new Vector2(size.Y, size.Y));
        box.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(size.Y, size.Y));
        AddImage(box, FieldColor);

        RectTransform check = Filling(box, "Checkmark");
        check.FillParent(size.Y * 0.2f);
        toggle.Checkmark = AddImage(check, FillColor);

        RectTransform labelRect = Filling(rect, "Label");
        labelRect.AnchorMin = Vector2.Zero;
        labelRect.AnchorMax = Vector2.One;
        labelRect.SizeDelta = new Vector2(-size.Y * 1.3f, 0f);
        labelRect.AnchoredPosition = new Vector2(size.Y * 0.65f, 0f);
        AddText(labelRect, label, fontSize, TextAlignment.MiddleLeft, Color.White);

        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A text box with a "Text" label and a grey "Placeholder" shown while it is empty.</summary>
    public static InputField CreateInputField(
        Transform parent, string name, string placeholder, Vector2 position, Vector2 size, int characterLimit = 0, float fontSize = 26f)
    {
        RectTransform rect = CreateRect(parent, name, position, size);
        AddImage(rect, FieldColor);
        InputField field = rect.SceneObject.Add<InputField>();

        RectTransform textRect = Filling(rect, "Text");
        textRect.FillParent(8f);
        field.TextComponent = AddText(textRect, string.Empty, fontSize, TextAlignment.MiddleLeft, FieldTextColor);

        RectTransform placeholderRect = Filling(rect, "Placeholder");
        placeholderRect.FillParent(8f);
        field.Placeholder = AddText(placeholderRect, placeholder, fontSize, TextAlignment.MiddleLeft, PlaceholderColor);

        field.CharacterLimit = characterLimit;
        return field;
    }

    /// <summary>An invisible area covering its parent that reports drags.</summary>
    public static DragArea CreateDragArea(Transform parent, string name)
    {
        RectTransform rect = CreateRect(parent, name, Vector2.Zero, Vector2.Zero);
        rect.FillParent();
        AddImage(rect, Color.Clear);
        return rect.SceneObject.Add<DragArea>();
    }

    /// <summary>A scroll view across its parent, <paramref name="insetTop"/> and <paramref name="insetBottom"/> in from its top and bottom, with its column of rows under "Content".</summary>
    public static ScrollView CreateScrollView(Transform parent, string name, float insetTop = 0f, float insetBottom = 0f)
    {
        RectTransform rect = CreateRect(parent, name, Vector2.Zero, Vector2.Zero);
        rect.FillParent();
        rect.SizeDelta = new Vector2(0f, -(insetTop + insetBottom));
        rect.AnchoredPosition = new Vector2(0f, (insetBottom - insetTop) * 0.5f);

        // Clear, yet it catches pointers, so a drag between the rows scrolls too.
        AddImage(rect, Color.Clear);
        RectTransform content = CreateRect(rect.Transform, "Content", Vector2.Zero, Vector2.Zero);
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        ScrollView view = rect.SceneObject.Add<ScrollView>();
        view.Content = content;
        return view;
    }

    private static RectTransform Filling(RectTransform parent, string name)
    {
        RectTransform rect = CreateRect(parent.Transform, name, Vector2.Zero, Vector2.Zero);
        rect.FillParent();
        return rect;
    }

    private static Image AddImage(RectTransform rect, Color color)
    {
        Image image = rect.SceneObject.Add<Image>();
        image.Color = color;
        return image;
    }

    private static Text AddText(RectTransform rect, string value, float fontSize, TextAlignment alignment, Color color)
    {
        Text text = rect.SceneObject.Add<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Color = color;
        return text;
    }
}
