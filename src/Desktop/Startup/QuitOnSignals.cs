using System.Runtime.InteropServices;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Startup;

/// SIGTERM (logout, shutdown, kill), SIGHUP (the terminal went away) and SIGINT (Ctrl+C) end the
/// app through its own quit path instead of killing it mid-frame: the loop ends, the quit hooks
/// set the alarm again, the store is flushed and the single-instance lock let go. A second signal
/// while that runs ends the process at once, as it would have without us.
public sealed class QuitOnSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    private readonly Action _quit;
    private readonly ILog _log;
    private int _received;

    private QuitOnSignals(Action quit, ILog log)
    {
        _quit = quit;
        _log = log;
    }

    /// quit must be callable from any thread; it runs on the signal's thread.
    public static QuitOnSignals Register(Action quit, ILog log)
    {
        var handler = new QuitOnSignals(quit, log);
        if (OperatingSystem.IsWindows())
            return handler;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT })
            handler._registrations.Add(PosixSignalRegistration.Create(signal, handler.OnSignal));
        return handler;
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Exchange(ref _received, 1) == 1)
            return;   // not cancelled: the runtime ends the process
        context.Cancel = true;
        _log.Write(context.Signal + " received; quitting");
        _quit();
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
            registration.Dispose();
        _registrations.Clear();
    }
}
