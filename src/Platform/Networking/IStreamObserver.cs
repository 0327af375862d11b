namespace CityDrive.Platform.Networking;

/// <summary>
/// The part of a networked object that carries its per-tick state: called on the owner's machine
/// with a writing stream at every tick, and on the others with a reading stream when a tick arrives.
/// </summary>
public interface IStreamObserver
{
    void OnSerializeState(StateStream stream);
}
