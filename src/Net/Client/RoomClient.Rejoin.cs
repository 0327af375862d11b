using CityDrive.Engine.Core;

namespace CityDrive.Net.Client;

/// <summary>
/// Coming back after a lost connection: this player's own objects stay in the scene while the
/// client reconnects, and the next join puts them back into the room, under new view ids, where
/// they are now. The server is handed the last join's token, so it drops the old session at once
/// and the others never see the player twice.
/// </summary>
public sealed partial class RoomClient
{
    private readonly List<NetworkInstance> _held = new();
    private byte[]? _rejoinToken;
    private bool _holding;

    /// <summary>The room was rejoined after a lost connection, with this player's objects back in it.</summary>
    public event Action? Rejoined;

    /// <summary>The connection was lost in a room and this player's objects wait for the next join.</summary>
    public bool IsHoldingForRejoin => _holding;

    /// <summary>Gives up on rejoining: the objects kept for it go.</summary>
    public void DropHeldObjects()
    {
        if (!_holding)
        {
            return;
        }

        _holding = false;
        _rejoinToken = null;
        for (int i = 0; i < _held.Count; i++)
        {
            if (Liveness.Alive(_held[i].Root))
            {
                _engine.Destroy(_held[i].Root);
            }
        }

        _held.Clear();
    }

    // Taken out of the registry before the room's objects go, so they outlive the loss.
    private void HoldOwnObjects()
    {
        _doomed.Clear();
        _registry.InstancesOwnedBy(LocalPlayer.ActorNumber, _doomed);
        for (int i = 0; i < _doomed.Count; i++)
        {
            _registry.Forget(_doomed[i]);
            _held.Add(_doomed[i]);
        }

        _doomed.Clear();
        _holding = true;
    }

    private bool RestoreHeldObjects()
    {
        if (!_holding)
        {
            return false;
        }

        _holding = false;
        var restored = new List<NetworkInstance>(_held.Count);
        for (int i = 0; i < _held.Count; i++)
        {
            NetworkInstance old = _held[i];
            if (!Liveness.Alive(old.Root))
            {
                continue;
            }

            NetworkView[] views = old.Views;
            for (int v = 0; v < views.Length; v++)
            {
                views[v].Claim(this, _registry.AllocateId(LocalPlayer.ActorNumber), LocalPlayer.ActorNumber, isMine: true);
            }

            var instance = new NetworkInstance(old.Root, LocalPlayer.ActorNumber, views, old.TemplateName);
            _registry.Add(instance, isMine: true);
            SendInstantiate(old.TemplateName, old.Root.Transform.Position, old.Root.Transform.Rotation, views);
            restored.Add(instance);
        }

        _held.Clear();
        for (int i = 0; i < restored.Count; i++)
        {
            NetworkView[] views = restored[i].Views;
            for (int v = 0; v < views.Length; v++)
            {
                try
                {
                    views[v].RaiseReclaimed();
                }
                catch (Exception e)
                {
                    _engine.Log.Exception(e, views[v]);
                }
            }
        }

        _engine.Log.Info($"back in the room with {restored.Count} of this player's objects", LogContext);
        return true;
    }
}
