using CityDrive.Engine.Core;
using CityDrive.Engine.UI;

namespace CityDrive.Game.World;

/// <summary>
/// The widgets under some roots that markers keep off, and their screen rects as they show this frame:
/// enabled, in an active branch, not see-through to nothing, and with a size (a text only with words).
/// </summary>
public sealed class ShownWidgets
{
    private readonly List<Graphic> _widgets = new();
    private readonly bool _texts;

    /// <param name="texts">Whether texts count as widgets, or only images do.</param>
    public ShownWidgets(bool texts) => _texts = texts;

    /// <summary>Adds every widget under <paramref name="root"/>, as it stands when asked.</summary>
    public void Add(Transform root)
    {
        var found = new List<Graphic>();
        root.SceneObject.GetAllInChildren(found, includeInactive: true);
        foreach (Graphic widget in found)
        {
            if (_texts || widget is Image)
            {
                _widgets.Add(widget);
            }
        }
    }

    /// <summary>Fills <paramref name="rects"/> with the rects of the widgets shown now.</summary>
    public void Collect(List<UiRect> rects)
    {
        rects.Clear();
        foreach (Graphic widget in _widgets)
        {
            if (Liveness.Alive(widget) && widget.Enabled && widget.SceneObject.ActiveInHierarchy && widget.Color.A > 0f
                && (widget is not Text text || !string.IsNullOrWhiteSpace(text.Value)))
            {
                UiRect rect = widget.SceneObject.Get<RectTransform>()!.GetScreenRect();
                if (rect.Width > 0f && rect.Height > 0f)
                {
                    rects.Add(rect);
                }
            }
        }
    }
}
