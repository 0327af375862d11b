using System.Numerics;
using CityDrive.Engine.Core;

namespace CityDrive.Engine.UI;

/// <summary>
/// The root of a UI tree. Its rectangle is the whole window, measured in reference pixels: the window
/// size divided by a scale. By default the scale fits the whole reference rectangle in the window, so
/// a layout made for it never runs off or into itself; the canvas grows along the window's longer
/// side. Without <see cref="FitWholeReference"/> the width and height ratios blend instead
/// (geometrically, by <see cref="MatchWidthOrHeight"/>: 0 follows the width, 1 the height). The
/// player's UI scale multiplies either.
/// Canvases draw in ascending <see cref="SortOrder"/>; equal orders keep the order they were enabled in.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortOrder;

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value)
            {
                return;
            }

            _sortOrder = value;
            if (IsActiveAndEnabled)
            {
                Engine.Ui.RemoveCanvas(this);
                Engine.Ui.AddCanvas(this);
            }
        }
    }

    public Vector2 ReferenceResolution { get; set; } = new(UiSystem.ReferenceWidth, UiSystem.ReferenceHeight);

    public bool FitWholeReference { get; set; } = true;

    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Screen pixels per reference pixel at the current window size.</summary>
    public float ScaleFactor => Engine.Ui.CanvasScale(this);

    internal ScreenPlacement GetRootPlacement() => Engine.Ui.GetScreenPlacement(this);

    protected internal override void OnEnable() => Engine.Ui.AddCanvas(this);

    protected internal override void OnDisable() => Engine.Ui.RemoveCanvas(this);
}
