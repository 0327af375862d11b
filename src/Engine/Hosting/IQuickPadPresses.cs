using CityDrive.Engine.Core;

namespace CityDrive.Engine.Hosting;

/// <summary>
/// Pad button presses shorter than a frame, read from the system beside the window library, which reads
/// a pad's state only once a frame: a press and release between two of its reads would vanish. Pads
/// are the library's numbers; a pad the system's source cannot be found for is left to the library.
/// </summary>
internal interface IQuickPadPresses : IDisposable
{
    /// <summary>Follows the pads that came and went since the last frame (given the library's view and names).</summary>
    void Follow(ReadOnlySpan<bool> connected, Func<int, string> nameOf, Logger log);

    /// <summary>
    /// The buttons pressed on <paramref name="pad"/> since the last frame, also those already released,
    /// given what the library shows held now.
    /// </summary>
    ReadOnlySpan<bool> Pressed(int pad, ReadOnlySpan<bool> libraryDown);
}
