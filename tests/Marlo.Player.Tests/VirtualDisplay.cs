/*
 * Gives a test its own X server. Start tries display numbers one by one until a server's socket
 * appears, and only then hands out an instance, whose Name goes into the player's DISPLAY
 * variable. The instance owns the process, and Dispose ends it.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Marlo.Player.Tests;

/// <summary>An Xvfb server this test started on a free display number; disposing stops that process only.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process _process;

    private VirtualDisplay(Process process, int number)
    {
        _process = process;
        Name = ":" + number;
    }

    public string Name { get; }

    /// <summary>Starts Xvfb, or returns null with the reason when it cannot run here.</summary>
    public static VirtualDisplay? Start(out string reason, string screen = "1000x1500x24")
    {
        reason = string.Empty;
        // The first path that exists wins; PATH is not searched.
        var xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (xvfb == null)
        {
            reason = "Xvfb is not installed (./setup.sh installs it)";
            return null;
        }
        // The process id spreads the starting point over 90 to 139, so test runs side by side
        // seldom try the same number: id 1234 starts at 124.
        for (var number = 90 + Environment.ProcessId % 50; number < 400; number++)
        {
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                continue;
            }
            var info = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { ":" + number, "-screen", "0", screen, "-nolisten", "tcp" })
            {
                info.ArgumentList.Add(a);
            }
            var process = Process.Start(info)!;
            // Both pipes are read and thrown away; left unread, a full pipe would block the
            // server.
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < TimeSpan.FromSeconds(10))
            {
                if (File.Exists($"/tmp/.X11-unix/X{number}"))
                {
                    return new VirtualDisplay(process, number);
                }
                // An early exit, for instance because the number was taken meanwhile, moves on to
                // the next number.
                if (process.HasExited)
                {
                    break;
                }
                Thread.Sleep(50);
            }
            // Still running after ten seconds without a socket: stopped here, since no instance
            // will own it.
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit();
            }
            process.Dispose();
        }
        reason = "Xvfb did not start on any free display";
        return null;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                // A terminated server removes its lock file and socket; a killed one leaves them behind.
                _ = Kill(_process.Id, 15);
                if (!_process.WaitForExit(5000))
                {
                    _process.Kill();
                    _process.WaitForExit(5000);
                }
            }
        }
        finally
        {
            _process.Dispose();
        }
    }

    /// <summary>
    /// Process.Kill sends SIGKILL on Unix, so the polite signal 15 (SIGTERM) needs a direct call.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
