using System.Collections;
using CityDrive.Engine.Core;
using CityDrive.Engine.Scenes;

namespace CityDrive.Game.GameFlow;

/// <summary>Loads a scene behind the loading screen, and quits; bound to menu buttons.</summary>
public sealed class lvlLoad : Component
{
    public SceneObject? loadScreen;

    public void changeLevel(int lvl)
    {
        loadScreen?.SetActive(true);
        StartRoutine(asyncLoader(lvl));
    }

    public void gameExit() => Engine.App.Quit();

    // The screen stays up until the new scene replaces this one; an unknown index leaves it up.
    private IEnumerator asyncLoader(int next)
    {
        SceneLoadOperation? operation = Engine.Scenes.LoadAsync(next);
        while (operation is not null && !operation.IsDone && !operation.IsCancelled)
        {
            yield return null;
        }
    }
}
