using System.Diagnostics;

namespace Marlo.Client.Tests.Net;

/// <summary>
/// Closing a connect attempt while its completion runs, thousands of times, in a child process: a crash
/// on the receive or completion thread ends only that process, and shows here as its exit code. It runs
/// alone: the child spins, and on a small machine it would starve the connections of tests beside it.
/// </summary>
[CollectionDefinition(nameof(ConnectRaceTests), DisableParallelization = true)]
[Collection(nameof(ConnectRaceTests))]
public class ConnectRaceTests
{
    [Fact]
    public async Task ClosingWhileTheConnectCompletesNeverCrashesLeavesConnectedOrReportsLate()
    {
        var helper = Path.Combine(AppContext.BaseDirectory, "Marlo.Client.ConnectRace.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(helper);
        start.ArgumentList.Add("4000");
        start.ArgumentList.Add("14");

        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(5));
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            // A safety limit only: a hung child is killed so the run ends.
            process.Kill();
            await process.WaitForExitAsync();
        }
        var report = await output + await error;
        Assert.True(process.ExitCode == 0, "exit " + process.ExitCode + ": " + report);
        Assert.StartsWith("ok 4000", report);
    }
}
