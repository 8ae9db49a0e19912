using System.Diagnostics;
using System.Reflection;

namespace Marlo.Client.Tests;

/// <summary>
/// Runs a scenario that could take the whole process down (a native crash) in a child process: the test
/// assembly is started again with the scenario's type and static method. Exit 0 means it returned; a
/// failed check inside it exits 1 with the failure on the error stream; a crash gives the signal's code.
/// </summary>
public static class ChildProcess
{
    private const string Flag = "--child-scenario";

    public static int Main(string[] args)
    {
        // Started without the flag (by a test runner probing the assembly) it does nothing.
        if (args.Length < 3 || args[0] != Flag)
        {
            return 0;
        }
        var method = typeof(ChildProcess).Assembly.GetType(args[1], throwOnError: true)!
            .GetMethod(args[2], BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)
            ?? throw new MissingMethodException(args[1], args[2]);
        try
        {
            method.Invoke(null, args.Length > 3 ? new object[] { args[3] } : null);
            Console.Out.WriteLine("scenario returned");
            return 0;
        }
        catch (TargetInvocationException e)
        {
            Console.Error.WriteLine(e.InnerException);
            return 1;
        }
    }

    /// <summary>Runs the static method <paramref name="method"/> of <paramref name="type"/> in a child process; its exit code and output.</summary>
    public static (int ExitCode, string Output) Run(Type type, string method, string? argument = null)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(typeof(ChildProcess).Assembly.Location);
        start.ArgumentList.Add(Flag);
        start.ArgumentList.Add(type.FullName!);
        start.ArgumentList.Add(method);
        if (argument != null)
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException("cannot start the child process");
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        // A safety limit only: the scenarios end in a few seconds.
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        return (process.ExitCode, output.Result + error.Result);
    }
}
