/*
 * Drives one real player process through two inputs at once: redirected standard input, and key
 * events sent by xdotool to its window on a virtual display. Output from the player is collected
 * in a queue on background threads, and the test polls that queue to know when the next step may
 * begin. The order matters: the update must finish, the window must exist and have focus, and the
 * scripts must have accepted the function before anything is typed.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Marlo.Player.Tests;

/// <summary>
/// Both consoles on the real player: a line from standard input defines a function, the window's console
/// (opened with F1 through real X key events) runs it, it asks the scripts' screenshot call for a picture,
/// the window saves it, and a last line from standard input ends the game.
/// </summary>
public sealed class ConsoleWindowTests : IDisposable
{
    /// <summary>
    /// Applies to each wait separately, not to the test as a whole.
    /// </summary>
    private static readonly TimeSpan s_wait = TimeSpan.FromSeconds(90);
    private readonly string _folder = Directory.CreateTempSubdirectory("marlo-console-").FullName;

    [XdotoolFact]
    public void F1OpensTheConsoleAndALineTypedThereSavesAScreenshotThroughTheScripts()
    {
        using var display = VirtualDisplay.Start(out var reason);
        Assert.True(display != null, reason);
        var data = Path.Combine(_folder, "data");
        // The output handlers add lines from other threads while the test reads, hence a
        // concurrent queue.
        var output = new ConcurrentQueue<string>();
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        foreach (var a in new[] { PlayerProcess.PlayerDll, "--console", "--data-dir", data, "--frames", "20000" })
        {
            info.ArgumentList.Add(a);
        }
        info.Environment["DISPLAY"] = display!.Name;
        // With only DISPLAY left, the window opens on the virtual X display, where xdotool can
        // reach it.
        info.Environment.Remove("WAYLAND_DISPLAY");
        using var player = Process.Start(info)!;
        player.OutputDataReceived += (_, e) => output.Enqueue(e.Data ?? string.Empty);
        player.ErrorDataReceived += (_, e) => output.Enqueue(e.Data ?? string.Empty);
        // Both streams have to be drained all the time, or a full pipe would block the player.
        player.BeginOutputReadLine();
        player.BeginErrorReadLine();
        try
        {
            Assert.True(WaitFor(() => output.Any(l => l.Contains("player: update finished", StringComparison.Ordinal))), Text(output));
            var window = string.Empty;
            // A search that finds nothing gives empty text, so this repeats until the window
            // appears. Several matches come one per line, and the first is used.
            Assert.True(WaitFor(() => (window = XdoTool(display.Name, "search", "--name", "^Marlo$").Trim()).Length > 0), "no window");
            XdoTool(display.Name, "windowfocus", "--sync", window.Split('\n')[0]);
            // The script state starts a little after the update: a line that comes too early is answered so, and sent again.
            var answered = 0;
            Assert.True(WaitFor(() =>
            {
                var refusals = output.Count(l => l.StartsWith("error: no script state", StringComparison.Ordinal));
                // Keeps at most one line unanswered: 0 refusals equal 0 at first, so the line is
                // sent and answered becomes 1; it is sent again only once the first refusal has
                // arrived.
                if (refusals == answered)
                {
                    answered++;
                    player.StandardInput.WriteLine("function shot() return Marlo.Core.Screenshot.Save('shots/console.png') end return 'ready'");
                    player.StandardInput.Flush();
                }
                return output.Contains("ready");
            }), Text(output));

            // A short line: the window takes at most 16 typed characters a frame, however fast they come.
            XdoTool(display.Name, "key", "F1");
            XdoTool(display.Name, "type", "shot()");
            XdoTool(display.Name, "key", "Return");

            var png = Path.Combine(data, "shots", "console.png");
            // The script's answer and the saved picture can arrive at different times, so both are
            // awaited. Contains compares whole lines, so a longer line with "true" in it does not
            // count.
            Assert.True(WaitFor(() => output.Contains("true") && File.Exists(png)), Text(output));
            var shot = Screenshot.Load(png);
            Assert.Equal((750, 1334), (shot.Width, shot.Height));
            Assert.True(shot.DistinctColours > 6, "the screenshot is nearly blank");
            Assert.Empty(Directory.GetFiles(Path.Combine(data, "shots"), "*.tmp.png"));

            player.StandardInput.WriteLine("Marlo.Engine.AppInfo.Quit()");
            player.StandardInput.Flush();
            Assert.True(player.WaitForExit(s_wait), Text(output));
            Assert.True(player.ExitCode == 0, Text(output));
        }
        finally
        {
            // Reached with the player still running only when a step above failed; its child
            // processes are ended too.
            if (!player.HasExited)
            {
                player.Kill(true);
            }
        }
    }

    /// <summary>
    /// Polls every 50 ms and checks once more after the limit, so a success during the last pause
    /// still counts. The condition runs many times and may act as well as test, as the resending
    /// above does.
    /// </summary>
    private static bool WaitFor(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > s_wait)
            {
                return condition();
            }
            Thread.Sleep(50);
        }
        return true;
    }

    private static string XdoTool(string display, params string[] args)
    {
        var info = new ProcessStartInfo("/usr/bin/xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.Environment["DISPLAY"] = display;
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        using var process = Process.Start(info)!;
        // Reading to the end before waiting keeps a full pipe from stalling xdotool. The exit code
        // is not looked at; callers judge by the text.
        var text = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return text;
    }

    private static string Text(ConcurrentQueue<string> output)
    {
        var text = string.Join("\n", output);
        // Only the last 4000 characters are kept, as the cause of a failure tends to stand near
        // the end.
        return text.Length <= 4000 ? text : text[^4000..];
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }
}
