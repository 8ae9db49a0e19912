using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Marlo.Tests.Support;

/// <summary>
/// The built development-services command as a child process: its output lines as they come, signals sent
/// to it by its id, and a kill by its id when a test ends with it still running.
/// </summary>
public sealed class ServeProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = new();
    private readonly BlockingCollection<string> _arrived = new();
    private readonly TaskCompletionSource _outputClosed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly System.Text.StringBuilder _stderr = new();

    public ServeProcess(params string[] args)
    {
        // A process started in the background of a non-interactive shell (as a CI job may be) ignores
        // SIGINT, and its children inherit that: the services are started with its default action back,
        // as a terminal would start them, so the test of Ctrl-C means the same everywhere.
        var info = new ProcessStartInfo("python3") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add("import os, signal, sys; signal.signal(signal.SIGINT, signal.SIG_DFL); os.execvp(sys.argv[1], sys.argv[1:])");
        info.ArgumentList.Add("dotnet");
        info.ArgumentList.Add(Dll);
        info.ArgumentList.Add("serve");
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        _process = Process.Start(info)!;
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null)
            {
                _outputClosed.TrySetResult();
                _arrived.CompleteAdding();
                return;
            }
            lock (_lines)
            {
                _lines.Add(e.Data);
            }
            _arrived.Add(e.Data);
        };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (_stderr)
                {
                    _stderr.AppendLine(e.Data);
                }
            }
        };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public static string Dll => Path.Combine(AppContext.BaseDirectory, "Marlo.DevServices.dll");

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines)
            {
                return _lines.ToList();
            }
        }
    }

    public string StdErr
    {
        get
        {
            lock (_stderr)
            {
                return _stderr.ToString();
            }
        }
    }

    /// <summary>Waits for the next line that matches, consuming the ones before it; fails when the output ends first.</summary>
    public string WaitFor(Func<string, bool> match, int seconds = 60)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        try
        {
            foreach (var line in _arrived.GetConsumingEnumerable(timeout.Token))
            {
                if (match(line))
                {
                    return line;
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
        throw new Xunit.Sdk.XunitException("no such line; output: " + string.Join(" | ", Lines) + "; errors: " + StdErr);
    }

    /// <summary>The URL printed after a label at start-up ("list server   http://...").</summary>
    public string Url(string label) => WaitFor(l => l.StartsWith(label + " ", StringComparison.Ordinal))[label.Length..].Trim().Split(' ')[0];

    public void Signal(int signal)
    {
        if (Kill(_process.Id, signal) != 0)
        {
            throw new InvalidOperationException("kill failed: " + Marshal.GetLastPInvokeError());
        }
    }

    public int WaitForExit(int seconds = 60)
    {
        Assert.True(_process.WaitForExit(TimeSpan.FromSeconds(seconds)), "the services did not stop");
        // Only the wait without a limit also waits for the redirected streams to be read to their end:
        // without it the last line on stderr may not have arrived yet.
        _process.WaitForExit();
        // The last lines are read after the exit.
        _outputClosed.Task.Wait(TimeSpan.FromSeconds(seconds));
        return _process.ExitCode;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit();
            }
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
    }

    public const int SigInt = 2;
    public const int SigTerm = 15;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
