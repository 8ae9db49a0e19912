using System.Runtime.InteropServices;

namespace Marlo.Player;

/// <summary>
/// Turns Ctrl-C and SIGTERM into a request the main loop sees at its next frame, so the player stops
/// between frames, tearing down the way a quit does, instead of being cut off wherever it was.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly PosixSignalRegistration[] m_registrations;
    private string? m_received;

    public StopSignals()
    {
        m_registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
        ];
    }

    /// <summary>"SIGINT" or "SIGTERM" once one has come; null until then.</summary>
    public string? Received => Volatile.Read(ref m_received);

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        Volatile.Write(ref m_received, context.Signal == PosixSignal.SIGTERM ? "SIGTERM" : "SIGINT");
    }

    public void Dispose()
    {
        foreach (var registration in m_registrations)
        {
            registration.Dispose();
        }
    }
}
