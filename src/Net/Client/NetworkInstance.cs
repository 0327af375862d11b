using CityDrive.Engine.Core;

namespace CityDrive.Net.Client;

/// <summary>A clone made through the room on this machine: its root, owner and views in hierarchy order.</summary>
internal sealed class NetworkInstance
{
    public NetworkInstance(SceneObject root, int ownerActor, NetworkView[] views, string templateName)
    {
        Root = root;
        TemplateName = templateName;
        OwnerActor = ownerActor;
        Views = views;
    }

    public SceneObject Root { get; }

    public string TemplateName { get; }

    public int OwnerActor { get; }

    public NetworkView[] Views { get; }

    /// <summary>The instance is named after its first view.</summary>
    public int Id => Views[0].ViewId;
}
