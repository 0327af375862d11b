/*
 * Fixed colours and font sizes, some of which MenuWidgets uses as defaults when a caller passes
 * none.
 */
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.Look;

/// <summary>The menu's look: colours and type sizes shared by every screen.</summary>
public static class MenuStyle
{
    public static readonly Color Panel = new(0.07f, 0.08f, 0.1f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    /// <summary>
    /// A Color cannot be a default parameter value, so MenuWidgets takes a nullable colour and
    /// falls back to this one.
    /// </summary>
    public static readonly Color Button = new(0.14f, 0.16f, 0.2f, 0.94f);
    public static readonly Color ButtonLight = new(0.24f, 0.27f, 0.33f, 0.96f);
    public static readonly Color Accent = Color.FromHex("#ff8a1f");
    public static readonly Color Go = Color.FromHex("#2fa84f");
    public static readonly Color Danger = Color.FromHex("#c8362e");
    public static readonly Color Gold = Color.FromHex("#ffcc33");
    public static readonly Color Text = new(0.95f, 0.96f, 0.98f);
    public static readonly Color SoftText = new(0.7f, 0.74f, 0.8f);
    public static readonly Color Item = new(0.18f, 0.2f, 0.25f, 0.95f);
    /// <summary>
    /// Same value as Accent but a separate field, so recolouring one leaves the other.
    /// </summary>
    public static readonly Color Marker = Color.FromHex("#ff8a1f");

    public const float TitleSize = 64f;
    public const float HeadingSize = 38f;
    /// <summary>
    /// Must stay const: TextButton uses it as a default parameter value.
    /// </summary>
    public const float ButtonSize = 30f;
    public const float BodySize = 22f;
    public const float SmallSize = 18f;
}
