using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using Marlo.Core;

namespace Marlo.Client.Tests.Update;

/// <summary>The built player as a separate process on a rig's package and data folder, as a user runs it.</summary>
internal static class PlayerRun
{
    /// <summary>The package settings with the rig's keys and the list server at <paramref name="listServer"/>.</summary>
    public static void WriteSettings(UpdateRig rig, string listServer)
    {
        var settings = ClientSettings.Current;
        var json = new JsonObject
        {
            ["stringKey"] = settings.strStringKey,
            ["resourceKey"] = settings.strResKey,
            ["luaBytesKey"] = settings.strLuaBytesKey,
            ["httpPostKey"] = settings.strHttpPostKey,
            ["contentPublicKey"] = settings.strContentPublicKey,
            ["listServerLan"] = listServer,
            ["listServerWan"] = listServer,
        };
        File.WriteAllText(Path.Combine(rig.PackageDir, ClientSettings.FileName), json.ToJsonString());
    }

    /// <summary>A headless phone run that stops when the update comes to an end; its output is kept.</summary>
    public static Process Start(UpdateRig rig, StringBuilder? output = null, string? dataDir = null, params string[] extra)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = rig.Root,
        };
        foreach (var arg in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "Marlo.Player.dll"), "--device", "android", "--services", "none",
                     "--headless", "--exit-after-update", "--data-dir", dataDir ?? rig.DataDir, "--package-dir", rig.PackageDir,
                 }.Concat(extra))
        {
            info.ArgumentList.Add(arg);
        }
        var process = Process.Start(info) ?? throw new InvalidOperationException("cannot start the player");
        // Drain the output so a full pipe never blocks the player.
        process.OutputDataReceived += (_, e) => Keep(output, e.Data);
        process.ErrorDataReceived += (_, e) => Keep(output, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>Runs the player to its end (two minutes at most) and gives its exit code and output.</summary>
    public static (int code, string output) Run(UpdateRig rig, string? dataDir = null, params string[] extra)
    {
        var output = new StringBuilder();
        using var process = Start(rig, output, dataDir, extra);
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(true);
            throw new TimeoutException("the player did not exit: " + output);
        }
        process.WaitForExit();
        lock (output)
        {
            return (process.ExitCode, output.ToString());
        }
    }

    private static void Keep(StringBuilder? output, string? line)
    {
        if (output == null || line == null)
        {
            return;
        }
        lock (output)
        {
            output.AppendLine(line);
        }
    }
}
