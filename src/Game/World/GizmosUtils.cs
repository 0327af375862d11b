using System.Numerics;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.World;

/// <summary>Scene-layout helpers that belong to an editor; the running game has none, so they draw nothing.</summary>
public static class GizmosUtils
{
    /// <summary>A text label at a world position in an editor's view; nothing in the running game.</summary>
    public static void DrawText(object? guiSkin, string text, Vector3 position, Color? color = null, int fontSize = 0, float yOffset = 0f)
    {
    }
}
