using System.Runtime.InteropServices;
using Shopkeeper.Desktop.Menus;

namespace Shopkeeper.Desktop;

/// <summary>SIGTERM, SIGINT (Ctrl+C) and SIGHUP end the game the way its Quit button does: the running loop stops
/// after its frame and the program's own exit steps run (the store's last commit, the settings, the lock), instead
/// of the runtime's default of ending the process on the spot.</summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();

    public QuitSignals(MenuLayer menus)
    {
        foreach (var (signal, name) in new[] { (PosixSignal.SIGTERM, "SIGTERM"), (PosixSignal.SIGINT, "SIGINT"), (PosixSignal.SIGHUP, "SIGHUP") })
        {
            _registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                menus.RequestQuit(name);
            }));
        }
    }

    public void Dispose()
    {
        foreach (var r in _registrations)
        {
            r.Dispose();
        }
    }
}
