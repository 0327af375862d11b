namespace CityDrive.Engine.Hosting;

/// <summary>
/// Counts mouse button presses as the system delivers them. The window library keeps only whether a
/// button is down when a frame samples it, so a click shorter than a frame would vanish without one.
/// Buttons are numbered 0 left, 1 middle, 2 right.
/// </summary>
internal interface IMousePressCounter : IDisposable
{
    /// <summary>Takes the presses that arrived since the last call.</summary>
    void Drain();

    /// <summary>Presses of <paramref name="button"/> seen by the last <see cref="Drain"/>.</summary>
    int Presses(int button);
}
