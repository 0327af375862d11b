using CityDrive.Engine.Core;

namespace CityDrive.Engine.Hosting;

/// <summary>Drives an engine's frame loop: with a window and real time, or headless on a virtual clock.</summary>
public interface IHost
{
    /// <summary>Runs frames until the game quits or <paramref name="maxFrames"/> (when set) have run; returns the frames run.</summary>
    int Run(GameEngine engine, int? maxFrames);
}
