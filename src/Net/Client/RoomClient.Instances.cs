/*
 * Creates and destroys networked objects and keeps the registry in step with the scene.
 * Instantiate clones a template, claims a new id for each view, registers the instance and sends
 * the ids, which OnInstantiated gives to the views of its own clone on the receiving side.
 * OnViewDestroyed reports the loss of an own object, and OnInstanceDestroyed removes another
 * player's. Removals ordered by the room go through the shared list _doomed, which callers clear
 * and fill before DestroyDoomed.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Net.Protocol;

namespace CityDrive.Net.Client;

/// <summary>Objects the room makes on every machine: this player's own, and the others' copies of theirs.</summary>
public sealed partial class RoomClient
{
    /// <summary>
    /// Clones the template here, owned by the local player, and on every other machine in the room
    /// (there by name through the engine's templates). Null outside a room or for an unknown template.
    /// </summary>
    public SceneObject? Instantiate(string templateName, Vector3 position, Quaternion rotation)
    {
        if (!InRoom)
        {
            _engine.Log.Error($"cannot instantiate \"{templateName}\" outside a room", LogContext);
            return null;
        }

        if (!NameRules.IsIdentifier(templateName, RoomProtocol.MaxTemplateNameLength))
        {
            _engine.Log.Error($"cannot instantiate \"{templateName}\": template names are plain names", LogContext);
            return null;
        }

        Template? template = _engine.Templates.Find(templateName);
        if (template is null)
        {
            _engine.Log.Error($"cannot instantiate \"{templateName}\": no template of that name", LogContext);
            return null;
        }

        SceneObject root;
        NetworkView[] views;
        using (_engine.Lifecycle.BeginBuild())
        {
            root = _engine.Clone(template, position, rotation);
            views = ViewRegistry.ViewsOf(root);
            // The upper limit also matters to the receiver, whose id buffer in OnInstantiated has
            // exactly MaxViewsPerInstance places.
            string? problem = views.Length switch
            {
                0 => "it has no network view",
                > RoomProtocol.MaxViewsPerInstance => $"it has {views.Length} network views, at most {RoomProtocol.MaxViewsPerInstance} allowed",
                _ => null,
            };
            // Stops at the first problem, so a clone with a wrong number of views takes no ids at
            // all.
            for (int i = 0; i < views.Length && problem is null; i++)
            {
                int id = _registry.AllocateId(LocalPlayer.ActorNumber);
                if (id == 0)
                {
                    problem = "every view id of this player is in use";
                }

                views[i].Claim(this, id, LocalPlayer.ActorNumber, isMine: true);
            }

            if (problem is not null)
            {
                // Views claimed before the failure already hold ids: if the third of four finds
                // none free, the first two must give theirs back. The clone then goes, and nothing
                // has been registered or sent yet.
                _registry.ReleaseIds(views);
                _engine.DestroyImmediate(root);
                _engine.Log.Error($"cannot instantiate \"{templateName}\": {problem}", LogContext);
                return null;
            }
        }

        _registry.Add(new NetworkInstance(root, LocalPlayer.ActorNumber, views, templateName), isMine: true);
        SendInstantiate(templateName, position, rotation, views);
        return root;
    }

    internal void OnViewDestroyed(NetworkView view)
    {
        // The view leaves the registry whoever owns it. The server is told only when that yields
        // an instance of the local player while in a room, so losing a copy of another player's
        // object here sends nothing.
        NetworkInstance? instance = _registry.RemoveView(view);
        if (instance is not null && instance.OwnerActor == LocalPlayer.ActorNumber && InRoom)
        {
            // The owner's object is gone: the others drop their copies and late joiners never see it.
            InstanceMessages.WriteDestroy(_out, view.ViewId);
            _connection?.SendReliable(_out.Written);
        }
    }

    private void SendInstantiate(string templateName, Vector3 position, Quaternion rotation, NetworkView[] views)
    {
        // The stack buffer stays small because Instantiate caps the view count, and objects
        // restored after a rejoin were first made there. Ids are written in view order, which the
        // receiver relies on.
        Span<int> viewIds = stackalloc int[views.Length];
        for (int i = 0; i < views.Length; i++)
        {
            viewIds[i] = views[i].ViewId;
        }

        InstanceMessages.WriteInstantiate(_out, templateName, position, rotation, viewIds);
        _connection?.SendReliable(_out.Written);
    }

    private bool OnInstantiated(ref WireReader reader)
    {
        Span<int> ids = stackalloc int[RoomProtocol.MaxViewsPerInstance];
        if (!InstanceMessages.ReadInstantiated(ref reader, out int owner, out string templateName, out Vector3 position, out Quaternion rotation, ids, out int count))
        {
            return false;
        }

        SceneObject? root;
        using (_engine.Lifecycle.BeginBuild())
        {
            root = _engine.Clone(templateName, position, rotation);
            // A template missing here is no fault in the message, so it is logged and the result
            // is true. The object simply does not exist on this machine, and later calls to its
            // views find no view.
            if (root is null)
            {
                _engine.Log.Error($"ignored an instantiation by actor {owner}: no template \"{templateName}\" here", LogContext);
                return true;
            }

            NetworkView[] views = ViewRegistry.ViewsOf(root);
            // Ids are paired with views by position, so ids[1] goes to views[1]. With different
            // counts the pairing would be meaningless, and the clone is dropped before any view is
            // claimed.
            if (views.Length != count)
            {
                _engine.DestroyImmediate(root);
                _engine.Log.Error($"ignored an instantiation of \"{templateName}\" by actor {owner}: {count} views there, {views.Length} here", LogContext);
                return true;
            }

            for (int i = 0; i < count; i++)
            {
                views[i].Claim(this, ids[i], owner, isMine: false);
            }

            _registry.Add(new NetworkInstance(root, owner, views, templateName), isMine: false);
        }

        return true;
    }

    private bool OnInstanceDestroyed(ref WireReader reader)
    {
        if (!InstanceMessages.ReadInstanceId(ref reader, out int instanceId))
        {
            return false;
        }

        // An unknown id is ignored, and so is one of the local player's own instances: a message
        // from the room cannot remove those.
        if (_registry.FindInstance(instanceId) is { } instance && instance.OwnerActor != LocalPlayer.ActorNumber)
        {
            _doomed.Clear();
            _doomed.Add(instance);
            DestroyDoomed();
        }

        return true;
    }

    /// <summary>
    /// Each instance is forgotten before its root is destroyed, so the registry no longer lists an
    /// object that is going away. The list is left empty for the next user.
    /// </summary>
    private void DestroyDoomed()
    {
        for (int i = 0; i < _doomed.Count; i++)
        {
            _registry.Forget(_doomed[i]);
            _engine.Destroy(_doomed[i].Root);
        }

        _doomed.Clear();
    }
}
