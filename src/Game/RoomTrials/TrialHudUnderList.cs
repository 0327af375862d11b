using CityDrive.Engine.Core;
using CityDrive.Engine.UI;
using CityDrive.Game.TimeTrials;

namespace CityDrive.Game.RoomTrials;

/// <summary>Keeps the trial's texts under the room's player list, however many players it lists.</summary>
public sealed class TrialHudUnderList : Component
{
    public const float Gap = 8f;

    public TrialHud? hud;

    /// <summary>The list's panel, top-anchored on a canvas scaled as the trial's.</summary>
    public Image? list;

    protected override void OnAfterFrame()
    {
        if (hud is null || list is null || list.SceneObject.Get<RectTransform>() is not { } rect)
        {
            return;
        }

        float bottom = list.Enabled ? -rect.AnchoredPosition.Y + rect.SizeDelta.Y + Gap : 0f;
        hud.MoveDown(MathF.Max(0f, bottom - TrialHud.TitleTop));
    }
}
