/*
 * Builds a canvas with a dark plate and a text on it, and puts an FPSCounter and a FrameRateSwitch
 * on the canvas object. The counter writes the text, while the switch turns the plate on and off
 * and tells the counter whether to write.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game.Common;

namespace CityDrive.Game.World;

/// <summary>The frame-rate readout at the bottom centre of every scene, over everything, catching no pointer.</summary>
public static class FrameRateContent
{
    public const int SortOrder = ScreenLayers.FrameRate;
    public const string ReadoutName = "FrameRate";

    public static FrameRateSwitch Build(GameEngine engine)
    {
        Canvas canvas = UiFactory.CreateCanvas(engine, "FrameRateUI", SortOrder);
        Image plate = UiFactory.CreateImage(canvas.Transform, ReadoutName, new Color(0f, 0f, 0f, 0.55f), Vector2.Zero, Vector2.Zero);
        plate.RaycastTarget = false;
        plate.SceneObject.Get<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(220f, 28f));
        Text text = UiFactory.CreateText(plate.Transform, "Text", string.Empty, 18f, Vector2.Zero, Vector2.Zero);
        text.SceneObject.Get<RectTransform>()!.FillParent();
        text.Untranslated = true;

        SceneObject holder = canvas.SceneObject;
        FPSCounter counter = holder.Add<FPSCounter>();
        counter.fpsCounterText = text;
        FrameRateSwitch toggle = holder.Add<FrameRateSwitch>();
        toggle.counter = counter;
        // Only the plate is handed over to be hidden; the switch sits on the canvas object above
        // it, so hiding the readout leaves the switch itself active.
        toggle.readout = plate.SceneObject;
        return toggle;
    }
}
