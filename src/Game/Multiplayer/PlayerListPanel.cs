using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.UI;

namespace CityDrive.Game.Multiplayer;

/// <summary>
/// Keeps the player list's panel as tall as its filled lines, and hides the panel while every line is
/// empty, so a room of two does not cover the view with four empty rows.
/// </summary>
public sealed class PlayerListPanel : Component
{
    public List<Text> lines = new();
    public Image? panel;
    public float lineHeight = 26f;
    public float padding = 12f;

    private int _shownLines = -1;

    // After the frame's updates, so a list written in this frame's physics steps or updates is seen.
    protected override void OnAfterFrame()
    {
        int filled = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            if (!string.IsNullOrEmpty(lines[i].Value))
            {
                filled = i + 1;
            }
        }

        if (filled == _shownLines || panel is null || panel.SceneObject.Get<RectTransform>() is not { } rect)
        {
            return;
        }

        _shownLines = filled;
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, padding + (filled * lineHeight));
        panel.Enabled = filled > 0;
    }
}
