using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game.Languages;

namespace CityDrive.Game.Multiplayer;

/// <summary>
/// The look of an arrow that <see cref="PlayerArrowIndicator"/> places: over a car in view its head
/// floats above the car pointing down at it (the car's own name tag names it); at the screen's edge
/// the head points out towards the car and the car's name shows on the inner side of it. The head
/// dims while the car is in view behind a building, and the arrow hides where it would cover a HUD widget.
/// An edge arrow with no room left on its edge hides too, counted on the plate of the one it joins.
/// </summary>
public sealed class OpponentArrow : Component
{
    private const float RadiansToDegrees = 180f / MathF.PI;

    /// <summary>The plate of an arrow that others joined: its name and how many more cars it stands for.</summary>
    public const string GroupKey = "pinGroup";

    // Room a name keeps on a plate for " +9".
    private const int GroupRoom = 3;

    /// <summary>What places the arrow; run again once the camera has moved for the frame.</summary>
    public PlayerArrowIndicator? indicator;

    /// <summary>The head, drawn pointing up; it is turned about its centre.</summary>
    public RectTransform? head;

    /// <summary>The name plate shown at the edge, and its text.</summary>
    public RectTransform? label;
    public Text? labelText;

    /// <summary>The car's name tag the plate repeats.</summary>
    public WorldText? name;

    /// <summary>How far above a car in view the head's centre floats, in canvas units.</summary>
    public float lift = 36f;

    /// <summary>Where the plate sits from the head at the right (x) and top (y) edges; mirrored on the others.</summary>
    public Vector2 labelOffset = new(96f, 40f);

    /// <summary>Longer names are cut to this many characters, the last one an ellipsis.</summary>
    public int maxNameLength = 12;

    /// <summary>The head's opacity, as a share of its own, while the car is hidden.</summary>
    public float hiddenAlpha = 0.35f;

    private readonly List<Image> _headImages = new();
    private readonly List<Color> _headColors = new();
    private bool _dimmed;
    private bool _overWidget;
    private bool _joinedAnother;
    private int _joinsLastFrame;
    private int _joins;
    private string? _shownName;
    private int _shownJoins;

    /// <summary>Turns the head and places the plate for where the arrow is now.</summary>
    public void Turn()
    {
        if (head is null)
        {
            return;
        }

        Vector3 at = Transform.LocalPosition;
        bool inView = at.Z > 0f;
        Dim(inView && indicator is not null && indicator.Hidden);
        bool away = _overWidget || _joinedAnother;
        if (head.SceneObject.ActiveSelf == away)
        {
            head.SceneObject.SetActive(!away);
        }

        if (inView)
        {
            head.AnchoredPosition = new Vector2(0f, lift);
            head.LocalRotation = 180f;
        }
        else
        {
            UiRect area = indicator is not null ? indicator.Area : new UiRect(0f, 0f, Engine.Rendering.ScreenWidth, Engine.Rendering.ScreenHeight);
            float dx = at.X - area.Center.X;
            float dy = at.Y - area.Center.Y;
            head.AnchoredPosition = Vector2.Zero;
            head.LocalRotation = (MathF.Atan2(dy, dx) * RadiansToDegrees) - 90f;
            if (label is not null)
            {
                label.AnchoredPosition = PlateSide(new Vector2(at.X, at.Y), area) * labelOffset;
            }
        }

        ShowName(!inView && !away, _joinsLastFrame);
    }

    /// <summary>Another arrow with no room left joins this one, this frame; the plate says so at once.</summary>
    public void Join()
    {
        _joins++;
        if (_joins > _joinsLastFrame)
        {
            ShowName(label is not null && label.SceneObject.ActiveSelf, _joins);
        }
    }

    /// <summary>
    /// Which way the plate of an edge arrow at <paramref name="at"/> goes, per axis: away from the edge
    /// the arrow is on, as -1..1 of the inset half-sizes.
    /// </summary>
    public static Vector2 PlateSide(Vector2 at, UiRect area)
    {
        float nx = Math.Clamp((at.X - area.Center.X) / (area.Width * 0.5f * PlayerArrowIndicator.Inset), -1f, 1f);
        float ny = Math.Clamp((at.Y - area.Center.Y) / (area.Height * 0.5f * PlayerArrowIndicator.Inset), -1f, 1f);
        return new Vector2(-nx, -ny);
    }

    // The vehicle camera moves in its after-frame callback, which runs before this one (the camera was
    // built with the scene): placing the arrow again marks the car where this frame draws it.
    protected override void OnAfterFrame()
    {
        indicator?.Follow();
        KeepClear();
        Turn();
    }

    /// <summary>
    /// On the edge, steps along it clear of the arrows and names placed before this one and of the HUD's
    /// widgets; notes whether the arrow, wherever it ends up, still covers a widget.
    /// </summary>
    private void KeepClear()
    {
        // Those that join this frame come after it (the one joined was placed first), so the plate
        // goes by last frame's count until a join says more.
        _joinsLastFrame = _joins;
        _joins = 0;
        _overWidget = false;
        _joinedAnother = false;
        Vector3 at = Transform.LocalPosition;
        if (indicator is null || head is null || label is null
            || Transform.Parent?.SceneObject.Get<OpponentArrowLayer>() is not { } layer)
        {
            return;
        }

        UiRect area = indicator.Area;
        Vector2 headSize = head.GetPlacement().Size;
        float scale = head.SizeDelta.X > 0f ? headSize.X / head.SizeDelta.X : 1f;
        if (at.Z > 0f)
        {
            _overWidget = layer.OverWidget(new Vector2(at.X, at.Y), new PinShape(headSize, new Vector2(0f, lift * scale), Vector2.Zero, Vector2.Zero), area);
            return;
        }

        float nx = (at.X - area.Center.X) / (area.Width * 0.5f);
        float ny = (at.Y - area.Center.Y) / (area.Height * 0.5f);
        // The head and the plate beside it, diagonally inwards, take this much along the edge; the plate
        // leans further in the further the arrow is from the edge's middle, so plates close up faster
        // than heads part, and the step grows by that much.
        Vector2 plateSize = label.GetPlacement().Size;
        Vector2 reach = ((headSize + plateSize) * 0.5f) + (labelOffset * scale);
        Vector2 lean = labelOffset * scale / (new Vector2(area.Width, area.Height) * 0.5f * PlayerArrowIndicator.Inset);
        Vector2 size = reach / Vector2.Max(Vector2.One - lean, new Vector2(0.25f));
        var shape = new PinShape(headSize, Vector2.Zero, plateSize, labelOffset * scale);
        Vector2 settled = layer.Settle(new Vector2(at.X, at.Y), size, MathF.Abs(nx) >= MathF.Abs(ny), area, shape, this, out OpponentArrow? host);
        Transform.LocalPosition = new Vector3(settled.X, settled.Y, 0f);
        if (host is not null)
        {
            _joinedAnother = true;
            host.Join();
            return;
        }

        _overWidget = layer.OverWidget(settled, shape, area);
    }

    /// <summary>Whether the head is dimmed now.</summary>
    public bool Dimmed => _dimmed;

    private void Dim(bool dim)
    {
        if (dim == _dimmed || head is null)
        {
            return;
        }

        if (_headImages.Count == 0)
        {
            head.SceneObject.GetAllInChildren(_headImages, includeInactive: true);
            foreach (Image image in _headImages)
            {
                _headColors.Add(image.Color);
            }
        }

        _dimmed = dim;
        for (int i = 0; i < _headImages.Count; i++)
        {
            Color color = _headColors[i];
            _headImages[i].Color = dim ? color with { A = color.A * hiddenAlpha } : color;
        }
    }

    private void ShowName(bool show, int joins)
    {
        if (label is null)
        {
            return;
        }

        string source = Liveness.Alive(name) ? name!.Value : string.Empty;
        show &= source.Length > 0;
        if (label.SceneObject.ActiveSelf != show)
        {
            label.SceneObject.SetActive(show);
        }

        // Cut only when the name or the count changes, so a steady plate costs nothing per frame.
        if (show && labelText is not null && (!ReferenceEquals(source, _shownName) || joins != _shownJoins))
        {
            _shownName = source;
            _shownJoins = joins;
            labelText.Value = joins == 0 ? Cut(source, maxNameLength) : Translations.Format(Engine, GroupKey, Cut(source, maxNameLength - GroupRoom), joins);
        }
    }

    private static string Cut(string name, int length) =>
        name.Length <= length || length < 1 ? name : string.Concat(name.AsSpan(0, length - 1), "…");
}
