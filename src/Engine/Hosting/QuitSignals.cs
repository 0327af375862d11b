using System.Runtime.InteropServices;
using CityDrive.Engine.Core;

namespace CityDrive.Engine.Hosting;

/// <summary>
/// Turns SIGTERM and SIGINT into a quit, so the frame loop ends and progress is saved as on Exit.
/// A second signal while quitting takes the system's way out, for a game that no longer answers.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;

    public QuitSignals(AppServices app)
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, context => Quit(app, context)),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, context => Quit(app, context)),
        ];
    }

    public void Dispose()
    {
        foreach (PosixSignalRegistration registration in _registrations)
        {
            registration.Dispose();
        }
    }

    private static void Quit(AppServices app, PosixSignalContext context)
    {
        if (app.QuitRequested)
        {
            return;
        }

        context.Cancel = true;
        app.Quit();
    }
}
