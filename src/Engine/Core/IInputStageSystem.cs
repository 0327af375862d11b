namespace CityDrive.Engine.Core;

/// <summary>
/// Runs once a frame on the main thread after the UI has routed the frame's input and before the
/// physics steps: turns that input into the state the physics steps read, so a press drives the first one.
/// </summary>
public interface IInputStageSystem
{
    void ReadInput();
}
