/*
 * Switches the garage's category panels by index, starting with panel 0 on the first frame; an
 * index outside the array hides them all.
 */
using CityDrive.Engine.Core;

namespace CityDrive.Game.GameFlow;

/// <summary>Shows one garage category panel at a time; the vinyl colour panel goes with the vinyl panel.</summary>
public sealed class garagePanelSwitcher : Component
{
    public const int VinylPanel = 7;

    public SceneObject[] panels = [];
    public SceneObject vinylColorPanel = null!;

    public void switchPanel(int currnetPanel)
    {
        // Order matters: for index 7, panels 0 to 6 hide the colour panel before panel 7 shows it.
        // A panel after 7 would hide it again, so the vinyl panel has to come last.
        for (int i = 0; i < panels.Length; i++)
        {
            if (i == currnetPanel)
            {
                panels[i].SetActive(true);
                if (currnetPanel == VinylPanel)
                {
                    vinylColorPanel.SetActive(true);
                }
            }
            else
            {
                panels[i].SetActive(false);
                if (vinylColorPanel.ActiveSelf)
                {
                    vinylColorPanel.SetActive(false);
                }
            }
        }
    }

    protected override void OnFirstFrame() => switchPanel(0);
}
