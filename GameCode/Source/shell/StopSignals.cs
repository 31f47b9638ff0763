using System.Runtime.InteropServices;
using Engine;

namespace Glimmerun;

/// <summary>
/// A terminal's Ctrl+C, a hang-up or the desktop session's SIGTERM end the game as a closed window does: the host
/// finishes its frame and the quit notices save the run. A second signal while that quit is under way is let through.
/// </summary>
public sealed class StopSignals : IDisposable
{
    readonly List<PosixSignalRegistration> registrations = new();

    public static StopSignals Register()
    {
        var signals = new StopSignals();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { signals.registrations.Add(PosixSignalRegistration.Create(signal, c => OnSignal(c))); }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                Log.Info($"[Startup] {signal} is not handled here: {e.Message}");
            }
        }
        return signals;
    }

    /// <summary>Turns the first stop signal into a quit request; answers whether the signal was held back.</summary>
    public static bool OnSignal(PosixSignalContext context)
    {
        if (Application.isQuitRequested) return false;
        context.Cancel = true;
        Application.Quit();
        return true;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
