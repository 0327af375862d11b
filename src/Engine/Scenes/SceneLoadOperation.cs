namespace CityDrive.Engine.Scenes;

/// <summary>A scene load in progress; the new scene replaces the current one when it is done.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(SceneDefinition definition, int requestFrame)
    {
        Definition = definition;
        RequestFrame = requestFrame;
    }

    public int BuildIndex => Definition.BuildIndex;

    /// <summary>0 while waiting, 1 once the new scene is live.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>True when a later request replaced this one before it finished.</summary>
    public bool IsCancelled { get; internal set; }

    internal SceneDefinition Definition { get; }

    internal int RequestFrame { get; }
}
