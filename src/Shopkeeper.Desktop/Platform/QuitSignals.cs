using System.Runtime.InteropServices;

namespace Shopkeeper.Desktop.Platform;

/// <summary>Why the program should end ("Quit", "SIGTERM"), asked for by the menu or a signal from any thread, and
/// read by whichever loop is running; made before anything slow starts, so a signal that comes early is kept too.</summary>
internal sealed class QuitRequest
{
    private volatile string? _reason;

    /// <summary>Null while the game plays on.</summary>
    public string? Reason => _reason;

    public bool IsRequested => _reason != null;

    /// <summary>The first reason given stands.</summary>
    public void Request(string reason) => Interlocked.CompareExchange(ref _reason, reason, null);
}

/// <summary>SIGTERM, SIGINT (Ctrl+C) and SIGHUP end the game the way its Quit button does: the running loop stops
/// after its frame and the program's own exit steps run (the store's last commit, the settings, the lock), instead
/// of the runtime's default of ending the process on the spot.</summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();

    public QuitSignals(QuitRequest quit)
    {
        foreach (var (signal, name) in new[] { (PosixSignal.SIGTERM, "SIGTERM"), (PosixSignal.SIGINT, "SIGINT"), (PosixSignal.SIGHUP, "SIGHUP") })
        {
            _registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                quit.Request(name);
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
