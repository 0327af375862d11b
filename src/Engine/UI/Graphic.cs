using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;

namespace CityDrive.Engine.UI;

/// <summary>
/// Something a UI object shows. One per object; it draws in its object's rectangle, after its parent
/// and before its children. With <see cref="RaycastTarget"/> it also catches pointers, so a panel in
/// front of a button shields it; the pointer goes to the nearest control on it or its parents.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    public abstract bool RaycastTarget { get; set; }

    /// <summary>Draws at <paramref name="placement"/>; <paramref name="tint"/> comes from the controls above and on this object.</summary>
    protected internal abstract void Draw(IUiPainter painter, in PaintPlacement placement, Color tint);
}
