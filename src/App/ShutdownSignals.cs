using System.Runtime.InteropServices;

namespace AnvilRider.App;

/// <summary>
/// Catches SIGINT and SIGTERM so the run ends through the normal quit path instead of the
/// process being killed mid-frame.
/// </summary>
internal sealed class ShutdownSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile bool _requested;
    private Action? _onRequest;

    public ShutdownSignals()
    {
        Register(PosixSignal.SIGINT);
        Register(PosixSignal.SIGTERM);
    }

    public bool Requested => _requested;

    /// <summary>Called (on the signal's thread) when a stop is asked for.</summary>
    public void OnRequest(Action action)
    {
        _onRequest = action;
        if (_requested) action();
    }

    private void Register(PosixSignal signal)
    {
        try
        {
            _registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                _requested = true;
                _onRequest?.Invoke();
            }));
        }
        catch (PlatformNotSupportedException)
        {
            // Some platforms lack a signal; closing the window still ends the run.
        }
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
        _registrations.Clear();
    }
}
