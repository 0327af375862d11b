using CityDrive.Engine.Core;

namespace CityDrive.Engine.Scenes;

/// <summary>How to build a scene: its name and the builder that creates its objects.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(int buildIndex, string name, Action<GameEngine, Scene> build)
    {
        BuildIndex = buildIndex;
        Name = name;
        Build = build;
    }

    public int BuildIndex { get; }

    public string Name { get; }

    public Action<GameEngine, Scene> Build { get; }
}
