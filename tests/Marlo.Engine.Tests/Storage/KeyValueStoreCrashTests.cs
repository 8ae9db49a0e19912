using System.Diagnostics;

namespace Marlo.Engine.Tests;

/// <summary>Kills a child process that writes and saves in a loop, then checks the file holds a whole save.</summary>
public sealed class KeyValueStoreCrashTests : IDisposable
{
    private const int KeysPerBatch = 300;
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void KilledWriterLeavesTheLastCommittedBatchIntact()
    {
        // Several rounds: each later round also reopens a file left behind by a killed process.
        for (var round = 0; round < 3; round++)
        {
            var lastReported = RunWriterAndKill(minBatches: 3 + round * 2);

            using var store = new KeyValueStore(_folder.Path);
            var batch = store.GetInt("batch");
            Assert.True(batch >= lastReported, $"batch {batch} was reported saved as {lastReported}");
            for (var i = 0; i < KeysPerBatch; i++)
            {
                Assert.Equal(batch, store.GetInt($"k{i}"));
                Assert.Equal(batch, store.GetFloat($"f{i}"));
                Assert.StartsWith($"{batch}:", store.GetString($"s{i}"), StringComparison.Ordinal);
            }
        }
    }

    private int RunWriterAndKill(int minBatches)
    {
        var helper = Path.Combine(AppContext.BaseDirectory, "Marlo.Engine.CrashWriter.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(helper);
        start.ArgumentList.Add(_folder.Path);
        start.ArgumentList.Add(KeysPerBatch.ToString());

        using var process = Process.Start(start)!;
        var last = 0;
        try
        {
            while (last < minBatches)
            {
                var line = process.StandardOutput.ReadLine();
                Assert.NotNull(line); // the helper ended on its own: it failed
                last = int.Parse(line!["saved ".Length..]);
            }
        }
        finally
        {
            // Killed while it is inside its next batch, usually in the middle of a save.
            process.Kill();
            process.WaitForExit();
        }
        // Lines printed after our last read were saved too; the store must hold at least the last one we saw.
        return last;
    }
}
