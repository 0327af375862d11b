using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.World;

/// <summary>Labels an object with its name for whoever lays out a scene; in the running game it draws nothing.</summary>
public sealed class TextGizmo : Component
{
    public float yOffset = 16f;
    public Color textColor = new(0f, 1f, 1f, 1f);
    public int fontSize = 12;

    /// <summary>Passes the object's name and place to the label drawing, with no skin outside an editor.</summary>
    public void OnDrawGizmos() => GizmosUtils.DrawText(null, SceneObject.Name, Transform.Position, textColor, fontSize, yOffset);
}
