namespace CityDrive.Net.Client;

/// <summary>
/// The part of a networked object that carries its per-tick state: called on the owner's machine
/// with a writing stream at every tick, and on the others with a reading stream when a tick arrives.
/// Every observer of one type writes the same kinds of value in the same order at every tick: that
/// order is the state's layout, and a state that breaks it is not sent.
/// </summary>
public interface IStreamObserver
{
    void OnSerializeState(StateStream stream);
}
