using System.Numerics;
using CityDrive.Engine.Audio;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Engine.Rendering;

namespace CityDrive.Engine.UI;

/// <summary>
/// The UI of one engine: the enabled canvases in draw order, pointer routing and drawing. Before the
/// physics steps it hands the left mouse button and every touch to the top-most widget under it (later
/// in a canvas's hierarchy is in front; higher canvases are in front of lower), keeps each pointer
/// with the control it pressed until it lifts, and runs keyboard shortcuts and text entry. Without a
/// window everything works the same from scripted input; the host keeps <see cref="ScreenWidth"/> and
/// <see cref="ScreenHeight"/> at the window's size. While a <see cref="ModalLayer"/> is shown only the
/// top one's controls take pointers and keys, and the input reads as at rest for everything else.
/// </summary>
public sealed class UiSystem
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    private readonly GameEngine _engine;
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiControl> _controls = new();
    private readonly List<UiControl> _controlsRunning = new();
    private readonly WorldTextLayer _worldTexts = new();
    private readonly List<ModalLayer> _modals = new();
    private readonly List<UiControl> _covered = new();
    private readonly List<DeferredModal> _modalsToDraw = new();
    private InputField? _focused;
    private long _modalsShown;
    private bool _routing;
    private float _scale = 1f;

    private readonly UiSoundVoice _sound;
    private readonly PointerRouter _pointers;

    internal UiSystem(GameEngine engine)
    {
        _engine = engine;
        _sound = new UiSoundVoice(engine);
        _pointers = new PointerRouter(this);
    }

    /// <summary>Plays an interface sound once: the same in both ears, and heard while the game is paused.</summary>
    public void PlaySound(AudioClip? clip) => _sound.Play(clip);

    /// <summary>Window width in pixels; the host sets it every frame.</summary>
    public int ScreenWidth { get; set; } = (int)ReferenceWidth;

    public int ScreenHeight { get; set; } = (int)ReferenceHeight;

    /// <summary>
    /// The main camera's projection for world texts: a world point to window pixels from the bottom-left,
    /// with z the depth in front (negative behind). Without it world texts are not drawn.
    /// </summary>
    public Func<Vector3, Vector3>? WorldToScreen { get; set; }

    public InputField? FocusedField => _focused;

    /// <summary>
    /// The player's UI scale: a multiplier on every canvas's scale. At 1 a fitting canvas shows its whole
    /// reference layout as large as the window holds it; smaller leaves room, larger grows a canvas only
    /// while its whole layout still fits (see <see cref="Sized"/>).
    /// </summary>
    public float Scale
    {
        get => _scale;
        set => _scale = float.IsFinite(value) && value > 0f ? value : 1f;
    }

    /// <summary>The modal panel that takes the input now: on the highest canvas, then shown last; null when none is shown.</summary>
    public ModalLayer? TopModal
    {
        get
        {
            ModalLayer? top = null;
            for (int i = 0; i < _modals.Count; i++)
            {
                ModalLayer layer = _modals[i];
                if (top is null || layer.RanksAbove(top))
                {
                    top = layer;
                }
            }

            return top;
        }
    }

    public int CanvasCount => _canvases.Count;

    /// <summary>Canvases in draw order, back to front.</summary>
    public Canvas GetCanvas(int index) => _canvases[index];

    /// <summary>Screen pixels per reference pixel for a window, blending the two axis ratios geometrically.</summary>
    public static float ScaleFor(int screenWidth, int screenHeight, Vector2 reference, float matchWidthOrHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || reference.X <= 0f || reference.Y <= 0f)
        {
            return 1f;
        }

        float logWidth = MathF.Log(screenWidth / reference.X);
        float logHeight = MathF.Log(screenHeight / reference.Y);
        return MathF.Exp(MathX.Lerp(logWidth, logHeight, matchWidthOrHeight));
    }

    /// <summary>Screen pixels per reference pixel at which the whole reference rectangle just fits the window.</summary>
    public static float FitScale(int screenWidth, int screenHeight, Vector2 reference)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || reference.X <= 0f || reference.Y <= 0f)
        {
            return 1f;
        }

        return MathF.Min(screenWidth / reference.X, screenHeight / reference.Y);
    }

    /// <summary>Screen pixels per reference pixel for <paramref name="canvas"/> (or a loose rectangle) at the window's size, the UI scale included.</summary>
    public float CanvasScale(Canvas? canvas)
    {
        Vector2 reference = canvas?.ReferenceResolution ?? new Vector2(ReferenceWidth, ReferenceHeight);
        float fit = FitScale(ScreenWidth, ScreenHeight, reference);
        float scale = canvas is null || canvas.FitWholeReference ? fit : ScaleFor(ScreenWidth, ScreenHeight, reference, canvas.MatchWidthOrHeight);
        return Sized(scale, fit, _scale);
    }

    /// <summary>
    /// A canvas's scale at a UI scale: smaller shrinks it; larger grows it only as far as its whole
    /// reference layout still fits the window, since beyond that its parts run off or over each other.
    /// </summary>
    public static float Sized(float scale, float fit, float uiScale) =>
        uiScale <= 1f ? scale * uiScale : MathF.Max(scale, MathF.Min(scale * uiScale, fit));

    /// <summary>The control a pointer pressed at <paramref name="screenPoint"/> would go to; null when none would.</summary>
    public UiControl? HitTest(Vector2 screenPoint)
    {
        _pointers.FindTarget(screenPoint, out UiControl? control);
        return control;
    }

    /// <summary>Whether a widget that catches pointers (a control or a graphic) is under the point.</summary>
    public bool IsOverUi(Vector2 screenPoint) => _pointers.FindTarget(screenPoint, out _);

    /// <summary>Whether a pointer (<see cref="UiPointer.MouseId"/> or a finger id) went down on the UI and is still held.</summary>
    public bool IsPointerCaptured(int pointerId) => _pointers.IsCaptured(pointerId);

    /// <summary>The frame's pointers, keyboard shortcuts and text entry, at the start of the frame.</summary>
    internal void RouteInput()
    {
        InputSystem input = _engine.Input;
        _routing = true;
        input.HeldByUi = false;
        _pointers.Route(input);

        // A handler may enable or disable controls, or show or hide a panel; run over a snapshot.
        _controlsRunning.AddRange(_controls);
        for (int i = 0; i < _controlsRunning.Count; i++)
        {
            UiControl control = _controlsRunning[i];
            if (control.IsActiveAndEnabled && TakesInput(control.SceneObject))
            {
                control.UpdateKeys(input);
            }
        }

        _controlsRunning.Clear();
        _routing = false;
        input.HeldByUi = _modals.Count > 0;
    }

    /// <summary>Whether input may reach <paramref name="node"/>: no panel is shown, or it lies in the top one.</summary>
    public bool TakesInput(SceneObject node) => TopModal is not { } top || top.Holds(node);

    /// <summary>
    /// Draws the world texts, then every canvas back to front, each in hierarchy order, and last the
    /// shown modal panels from the lowest to the top one: a panel covers everything behind it, on
    /// higher canvases too, as it takes their input.
    /// </summary>
    public void Draw(IUiPainter painter)
    {
        if (WorldToScreen is { } project)
        {
            _worldTexts.Draw(painter, project, ScreenHeight);
        }

        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas canvas = _canvases[i];
            DrawTree(painter, canvas.SceneObject, GetScreenPlacement(canvas), Color.White, null);
        }

        // Each panel found in the walk waits its turn; one nested in another is found while drawing that one.
        while (_modalsToDraw.Count > 0)
        {
            int lowest = 0;
            for (int i = 1; i < _modalsToDraw.Count; i++)
            {
                if (_modalsToDraw[lowest].Layer.RanksAbove(_modalsToDraw[i].Layer))
                {
                    lowest = i;
                }
            }

            DeferredModal next = _modalsToDraw[lowest];
            _modalsToDraw.RemoveAt(lowest);
            DrawTree(painter, next.Layer.SceneObject, next.Placement, next.Tint, next.Layer);
        }
    }

    internal ScreenPlacement GetScreenPlacement(Canvas? canvas)
    {
        float scale = CanvasScale(canvas);
        return new ScreenPlacement(Vector2.Zero, new Vector2(ScreenWidth, ScreenHeight), Vector2.Zero, 0f, new Vector2(scale, scale));
    }

    internal void AddCanvas(Canvas canvas)
    {
        int index = _canvases.Count;
        while (index > 0 && _canvases[index - 1].SortOrder > canvas.SortOrder)
        {
            index--;
        }

        _canvases.Insert(index, canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    internal bool HasCanvas(Canvas canvas) => _canvases.Contains(canvas);

    internal void AddControl(UiControl control) => _controls.Add(control);

    internal void RemoveControl(UiControl control)
    {
        _controls.Remove(control);
        _pointers.ReleasePointersOf(control);
    }

    internal void AddModal(ModalLayer layer)
    {
        layer.ShownAt = ++_modalsShown;
        _modals.Add(layer);
        ModalsChanged();
    }

    /// <summary>Keys still held as a panel goes were pressed while it covered the game: they stay used up until let go.</summary>
    internal void RemoveModal(ModalLayer layer)
    {
        _modals.Remove(layer);
        _engine.Input.ConsumeHeld();
        ModalsChanged();
    }

    /// <summary>What the new top panel does not hold lets go: pointers, held shortcut keys, text entry.</summary>
    private void ModalsChanged()
    {
        if (TopModal is { } top)
        {
            _pointers.ReleaseOutside(top);
            _covered.AddRange(_controls);
            for (int i = 0; i < _covered.Count; i++)
            {
                if (!top.Holds(_covered[i].SceneObject))
                {
                    _covered[i].LoseKeys();
                }
            }

            _covered.Clear();
            if (_focused is not null && !top.Holds(_focused.SceneObject))
            {
                _focused.EndEdit();
            }
        }

        if (!_routing)
        {
            _engine.Input.HeldByUi = _modals.Count > 0;
        }
    }

    internal void AddWorldText(WorldText text) => _worldTexts.Add(text);

    internal void RemoveWorldText(WorldText text) => _worldTexts.Remove(text);

    internal void SetFocus(InputField field)
    {
        if (_focused is not null && _focused != field)
        {
            _focused.EndEdit();
        }

        _focused = field;
    }

    internal void ClearFocus(InputField field)
    {
        if (_focused == field)
        {
            _focused = null;
        }
    }

    /// <summary>Lets go of every pointer a control holds, as lost pointers.</summary>
    internal void ReleasePointersOf(UiControl control) => _pointers.ReleasePointersOf(control);

    internal void CancelPointer(int pointerId) => _pointers.Cancel(pointerId);

    private void DrawTree(IUiPainter painter, SceneObject node, in ScreenPlacement placement, Color tint, ModalLayer? drawing)
    {
        if (node.Get<ModalLayer>() is { IsActiveAndEnabled: true } modal && modal != drawing)
        {
            _modalsToDraw.Add(new DeferredModal(modal, placement, tint));
            return;
        }

        if (node.Get<UiControl>() is { IsActiveAndEnabled: true } control)
        {
            tint *= control.CurrentTint;
        }

        if (node.Get<Graphic>() is { IsActiveAndEnabled: true } graphic)
        {
            graphic.Draw(painter, placement.ToPaint(ScreenHeight), tint);
        }

        bool clips = node.Get<ScrollView>() is { IsActiveAndEnabled: true };
        if (clips)
        {
            painter.BeginClip(placement.ToPaint(ScreenHeight).Rect);
        }

        Transform transform = node.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            SceneObject child = transform.GetChild(i).SceneObject;
            if (placement.TryPlaceChild(child, out ScreenPlacement childPlacement))
            {
                DrawTree(painter, child, childPlacement, tint, drawing);
            }
        }

        if (clips)
        {
            painter.EndClip();
        }
    }

    private readonly record struct DeferredModal(ModalLayer Layer, ScreenPlacement Placement, Color Tint);
}
