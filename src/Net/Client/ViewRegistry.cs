using CityDrive.Engine.Core;
using CityDrive.Net.Protocol;

namespace CityDrive.Net.Client;

/// <summary>The views and instances a client knows in its room, and the view ids of its own block in use.</summary>
internal sealed class ViewRegistry
{
    private readonly Dictionary<int, NetworkView> _views = new();
    private readonly List<NetworkInstance> _instances = new();
    private readonly HashSet<int> _ownIdsInUse = new();
    private int _nextIndex = 1;

    /// <summary>This machine's views, for the state stream; iterated every tick without allocating.</summary>
    public List<NetworkView> Owned { get; } = new();

    public NetworkView? Find(int viewId) =>
        _views.TryGetValue(viewId, out NetworkView? view) && !view.IsDestroyed ? view : null;

    public NetworkInstance? FindInstance(int instanceId)
    {
        for (int i = 0; i < _instances.Count; i++)
        {
            if (_instances[i].Id == instanceId)
            {
                return _instances[i];
            }
        }

        return null;
    }

    /// <summary>A free id of the local player's block, or 0 when all of them are taken.</summary>
    public int AllocateId(int actorNumber)
    {
        for (int tries = 1; tries < RoomProtocol.ViewIdBlock; tries++)
        {
            int id = (actorNumber * RoomProtocol.ViewIdBlock) + _nextIndex;
            _nextIndex = (_nextIndex % (RoomProtocol.ViewIdBlock - 1)) + 1;
            if (!_ownIdsInUse.Contains(id) && !_views.ContainsKey(id))
            {
                _ownIdsInUse.Add(id);
                return id;
            }
        }

        return 0;
    }

    /// <summary>Gives back ids taken for an instance that was not made after all.</summary>
    public void ReleaseIds(NetworkView[] views)
    {
        for (int i = 0; i < views.Length; i++)
        {
            _ownIdsInUse.Remove(views[i].ViewId);
        }
    }

    public void Add(NetworkInstance instance, bool isMine)
    {
        _instances.Add(instance);
        for (int i = 0; i < instance.Views.Length; i++)
        {
            NetworkView view = instance.Views[i];
            _views[view.ViewId] = view;
            if (isMine)
            {
                Owned.Add(view);
            }
        }
    }

    /// <summary>Forgets a destroyed view; gives its instance when that was the instance's first view.</summary>
    public NetworkInstance? RemoveView(NetworkView view)
    {
        if (_views.TryGetValue(view.ViewId, out NetworkView? known) && known == view)
        {
            _views.Remove(view.ViewId);
        }

        Owned.Remove(view);
        for (int i = 0; i < _instances.Count; i++)
        {
            if (_instances[i].Views[0] == view)
            {
                NetworkInstance instance = _instances[i];
                Forget(instance);
                return instance;
            }
        }

        return null;
    }

    /// <summary>Forgets the instance and all its views (it is being destroyed on this machine).</summary>
    public void Forget(NetworkInstance instance)
    {
        _instances.Remove(instance);
        for (int i = 0; i < instance.Views.Length; i++)
        {
            NetworkView view = instance.Views[i];
            if (_views.TryGetValue(view.ViewId, out NetworkView? known) && known == view)
            {
                _views.Remove(view.ViewId);
            }

            Owned.Remove(view);
            _ownIdsInUse.Remove(view.ViewId);
        }
    }

    public void InstancesOwnedBy(int actorNumber, List<NetworkInstance> results)
    {
        for (int i = 0; i < _instances.Count; i++)
        {
            if (_instances[i].OwnerActor == actorNumber)
            {
                results.Add(_instances[i]);
            }
        }
    }

    public void AllInstances(List<NetworkInstance> results) => results.AddRange(_instances);

    public void Clear()
    {
        _views.Clear();
        _instances.Clear();
        _ownIdsInUse.Clear();
        Owned.Clear();
        _nextIndex = 1;
    }

    public static NetworkView[] ViewsOf(SceneObject root)
    {
        var views = new List<NetworkView>();
        root.GetAllInChildren(views, includeInactive: true);
        return views.ToArray();
    }
}
