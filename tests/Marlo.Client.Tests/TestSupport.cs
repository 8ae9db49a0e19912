/*
 * Provides what many tests share: fixed keys, a throwaway folder and a runner for outside
 * programs. Install replaces the process-wide ClientSettings.Current, so tests that need keys call
 * it first. Tool.Run passes bytes in and returns the bytes of standard output, and turns a nonzero
 * exit code into an exception that carries the error text.
 */
using System.Diagnostics;
using Marlo.Core;

namespace Marlo.Client.Tests;

/// <summary>Keys used only by the tests; they have the forms the build settings require.</summary>
internal static class TestKeys
{
    public const string StringKey = "TestStringKey-0123456!";
    public const string ResourceKey = "TestResourceKey-98765#";
    public const string LuaBytesKey = "TestLuaBytesKey-abcde$";
    public const string PostKey = "TestEnvelopeKey-0123456789abcdef";

    public static ClientSettings Install()
    {
        var settings = new ClientSettings
        {
            strStringKey = StringKey,
            strResKey = ResourceKey,
            strLuaBytesKey = LuaBytesKey,
            strHttpPostKey = PostKey,
        };
        ClientSettings.Current = settings;
        return settings;
    }
}

/// <summary>A temporary folder removed at dispose.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        // The GUID keeps test classes that run in parallel out of each other's folders.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "marlo-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => Path + "/" + name;

    public void Dispose()
    {
        try
        {
            // Deletes the contents too. An IOException, such as from a file still open on Windows,
            // is swallowed so that cleanup can't fail a test that passed.
            Directory.Delete(Path, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Runs an outside program (openssl, protoc, python3) with bytes on standard input.</summary>
internal static class Tool
{
    public static byte[] Run(string file, IEnumerable<string> args, byte[]? stdin = null)
    {
        var info = new ProcessStartInfo(file)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        using var process = Process.Start(info) ?? throw new InvalidOperationException("cannot start " + file);
        // Both output pipes must be drained before input is written. Otherwise the child could
        // block on a full pipe while this thread blocks writing to it.
        var stderrTask = process.StandardError.ReadToEndAsync();
        var output = new MemoryStream();
        var stdoutTask = process.StandardOutput.BaseStream.CopyToAsync(output);
        if (stdin != null)
        {
            process.StandardInput.BaseStream.Write(stdin);
        }
        // Closing signals end of input; programs that read to the end, such as protoc, would
        // otherwise wait forever.
        process.StandardInput.Close();
        stdoutTask.Wait(TimeSpan.FromSeconds(60));
        process.WaitForExit(60_000);
        var stderr = stderrTask.Result;
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException(file + " failed (" + process.ExitCode + "): " + stderr);
        }
        return output.ToArray();
    }

    public static byte[] Python(string script, byte[]? stdin = null, params string[] args) =>
        Run("python3", new[] { "-c", script }.Concat(args), stdin);
}
