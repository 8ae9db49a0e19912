/*
 * Builds the command line for the player's built dll, starts it under dotnet, and hands back its
 * exit code and text. Run calls RunIn, which calls RunFor with a limit of 120 seconds; RunFor gets
 * its start settings from StartInfo, which callers can also use to start the process themselves.
 */
using System.Diagnostics;

namespace Marlo.Player.Tests;

/// <summary>Runs the built player as a process and collects its output.</summary>
internal static class PlayerProcess
{
    public static string PlayerDll
    {
        get
        {
            // Tests run from tests/Marlo.Player.Tests/bin/<Configuration>/<framework>/.
            var baseDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd('/'));
            // The last two folder names pick the matching player build: from
            // bin/Release/<framework>/ the tests start the player's Release dll, so that
            // configuration must have been built.
            var framework = baseDir.Name;
            var configuration = baseDir.Parent!.Name;
            var root = baseDir;
            // Climbs until a folder holds the solution file; past the file system's root the
            // parent is null and the assertion below fails.
            while (root != null && !File.Exists(Path.Combine(root.FullName, "Marlo.slnx")))
            {
                root = root.Parent;
            }
            Assert.NotNull(root);
            return Path.Combine(root!.FullName, "src", "Marlo.Player", "bin", configuration, framework, "Marlo.Player.dll");
        }
    }

    /// <summary>The player with these arguments, its output redirected; a null value removes that variable.</summary>
    public static ProcessStartInfo StartInfo(IDictionary<string, string?> environment, IEnumerable<string> args)
    {
        // Redirecting output and changing the environment both require UseShellExecute to be
        // false.
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(PlayerDll);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        // The environment starts as a copy of this process's own, so variables not named here are
        // inherited.
        foreach (var (key, value) in environment)
        {
            if (value == null)
            {
                info.Environment.Remove(key);
            }
            else
            {
                info.Environment[key] = value;
            }
        }
        return info;
    }

    public static (int ExitCode, string Output) Run(IDictionary<string, string?> environment, params string[] args) =>
        RunIn(null, environment, args);

    public static (int ExitCode, string Output) RunIn(string? workingDirectory, IDictionary<string, string?> environment, params string[] args) =>
        RunFor(TimeSpan.FromSeconds(120), workingDirectory, environment, args);

    /// <summary>As <see cref="RunIn"/>, with a safety limit of its own for runs that play a long way (a tour).</summary>
    public static (int ExitCode, string Output) RunFor(TimeSpan limit, string? workingDirectory, IDictionary<string, string?> environment, params string[] args)
    {
        var info = StartInfo(environment, args);
        if (workingDirectory != null)
        {
            info.WorkingDirectory = workingDirectory;
        }
        using var process = Process.Start(info)!;
        // Both streams are drained while the process runs; if one pipe filled up unread, the
        // player would block and the wait would reach its limit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(true);
            throw new TimeoutException("the player did not exit");
        }
        // Standard error follows all of standard output, so the text does not show how their lines
        // interleaved.
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
