using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game.Replays;

namespace CityDrive.Game.Viewer;

/// <summary>
/// Hides the drive behind a replay watched over it: the live cars (their bodies, lamps, lights and
/// name tags), every other screen and the drive's camera, and brings each back as it was.
/// </summary>
public sealed class DriveCurtain
{
    private readonly List<Component> _hidden = new();
    private readonly List<SceneObject> _closed = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Light> _lights = new();
    private readonly List<WorldText> _tags = new();

    public bool IsDrawn { get; private set; }

    /// <summary>Hides the drive and its camera; <paramref name="keep"/> (the replay's own screen) stays.</summary>
    public void Draw(GameEngine engine, SceneObject? driveCamera, params SceneObject[] keep)
    {
        if (IsDrawn)
        {
            return;
        }

        IsDrawn = true;
        ReplayCast cast = engine.Services.GetOrAdd<ReplayCast>();
        for (int i = 0; i < cast.Count; i++)
        {
            SceneObject car = cast[i].SceneObject;
            Hide(car, _renderers);
            Hide(car, _lights);
            Hide(car, _tags);
        }

        // Closing a canvas takes it off the engine's list: the list is read whole first.
        var canvases = new List<SceneObject>();
        for (int i = 0; i < engine.Ui.CanvasCount; i++)
        {
            canvases.Add(engine.Ui.GetCanvas(i).SceneObject);
        }

        foreach (SceneObject canvas in canvases)
        {
            Close(canvas, keep);
        }

        if (driveCamera is not null)
        {
            Close(driveCamera, keep);
        }
    }

    /// <summary>Brings back what <see cref="Draw"/> hid (what has gone meanwhile stays gone).</summary>
    public void Open()
    {
        foreach (Component component in _hidden)
        {
            if (Liveness.Alive(component))
            {
                component.Enabled = true;
            }
        }

        foreach (SceneObject closed in _closed)
        {
            if (Liveness.Alive(closed))
            {
                closed.SetActive(true);
            }
        }

        _hidden.Clear();
        _closed.Clear();
        IsDrawn = false;
    }

    private void Hide<T>(SceneObject car, List<T> found) where T : Component
    {
        found.Clear();
        car.GetAllInChildren(found);
        foreach (T component in found)
        {
            if (component.Enabled)
            {
                component.Enabled = false;
                _hidden.Add(component);
            }
        }
    }

    private void Close(SceneObject shown, SceneObject[] keep)
    {
        if (shown.ActiveSelf && Array.IndexOf(keep, shown) < 0)
        {
            shown.SetActive(false);
            _closed.Add(shown);
        }
    }
}
