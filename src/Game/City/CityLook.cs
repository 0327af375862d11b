using System.Numerics;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.City;

/// <summary>The city's authored look: surface colours, marking sizes, building details, trees, ramps, walls, light.</summary>
public static class CityLook
{
    public static readonly Color Asphalt = Color.FromHex("#3b3e44");
    public static readonly Color LotAsphalt = Color.FromHex("#45484d");
    public static readonly Color Pavement = Color.FromHex("#b3ada3");
    public static readonly Color PlazaPaving = Color.FromHex("#cbbfa9");
    public static readonly Color Lawn = Color.FromHex("#5d9444");
    public static readonly Color Marking = Color.FromHex("#e9e7df");
    public static readonly Color EdgeWall = Color.FromHex("#8f8a80");
    public static readonly Color OuterGrass = Color.FromHex("#6f9a52");
    public static readonly Color Glass = Color.FromHex("#2c3b4c");
    public static readonly Color ShopGlass = Color.FromHex("#33414d");
    public static readonly Color RoofDetail = Color.FromHex("#7d7f82");
    public static readonly Color TreeTrunk = Color.FromHex("#6b4a2f");
    public static readonly Color[] Foliage = [Color.FromHex("#3f7d36"), Color.FromHex("#4f8f3a"), Color.FromHex("#2f6b3a"), Color.FromHex("#5a9a40")];
    public static readonly Color RampSurface = Color.FromHex("#d8892b");
    public static readonly Color RampSide = Color.FromHex("#2b2b2b");

    /// <summary>The warm shades lit windows glow in at night, one per window material, from bright to dim.</summary>
    public static readonly Color[] NightWindowGlows = [Color.FromHex("#ffd38a"), Color.FromHex("#ffe9c2"), Color.FromHex("#f0a45c"), Color.FromHex("#c9a878")];

    /// <summary>Share of a shop front's panes lit at night, out of 10.</summary>
    public const int LitShopPanesInTen = 5;
    public const float ShopPaneWidth = 2.4f;

    public static readonly Color LampPost = Color.FromHex("#4a4e54");
    public static readonly Color LampGlassByDay = Color.FromHex("#d9d6cc");
    public static readonly Color LampGlow = Color.FromHex("#ffd9a0");
    public const float LampPostHeight = 6f;
    public const float LampArmLength = 1.5f;
    public const float LampPostRadius = 0.09f;

    /// <summary>Colour of the pool a lamp lays on the road and the pavement round its post.</summary>
    public static readonly Color LampLight = new(1f, 0.82f, 0.58f);

    /// <summary>
    /// Reach of a street lamp's pool of light on the ground round the point under its head. Past about six
    /// metres the fade shows little yet every pixel of the disc is blended, so the pool stops there.
    /// </summary>
    public const float LampPoolRadius = 6f;
    public const float LampHaloRadius = 0.9f;

    public static readonly Color Sky = Color.FromHex("#9cc3e6");

    /// <summary>
    /// A light haze towards the sky's colour (so it follows the dusk with the sky): the far end of a long
    /// street softens instead of stopping sharp where the view ends.
    /// </summary>
    public static readonly CameraFog Haze = new(90f, 600f, 0.45f);
    public static readonly Color Ambient = new(0.46f, 0.48f, 0.54f);
    public static readonly Color SunColor = Color.FromHex("#fff1dc");

    /// <summary>Afternoon sun: pitch below the horizon and heading, degrees.</summary>
    public static readonly Vector3 SunEuler = new(48f, -35f, 0f);

    /// <summary>Tiles per side of one batched chunk of scenery (culled as one piece).</summary>
    public const int ChunkTiles = 8;

    public const float MarkingLift = 0.02f;
    public const float CentreDash = 3f;
    public const float CentreGap = 3f;
    public const float LineWidth = 0.15f;
    public const float EdgeLineInset = 0.35f;
    public const float ZebraStripe = 0.6f;
    public const float ZebraPitch = 1.2f;
    public const float StopLineDepth = 0.4f;

    public const float FloorHeight = 3.5f;
    public const float WindowWidth = 1.4f;
    public const float WindowHeight = 1.8f;
    public const float WindowPitch = 3f;

    /// <summary>Share of windows that glow at night, out of 10.</summary>
    public const int LitWindowsInTen = 6;
    public const float ShopFrontHeight = 2.6f;
    public const float CorniceHeight = 0.5f;

    public const float TreeTrunkHeight = 2.4f;
    public const float TreeTrunkRadius = 0.22f;

    public static readonly Vector3 RampSize = new(4f, 1.3f, 8f);
    public const float EdgeWallHeight = 2.5f;
    public const float EdgeWallThickness = 0.6f;

    /// <summary>Grass beyond the wall, so the horizon is not empty.</summary>
    public const float OuterGroundSize = 1400f;
}
