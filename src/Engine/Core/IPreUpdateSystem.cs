namespace CityDrive.Engine.Core;

/// <summary>Runs on the main thread after the physics steps and before the frame updates (network delivery).</summary>
public interface IPreUpdateSystem
{
    void BeforeUpdates();
}
