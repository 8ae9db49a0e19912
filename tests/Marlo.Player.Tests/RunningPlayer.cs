using System.Diagnostics;
using System.Text;

namespace Marlo.Player.Tests;

/// <summary>The built player running as a process while the test watches its output; disposing stops that process only.</summary>
internal sealed class RunningPlayer : IDisposable
{
    private static readonly TimeSpan s_safety = TimeSpan.FromSeconds(90);
    private readonly Process _process;
    private readonly StringBuilder _output = new();

    public RunningPlayer(IDictionary<string, string?> environment, params string[] args)
    {
        _process = Process.Start(PlayerProcess.StartInfo(environment, args))!;
        _process.OutputDataReceived += (_, e) => Keep(e.Data);
        _process.ErrorDataReceived += (_, e) => Keep(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string Output
    {
        get
        {
            lock (_output)
            {
                return _output.ToString();
            }
        }
    }

    /// <summary>Waits until the output holds <paramref name="text"/> (true) or the player has exited without it (false).</summary>
    public bool WaitFor(string text)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < s_safety)
        {
            if (Output.Contains(text, StringComparison.Ordinal))
            {
                return true;
            }
            if (_process.HasExited)
            {
                // Also waits for the last output lines.
                _process.WaitForExit();
                return Output.Contains(text, StringComparison.Ordinal);
            }
            lock (_output)
            {
                Monitor.Wait(_output, 200);
            }
        }
        return false;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(true);
            }
            _process.WaitForExit(10_000);
        }
        finally
        {
            _process.Dispose();
        }
    }

    private void Keep(string? line)
    {
        if (line == null)
        {
            return;
        }
        lock (_output)
        {
            _output.AppendLine(line);
            Monitor.PulseAll(_output);
        }
    }
}
